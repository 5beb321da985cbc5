/*
 * Drives the command line by calling Program.Main inside the test process and judges it by its
 * exit status, its two output streams and the files it leaves. Run is the one way in: it swaps the
 * console writers, calls Main and hands back status, output and errors as a tuple. Tests that keep
 * data point --data-dir at a folder of their own, because the store there carries coins and levels
 * from one run to the next. Seeds are fixed, so the expectations that depend on play hold only
 * while a seed plays out the same way. Status 0 means done, 1 a run that failed at its task, and 2
 * arguments that were refused.
 */
using System.Text.Json;
using DuoGates.Engine;
using DuoGates.Game.Scene;
using DuoGates.Services;

namespace DuoGates.Game.Tests.Program;

/// The program's entry point, as a person runs it: headless levels, the store they leave, bad arguments.
public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so this folder starts empty
    /// every time and no test sees another's coins or levels.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("duogates-sim-").FullName;

    /// <summary>
    /// Recursive, because the runs leave a store, a log and subfolders here. Anything a test opens
    /// in the folder must be closed by then, which is why the store below is a using declaration.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void Three_levels_print_one_line_each_and_the_store_holds_exactly_what_the_wins_paid()
    {
        var (status, output, _) = Run("simulate", "--levels", "3", "--seed", "1", "--bot", "balanced", "--data-dir", _dataDir);

        Assert.Equal(0, status);
        // TrimEntries strips the carriage return that a Windows line ending leaves after the
        // split, so the same checks hold on each platform.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Three level lines and the summary make four, so lines[..3] below is exactly the levels
        // and lines[3] the summary.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("summary: levels 3", lines[3], StringComparison.Ordinal);

        // These totals are rebuilt from the printed lines alone, then compared with the summary
        // and with the store, so the three accounts of the run have to agree.
        var rewards = 0;
        var wins = 0;
        var previousCoins = 0;
        var points = 0f;
        var paidAt = new Dictionary<string, int>();
        foreach (var line in lines[..3])
        {
            using var json = JsonDocument.Parse(line);
            var level = json.RootElement;
            var won = level.GetProperty("result").GetString() == "won";
            var reward = level.GetProperty("reward").GetInt32();
            var coins = level.GetProperty("coins").GetInt32();

            // The level shown is one more than the levels won before it.
            Assert.Equal(wins + 1, level.GetProperty("level").GetInt32());
            Assert.True(level.GetProperty("frames").GetInt64() > 0);
            if (won)
            {
                wins++;
                rewards += reward;
                points += level.GetProperty("points").GetSingle();
                // Formatted the way the summary names its platforms, for example 1.5 becomes
                // "1.5X", so the text can serve as the lookup key further down. The invariant
                // culture keeps the point from turning into a comma.
                var multiplier = level.GetProperty("multiplier").GetSingle().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "X";
                paidAt[multiplier] = paidAt.GetValueOrDefault(multiplier) + 1;
                // The cast drops the fraction and does not round: 7 points at 2.5 would be 17.5
                // and pay 17.
                Assert.Equal(reward, (int)(level.GetProperty("points").GetSingle() * level.GetProperty("multiplier").GetSingle()));
            }
            else
            {
                // A failed level pays nothing and writes nothing.
                Assert.Equal(0, reward);
                Assert.Equal(previousCoins, coins);
            }

            // Must come after the checks above, which compare this level's coins with those of the
            // level before. It starts at 0 because the data folder is new.
            previousCoins = coins;
        }

        // The summary's balance figures agree with the lines above it; every platform of the row is listed.
        var summary = System.Text.RegularExpressions.Regex.Match(lines[3],
            @"^summary: levels 3, won ([0-9]+), lost ([0-9]+), win rate ([0-9.]+) %, mean points ([0-9.]+), multipliers (.+?), coins ");
        Assert.True(summary.Success, lines[3]);
        Assert.Equal(wins.ToString(System.Globalization.CultureInfo.InvariantCulture), summary.Groups[1].Value);
        // The share is taken of all three levels, so two wins give "66.7" and none gives "0.0".
        Assert.Equal((100.0 * wins / 3).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), summary.Groups[3].Value);
        // Without the zero case a run with no win would divide 0 by 0 and expect "NaN"; the
        // summary is to print 0.0 instead.
        Assert.Equal((wins == 0 ? 0 : points / wins).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), summary.Groups[4].Value);
        // An entry is a name and a count, such as "1.5X 2", and entries are parted by " | ".
        // ToDictionary throws on a repeated name, so a platform listed twice fails here.
        var listed = summary.Groups[5].Value.Split(" | ").Select(entry => entry.Split(' ')).ToDictionary(pair => pair[0], pair => int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["1.0X", "1.5X", "2.0X", "2.5X", "3.0X", "3.5X", "4.0X", "4.5X"], listed.Keys);
        foreach (var (multiplier, count) in listed)
        {
            // A platform that no win reached is missing from paidAt, where GetValueOrDefault gives
            // 0, so the summary has to list it with a count of 0.
            Assert.Equal(paidAt.GetValueOrDefault(multiplier), count);
        }

        // Opened only after Main has returned, so the values come from what the run left in the
        // folder and not from its memory.
        using var store = new SqliteSettingsStore(_dataDir, new DuoGates.Engine.Services.RecordingLog());
        // Both sums equal the rewards because this folder began empty and nothing was spent; the
        // two level keys below each count the wins.
        Assert.Equal(rewards, store.GetInt("Money"));
        Assert.Equal(rewards, store.GetInt("Score"));
        Assert.Equal(wins, store.GetInt("total_level"));
        Assert.Equal(wins, store.GetInt("Level"));

        // The log keeps the game's events, not a line per haptic pulse (thousands a level).
        var log = File.ReadAllText(Path.Combine(_dataDir, FileLog.FileName));
        Assert.Contains("Game Win", log, StringComparison.Ordinal);
        Assert.DoesNotContain("haptic:", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Stats_follow_the_summary_with_ordered_frame_costs_and_the_allocation_per_frame()
    {
        var (status, output, _) = Run("simulate", "--levels", "1", "--seed", "1", "--stats", "--data-dir", _dataDir);

        Assert.Equal(0, status);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The stats line is the last one and the summary stands just before it, hence ^1 here and
        // ^2 for the frame count below.
        var match = System.Text.RegularExpressions.Regex.Match(lines[^1],
            @"^stats: frame work p50 ([0-9.]+) ms, p99 ([0-9.]+) ms, max ([0-9.]+) ms; allocated ([0-9.]+) bytes per frame over ([0-9]+) frames$");
        Assert.True(match.Success, lines[^1]);
        double Value(int group) => double.Parse(match.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        // A median cannot exceed the 99th percentile, nor that the maximum, so a mix-up in sorting
        // or labelling shows as a wrong order.
        Assert.True(Value(1) <= Value(2) && Value(2) <= Value(3), lines[^1]);

        // The scene is built in the first frame, so something was allocated; every frame of the run is counted.
        Assert.True(Value(4) > 0);
        Assert.Contains($"{match.Groups[5].Value} frames in", lines[^2], StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows cover values that are missing, blank, out of range or of the wrong type, and options
    /// that contradict each other. 2147483647 still fits an int and is refused all the same, so
    /// --levels has an upper limit of its own, while the seed 99999999999 does not fit 32 bits.
    /// </summary>
    [Theory]
    [InlineData("simulate", "--levels", "0")]
    [InlineData("simulate", "--levels", "many")]
    [InlineData("simulate", "--bot", "genius")]
    [InlineData("screenshot", "--seconds", "2")]
    [InlineData("screenshot", "--out", "x.png", "--until", "draw")]
    [InlineData("screenshot", "--out", "x.png", "--stay", "--until", "won")]
    [InlineData("screenshot", "--out", "x.png", "--stay", "--press", "Skins Button")]
    [InlineData("report-frames", "--frames", "0")]
    [InlineData("--no-such-option")]
    [InlineData("simulate", "--data-dir", "")]
    [InlineData("simulate", "--data-dir", "   ")]
    [InlineData("--assets-dir", "")]
    [InlineData("screenshot", "--out", "")]
    [InlineData("simulate", "--levels", "2147483647")]
    [InlineData("simulate", "--levels", "2147483647", "--stats")]
    [InlineData("simulate", "--seed", "")]
    [InlineData("simulate", "--seed", "99999999999")]
    [InlineData("simulate", "--trace", "")]
    [InlineData("simulate", "--until-level", "0")]
    [InlineData("simulate", "--until-level", "third")]
    [InlineData("sounds")]
    [InlineData("sounds", "--out", "")]
    public void Bad_arguments_give_one_line_and_status_2(params string[] args)
    {
        var (status, output, errors) = Run(args);

        Assert.Equal(2, status);
        // Nothing on standard output means the arguments are refused before any level line is
        // printed, so a script reading the output never gets half a result.
        Assert.Equal(string.Empty, output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: ", line, StringComparison.Ordinal);

        // Said in the player's words: what is expected, not the name of a type inside the program.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Until_level_plays_attempts_until_that_level_is_won_and_says_so_when_it_never_is()
    {
        // Each of the two runs has its own subfolder. With a shared one the second would start
        // from the levels the first had won and could not test the cap.
        var (status, output, errors) = Run("simulate", "--until-level", "3", "--seed", "3", "--data-dir", Path.Combine(_dataDir, "until"));

        Assert.True(status == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line is the summary, which is not JSON, so it is left out before parsing.
        var results = lines[..^1].Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // Every attempt is a line; the last is the won level 3, and no level 3 was won before it.
        Assert.Equal((3, "won"), (results[^1].GetProperty("level").GetInt32(), results[^1].GetProperty("result").GetString()));
        Assert.All(results[..^1], r => Assert.False(r.GetProperty("level").GetInt32() == 3 && r.GetProperty("result").GetString() == "won"));
        Assert.StartsWith($"summary: levels {results.Count}, ", lines[^1], StringComparison.Ordinal);

        // --levels caps the attempts: the idle bot does not get to level 3 in two.
        (status, output, errors) = Run("simulate", "--until-level", "3", "--levels", "2", "--bot", "idle", "--seed", "3", "--data-dir", Path.Combine(_dataDir, "idle"));

        // Status 1 and not 2, since the arguments were fine and only the goal was missed. The
        // summary is still printed, and the reason goes to the error stream.
        Assert.Equal(1, status);
        Assert.StartsWith("summary: levels 2, ", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
        Assert.Equal("duogates: level 3 was not won in 2 attempts (raise --levels to try longer)", errors.Trim());
    }

    [Fact]
    public void The_trace_lists_each_level_in_order_and_changes_nothing_that_is_played()
    {
        var plain = Run("simulate", "--levels", "3", "--seed", "1", "--data-dir", _dataDir);
        var traceFile = Path.Combine(_dataDir, "trace.jsonl");
        // The traced run needs a fresh folder: in the first run's folder it would start with that
        // run's coins and levels, and the two outputs would differ for a reason that has nothing
        // to do with tracing.
        var traced = Run("simulate", "--levels", "3", "--seed", "1", "--data-dir", Directory.CreateTempSubdirectory("duogates-sim-").FullName, "--trace", traceFile);

        Assert.Equal(0, traced.Status);
        // Keeps the JSON lines, which start with a brace, so the comparison is of the levels alone
        // and the summary stays out of it.
        static string Levels(string output) => string.Join('\n', output.Split('\n').Where(l => l.StartsWith('{')));
        Assert.Equal(Levels(plain.Output), Levels(traced.Output));

        var results = Levels(plain.Output).Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var events = File.ReadAllLines(traceFile).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var ends = events.Where(e => e.GetProperty("event").GetString() == "level-end").ToList();
        Assert.Equal(3, ends.Count);
        // Pairing by index also checks the order: the first level-end event has to belong to the
        // first printed level.
        for (var i = 0; i < 3; i++)
        {
            // The end says what simulate says, at the frame simulate counted.
            Assert.Equal(results[i].GetProperty("level").GetInt32(), ends[i].GetProperty("level").GetInt32());
            Assert.Equal(results[i].GetProperty("frames").GetInt64(), ends[i].GetProperty("frame").GetInt64());
            Assert.Equal(results[i].GetProperty("result").GetString(), ends[i].GetProperty("result").GetString());
            Assert.Equal(results[i].GetProperty("reward").GetInt32(), ends[i].GetProperty("reward").GetInt32());
        }

        // Frames run forward within a level; each gate line carries the arithmetic's before and after.
        long last = 0;
        // No level is numbered 0, so the first event counts as a change of level and resets the
        // frame.
        var level = 0;
        foreach (var e in events)
        {
            if (e.GetProperty("level").GetInt32() != level)
            {
                level = e.GetProperty("level").GetInt32();
                last = 0;
            }

            var frame = e.GetProperty("frame").GetInt64();
            // A lost level is tried again under the same number, so the reset above does not
            // happen. Frame 0 is let through for that case: after frame 900 a 0 passes and becomes
            // the new floor, while an 850 fails.
            Assert.True(frame >= last || frame == 0, e.ToString());
            last = frame;
        }

        var kinds = events.Select(e => e.GetProperty("event").GetString()).ToHashSet();
        // Each kind has to turn up at least once somewhere in the three levels, so this list
        // depends on how seed 1 plays.
        foreach (var kind in new[] { "screen", "start", "gate", "send", "catch", "ghost", "finale", "throw", "platform", "level-end" })
        {
            Assert.Contains(kind, kinds);
        }

        var gate = events.First(e => e.GetProperty("event").GetString() == "gate");
        Assert.Equal(2, gate.GetProperty("before").GetArrayLength());
        Assert.Equal(2, gate.GetProperty("after").GetArrayLength());
        // A catch needs something sent before it, but what is sent may be missed, so the counts
        // need not be equal.
        Assert.True(events.Count(e => e.GetProperty("event").GetString() == "send") >= events.Count(e => e.GetProperty("event").GetString() == "catch"));

        // The sounds: many cues in all three categories, the won level's among them, and never a pile-up.
        var sounds = events.Where(e => e.GetProperty("event").GetString() == "sound").ToList();
        var cues = sounds.Select(e => e.GetProperty("cue").GetString()!).ToHashSet();
        Assert.True(cues.Count >= 12, string.Join(", ", cues));
        // Sorted before comparing, so it does not matter which category sounds first; a fourth
        // category would fail as well.
        Assert.Equal(["effects", "interface", "music"], sounds.Select(e => e.GetProperty("category").GetString()).Distinct().Order());
        foreach (var cue in new[] { "win", "win-sting", "platform", "coin", "count-up", "music-run", "music-finale", "good", "send", "catch" })
        {
            Assert.Contains(cue, cues);
        }

        // Frame numbers can begin again with a new attempt, so a sound is filed under the number
        // of start events seen so far. Otherwise frame 100 of two attempts would count as one
        // moment. Sounds before the first start fall under attempt 0.
        var attempt = 0;
        var starts = new List<(int Attempt, long Frame)>();
        foreach (var e in events)
        {
            attempt += e.GetProperty("event").GetString() == "start" ? 1 : 0;
            if (e.GetProperty("event").GetString() == "sound")
            {
                starts.Add((attempt, e.GetProperty("frame").GetInt64()));
            }
        }

        // 0.1 s is six frames of 1/60 s.
        foreach (var (a, frame) in starts)
        {
            // It is enough to open a window at each sound, since any crowded stretch has a first
            // sound. Both ends count: a sound at frame 100 is taken together with those up to
            // frame 106, itself included, and a ninth fails.
            Assert.True(starts.Count(s => s.Attempt == a && s.Frame >= frame && s.Frame <= frame + 6) <= 8, $"more than 8 sounds from frame {frame}");
        }
    }

    [Fact]
    public void Sounds_writes_every_cue_and_loop_as_a_wav_at_minus_one_dBFS_none_silent_and_loops_that_join()
    {
        var folder = Path.Combine(_dataDir, "sounds");
        var (status, _, errors) = Run("sounds", "--out", folder, "--data-dir", _dataDir);

        Assert.Equal(0, status);
        Assert.Empty(errors);
        var files = Directory.GetFiles(folder, "*.wav");
        // Names beginning with "music-" mark the loops; the rest are single cues, counted here and
        // let off the loop checks below.
        Assert.True(files.Count(f => !Path.GetFileName(f).StartsWith("music-", StringComparison.Ordinal)) >= 20);
        var loops = 0;
        foreach (var file in files)
        {
            var samples = DuoGates.Engine.Audio.WaveFile.ReadSamples(File.ReadAllBytes(file), out var rate);
            Assert.Equal(44100, rate);
            var peak = samples.Max(MathF.Abs);
            // Minus one dBFS is 10^(-1/20), about 0.89125, so the upper bound leaves only a hair
            // for rounding. The lower bound catches files that are silent or far too quiet.
            Assert.InRange(peak, 0.5f, 0.8913f);
            if (!Path.GetFileName(file).StartsWith("music-", StringComparison.Ordinal))
            {
                continue;
            }

            // Twenty seconds or more; across the join no bigger step than the loop takes anyway, and no fade:
            // the last and first 50 ms are as loud as the loop is on average.
            Assert.True(samples.Length >= 20 * rate, file);
            var steps = new float[samples.Length - 1];
            for (var i = 0; i < steps.Length; i++)
            {
                steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
            }

            Array.Sort(steps);
            // Once sorted, the entry 99 % of the way up is a step that only about one in a hundred
            // exceeds. The jump from the last sample back to the first has to stay within it, or
            // the join could be heard as a click.
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps[(int)(steps.Length * 0.99)], file);
            static double Rms(IEnumerable<float> s) => Math.Sqrt(s.Average(v => (double)v * v));
            // 2205 samples are 50 ms at 44100 a second. The end and the start are measured
            // together, in the order they are heard when the loop comes round.
            var edge = Rms(samples[^2205..].Concat(samples[..2205]));
            // The bound is loose on purpose of measure: the edges may fall to 0.3 of the loop's
            // level, about 10 dB down, before it counts as a fade.
            Assert.True(edge > Rms(samples) * 0.3, file);
            loops++;
        }

        Assert.True(loops >= 2);

        // A folder where a file is: one line, status 1.
        var blocker = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(blocker, "");
        // The path runs through a file, so the folder cannot be created. The argument itself is
        // well formed, which makes this status 1 and not 2.
        var (bad, output, said) = Run("sounds", "--out", Path.Combine(blocker, "x"));
        Assert.StartsWith("duogates: cannot write the sounds to ", Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
        Assert.Equal(1, bad);
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_one_line_and_status_1()
    {
        // The trace's parent folder does not exist and the command is not to create it. The empty
        // output below shows that it gives up before any level is reported.
        var (status, output, errors) = Run("simulate", "--levels", "1", "--seed", "1", "--data-dir", _dataDir, "--trace", Path.Combine(_dataDir, "no-such-folder", "trace.jsonl"));

        Assert.Equal(1, status);
        Assert.Equal(string.Empty, output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: cannot write the trace to ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_one_version_every_assembly_carries()
    {
        var (status, output, _) = Run("--version");

        Assert.Equal(0, status);
        var version = output.Trim();
        // Three numbers and nothing after them, so a suffix such as "+abc" fails here or in the
        // comparison below.
        Assert.Matches(@"^[0-9]+\.[0-9]+\.[0-9]+$", version);
        // One type stands for each assembly, because the version is read from the attribute on the
        // assembly that holds it. A new assembly is checked only once a type of it is added here.
        foreach (var assembly in new[] { typeof(DuoGates.Program).Assembly, typeof(GameScene).Assembly, typeof(World).Assembly, typeof(DataFolder).Assembly })
        {
            var informational = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
            Assert.Equal(version, ((System.Reflection.AssemblyInformationalVersionAttribute)Assert.Single(informational)).InformationalVersion);
        }
    }

    [Fact]
    public void Help_describes_every_command()
    {
        // Looks only for the command names anywhere in the text, so the help can be reworded
        // freely.
        var (status, output, _) = Run("--help");

        Assert.Equal(0, status);
        Assert.Contains("simulate", output, StringComparison.Ordinal);
        Assert.Contains("screenshot", output, StringComparison.Ordinal);
        Assert.Contains("play", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The console writers belong to the whole process, so two runs must not overlap; xunit runs
    /// the tests of one class one after another. An exception out of Main is not turned into a
    /// status but fails the test.
    /// </summary>
    private static (int Status, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            var status = DuoGates.Program.Main(args);
            return (status, output.ToString(), errors.ToString());
        }
        finally
        {
            // In a finally block, so a run that throws does not leave later tests writing into
            // these buffers.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
