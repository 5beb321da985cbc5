using DuoGates.Balance;

namespace DuoGates.Game.Tests.Program;

/// The summary a designer reads after a balance run, from hand-made rows: how much a bot won, what a level
/// paid and where it first lost over the seeds.
public sealed class BalanceReportTests
{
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

        var summary = BalanceReport.Summary(all, ["bot", "other"]).ToList();

        Assert.True(line == summary[0], $"{rows}: {summary[0]}");
        Assert.Equal("other: 1 levels, won 0 (0.0 %), mean reward 999.0, first loses at level 1 (median over seeds 1)", summary[1]);
    }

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

    private static BalanceRow Won(int seed, int level, int reward) => new("bot", seed, 0, level, true, 10, 2, reward, 0, 0, 100);

    private static BalanceRow Lost(int seed, int level) => new("bot", seed, 0, level, false, 0, 1, 0, 0, 0, 100);
}
