using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Scene;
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
        // Seed 3: one of the three levels the random bot plays is won, so a win is replayed too.
        // A window's frames: mostly 60 Hz with jitter, some slow ones, and a stall the world clamps.
        float[] times = [1f / 60f, 1f / 58f, 1f / 144f, 1f / 30f, 0.0213f, 1f / 61f, 0.9f, 1f / 75f];
        var shown = new List<LevelResult>();
        Replay? saved = null;
        var file = Path.Combine(_folder, "session.replay");
        using (var desktop = DesktopServices.Create(Path.Combine(_folder, "data"), seed: 3))
        {
            var input = new ScriptedInput();
            using var world = new World(desktop.Services, input);
            var scene = new GameScene(GameSession.AssetDirectory);
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            using var recorder = new ReplayRecorder(world, 3, scene.Assets, onePerLevel: false);
            recorder.LevelRecorded += r => saved = r;
            using var driver = new LevelDriver(input, new RandomBot(3), shown.Add);
            for (var frame = 0; driver.LevelsFinished < 3 && frame < 40_000; frame++)
            {
                driver.BeforeFrame();
                recorder.BeforeStep();
                world.Step(times[frame % times.Length]);
                recorder.AfterStep();
            }

            ReplayFile.Save(saved!, file);
        }

        Assert.Equal(3, shown.Count);
        Assert.Contains(shown, r => r.Won);
        Assert.True(new FileInfo(file).Length < 40_000, $"{new FileInfo(file).Length} bytes for three levels");

        var (status, output, errors) = Replay(file);

        Assert.Equal(0, status);
        Assert.Equal(string.Empty, errors);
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

        var files = Directory.GetFiles(records).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["0001", "0002", "0003", "0004"], files.Select(f => Path.GetFileName(f)[..4]));
        Assert.Equal("0001-level-1.replay", Path.GetFileName(files[0]));
        var replayed = files.Select(f =>
        {
            var (s, output, errors) = Replay(f);
            Assert.True(s == 0, errors);
            return Assert.Single(Lines(output));
        });
        Assert.Equal(Lines(simulated.ToString())[..4], replayed);
    }

    [Theory]
    [InlineData("edited", "was edited or damaged (checksum mismatch)")]
    [InlineData("truncated", "is truncated")]
    [InlineData("other format", "replay format 9; this build reads format 1")]
    [InlineData("not a replay", "not a replay file")]
    [InlineData("other version", "recorded with duogates 0.0-old; this is")]
    [InlineData("other assets", "recorded with other assets")]
    public void A_file_that_cannot_be_trusted_gets_one_line_and_status_2(string fault, string message)
    {
        var replay = RecordOneLevel();
        var start = replay.Start;
        if (fault is "other version" or "other assets")
        {
            var changed = fault == "other version" ? start with { GameVersion = "0.0-old" } : start with { AssetsHash = "0123456789abcdef" };
            var copy = new Replay(changed);
            copy.Frames.AddRange(replay.Frames);
            copy.Results.AddRange(replay.Results);
            replay = copy;
        }

        var bytes = ReplayFile.Encode(replay);
        switch (fault)
        {
            case "edited":
                bytes[bytes.Length / 2] ^= 0x10;
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length - 7)];
                break;
            case "other format":
                bytes[8] = 9;
                break;
            case "not a replay":
                bytes = "{\"level\":1}"u8.ToArray();
                break;
        }

        var file = Path.Combine(_folder, "bad.replay");
        File.WriteAllBytes(file, bytes);

        var (status, output, errors) = Replay(file);

        Assert.Equal(2, status);
        Assert.Equal(string.Empty, output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: " + file + ": ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    private Replay RecordOneLevel()
    {
        var records = Path.Combine(_folder, "one");
        Assert.Equal(0, SimulateCommand.Run(
            new SimulateOptions(1, 2, BotNames.Idle, Path.Combine(_folder, "data1"), false, records), TextWriter.Null, TextWriter.Null));
        return ReplayFile.Load(Assert.Single(Directory.GetFiles(records)));
    }

    private static (int Status, string Output, string Errors) Replay(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var status = ReplayCommand.Run(file, window: false, output, errors);
        return (status, output.ToString(), errors.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
