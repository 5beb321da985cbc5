/*
 * Records play, plays it back and compares the results, then checks that damaged or mismatching
 * files are refused with one line. Recordings come from a world stepped by hand or from
 * SimulateCommand; playback goes through ReplayCommand or ReplayPlayer. Two more tests read the
 * text dump of a replay, one from hand-made frames and one from a recorded level. Each test case
 * works in its own temporary folder, which Dispose deletes.
 */
using System.Numerics;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;
using DuoGates.Play;
using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Game.Tests.Program;

/// Recorded play comes out the same when played again, and a file that cannot be trusted is refused.
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_session_with_uneven_frame_times_replays_to_the_results_it_showed()
    {
        // Seed 14: one of the three levels the random bot plays is won, so a win is replayed too.
        // A window's frames: mostly 60 Hz with jitter, some slow ones, and a stall the world clamps.
        float[] times = [1f / 60f, 1f / 58f, 1f / 144f, 1f / 30f, 0.0213f, 1f / 61f, 0.9f, 1f / 75f];
        var shown = new List<LevelResult>();
        // The handler overwrites this at each event, so the latest recording is the one saved. It
        // must hold the whole session, since three results are expected back from it.
        Replay? saved = null;
        var file = Path.Combine(_folder, "session.replay");
        // The recorder below is given the same seed as these services, because playback has to
        // start the generator from it. The bot's seed is not needed for playback: its input is in
        // the recorded frames.
        using (var desktop = DesktopServices.Create(Path.Combine(_folder, "data"), seed: 14))
        {
            var input = new ScriptedInput();
            using var world = new World(desktop.Services, input);
            var scene = new GameScene(GameSession.AssetDirectory);
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            // The recorder is made after the scene is loaded, as it takes the scene's assets, and
            // before the first step, so that no frame is missed.
            using var recorder = new ReplayRecorder(world, 14, scene.Assets, onePerLevel: false);
            recorder.LevelRecorded += r => saved = r;
            using var driver = new LevelDriver(input, new RandomBot(14), shown.Add);
            // The frame cap ends the loop if the bot gets stuck; the count of shown results then
            // fails instead of the test hanging.
            for (var frame = 0; driver.LevelsFinished < 3 && frame < 40_000; frame++)
            {
                // The order matters: the driver sets the input for this frame, the recorder looks
                // at it before the world steps, and it is called again once the step is done.
                driver.BeforeFrame();
                recorder.BeforeStep();
                world.Step(times[frame % times.Length]);
                recorder.AfterStep();
            }

            // Saving happens before the recorder is disposed, so the recording must have been
            // handed over during the loop.
            ReplayFile.Save(saved!, file);
        }

        Assert.Equal(3, shown.Count);
        Assert.Contains(shown, r => r.Won);
        // This limit is in bytes and has nothing to do with the equal number of frames above.
        Assert.True(new FileInfo(file).Length < 40_000, $"{new FileInfo(file).Length} bytes for three levels");

        var (status, output, errors) = Replay(file);

        Assert.Equal(0, status);
        Assert.Equal(string.Empty, errors);
        // Whole JSON lines are compared, so a difference in any field that ToJson writes fails the
        // test.
        Assert.Equal(shown.Select(r => r.ToJson()), Lines(output));
    }

    [Fact]
    public void Every_level_simulate_records_replays_alone_to_the_line_simulate_printed()
    {
        // The random bot drags back and forth, so the drag direction and the generator's position that
        // a level inherits from the ones before it matter.
        var records = Path.Combine(_folder, "levels");
        var simulated = new StringWriter();
        var status = SimulateCommand.Run(
            new SimulateOptions(4, 11, BotNames.Random, Path.Combine(_folder, "data"), false, records), simulated, TextWriter.Null);
        Assert.Equal(0, status);

        // The file system promises no order. The names start with a four-digit number, so ordinal
        // sorting gives the order of play.
        var files = Directory.GetFiles(records).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["0001", "0002", "0003", "0004"], files.Select(f => Path.GetFileName(f)[..4]));
        Assert.Equal("0001-level-1.replay", Path.GetFileName(files[0]));
        // Each file is played by a separate run, so level 3 must start correctly without levels 1
        // and 2 having been played before it.
        var replayed = files.Select(f =>
        {
            var (s, output, errors) = Replay(f);
            Assert.True(s == 0, errors);
            return Assert.Single(Lines(output));
        });
        // Only the first four lines of simulate are level results to compare.
        Assert.Equal(Lines(simulated.ToString())[..4], replayed);
    }

    [Theory]
    [InlineData("edited", "was edited or damaged (checksum mismatch)")]
    [InlineData("truncated", "is truncated")]
    [InlineData("other format", "replay format 9; this build reads format 2")]
    [InlineData("older format", "replay format 1 is from an older build; this build reads format 2: record it again")]
    [InlineData("not a replay", "not a replay file")]
    [InlineData("other version", "recorded with duogates 0.0-old; this is")]
    [InlineData("other assets", "recorded with other assets; changed since the recording: map-pools.json (in ")]
    public void A_file_that_cannot_be_trusted_gets_one_line_and_status_2(string fault, string message)
    {
        // Faults are made in two ways. A wrong version or asset hash is put into the start before
        // encoding, so the file itself is well formed and only its contents disagree. The others
        // change the encoded bytes.
        var replay = RecordOneLevel();
        var start = replay.Start;
        if (fault is "other version" or "other assets")
        {
            // The with expression leaves the recorded start as it was; only the named field
            // differs, and of the asset hashes only that of map-pools.json.
            var changed = fault == "other version"
                ? start with { GameVersion = "0.0-old" }
                : start with { AssetHashes = [.. start.AssetHashes.Select(p => p.Key == "map-pools.json" ? new KeyValuePair<string, string>(p.Key, "0123") : p)] };
            // A new Replay begins with only its start, so frames and results are copied over.
            var copy = new Replay(changed);
            copy.Frames.AddRange(replay.Frames);
            copy.Results.AddRange(replay.Results);
            replay = copy;
        }

        var bytes = ReplayFile.Encode(replay);
        switch (fault)
        {
            case "edited":
                // Flipping one bit is sure to change the byte, whatever it held.
                bytes[bytes.Length / 2] ^= 0x10;
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length - 7)];
                break;
            case "other format":
                // Byte 8 holds the format number, as the expected message shows by quoting 9. The
                // reader must name the format here and not report a damaged file.
                bytes[8] = 9;
                break;
            case "older format":
                bytes[8] = 1;
                break;
            case "not a replay":
                bytes = "{\"level\":1}"u8.ToArray();
                break;
        }

        var file = Path.Combine(_folder, "bad.replay");
        File.WriteAllBytes(file, bytes);

        var (status, output, errors) = Replay(file);

        Assert.Equal(2, status);
        // Nothing may be printed as a result before the file is refused.
        Assert.Equal(string.Empty, output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: " + file + ": ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_dump_spells_out_the_start_and_each_frames_whole_input()
    {
        // The values test the edges of the dump: a negative zero that must keep its sign, a
        // negative drag and two actions set at once.
        var frame = new InputFrame
        {
            PointerPosition = new Vector2(-0f, 812.25f),
            PointerHeld = true,
            Actions = new FrameActions(-0.375f, InputActions.FocusNext | InputActions.FocusLost),
        };
        frame.AddTouch(new Touch(3, new Vector2(10, 20), TouchPhase.Moved));
        // The numbers after the asset hashes are seed, draws, clock seconds, clock frames and
        // direction, in the order the header prints them.
        var replay = new Replay(new ReplayStart("v", [new("map-pools.json", "ab12")], 1, 0, 0, 0, 0, [new("Level", 3)]));
        replay.Frames.Add(new ReplayFrame(0.02f, 540, 960, false, new InputFrame()));
        replay.Frames.Add(new ReplayFrame(0.02f, 1280, 720, true, frame));

        var dump = new StringWriter();
        // The replay is encoded and decoded before it is dumped, so a field lost by the file
        // format would show up here as well.
        ReplayDump.Write(ReplayFile.Decode(ReplayFile.Encode(replay), "test"), dump);

        // Frame numbers start at 1, and a default input is written out in full instead of being
        // left out.
        Assert.Equal(
            [
                "{\"format\":2,\"version\":\"v\",\"assets\":{\"map-pools.json\":\"ab12\"},\"seed\":1,\"draws\":0,\"clockSeconds\":0,\"clockFrames\":0,\"direction\":0,\"store\":{\"Level\":3},\"results\":[],\"frames\":2}",
                "{\"frame\":1,\"dt\":0.02,\"screen\":{\"width\":540,\"height\":960,\"fitted\":false},\"input\":{\"pointer\":[0,0],\"held\":false,\"touches\":[],\"drag\":0,\"actions\":[]}}",
                "{\"frame\":2,\"dt\":0.02,\"screen\":{\"width\":1280,\"height\":720,\"fitted\":true},\"input\":{\"pointer\":[-0,812.25],\"held\":true,"
                + "\"touches\":[{\"id\":3,\"x\":10,\"y\":20,\"phase\":\"Moved\"}],\"drag\":-0.375,\"actions\":[\"FocusNext\",\"FocusLost\"]}}",
            ],
            Lines(dump.ToString()));
    }

    [Fact]
    public void The_dump_of_a_recorded_level_has_a_header_and_a_line_for_every_frame()
    {
        var replay = RecordOneLevel();
        var file = Path.Combine(_folder, "level.replay");
        ReplayFile.Save(replay, file);
        var output = new StringWriter();

        Assert.Equal(0, ReplayCommand.Dump(file, output, TextWriter.Null));

        var lines = Lines(output.ToString());
        using var header = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal(replay.Frames.Count, header.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(replay.Results[0].Frames, header.RootElement.GetProperty("results")[0].GetProperty("frames").GetInt64());
        // One header line and then one line for each frame, so the index of a line is also its
        // frame number in the loop below.
        Assert.Equal(replay.Frames.Count + 1, lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            using var line = System.Text.Json.JsonDocument.Parse(lines[i]);
            // The comparison includes the order of the properties, not just their presence.
            Assert.Equal(["frame", "dt", "screen", "input"], line.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(i, line.RootElement.GetProperty("frame").GetInt32());
        }
    }

    [Fact]
    public void A_refusal_names_the_files_that_changed_and_a_change_that_cannot_alter_play_is_none()
    {
        var replay = RecordOneLevel();
        using var copy = new AssetCopy();
        var assets = copy.Path;
        var pools = Path.Combine(assets, "map-pools.json");
        var original = File.ReadAllText(pools);

        // Spacing, comments and key order: the same assets to play with.
        using (var doc = System.Text.Json.JsonDocument.Parse(original))
        {
            // Only the top-level keys are turned round; GetRawText keeps each value exactly as
            // written, so the meaning of the file is untouched.
            var reordered = "// retuned\n{ " + string.Join(",\n\n   ", doc.RootElement.EnumerateObject().Reverse().Select(p => $"\"{p.Name}\" :  {p.Value.GetRawText()}")) + " }\n";
            File.WriteAllText(pools, reordered);
        }

        // Opening without an exception shows that the hashes agree, and the equal results show
        // that the reordered file also plays the same.
        using (var player = ReplayPlayer.Open(replay, "level.replay", GameAssets.Load(assets)))
        {
            Assert.Equal(replay.Results.Select(r => r.ToJson()), player.PlayToEnd().Select(r => r.ToJson()));
        }

        // This starts again from the original text, so the obstacle amounts are the only thing
        // changed in map-pools.json.
        File.WriteAllText(pools, System.Text.RegularExpressions.Regex.Replace(original, "\"obstacleAmount\": \\d+", "\"obstacleAmount\": 7"));
        // The assets are loaded while promo.json still exists. The refusal must call it missing
        // all the same, so the folder has to be looked at after the deletion.
        var changed = GameAssets.Load(assets);
        File.Delete(Path.Combine(assets, "promo.json"));
        var refused = Assert.Throws<ReplayException>(() => ReplayPlayer.Open(replay, "level.replay", changed));
        Assert.Equal($"level.replay: recorded with other assets; changed since the recording: map-pools.json, promo.json (missing) (in {assets})", refused.Message);
    }

    /// <summary>
    /// Plays one level with the idle bot and seed 2 and returns the recording as read back from
    /// disk. Single fails if the run left no file or more than one.
    /// </summary>
    private Replay RecordOneLevel()
    {
        var records = Path.Combine(_folder, "one");
        Assert.Equal(0, SimulateCommand.Run(
            new SimulateOptions(1, 2, BotNames.Idle, Path.Combine(_folder, "data1"), false, records), TextWriter.Null, TextWriter.Null));
        return ReplayFile.Load(Assert.Single(Directory.GetFiles(records)));
    }

    /// <summary>
    /// Plays a file without a window and returns the status with both texts, so that callers can
    /// check a refusal and a success in the same way.
    /// </summary>
    private static (int Status, string Output, string Errors) Replay(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var status = ReplayCommand.Run(file, window: false, output, errors);
        return (status, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Trimming also removes the carriage return that splitting on \n leaves behind where lines end
    /// in \r\n.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
