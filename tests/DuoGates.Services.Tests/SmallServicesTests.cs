/*
 * Exercises the small desktop services against real files in a temporary folder: the log,
 * analytics, haptics, the data folder's lock and location, and the random source. Most tests run a
 * service inside a using block, let it close, and then read back what it left on disk. Captured
 * consoles and recording logs show what the player would be told. The last test builds the whole
 * set through DesktopServices and checks that its parts write to one folder.
 */
using System.Text.Json;
using DuoGates.Engine.Services;

namespace DuoGates.Services.Tests;

public sealed class SmallServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_log_appends_one_stamped_line_per_message_to_the_file_and_only_warnings_to_the_console()
    {
        var console = new StringWriter();
        using (var log = new FileLog(_folder.Path, console))
        {
            log.Info("started");
            // The line break has to reach the file as a backslash and an n. Written raw, it would
            // split the message and the count below would be 4.
            log.Warning("two\nlines");
        }

        // A second log on the same folder has to append; if it truncated the file, only its own
        // line would be left.
        using (var again = new FileLog(_folder.Path, TextWriter.Null))
        {
            again.Info("second run");
        }

        var lines = File.ReadAllLines(_folder.File("duogates.log"));
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO started$", lines[0]);
        Assert.EndsWith(" WARN two\\nlines", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" INFO second run", lines[2], StringComparison.Ordinal);
        // The slice holds just the warning, so the console must show that one line, stamp
        // included, and neither info line.
        Assert.Equal(lines[1..2], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Info_lines_while_the_game_plays_allocate_nothing_once_the_first_is_written()
    {
        using var log = new FileLog(_folder.Path, TextWriter.Null);
        // Written before the counter is read, so one-time set-up costs are not measured.
        log.Info("Right");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Both messages are literals, so the loop itself allocates nothing. The odd rounds
            // send control characters through the escaping, which must not allocate either.
            log.Info(i % 2 == 0 ? "Left" : "cr\rand\nlf");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var lines = File.ReadAllLines(_folder.File("duogates.log"));
        // One line before the measurement and 50 in the loop; the last round, i = 49, is odd and
        // wrote the escaped message.
        Assert.Equal(51, lines.Length);
        Assert.EndsWith(" INFO cr\\rand\\nlf", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_cannot_write_its_file_keeps_to_the_console()
    {
        _folder.MakeReadOnly();
        var console = new StringWriter();

        using var log = new FileLog(_folder.Path, console);
        log.Warning("still here");

        Assert.False(log.WritesFile);
        Assert.Contains("console only", console.ToString(), StringComparison.Ordinal);
        Assert.Contains("WARN still here", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Analytics_writes_one_json_object_per_event()
    {
        var log = new RecordingLog();
        using (var analytics = new JsonLinesAnalytics(_folder.Path, log))
        {
            analytics.LevelStarted("3");
            analytics.LevelFinished(true, 13f);
            analytics.LevelFinished(false, 2.5f);
        }

        var lines = File.ReadAllLines(_folder.File("analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("{\"event\":\"level_started\",\"level\":\"3\",\"utc\":\"", lines[0], StringComparison.Ordinal);
        // The score 13 has to appear as 13.0, so a whole number still reads as a decimal. The
        // prefix also pins the order of the properties and leaves the time open.
        Assert.StartsWith("{\"event\":\"level_finished\",\"completed\":true,\"score\":13.0,\"utc\":\"", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"completed\":false,\"score\":2.5,", lines[2], StringComparison.Ordinal);
        foreach (var line in lines)
        {
            // Parse throws on malformed text, so this also proves that each line is a complete
            // JSON document by itself.
            using var json = JsonDocument.Parse(line);
            Assert.EndsWith("Z", json.RootElement.GetProperty("utc").GetString(), StringComparison.Ordinal);
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Analytics_that_cannot_write_warns_once_and_goes_on()
    {
        _folder.MakeReadOnly();
        var log = new RecordingLog();
        using var analytics = new JsonLinesAnalytics(_folder.Path, log);

        analytics.LevelStarted("1");
        analytics.LevelFinished(false, 0f);

        // Two events fail but one line is expected: Single rejects both silence and a warning per
        // event.
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void Haptics_on_the_desktop_log_their_pulses_only_when_asked_to()
    {
        var quiet = new RecordingLog();
        var verbose = new RecordingLog();
        // The first instance leaves verbose at its default, which shows that staying quiet is the
        // default.
        foreach (var haptics in new[] { new LoggingHaptics(quiet), new LoggingHaptics(verbose, verbose: true) })
        {
            haptics.Play(HapticPattern.MediumImpact);
            haptics.Vibrate(50);
        }

        Assert.Empty(quiet.Lines);
        Assert.True(verbose.Contains("haptic: MediumImpact"));
        Assert.True(verbose.Contains("haptic: vibrate 50 ms"));
    }

    [Fact]
    public void The_log_rotates_by_size_while_it_runs_and_keeps_a_few_whole_files()
    {
        const long limit = 2000;
        using (var log = new FileLog(_folder.Path, TextWriter.Null, limit))
        {
            // A line takes at least 38 bytes, so 400 lines come to over 15,000, while four files
            // of about 2,000 hold some 8,000. The oldest lines therefore have to be dropped.
            for (var i = 0; i < 400; i++)
            {
                log.Info($"line {i} " + new string('x', i % 50));
            }
        }

        // The pattern would also catch a fourth numbered file, so the comparison below proves that
        // old ones are removed.
        var files = Directory.GetFiles(_folder.Path, "duogates.log*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["duogates.log", "duogates.log.1", "duogates.log.2", "duogates.log.3"], files.Select(Path.GetFileName));
        var kept = new List<int>();
        foreach (var file in files)
        {
            // The slack lets the line that crosses the limit be written whole; the longest line
            // here is under 100 bytes.
            Assert.InRange(new FileInfo(file).Length, 1, limit + 200);
            foreach (var line in File.ReadAllLines(file))
            {
                var m = System.Text.RegularExpressions.Regex.Match(line, @" INFO line (\d+) x*$");
                Assert.True(m.Success, line);
                kept.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // Nothing cut and nothing missing between the oldest kept line and the last one written.
        kept.Sort();
        // Comparing with a run of equal length catches duplicates as well as gaps: 7, 8, 8 differs
        // from 7, 8, 9.
        Assert.Equal(399, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void One_data_folder_is_locked_by_one_holder_at_a_time_until_it_lets_go()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var first));
        using (first)
        {
            // A refused attempt still hands out an object, and disposing it is allowed.
            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out var second));
            second.Dispose();
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var third));
        third.Dispose();

        // A folder no one can write is let through: the store then says what it cannot do.
        var file = _folder.File("not-a-folder");
        // The path names a plain file, so nothing can be created beneath it.
        File.WriteAllText(file, "");
        Assert.True(DataFolderLock.TryAcquire(file, out var none));
        none.Dispose();
    }

    [Fact]
    public void Random_repeats_with_a_seed_and_keeps_to_its_ranges()
    {
        // Each draw moves the generator on, so a and b must make the same calls in the same order
        // to stay in step.
        var a = new SystemRandom(42);
        var b = new SystemRandom(42);
        var sawMin = false;
        for (var i = 0; i < 20_000; i++)
        {
            // The integer range leaves out its upper bound: -2 to 3 yields -2 up to 2. The flag
            // below proves that the lower bound does turn up.
            var n = a.Range(-2, 3);
            Assert.Equal(n, b.Range(-2, 3));
            Assert.InRange(n, -2, 2);
            sawMin |= n == -2;
            var f = a.Range(0.25f, 0.75f);
            Assert.Equal(f, b.Range(0.25f, 0.75f));
            Assert.InRange(f, 0.25f, 0.75f);
            var p = a.InsideUnitCircle();
            Assert.Equal(p, b.InsideUnitCircle());
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the unit circle");
        }

        Assert.True(sawMin);
        // An empty range returns its bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, a.Range(1f, 1f));
    }

    [Fact]
    public void Points_in_the_unit_circle_are_spread_evenly_by_area()
    {
        var random = new SystemRandom(7);
        var inner = 0;
        const int count = 40_000;
        for (var i = 0; i < count; i++)
        {
            // The inner disc of radius 1/sqrt(2) holds half the area.
            if (random.InsideUnitCircle().LengthSquared() < 0.5f)
            {
                inner++;
            }
        }

        // Even spread by area gives 0.5. A radius drawn uniformly, without a square root, would
        // put about 0.71 of the points in the inner disc and fail.
        Assert.InRange(inner / (double)count, 0.48, 0.52);
    }

    /// <summary>
    /// An empty flag or variable counts as unset. A relative XDG path is passed over for the
    /// default under HOME, and macOS ignores the XDG variable altogether.
    /// </summary>
    public static TheoryData<DesktopPlatform, string?, string?, string?, string> Folders => new()
    {
        // platform, --data-dir, DUOGATES_DATA_DIR, the platform's variable (XDG_DATA_HOME, LOCALAPPDATA), expected
        { DesktopPlatform.Unix, "/tmp/explicit", "/tmp/env", "/tmp/xdg", "/tmp/explicit" },
        { DesktopPlatform.Unix, null, "/tmp/env", "/tmp/xdg", "/tmp/env" },
        { DesktopPlatform.Unix, "", "", "/tmp/xdg", "/tmp/xdg/duogates" },
        { DesktopPlatform.Unix, null, null, "relative/xdg", "/home/player/.local/share/duogates" },
        { DesktopPlatform.Unix, null, null, null, "/home/player/.local/share/duogates" },
        { DesktopPlatform.Windows, "/tmp/explicit", "/tmp/env", "/appdata/local", "/tmp/explicit" },
        { DesktopPlatform.Windows, null, "/tmp/env", "/appdata/local", "/tmp/env" },
        { DesktopPlatform.Windows, null, null, "/appdata/local", "/appdata/local/DuoGates" },
        { DesktopPlatform.MacOS, null, "/tmp/env", "/tmp/xdg", "/tmp/env" },
        { DesktopPlatform.MacOS, null, null, "/tmp/xdg", "/home/player/Library/Application Support/DuoGates" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_flag_then_variable_then_the_platforms_place(
        DesktopPlatform platform, string? flag, string? variable, string? platformVariable, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DUOGATES_DATA_DIR"] = variable,
            [platform == DesktopPlatform.Windows ? "LOCALAPPDATA" : "XDG_DATA_HOME"] = platformVariable,
            ["HOME"] = "/home/player",
        };

        Assert.Equal(expected, DataFolder.Locate(flag, name => environment.GetValueOrDefault(name), platform));
    }

    [Fact]
    public void The_desktop_services_share_one_created_data_folder_and_close_cleanly()
    {
        // Neither level exists yet, so Create has to make both.
        var folder = Path.Combine(_folder.Path, "nested", "data");

        var console = new StringWriter();
        using (var desktop = DesktopServices.Create(folder, seed: 3, console: console))
        {
            Assert.Equal(folder, desktop.DataFolder);
            desktop.Services.Store.SetInt("Level", 2);
            desktop.Services.Analytics.LevelStarted("2");
            desktop.Services.Log.Info("hello");
            Assert.IsType<SilentAudioDevice>(desktop.Services.Audio);
            // Holds only if this is the first draw from the desktop's generator; a draw made while
            // the services are set up would shift the sequence.
            Assert.Equal(new SystemRandom(3).Range(0, 1000), desktop.Services.Random.Range(0, 1000));
        }

        Assert.DoesNotContain("hello", console.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "analytics.jsonl")));
        Assert.Contains("hello", File.ReadAllText(Path.Combine(folder, "duogates.log")), StringComparison.Ordinal);
        // Opened after the using block has closed the desktop services, so the value must come
        // from the file.
        using var store = new SqliteSettingsStore(folder, new RecordingLog());
        Assert.Equal(2, store.GetInt("Level"));
    }
}
