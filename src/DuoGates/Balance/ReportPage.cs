/*
 * Renders the results of a run as one HTML string and saves it. Html appends the sections to a
 * single StringBuilder in the order they appear on the page; section methods write straight into
 * it, while chart methods reduce the rows to an SvgChart whose SVG text the caller appends.
 * Nothing is kept between calls, and Write is the one method here that touches the disk. In the
 * charts that draw several bots together, a bot's place in Bots picks its colour, so the order of
 * that list should be the same for all of them.
 */
using System.Globalization;
using System.Text;

namespace DuoGates.Balance;

/// Everything report.html shows; B is set in an A/B run.
public sealed record ReportInput(
    RunRecord Run,
    IReadOnlyList<string> Bots,
    IReadOnlyList<BalanceRow> Rows,
    IReadOnlyList<SkinPrice> Skins,
    BalanceTargets Targets,
    IReadOnlyList<TargetVerdict> Verdicts)
{
    public string AssetsDir { get; init; } = "";

    public string? CompareAssetsDir { get; init; }

    /// <summary>
    /// The rows of side B. The A/B section needs these for its charts and Comparison for its table,
    /// and is left out when either is null.
    /// </summary>
    public IReadOnlyList<BalanceRow>? CompareRows { get; init; }

    public IReadOnlyList<ComparisonRow>? Comparison { get; init; }
}

/// report.html: one page a designer opens in any browser, self-contained (inline SVG, inline style, no
/// script, nothing fetched): the targets with their verdicts, then the plots.
public static class ReportPage
{
    public const string FileName = "report.html";

