/*
 * Turns the rows of a balance run into a CSV file, a line of text per bot and a chart of four
 * panels. WriteChart passes what Panels builds to BalanceChart.WritePng, with the bot list
 * deciding the colours. Summary and Panels pick rows by bot name, so a bot outside the list is
 * left out there, while WriteCsv writes every row it is given. No state is kept between calls.
 */
using System.Globalization;

namespace DuoGates.Balance;

/// What a balance run shows: the rows as CSV, a chart and a summary per bot.
public static class BalanceReport
{
    public const string CsvName = "balance.csv";
    public const string ChartName = "balance.png";

    /// The compared assets' rows in an A/B run.
    public const string CompareCsvName = "balance-b.csv";

    public static void WriteCsv(IReadOnlyList<BalanceRow> rows, string path)
    {
        using var writer = new StreamWriter(path);
        // A fixed line ending makes the same rows give the same file on every platform.
        writer.NewLine = "\n";
        writer.WriteLine(BalanceRow.CsvHeader);
        foreach (var row in rows)
        {
            writer.WriteLine(row.ToCsv());
        }
    }

    /// Per bot: how much it won, what a level paid on average, and where it first lost (over the seeds).
    public static IEnumerable<string> Summary(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots)
    {
        // Runs lazily: each line is worked out as the caller enumerates it.
        foreach (var bot in bots)
        {
            var mine = rows.Where(r => r.Bot == bot).ToList();
            var won = mine.Count(r => r.Won);
            // Grouping keeps the order of the rows, so these must be in play order within a seed
            // for the first loss to be found. A seed without a loss gives null.
            var firstLosses = mine.GroupBy(r => r.Seed)
                .Select(g => g.FirstOrDefault(r => !r.Won)?.Level)
                .ToList();
            // Sorted, so the first entry is the earliest loss. With an even count the median is
            // the upper middle one: 3, 5, 8, 9 gives 8.
            var lost = firstLosses.Where(l => l is not null).Select(l => l!.Value).Order().ToList();
            var first = lost.Count == 0
                ? "never loses"
                : string.Create(CultureInfo.InvariantCulture,
                    $"first loses at level {lost[0]} (median over seeds {lost[lost.Count / 2]}{NeverLost(firstLosses.Count - lost.Count)})");
            // Average throws on an empty list, so a bot without rows gets a mean of 0.
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{bot}: {mine.Count} levels, won {won} ({Percent(won, mine.Count):0.0} %), mean reward {(mine.Count == 0 ? 0 : mine.Average(r => r.Reward)):0.0}, {first}");
        }
    }

    public static void WriteChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots, string path) =>
        BalanceChart.WritePng(Panels(rows, bots), bots, path, 1100, 1800);

    /// Four panels over the level number: win rate per bot, how many attempts it stands on, and the
    /// points and multiplier of won levels (median, with bars over the middle half of the values).
    internal static ChartPanel[] Panels(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots)
    {
        var winRate = new List<ChartSeries>();
        var attempts = new List<ChartSeries>();
        var points = new List<ChartSeries>();
        var multiplier = new List<ChartSeries>();
        foreach (var bot in bots)
        {
            // Sorted by level, because the chart joins the points in the order given.
            var byLevel = rows.Where(r => r.Bot == bot).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            double[] levels = [.. byLevel.Select(g => (double)g.Key)];
            // The rate is over attempts, not seeds: 2 wins in 8 tries at a level show as 25.
            winRate.Add(new ChartSeries(bot, levels, [.. byLevel.Select(g => Percent(g.Count(r => r.Won), g.Count()))]));
            attempts.Add(new ChartSeries(bot, levels, [.. byLevel.Select(g => (double)g.Count())]));

            // Levels nobody won are dropped, since Quantile needs at least one value.
            var wins = byLevel.Select(g => (Level: (double)g.Key, Rows: g.Where(r => r.Won).ToList())).Where(x => x.Rows.Count > 0).ToList();
            // Such a bot has no line in the last two panels; the others keep their colours, which
            // follow the bot list.
            if (wins.Count == 0)
            {
                continue;
            }

            points.Add(Spread(bot, wins.Select(w => w.Level), wins.Select(w => w.Rows.Select(r => (double)r.Points).ToList())));
            multiplier.Add(Spread(bot, wins.Select(w => w.Level), wins.Select(w => w.Rows.Select(r => (double)r.Multiplier).ToList())));
        }

        return
        [
            new ChartPanel("Win rate per level", "win rate (%)", winRate, (-5, 105)),
            new ChartPanel("Attempts per level (a failed level is tried again)", "attempts", attempts),
            new ChartPanel("Points of won levels (median; bars: middle half of the seeds)", "points", points),
            new ChartPanel("Multiplier of won levels (median; bars: middle half of the seeds)", "multiplier", multiplier),
        ];
    }

    /// <summary>
    /// Levels and values must run in the same order. Values 10, 20, 60 give a median of 20 with a
    /// bar 20 up and 5 down, as the quartiles are 40 and 15.
    /// </summary>
    private static ChartSeries Spread(string bot, IEnumerable<double> levels, IEnumerable<List<double>> values)
    {
        var sorted = values.Select(v => v.Order().ToArray()).ToList();
        double[] medians = [.. sorted.Select(v => Quantile(v, 0.5))];
        double[] above = [.. sorted.Select((v, i) => Quantile(v, 0.75) - medians[i])];
        double[] below = [.. sorted.Select((v, i) => medians[i] - Quantile(v, 0.25))];
        return new ChartSeries(bot, [.. levels], medians, below, above);
    }

    // Linear between the two nearest values, as spreadsheets do.
    internal static double Quantile(double[] sorted, double q)
    {
        // The values must be sorted upwards and not empty. For 10, 20, 60 and q 0.75 the position
        // is 1.5, halfway from 20 to 60, so the result is 40.
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // Capped at the last index, which matters for q = 1 and for a single value.
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    private static string NeverLost(int seeds) => seeds switch
    {
        0 => "",
        1 => ", never with 1 seed",
        _ => string.Create(CultureInfo.InvariantCulture, $", never with {seeds} seeds"),
    };

    /// <summary>
    /// 100.0 comes first so that the division is not done in whole numbers.
    /// </summary>
    private static double Percent(int part, int whole) => whole == 0 ? 0 : 100.0 * part / whole;
}
