/*
 * Runs the balance command end to end and checks its exit status, its console text and the files
 * it leaves in the output folder. Two tests call BalanceCommand.Run directly with string writers:
 * one compares the CSV with simulate runs made in the test's own process, the other compares two
 * asset folders and reads back the report, the run record and the comparison. A third goes through
 * Program.Main with a faulty option. xUnit builds a new instance for each test case, so the
 * temporary folder is shared within a case but not between cases, and Dispose removes it
 * afterwards.
 */
using DuoGates.Balance;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Program;

/// The balance report plays in worker processes and says what `simulate` says for each bot and seed.
public sealed class BalanceCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-balance-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_csv_rows_are_the_lines_simulate_prints_and_the_chart_and_summary_are_written()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Three levels for each of seeds 4 to 5 and two bots, spread over three workers.
        var status = BalanceCommand.Run(
            new BalanceOptions(3, 4, 5, [BotNames.Balanced, BotNames.Random], Path.Combine(_folder, "out"), Workers: 3), output, errors);

        Assert.True(status == 0, errors.ToString());
        var csv = File.ReadAllLines(Path.Combine(_folder, "out", "balance.csv"));
        Assert.Equal("bot,seed,played,level,result,points,multiplier,reward,coins,score,frames", csv[0]);
        // A header plus 2 bots x 2 seeds x 3 levels = 13 lines.
        Assert.Equal(1 + (2 * 2 * 3), csv.Length);

        // Row by row, the same as simulate run here for that bot and seed.
        var row = 1;
        // The loops fix the expected order of the file: bots as listed in the options, then seed,
        // then played number. The order in which workers finish must not show in it.
        foreach (var bot in new[] { BotNames.Balanced, BotNames.Random })
        {
            for (var seed = 4; seed <= 5; seed++)
            {
                var simulated = new StringWriter();
                // Each bot and seed gets a folder of its own, so no run here starts from what
                // another one left behind.
                Assert.Equal(0, SimulateCommand.Run(new SimulateOptions(3, seed, bot, Path.Combine(_folder, $"sim-{bot}-{seed}"), false), simulated, TextWriter.Null));
                var lines = simulated.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                for (var played = 1; played <= 3; played++)
                {
                    // The simulate line knows neither bot nor seed nor played number, so these are
                    // passed in. Only the first three lines are compared; row moves on by one with
                    // each comparison.
                    Assert.Equal(BalanceRow.FromSimulateLine(bot, seed, played, lines[played - 1]).ToCsv(), csv[row++]);
                }
            }
        }

        var png = File.ReadAllBytes(Path.Combine(_folder, "out", "balance.png"));
        // The first four bytes of the PNG signature show the kind of file; the picture itself is
        // not checked.
        Assert.Equal<byte>([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        var summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each bot played 2 seeds x 3 levels = 6, and the closing line counts both bots, 12.
        Assert.StartsWith("balanced: 6 levels, won ", summary[0], StringComparison.Ordinal);
        Assert.Contains("mean reward", summary[0], StringComparison.Ordinal);
        Assert.StartsWith("random: 6 levels", summary[1], StringComparison.Ordinal);
        Assert.StartsWith("12 levels in ", summary[2], StringComparison.Ordinal);
    }

    [Fact]
    public void An_ab_run_writes_the_report_page_the_run_record_and_the_comparison()
    {
        // B trims the gate rows: the same seeds and bots, other assets.
        using var b = new AssetCopy();
        var pools = File.ReadAllText(Path.Combine(b.Path, "map-pools.json"));
        // The pattern rewrites each obstacleAmount in the text, which must change the hash of
        // map-pools.json while skins.json stays as it was; the run record is checked for both
        // below.
        b.Write("map-pools.json", System.Text.RegularExpressions.Regex.Replace(pools, "\"obstacleAmount\": \\d+", "\"obstacleAmount\": 6"));
        var output = new StringWriter();
        var errors = new StringWriter();
        var outDir = Path.Combine(_folder, "ab");

        var status = BalanceCommand.Run(
            new BalanceOptions(2, 1, 2, [BotNames.Balanced, BotNames.Idle], outDir, Workers: 4) { CompareAssetsDir = b.Path, Command = "duogates balance --test" },
            output, errors);

        Assert.True(status == 0, errors.ToString());
        var html = File.ReadAllText(Path.Combine(outDir, "report.html"));
        // Splitting gives one piece more than there are matches, hence the minus one.
        Assert.True(html.Split("<svg").Length - 1 >= 8, "the page's plots");
        Assert.Contains("A/B", html, StringComparison.Ordinal);
        // Self-contained: nothing is fetched or run. The only address is SVG's namespace name.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("src=", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("href", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("url(", html, StringComparison.OrdinalIgnoreCase);
        // With the namespace name taken out, any piece after the first would mean that another
        // address is left in the page.
        Assert.Empty(html.Replace("http://www.w3.org/2000/svg", "", StringComparison.Ordinal).Split("://").Skip(1));

        var verdicts = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("target: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, verdicts.Count);
        Assert.All(verdicts, v => Assert.Matches("^target: (PASS|FAIL|NOT MEASURED) ", v));
        // The class holds only the first word of a verdict, so NOT MEASURED appears as NOT.
        Assert.Equal(5, System.Text.RegularExpressions.Regex.Count(html, "<td class=\"(PASS|FAIL|NOT)\">"));

        using var run = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(outDir, "run.json")));
        var root = run.RootElement;
        Assert.Equal(GameVersion.Text, root.GetProperty("version").GetString());
        Assert.Equal("duogates balance --test", root.GetProperty("command").GetString());
        Assert.Equal(4, root.GetProperty("workers").GetInt32());
        var assets = root.GetProperty("assets").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        Assert.Contains("map-pools.json", assets.Keys);
        Assert.True(assets.Count >= 3);
        Assert.NotEqual(assets["map-pools.json"], root.GetProperty("compareAssets").GetProperty("map-pools.json").GetString());
        Assert.Equal(assets["skins.json"], root.GetProperty("compareAssets").GetProperty("skins.json").GetString());

        var compare = File.ReadAllLines(Path.Combine(outDir, "compare.csv"));
        Assert.Equal("bot,metric,a,b,diff,ci_low,ci_high", compare[0]);
        // A header plus five metrics for each of the two bots.
        Assert.Equal(1 + (2 * 5), compare.Length);
        // B alone played 2 bots x 2 seeds x 2 levels = 8 rows.
        Assert.Equal(1 + 8, File.ReadAllLines(Path.Combine(outDir, "balance-b.csv")).Length);
    }

    [Theory]
    [InlineData("--seeds", "9-3")]
    [InlineData("--seeds", "a-b")]
    [InlineData("--bots", "balanced,genius")]
    [InlineData("--levels", "0")]
    [InlineData("--workers", "0")]
    public void Bad_arguments_give_one_line_and_status_2(string option, string value)
    {
        var errors = new StringWriter();
        var oldError = Console.Error;
        // Main writes to the process-wide Console.Error, so it is swapped for the call and put
        // back in the finally block even when Main throws.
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
        // Single fails on no line as well as on two, so a stack trace or a usage text after the
        // message would be caught.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line, StringComparison.Ordinal);
    }
}