    public static void Write(ReportInput input, string path)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Written as UTF-8 without a byte order mark, matching the charset the page declares; the
        // text holds dashes and a minus sign outside ASCII. An existing file is replaced.
        File.WriteAllText(path, Html(input), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public static string Html(ReportInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var page = new StringBuilder();
        // The class names PASS, FAIL and NOT are matched by the first word of a verdict's label in
        // TargetsSection, so renaming one here without the other loses the cell's colour.
        page.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>DuoGates balance report</title>\n<style>\n")
            .Append("body{font-family:sans-serif;margin:24px;color:#222;max-width:1200px}h1{font-size:22px}h2{font-size:18px;margin-top:32px}")
            .Append("table{border-collapse:collapse;margin:8px 0}td,th{border:1px solid #ccc;padding:4px 8px;text-align:left;font-size:13px}")
            .Append("th{background:#f3f3f3}td.num{text-align:right;font-variant-numeric:tabular-nums}")
            .Append(".PASS{background:#d8f2d8;font-weight:bold}.FAIL{background:#f8d4d4;font-weight:bold}.NOT{background:#eee;color:#555}")
            .Append("p.note{font-size:13px;color:#444;max-width:900px}code{font-size:12px}svg{display:block;margin:8px 0}.sig{font-weight:bold}\n")
            .Append("</style>\n</head>\n<body>\n");
        page.Append("<h1>DuoGates balance report</h1>\n");
        RunSection(page, input);
        TargetsSection(page, input.Verdicts);

        page.Append("<h2>Win rate per level</h2>\n<p class=\"note\">The share of the attempts at a level that were won; the band is the 95 % score (Wilson) interval, ")
            .Append("wide where a level was played only a few times.</p>\n");
        // Null for the second row set gives the plain form of the chart: one solid line per bot,
        // with the bot's name in the legend.
        page.Append(WinRateChart("Win rate per level (95 % band)", input.Rows, input.Bots, null).ToSvg());
        page.Append("<h2>Reward curve</h2>\n");
        page.Append(RewardChart(input.Rows, input.Bots).ToSvg());
        page.Append("<h2>Score against the skin prices</h2>\n<p class=\"note\">Each seed's score after every level played; the dashed lines are the skins' prices, ")
            .Append("a dot where a seed reaches a skin.</p>\n");
        foreach (var bot in input.Bots)
        {
            page.Append(ScoreChart(input.Rows, bot, input.Skins).ToSvg());
        }

        SkinReachTable(page, input);
        page.Append("<h2>Multipliers of won levels</h2>\n<p class=\"note\">The share of wins paid at each platform of the row; 0.0X, set apart on the left, ")
            .Append("is a win in which no platform was hit.</p>\n");
        page.Append(MultiplierChart(input.Rows, input.Bots).ToSvg());
        page.Append("<h2>Early losses</h2>\n");
        EarlyLossTable(page, input);
        page.Append(LossTimeChart(input.Rows, input.Bots, input.Targets.EarlySeconds).ToSvg());
        page.Append("<h2>Where losses happen along the track</h2>\n<p class=\"note\">The rows of gates the lanes had passed when a lost level ended, from the event trace ")
            .Append("(0: before the first row).</p>\n");
        page.Append(LossRowChart(input.Rows, input.Bots).ToSvg());
        // Both parts are tested and bound in one condition, so CompareSection never has to handle
        // a table without rows to plot.
        if (input.Comparison is { } comparison && input.CompareRows is { } b)
        {
            CompareSection(page, input, comparison, b);
        }

        page.Append("</body>\n</html>\n");
        return page.ToString();
    }

    private static void RunSection(StringBuilder page, ReportInput input)
    {
        var run = input.Run;
        page.Append("<table>\n");
        Row(page, "version", run.Version);
        Row(page, "command", run.Command);
        Row(page, "date", run.DateText);
        Row(page, "workers", run.Workers.ToString(CultureInfo.InvariantCulture));
        Row(page, "assets", input.AssetsDir + " — " + Hashes(run.Assets));
        // The row depends on the run record's hashes and not on CompareAssetsDir, which is only
        // the text shown beside them.
        if (run.CompareAssets is { } compare)
        {
            Row(page, "compared with", input.CompareAssetsDir + " — " + Hashes(compare));
        }

        page.Append("</table>\n");
    }

    private static void TargetsSection(StringBuilder page, IReadOnlyList<TargetVerdict> verdicts)
    {
        page.Append("<h2>Targets</h2>\n<table>\n<tr><th>target</th><th>verdict</th><th>measured</th></tr>\n");
        foreach (var v in verdicts)
        {
            // Only the first word of the label becomes the CSS class, because a space would split
            // it into several classes. The full label is still what the cell shows.
            page.Append("<tr><td>").Append(SvgChart.Text(v.Target)).Append("</td><td class=\"").Append(v.Label.Split(' ')[0]).Append("\">")
                .Append(v.Label).Append("</td><td>").Append(SvgChart.Text(v.Measured)).Append("</td></tr>\n");
        }

        page.Append("</table>\n<p class=\"note\">The targets are read from <code>").Append(BalanceTargets.FileName)
            .Append("</code> in the assets folder (the README's values where a field is left out).</p>\n");
    }

    private static void SkinReachTable(StringBuilder page, ReportInput input)
    {
        // Without skins there would be no columns to fill, so the table and its note are both left
        // out.
        if (input.Skins.Count == 0)
        {
            return;
        }

        page.Append("<table>\n<tr><th>bot</th><th>seed</th>");
        foreach (var skin in input.Skins)
        {
            page.Append("<th>").Append(SvgChart.Text(skin.Name)).Append(CultureInfo.InvariantCulture, $" ({skin.Price})</th>");
        }

        page.Append("</tr>\n");
        foreach (var bot in input.Bots)
        {
            // Sorted ascending because seeds[i] is paired with reach[i] by position alone. The
            // order TargetCheck.SkinReach uses for its seeds has to match this one, or levels
            // would be shown beside the wrong seed.
            var seeds = input.Rows.Where(r => r.Bot == bot).Select(r => r.Seed).Distinct().Order().ToList();
            var reach = TargetCheck.SkinReach(input.Rows, bot, input.Skins);
            for (var i = 0; i < reach.Count; i++)
            {
                page.Append("<tr><td>").Append(bot).Append(CultureInfo.InvariantCulture, $"</td><td class=\"num\">{seeds[i]}</td>");
                // The cells follow the header only if each entry of reach lists the skins in the
                // order of input.Skins. A null entry is a price not reached and becomes a dash.
                foreach (var at in reach[i])
                {
                    page.Append("<td class=\"num\">").Append(at is { } a ? a.ToString(CultureInfo.InvariantCulture) : "—").Append("</td>");
                }

                page.Append("</tr>\n");
            }
        }

        page.Append("</table>\n<p class=\"note\">Levels played until the score reaches each skin's price (—: not within the run).</p>\n");
    }

    private static void EarlyLossTable(StringBuilder page, ReportInput input)
    {
        var seconds = input.Targets.EarlySeconds;
        page.Append(CultureInfo.InvariantCulture, $"<table>\n<tr><th>bot</th><th>losses</th><th>in the first {seconds:0.#} s</th><th>share</th><th>95 % interval</th></tr>\n");
        foreach (var bot in input.Bots)
        {
            // The same seconds value sets the column heading and the count, so the two can't drift
            // apart when the target is changed.
            var m = new BotMeasures(input.Rows.Where(r => r.Bot == bot), seconds);
            // For 1 early loss in 10 this gives 1.8 to 40.4 %. Without losses Wilson returns the
            // full 0 to 1, which would read as a measurement, so the row below tests m.Lost and
            // prints a dash.
            var band = BalanceStats.Wilson(m.EarlyLosses, m.Lost);
            page.Append("<tr><td>").Append(bot).Append(CultureInfo.InvariantCulture,
                $"</td><td class=\"num\">{m.Lost}</td><td class=\"num\">{m.EarlyLosses}</td><td class=\"num\">{Percent(m.EarlyLossShare)}</td><td class=\"num\">{(m.Lost == 0 ? "—" : $"{band.Low * 100:0.0}–{band.High * 100:0.0} %")}</td></tr>\n");
        }

        page.Append("</table>\n");
    }

    private static void CompareSection(StringBuilder page, ReportInput input, IReadOnlyList<ComparisonRow> comparison, IReadOnlyList<BalanceRow> b)
    {
        page.Append("<h2>A/B: the same seeds and bots with other assets</h2>\n<p class=\"note\">A: <code>").Append(SvgChart.Text(input.AssetsDir))
            .Append("</code>; B: <code>").Append(SvgChart.Text(input.CompareAssetsDir ?? "")).Append("</code>. The difference is B − A with its 95 % interval ")
            .Append("(rates: a score interval for a difference of two rates; means: a bootstrap over the seeds). In bold: an interval that leaves out 0. ")
            .Append("Rates are in percent. The same figures are in <code>").Append(Comparison.CsvName).Append("</code>.</p>\n");
        page.Append("<table>\n<tr><th>bot</th><th>measure</th><th>A</th><th>B</th><th>B − A</th><th>95 % interval</th></tr>\n");
        foreach (var row in comparison)
        {
            // Rows without data have NaN bounds, for which Significant is false, so they are never
            // bold.
            var cls = row.Significant ? " sig" : "";
            page.Append("<tr><td>").Append(row.Bot).Append("</td><td>").Append(row.Metric.Replace('_', ' '))
                .Append("</td><td class=\"num\">").Append(Number(row.A)).Append("</td><td class=\"num\">").Append(Number(row.B))
                .Append("</td><td class=\"num").Append(cls).Append("\">").Append(Number(row.Diff))
                .Append("</td><td class=\"num").Append(cls).Append("\">").Append(double.IsNaN(row.Ci.Low) ? "—" : Number(row.Ci.Low) + " to " + Number(row.Ci.High))
                .Append("</td></tr>\n");
        }

        page.Append("</table>\n");
        // Each bot gets a chart of its own, since A and B already take two lines and two bands.
        // The one-element list makes the bot index 0, so A has the first colour and B the second.
        foreach (var bot in input.Bots)
        {
            page.Append(WinRateChart($"{bot}: win rate per level, A (solid) and B (dashed)", input.Rows, [bot], b).ToSvg());
        }

        // Side A's multipliers are already drawn further up the page by the same method, so only B
        // is added, under a title that tells them apart.
        page.Append(MultiplierChart(b, input.Bots, "B: multipliers of won levels").ToSvg());
    }

    private static SvgChart WinRateChart(string title, IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots, IReadOnlyList<BalanceRow>? b)
    {
        // The axis spans the longer of the two sides, so a B run that got further isn't cut off.
        // With no rows it falls back to level 1, because Max throws on an empty sequence.
        var maxLevel = Math.Max(rows.Count == 0 ? 1 : rows.Max(r => r.Level), b is { Count: > 0 } ? b.Max(r => r.Level) : 1);
        var chart = new SvgChart(title, "level", "win rate (%)", 0.5, maxLevel + 0.5, 0, 100);
        for (var i = 0; i < bots.Count; i++)
        {
            var color = SvgChart.ColorOf(i);
            // With a second side the legend reads A and B and the bot's name is expected in the
            // title; otherwise the legend has to name the bot.
            RateLine(chart, rows, bots[i], color, b is null ? bots[i] : "A", dashed: false);
            if (b is not null)
            {
                RateLine(chart, b, bots[i], SvgChart.ColorOf(i + 1), "B", dashed: true);
            }
        }

        return chart;
    }

    /// <summary>
    /// Pools all attempts of the bot at a level, over seeds and repeats. Groups come only from rows
    /// that exist, so tries is at least 1; a level won 1 time in 2 gives a point at 50 with a band
    /// from 9.5 to 90.5. Levels are sorted so that the line runs from left to right.
    /// </summary>
    private static void RateLine(SvgChart chart, IReadOnlyList<BalanceRow> rows, string bot, string color, string legend, bool dashed)
    {
        var line = new List<(double, double)>();
        var band = new List<(double, double, double)>();
        foreach (var level in rows.Where(r => r.Bot == bot).GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var won = level.Count(r => r.Won);
            var tries = level.Count();
            var w = BalanceStats.Wilson(won, tries);
            line.Add((level.Key, 100.0 * won / tries));
            band.Add((level.Key, w.Low * 100, w.High * 100));
        }

        chart.Band(color, band);
        chart.Line(legend, color, line, dashed);
    }

    private static SvgChart RewardChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots)
    {
        var won = rows.Where(r => r.Won).ToList();
        // Taken from all rows and not just the wins, so that levels nobody won still have their
        // place on the axis.
        var maxLevel = rows.Count == 0 ? 1 : rows.Max(r => r.Level);
        // The highest mean per bot and level, not the highest single reward, because means are
        // what is drawn. A top mean of 100 gives an axis up to 110.
        var maxReward = won.Count == 0 ? 1 : won.GroupBy(r => (r.Bot, r.Level)).Max(g => g.Average(r => r.Reward));
        var chart = new SvgChart("Reward of a won level (mean over its wins)", "level", "reward (coins)", 0.5, maxLevel + 0.5, 0, maxReward * 1.1);
        for (var i = 0; i < bots.Count; i++)
        {
            var points = won.Where(r => r.Bot == bots[i]).GroupBy(r => r.Level).OrderBy(g => g.Key)
                .Select(g => ((double)g.Key, g.Average(r => r.Reward))).ToList();
            chart.Line(bots[i], SvgChart.ColorOf(i), points);
        }

        return chart;
    }

