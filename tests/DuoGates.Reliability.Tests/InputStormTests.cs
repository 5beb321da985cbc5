using System.Diagnostics;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Game.Scene;
using DuoGates.Reliability.Tests.Support;
using Xunit.Abstractions;

namespace DuoGates.Reliability.Tests;

/// Ten minutes of game time of random presses, drags, releases, clicks on whatever is on screen and
/// sets of touches, through every screen the clicks lead to.
public sealed class InputStormTests(ITestOutputHelper output)
{
    private const float FrameTime = 1f / 60f;
    private const int Frames = 10 * 60 * 60;

    // Seeds whose ten minutes of storm reach every screen (23 stopped opening the wheel when the levels
    // got harder: fewer wins, other paths through the screens).
    [Theory]
    [InlineData(5)]
    [InlineData(24)]
    public void Random_input_on_every_screen_throws_nothing_and_size_changes_only_at_gates_finish_and_landings(int seed)
    {
        // A link list, so the start screen offers the offer panel too (offline, its download fails).
        using var assets = new TempFolder("duogates-storm-");
        foreach (var file in Directory.GetFiles(GameScene.DefaultAssetDirectory))
        {
            File.Copy(file, assets.File(Path.GetFileName(file)));
        }

        File.WriteAllText(assets.File("promo.json"), """{ "gameLinks": "https://offers.test/links", "ImagesURL": [], "slotCount": 3 }""");
        var input = new ScriptedInput();
        using var world = new World(WorldServices.ForTests(seed), input);
        world.RegisterScene(GameScene.Index, new GameScene(assets.Path));
        world.LoadScene(GameScene.Index);
        using var ledger = new SizeLedger();
        var storm = new StormInput(input, seed);
        var screens = new ScreenWatch();
        var watch = Stopwatch.StartNew();
        for (var frame = 1; frame <= Frames; frame++)
        {
            storm.BeforeFrame(world);
            ledger.BeforeFrame();
            world.Step(FrameTime);
            ledger.AfterFrame(frame);
            screens.AfterFrame(world);
            Assert.True(world.ErrorCount == 0, $"frame {frame}: {world.LastError}");
        }

        output.WriteLine($"seed {seed}: {Frames} frames in {watch.Elapsed.TotalSeconds:0.0} s, {storm.Presses} presses ({storm.ButtonPresses} on buttons), {storm.TouchFrames} touch changes, {ledger.FramesChecked} frames checked, {ledger.FramesWithFlights} with blocks in flight");
        output.WriteLine("screens seen: " + string.Join(", ", screens.Seen.Order()));
        Assert.Empty(ledger.Violations);
        Assert.True(ledger.FramesWithFlights > 600, "the storm hardly ever sent a block");
        Assert.Subset(screens.Seen.ToHashSet(), new HashSet<string>(["start", "settings", "skins", "Wheel Screen", "Offer Panel", ScreenWatch.Playing, "death", "won"]));
    }
}
