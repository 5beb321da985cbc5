/*
 * Records a bot's level while the screen changes twice, sends the replay through its encoded form,
 * and plays it again. Both runs note the screen after each step, so the lists must agree frame by
 * frame, as must the results. The order within a frame matters: the screen changes first, then the
 * driver gives its input, and the recorder's calls enclose the step.
 */
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Game.Tests.Replays;

/// A window changed mid-level (made bigger, then fullscreen and back, or a headless size) is part of what
/// a replay plays again: the interface is laid out for each screen as it was, and the level ends the same.
public sealed class ResizedReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-resized-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_level_played_through_three_screens_replays_on_the_same_screens_to_the_same_result()
    {
        var shown = new List<LevelResult>();
        var screens = new List<string>();
        Replay? saved = null;
        var scene = new GameScene(GameSession.AssetDirectory);
        using (var desktop = DesktopServices.Create(Path.Combine(_folder, "data"), seed: 4))
        {
            var input = new ScriptedInput();
            using var world = new World(desktop.Services, input);
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            using var recorder = new ReplayRecorder(world, 4, scene.Assets, onePerLevel: false);
            recorder.LevelRecorded += r => saved = r;
            using var driver = new LevelDriver(input, new BalancedBot(), shown.Add);
            // The frame limit keeps a level that never finishes from running on; saved is set only
            // when the recorder reports a level.
            for (var frame = 0; driver.LevelsFinished < 1 && frame < 40_000; frame++)
            {
                // At 1/60 s a frame, the changes come after 2 and 6 seconds of play.
                if (frame == 120)
                {
                    world.Screen.FitWindow(1280, 720);
                }
                else if (frame == 360)
                {
                    world.Screen.Resize(1280, 800);
                }

                driver.BeforeFrame();
                recorder.BeforeStep();
                world.Step(1f / 60f);
                recorder.AfterStep();
                screens.Add(Describe(world.Screen));
            }
        }

        // More than 400 frames means the third screen, set at frame 360, was played on for at
        // least 41.
        Assert.True(screens.Count > 400, $"the level ended after {screens.Count} frames, before the screen changed twice");
        // A fitted window keeps the canvas 960 high and widens it to its own shape: 1280 * 960 /
        // 720 = 1706.7, shown as 1707. After Resize the canvas equals the pixels.
        Assert.Equal(["540x960 canvas 540x960", "1280x720 fitted canvas 1707x960", "1280x800 canvas 1280x800"], screens.Distinct());
        var replay = ReplayFile.Decode(ReplayFile.Encode(saved!), "resized");
        using var player = ReplayPlayer.Open(replay, "resized", scene.Assets);
        var replayed = new List<string>();
        while (!player.Finished)
        {
            player.StepNext(static (world, dt) => world.Step(dt));
            replayed.Add(Describe(player.World.Screen));
        }

        Assert.Equal(screens, replayed);
        Assert.Equal(shown.Select(r => r.ToJson()), player.Results.Select(r => r.ToJson()));
    }

    private static string Describe(ScreenInfo s) =>
        $"{s.PixelWidth}x{s.PixelHeight}{(s.IsFitted ? " fitted" : "")} canvas {s.Width}x{s.Height}";
}
