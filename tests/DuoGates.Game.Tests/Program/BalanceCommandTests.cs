/*
 * Checks the balance command from two sides. One test calls BalanceCommand.Run with several
 * workers, then plays the same bots and seeds through SimulateCommand in this process and compares
 * the rows. The other goes through Program.Main to see how bad arguments are reported. Files go to
 * a temporary folder that Dispose deletes.
 */
using DuoGates.Balance;
using DuoGates.Bots;
using DuoGates.Commands;

namespace DuoGates.Game.Tests.Program;

/// The balance report plays in worker processes and says what `simulate` says for each bot and seed.
public sealed class BalanceCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-balance-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_csv_rows_are_the_lines_simulate_prints_and_the_chart_and_summary_are_written()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Three levels for seeds 4 to 5 and two bots make 12 levels, shared among three workers.
        var status = BalanceCommand.Run(
            new BalanceOptions(3, 4, 5, [BotNames.Balanced, BotNames.Random], Path.Combine(_folder, "out"), Workers: 3), output, errors);

        Assert.True(status == 0, errors.ToString());
        var csv = File.ReadAllLines(Path.Combine(_folder, "out", "balance.csv"));
        Assert.Equal("bot,seed,played,level,result,points,multiplier,reward,coins,score,frames", csv[0]);
        Assert.Equal(1 + (2 * 2 * 3), csv.Length);

        // Row by row, the same as simulate run here for that bot and seed.
        var row = 1;
        // Rows are ordered by bot, then seed, then level, whichever worker finishes first. Row 0
        // is the header, so the random bot's first level with seed 4 is row 1 + 2 * 3 = 7.
        foreach (var bot in new[] { BotNames.Balanced, BotNames.Random })
        {
            for (var seed = 4; seed <= 5; seed++)
            {
                var simulated = new StringWriter();
                // Each run has its own data folder, so nothing saved by one bot and seed can carry
                // over into the next.
                Assert.Equal(0, SimulateCommand.Run(new SimulateOptions(3, seed, bot, Path.Combine(_folder, $"sim-{bot}-{seed}"), false), simulated, TextWriter.Null));
                var lines = simulated.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                for (var played = 1; played <= 3; played++)
                {
                    Assert.Equal(BalanceRow.FromSimulateLine(bot, seed, played, lines[played - 1]).ToCsv(), csv[row++]);
                }
            }
        }

        var png = File.ReadAllBytes(Path.Combine(_folder, "out", "balance.png"));
        // These four bytes open the PNG signature; the picture itself is not compared.
        Assert.Equal<byte>([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        var summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Six levels per bot come from two seeds of three levels each.
        Assert.StartsWith("balanced: 6 levels, won ", summary[0], StringComparison.Ordinal);
        Assert.Contains("mean reward", summary[0], StringComparison.Ordinal);
        Assert.StartsWith("random: 6 levels", summary[1], StringComparison.Ordinal);
        Assert.StartsWith("12 levels in ", summary[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a reversed range, a range without numbers, an unknown bot and counts of zero.
    /// The message must name the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--seeds", "9-3")]
    [InlineData("--seeds", "a-b")]
    [InlineData("--bots", "balanced,genius")]
    [InlineData("--levels", "0")]
    [InlineData("--workers", "0")]
    public void Bad_arguments_give_one_line_and_status_2(string option, string value)
    {
        var errors = new StringWriter();
        // Main reports to Console.Error, which the whole process shares, so the old writer is put
        // back in a finally block even if Main throws.
        var oldError = Console.Error;
        Console.SetError(errors);
        int status;
        try
        {
            status = DuoGates.Program.Main(["balance", "--out", _folder, option, value]);
        }
        finally
        {
            Console.SetError(oldError);
        }

        Assert.Equal(2, status);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line, StringComparison.Ordinal);
    }
}
