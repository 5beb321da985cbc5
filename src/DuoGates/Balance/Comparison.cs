/*
 * Sets the results of two runs side by side, one row per bot and measure, and writes them as CSV.
 * Compare counts each side with BotMeasures, then sends shares through Rate, which uses
 * BalanceStats.RateDifference, and averages through Mean, which uses BalanceStats.Bootstrap over
 * per-seed totals from SeedSums. NaN stands for a figure that has no data behind it; it travels
 * through the difference and the interval and ends as an empty CSV field.
 */
using System.Globalization;

namespace DuoGates.Balance;

/// One measure of one bot under assets A and under assets B, the difference B − A and its 95 % interval.
/// Rates are in percent.
public sealed record ComparisonRow(string Bot, string Metric, double A, double B, double Diff, Interval Ci)
{
    /// The interval leaves out 0: the difference is more than the seeds' luck.
    public bool Significant => Ci.Low > 0 || Ci.High < 0;

    /// <summary>
    /// The fields must keep the order of CsvHeader. With no wins under A the line is
    /// "balanced,mean_points,,120,,,", since A, the difference and both bounds are NaN.
    /// </summary>
    public string ToCsv() => string.Join(',', Bot, Metric, Number(A), Number(B), Number(Diff), Number(Ci.Low), Number(Ci.High));

    /// <summary>
    /// The invariant culture keeps the decimal mark a point; a decimal comma would split the number
    /// into two columns.
    /// </summary>
    private static string Number(double value) =>
        double.IsNaN(value) ? "" : value.ToString("0.####", CultureInfo.InvariantCulture);
}

/// A/B: the same bots and seeds played with two asset sets. Rates are compared with a score interval for
/// the difference of two rates, means by a bootstrap over the seeds (the pairs kept: seed s under A
/// beside seed s under B).
public static class Comparison
{
    public const string CsvName = "compare.csv";
    public const string CsvHeader = "bot,metric,a,b,diff,ci_low,ci_high";

    /// <summary>
    /// Compare adds its rows in this order but spells the names out itself, so a new or renamed
    /// measure has to be changed in both places.
    /// </summary>
    public static readonly string[] Metrics = ["win_rate", "mean_points", "mean_reward", "top_multiplier_share", "early_loss_share"];

    public static List<ComparisonRow> Compare(IReadOnlyList<BalanceRow> a, IReadOnlyList<BalanceRow> b, IReadOnlyList<string> bots, double earlySeconds)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(bots);
        var rows = new List<ComparisonRow>();
        foreach (var bot in bots)
        {
            var ma = new BotMeasures(a.Where(r => r.Bot == bot), earlySeconds);
            var mb = new BotMeasures(b.Where(r => r.Bot == bot), earlySeconds);
            rows.Add(Rate(bot, "win_rate", ma.Won, ma.Levels, mb.Won, mb.Levels));
            rows.Add(Mean(bot, "mean_points", a, b, ma.MeanPoints, mb.MeanPoints, static s => (s.Points, s.Won)));
            rows.Add(Mean(bot, "mean_reward", a, b, ma.MeanReward, mb.MeanReward, static s => (s.Reward, s.Levels)));
            rows.Add(Rate(bot, "top_multiplier_share", ma.TopWins, ma.Won, mb.TopWins, mb.Won));
            rows.Add(Rate(bot, "early_loss_share", ma.EarlyLosses, ma.Lost, mb.EarlyLosses, mb.Lost));
        }

        return rows;
    }

    public static void WriteCsv(IReadOnlyList<ComparisonRow> rows, string path)
    {
        ArgumentNullException.ThrowIfNull(rows);
        using var writer = new StreamWriter(path);
        // Set before the first WriteLine, so that the line ends don't depend on the platform.
        writer.NewLine = "\n";
        writer.WriteLine(CsvHeader);
        foreach (var row in rows)
        {
            writer.WriteLine(row.ToCsv());
        }
    }

    /// <summary>
    /// Takes successes and trials of both sides. 3 of 10 against 6 of 10 gives 30, 60 and a
    /// difference of 30; the interval comes back as fractions and is scaled by 100 to match.
    /// </summary>
    private static ComparisonRow Rate(string bot, string metric, int sa, int na, int sb, int nb)
    {
        var pa = na == 0 ? double.NaN : 100.0 * sa / na;
        var pb = nb == 0 ? double.NaN : 100.0 * sb / nb;
        // RateDifference would treat a side without trials as a rate of 0 and still return bounds.
        // NaN is used instead, which also keeps Significant false, as comparisons with NaN are
        // false.
        var ci = na == 0 || nb == 0 ? new Interval(double.NaN, double.NaN) : BalanceStats.RateDifference(sa, na, sb, nb);
        return new ComparisonRow(bot, metric, pa, pb, pb - pa, new Interval(ci.Low * 100, ci.High * 100));
    }

    private static ComparisonRow Mean(string bot, string metric, IReadOnlyList<BalanceRow> a, IReadOnlyList<BalanceRow> b,
        double meanA, double meanB, Func<SeedSums, (double Sum, int Count)> pick)
    {
        // The union of both sides' seeds, so that one index means the same seed in sumsA and
        // sumsB. A seed played on one side only adds zeros on the other.
        var seeds = a.Where(r => r.Bot == bot).Select(r => r.Seed).Concat(b.Where(r => r.Bot == bot).Select(r => r.Seed)).Distinct().Order().ToList();
        var sumsA = seeds.Select(s => SeedSums.Of(a, bot, s)).ToArray();
        var sumsB = seeds.Select(s => SeedSums.Of(b, bot, s)).ToArray();
        // Divides summed totals and doesn't average seed means: 100 points in 2 wins and 30 in 1
        // win give 130 / 3 = 43.3, not 40. A seed drawn twice counts twice.
        double Diff(IReadOnlyList<int> drawn)
        {
            double sa = 0, sb = 0;
            int na = 0, nb = 0;
            foreach (var i in drawn)
            {
                var (x, n) = pick(sumsA[i]);
                sa += x;
                na += n;
                (x, n) = pick(sumsB[i]);
                sb += x;
                nb += n;
            }

            // Bootstrap leaves NaN results out, so a draw without any count on one side doesn't
            // bend the percentiles.
            return na == 0 || nb == 0 ? double.NaN : (sb / nb) - (sa / na);
        }

        return new ComparisonRow(bot, metric, meanA, meanB, meanB - meanA, BalanceStats.Bootstrap(seeds.Count, Diff));
    }

    /// One seed's totals, enough for any mean over a resample of seeds.
    public readonly record struct SeedSums(int Levels, int Won, double Points, double Reward)
    {
        public static SeedSums Of(IReadOnlyList<BalanceRow> rows, string bot, int seed)
        {
            int levels = 0, won = 0;
            double points = 0, reward = 0;
            foreach (var r in rows)
            {
                if (r.Bot != bot || r.Seed != seed)
                {
                    continue;
                }

                // Levels and reward count for lost levels too, points only for won ones, in step
                // with how BotMeasures forms its means.
                levels++;
                reward += r.Reward;
                if (r.Won)
                {
                    won++;
                    points += r.Points;
                }
            }

            return new SeedSums(levels, won, points, reward);
        }
    }
}
