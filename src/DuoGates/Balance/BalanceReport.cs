/*
 * Turns the rows of a balance run into a CSV file, a PNG chart and one line of text per bot. The
 * three public methods share no state and only read the rows, so they can run in any order. The
 * summary and the chart pick rows by exact bot name, so a bot missing from the list appears in
 * neither, while the CSV takes every row. The medians and bars of the chart come from AddSpread,
 * which relies on Quantile.
 */
using System.Globalization;
using ScottPlot;

namespace DuoGates.Balance;

/// What a balance run shows: the rows as CSV, a chart and a summary per bot.
public static class BalanceReport
{
    public const string CsvName = "balance.csv";
    public const string ChartName = "balance.png";

    public static void WriteCsv(IReadOnlyList<BalanceRow> rows, string path)
    {
        using var writer = new StreamWriter(path);
        // Fixed line ends keep the output the same on every platform.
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
        // As an iterator, this computes nothing until the caller enumerates it, and computes again
        // on each enumeration.
        foreach (var bot in bots)
        {
            var mine = rows.Where(r => r.Bot == bot).ToList();
            var won = mine.Count(r => r.Won);
            // One entry per seed: the level of its first lost row in list order, or null if it
            // lost none. The rows of a seed must therefore arrive in play order.
            var firstLosses = mine.GroupBy(r => r.Seed)
                .Select(g => g.FirstOrDefault(r => !r.Won)?.Level)
                .ToList();
            // Sorted, so the first entry is the earliest loss and the middle one the median, the
            // upper one for an even count: 3, 5, 8, 9 gives 8. Seeds without a loss are left out
            // and counted separately.
            var lost = firstLosses.Where(l => l is not null).Select(l => l!.Value).Order().ToList();
            var first = lost.Count == 0
                ? "never loses"
                : string.Create(CultureInfo.InvariantCulture,
                    $"first loses at level {lost[0]} (median over seeds {lost[lost.Count / 2]}{NeverLost(firstLosses.Count - lost.Count)})");
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{bot}: {mine.Count} levels, won {won} ({Percent(won, mine.Count):0.0} %), mean reward {(mine.Count == 0 ? 0 : mine.Average(r => r.Reward)):0.0}, {first}");
        }
    }

    /// Four panels over the level number: win rate per bot, how many attempts it stands on, and the
    /// points and multiplier of won levels (median, with bars over the middle half of the values).
    public static void WriteChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(4);
        var winRate = multiplot.GetPlot(0);
        var attempts = multiplot.GetPlot(1);
        var points = multiplot.GetPlot(2);
        var multiplier = multiplot.GetPlot(3);
        var palette = new ScottPlot.Palettes.Category10();
        for (var b = 0; b < bots.Count; b++)
        {
            var color = palette.GetColor(b);
            var byLevel = rows.Where(r => r.Bot == bots[b]).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            double[] levels = [.. byLevel.Select(g => (double)g.Key)];
            double[] rates = [.. byLevel.Select(g => Percent(g.Count(r => r.Won), g.Count()))];
            var line = winRate.Add.Scatter(levels, rates, color);
            line.LegendText = bots[b];
            // Counts rows over all seeds, so three seeds with one retry between them give 4.
            double[] tries = [.. byLevel.Select(g => (double)g.Count())];
            var triesLine = attempts.Add.Scatter(levels, tries, color);
            triesLine.LegendText = bots[b];

            // Levels without a win are dropped, because Quantile cannot take an empty array.
            var wins = byLevel.Select(g => (Level: (double)g.Key, Rows: g.Where(r => r.Won).ToList())).Where(x => x.Rows.Count > 0).ToList();
            if (wins.Count == 0)
            {
                continue;
            }

            AddSpread(points, bots[b], color, wins.Select(w => w.Level), wins.Select(w => w.Rows.Select(r => (double)r.Points).ToList()));
            AddSpread(multiplier, bots[b], color, wins.Select(w => w.Level), wins.Select(w => w.Rows.Select(r => (double)r.Multiplier).ToList()));
        }

        Label(winRate, "Win rate per level", "win rate (%)");
        winRate.Axes.SetLimitsY(-5, 105);
        Label(attempts, "Attempts per level (a failed level is tried again)", "attempts");
        Label(points, "Points of won levels (median; bars: middle half of the seeds)", "points");
        Label(multiplier, "Multiplier of won levels (median; bars: middle half of the seeds)", "multiplier");
        multiplot.SavePng(path, 1100, 1800);
    }

    private static void AddSpread(Plot plot, string bot, ScottPlot.Color color, IEnumerable<double> levels, IEnumerable<List<double>> values)
    {
        double[] xs = [.. levels];
        var lists = values.ToList();
        var sorted = lists.Select(v => v.Order().ToArray()).ToList();
        double[] medians = [.. sorted.Select(v => Quantile(v, 0.5))];
        // The error bars take distances from the median, not absolute values: 10, 20, 30, 40 has
        // median 25 and upper quartile 32.5, so 7.5 above.
        double[] above = [.. sorted.Select((v, i) => Quantile(v, 0.75) - medians[i])];
        double[] below = [.. sorted.Select((v, i) => medians[i] - Quantile(v, 0.25))];
        var bars = new ScottPlot.Plottables.ErrorBar(xs, medians, null, null, above, below) { Color = color };
        plot.Add.Plottable(bars);
        var line = plot.Add.Scatter(xs, medians, color);
        line.LegendText = bot;
    }

    private static void Label(Plot plot, string title, string y)
    {
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(y);
        plot.ShowLegend(Edge.Right);
    }

    // Linear between the two nearest values, as spreadsheets do.
    private static double Quantile(double[] sorted, double q)
    {
        // Needs ascending, non-empty input. The position may fall between two entries: q 0.75 over
        // four values gives 2.25, a quarter of the way from the third to the fourth.
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // Capped so that a single value, or q of 1, does not read past the end.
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
    /// Zero rows give 0 instead of NaN; the 100.0 avoids integer division.
    /// </summary>
    private static double Percent(int part, int whole) => whole == 0 ? 0 : 100.0 * part / whole;
}