    private static SvgChart ScoreChart(IReadOnlyList<BalanceRow> rows, string bot, IReadOnlyList<SkinPrice> skins)
    {
        var mine = rows.Where(r => r.Bot == bot).ToList();
        var played = mine.Count == 0 ? 1 : mine.Max(r => r.Played);
        // The last skin is taken as the dearest, so the list has to be in rising order of price
        // for each price line to fit the axis.
        var top = Math.Max(mine.Count == 0 ? 0 : mine.Max(r => r.Score), skins.Count == 0 ? 0 : skins[^1].Price);
        // The factor leaves 8 % of headroom, so a top of 1000 gives 1080. The floor of 1 keeps the
        // axis from having no height when there is neither score nor price.
        var chart = new SvgChart($"{bot}: score after each level played", "levels played", "score", 0, played, 0, Math.Max(1, top * 1.08));
        foreach (var skin in skins)
        {
            chart.Level(skin.Price, string.Create(CultureInfo.InvariantCulture, $"{skin.Name} {skin.Price}"));
        }

        var s = 0;
        foreach (var seed in mine.GroupBy(r => r.Seed).OrderBy(g => g.Key))
        {
            // Colours go by the seed's position in ascending order, not by bot, as this chart
            // shows a single bot.
            var color = SvgChart.ColorOf(s++);
            // Starts each line at no levels and no score, so the first level's gain is visible as
            // a slope.
            var points = new List<(double, double)> { (0, 0) };
            points.AddRange(seed.OrderBy(r => r.Played).Select(r => ((double)r.Played, (double)r.Score)));
            chart.Line(string.Create(CultureInfo.InvariantCulture, $"seed {seed.Key}"), color, points, dots: false);
            foreach (var skin in skins)
            {
                // Looks for the first row at or above the price in order of play. With a price of
                // 500 and scores of 420 then 530, the dot sits at the second level at height 530,
                // on the seed's line and not on the price line.
                if (seed.OrderBy(r => r.Played).FirstOrDefault(r => r.Score >= skin.Price) is { } reached)
                {
                    chart.Dot(color, reached.Played, reached.Score, 4,
                        string.Create(CultureInfo.InvariantCulture, $"seed {seed.Key} reaches {skin.Name} after {reached.Played} levels"));
                }
            }
        }

        return chart;
    }

