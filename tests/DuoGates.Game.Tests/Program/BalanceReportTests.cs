/*
 * Feeds small hand-made row sets to BalanceReport and compares the summary lines, the chart panels
 * and the quantiles with values worked out by hand. No game is played and no file is written. The
 * helpers Won, Lost and Row fill in the fields a case does not care about, and Line turns a chart
 * series into a short string so that whole panels can be compared at once.
 */
using System.Globalization;
using DuoGates.Balance;

namespace DuoGates.Game.Tests.Program;

/// The summary a designer reads after a balance run, from hand-made rows: how much a bot won, what a level
/// paid and where it first lost over the seeds.
public sealed class BalanceReportTests
{
    /// <summary>
    /// Each case holds a name, the rows and the expected line. In "losses on some seeds" 4 of 7 are
    /// won (57.1 %) and 120 / 7 gives 17.1. Seeds 1 and 2 first lose at levels 2 and 1 and seed 3
    /// not at all, so the earliest is 1, and the median is 2, not the average 1.5. An empty row set
    /// must give zeros rather than a division by zero.
    /// </summary>
    public static TheoryData<string, BalanceRow[], string> Summaries => new()
    {
        { "no levels played", [], "bot: 0 levels, won 0 (0.0 %), mean reward 0.0, never loses" },
        { "every level won", [Won(1, 1, 10), Won(1, 2, 20), Won(2, 1, 25)], "bot: 3 levels, won 3 (100.0 %), mean reward 18.3, never loses" },
        {
            // The first failed level of each seed, in played order, even when it is won on a later try.
            "losses on some seeds",
            [Won(1, 1, 30), Lost(1, 2), Won(1, 2, 30), Lost(1, 3), Lost(2, 1), Won(3, 1, 30), Won(3, 2, 30)],
            "bot: 7 levels, won 4 (57.1 %), mean reward 17.1, first loses at level 1 (median over seeds 2, never with 1 seed)"
        },
        {
            "losses on every seed",
            [Lost(1, 4), Lost(2, 1), Lost(3, 5), Lost(4, 2), Lost(5, 3), Won(6, 1, 0), Lost(6, 6), Won(7, 1, 0), Won(7, 2, 0), Lost(7, 3)],
            "bot: 10 levels, won 3 (30.0 %), mean reward 0.0, first loses at level 1 (median over seeds 3)"
        },
        {
            "two seeds never lose",
            [Lost(1, 4), Lost(2, 2), Won(3, 1, 5), Won(4, 1, 5)],
            "bot: 4 levels, won 2 (50.0 %), mean reward 2.5, first loses at level 2 (median over seeds 4, never with 2 seeds)"
        },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void The_summary_line_of_a_bot(string rows, BalanceRow[] played, string line)
    {
        // Another bot's rows beside them change nothing.
        BalanceRow[] all = [.. played, new BalanceRow("other", 1, 1, 1, false, 0, 1, 999, 0, 0, 10)];

        // The lines come back in the order of the names passed in, which the two indexes below
        // rely on.
        var summary = BalanceReport.Summary(all, ["bot", "other"]).ToList();

        Assert.True(line == summary[0], $"{rows}: {summary[0]}");
        // The reward of 999 sits on a lost level, so the mean covers lost levels too. Had this row
        // leaked into the first bot's figures, its mean would be far off.
        Assert.Equal("other: 1 levels, won 0 (0.0 %), mean reward 999.0, first loses at level 1 (median over seeds 1)", summary[1]);
    }

    [Fact]
    public void The_chart_shows_per_level_win_rates_attempts_and_the_spread_of_won_levels()
    {
        BalanceRow[] rows =
        [
            Row("a", 2, true, 5, 1.5f), Row("a", 1, true, 10, 1), Row("b", 1, false, 0, 1), Row("a", 1, false, 0, 1),
            Row("a", 1, true, 60, 6), Row("a", 3, false, 0, 1), Row("a", 1, true, 20, 2),
        ];

        // The rows are out of level order on purpose of the check: level 2 stands first, yet the
        // series must come out as 1, 2, 3.
        var panels = BalanceReport.Panels(rows, ["a", "b"]);

        Assert.Equal(
            ["Win rate per level", "Attempts per level (a failed level is tried again)", "Points of won levels (median; bars: middle half of the seeds)", "Multiplier of won levels (median; bars: middle half of the seeds)"],
            panels.Select(p => p.Title));
        Assert.Equal(["win rate (%)", "attempts", "points", "multiplier"], panels.Select(p => p.YLabel));
        Assert.Equal((-5, 105), panels[0].YLimits);
        // Bot a won three of its four tries at level 1, which is 75 %, its only try at level 2,
        // and not its only try at level 3.
        Assert.Equal(["a 1,2,3: 75,100,0", "b 1: 0"], panels[0].Series.Select(Line));
        Assert.Equal(["a 1,2,3: 4,1,1", "b 1: 1"], panels[1].Series.Select(Line));

        // A bot that won nothing has no spread; the middle half of 10, 20, 60 is 15 to 40 around 20.
        Assert.Equal(["a 1,2: 20,5 below 5,0 above 20,0"], panels[2].Series.Select(Line));
        // The won multipliers 1, 2 and 6 at level 1 have quartiles 1.5 and 4 around the median 2,
        // so the bars reach 0.5 down and 2 up. Level 3 is left out because it has no win.
        Assert.Equal(["a 1,2: 2,1.5 below 0.5,0 above 2,0"], panels[3].Series.Select(Line));
    }

    /// <summary>
    /// The expected values interpolate linearly at position q x (n - 1) of the ascending input. For
    /// five values and q = 0.6 the position is 2.4, so the result is 20 + 0.4 x (40 - 20) = 28. A
    /// single value is its own quantile for any q.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.25, 5)]
    [InlineData(new double[] { 5 }, 0.75, 5)]
    [InlineData(new double[] { 1, 3 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.25, 1.75)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.75, 3.25)]
    [InlineData(new double[] { 0, 10, 20, 40, 80 }, 0.75, 40)]
    [InlineData(new double[] { 0, 10, 20, 40, 80 }, 0.5, 20)]
    [InlineData(new double[] { 0, 10, 20, 40, 80 }, 0.6, 28)]
    public void The_bars_of_the_chart_stand_on_spreadsheet_quantiles(double[] sorted, double q, double expected) =>
        Assert.Equal(expected, BalanceReport.Quantile(sorted, q), 9);

    private static BalanceRow Row(string bot, int level, bool won, float points, float multiplier) =>
        new(bot, 1, 0, level, won, points, multiplier, 0, 0, 0, 100);

    /// <summary>
    /// Numbers are rounded to three places and written with the invariant culture, so the expected
    /// strings hold on any machine. Below and Above are distances from the median, not positions,
    /// and are left out when Below is null.
    /// </summary>
    private static string Line(ChartSeries s)
    {
        static string Join(double[]? values) => string.Join(",", (values ?? []).Select(v => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture)));
        var spread = s.Below is null ? "" : $" below {Join(s.Below)} above {Join(s.Above)}";
        return $"{s.Name} {Join(s.Xs)}: {Join(s.Ys)}{spread}";
    }

    /// <summary>
    /// The played number is 0 in each row made here and in Lost, so the place in the array is the
    /// only play order a case carries.
    /// </summary>
    private static BalanceRow Won(int seed, int level, int reward) => new("bot", seed, 0, level, true, 10, 2, reward, 0, 0, 100);

    private static BalanceRow Lost(int seed, int level) => new("bot", seed, 0, level, false, 0, 1, 0, 0, 0, 100);
}