    private static SvgChart MultiplierChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots, string title = "Multipliers of won levels")
    {
        // Slot 0 is 0.0X; the platforms start at slot 2, leaving a gap that sets the no-platform wins apart.
        var platforms = (int)Math.Round((BotMeasures.TopMultiplier - 1) / 0.5) + 1;
        // Turns a slot back into its multiplier: slot 2 is 1.0X and slot 5 is 2.5X. The step of
        // 0.5 appears here, in the platform count and in the bar loop; the three must agree with
        // each other and with the step behind TopMultiplier.
        string Tick(double x) => x < 0.5 ? "0.0X" : x < 1.5 ? "" : string.Create(CultureInfo.InvariantCulture, $"{1 + ((x - 2) * 0.5):0.0}X");
        // With a top multiplier of 3.0 there are 5 platforms and the ticks are 0, 2, 3, 4, 5 and
        // 6; slot 1 is the gap and gets none.
        var slots = Enumerable.Range(0, platforms + 2).Where(x => x != 1).Select(x => (double)x).ToList();
        var chart = new SvgChart(title, "multiplier", "share of wins (%)", -0.7, platforms + 1.7, 0, 100) { XTickText = Tick, XTicks = slots };
        chart.Mark(1, "");
        // The bots share 0.8 of a slot. For two bots the share is 0.4 each, centred 0.2 left and
        // right of the slot, and bars fill 90 % of it so that neighbours don't touch.
        var width = 0.8 / Math.Max(1, bots.Count);
        for (var i = 0; i < bots.Count; i++)
        {
            var wins = rows.Where(r => r.Bot == bots[i] && r.Won).ToList();
            var color = SvgChart.ColorOf(i);
            // Added before the check for wins, so a bot that won nothing still shows in the
            // legend. The check itself keeps the share from being divided by zero.
            chart.AddLegend(bots[i], color);
            if (wins.Count == 0)
            {
                continue;
            }

            for (var slot = 0; slot <= platforms + 1; slot++)
            {
                if (slot == 1)
                {
                    continue;
                }

                var multiplier = slot == 0 ? 0f : 1f + ((slot - 2) * 0.5f);
                // Compared with a tolerance because the values are floats; 0.01 is far below the
                // step of 0.5, so a win can't count in two slots.
                var count = wins.Count(r => Math.Abs(r.Multiplier - multiplier) < 0.01f);
                var x = slot - 0.4 + (width * (i + 0.5));
                chart.Bar(color, x, width * 0.9, 100.0 * count / wins.Count,
                    string.Create(CultureInfo.InvariantCulture, $"{bots[i]} {multiplier:0.0}X: {count} of {wins.Count} wins"));
            }
        }

        return chart;
    }

    private static SvgChart LossTimeChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots, double earlySeconds)
    {
        const double bin = 2;
        var losses = rows.Where(r => !r.Won).ToList();
        // Frames become seconds through the same constant BotMeasures uses for its early limit, so
        // the curve and the mark share one scale. With no losses the axis takes 10 seconds.
        var longest = losses.Count == 0 ? 10 : losses.Max(r => r.Frames) / (double)BotMeasures.FramesPerSecond;
        // Rounded up so that a last, partly filled bin is kept: a longest loss of 7 s gives 4 bins
        // and an axis up to 8. The axis below assumes at least one bin, even when this is 0.
        var bins = (int)Math.Ceiling(longest / bin);
        var chart = new SvgChart("When lost levels end (seconds from the start, 2 s bins)", "seconds", "share of losses (%)", 0, Math.Max(1, bins) * bin, 0, 100) { WholeX = false };
        chart.Mark(earlySeconds, string.Create(CultureInfo.InvariantCulture, $"{earlySeconds:0.#} s"));
        for (var i = 0; i < bots.Count; i++)
        {
            var mine = losses.Where(r => r.Bot == bots[i]).ToList();
            var points = new List<(double, double)>();
            // The count is part of the loop condition, so a bot without losses gets an empty line
            // and no division by zero.
            for (var k = 0; k < bins && mine.Count > 0; k++)
            {
                // The cast cuts down to the bin number: a loss at 5 s is 2.5 bins in and falls in
                // bin 2, which is drawn at its middle, also 5 s.
                var n = mine.Count(r => (int)(r.Frames / (double)BotMeasures.FramesPerSecond / bin) == k);
                points.Add(((k + 0.5) * bin, 100.0 * n / mine.Count));
            }

            chart.Line(bots[i], SvgChart.ColorOf(i), points);
        }

        return chart;
    }

    private static SvgChart LossRowChart(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> bots)
    {
        // Losses without a gate row count are dropped here, before anything is counted, so the
        // shares below are of the losses that have one and can differ in base from the other loss
        // charts.
        var losses = rows.Where(r => !r.Won && r.GateRows is not null).ToList();
        // One maximum for all bots, so that their bars stand on the same slots. The filter above
        // is what makes reading Value valid.
        var maxRow = losses.Count == 0 ? 1 : losses.Max(r => r.GateRows!.Value);
        var chart = new SvgChart("Rows of gates passed when a level was lost", "gate rows passed", "share of losses (%)", -0.6, maxRow + 0.6, 0, 100);
        var width = 0.8 / Math.Max(1, bots.Count);
        for (var i = 0; i < bots.Count; i++)
        {
            var mine = losses.Where(r => r.Bot == bots[i]).ToList();
            var color = SvgChart.ColorOf(i);
            chart.AddLegend(bots[i], color);
            // Starts at 0, which is a bar of its own for losses before the first row of gates.
            for (var row = 0; row <= maxRow && mine.Count > 0; row++)
            {
                var n = mine.Count(r => r.GateRows == row);
                chart.Bar(color, row - 0.4 + (width * (i + 0.5)), width * 0.9, 100.0 * n / mine.Count,
                    string.Create(CultureInfo.InvariantCulture, $"{bots[i]}: {n} of {mine.Count} losses after {row} rows"));
            }
        }

        return chart;
    }

    /// <summary>
    /// The name goes into the page as it stands, so callers pass fixed labels; variable text
    /// belongs in the value, which goes through SvgChart.Text.
    /// </summary>
    private static void Row(StringBuilder page, string name, string value) =>
        page.Append("<tr><th>").Append(name).Append("</th><td>").Append(SvgChart.Text(value)).Append("</td></tr>\n");

    /// <summary>
    /// Shows the first 12 characters of each hash to keep the table narrow. The range throws on a
    /// shorter value, so hashes must have at least that length.
    /// </summary>
    private static string Hashes(IReadOnlyList<KeyValuePair<string, string>> hashes) =>
        string.Join(", ", hashes.Select(h => h.Key + " " + h.Value[..12]));

    /// <summary>
    /// Takes a fraction and scales it, so 0.123 becomes "12.3 %". Number below prints its value
    /// unscaled, because comparison rows already hold percent.
    /// </summary>
    private static string Percent(double rate) => double.IsNaN(rate) ? "—" : string.Create(CultureInfo.InvariantCulture, $"{rate * 100:0.0} %");

    private static string Number(double value) => double.IsNaN(value) ? "—" : value.ToString("0.##", CultureInfo.InvariantCulture);
}
