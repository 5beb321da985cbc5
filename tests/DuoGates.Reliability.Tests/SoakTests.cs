/*
 * Plays levels through a single world with scripted input and looks for anything that grows. Each
 * frame the driver sets the input and the world steps; an error or a level that runs too long
 * fails the test at once. When GameController.Instance changes, a scene has loaded, and the
 * handler counts and kept-alive nodes must equal those of the first load. Managed memory is
 * compared between level 100 and the last.
 */
using System.Diagnostics;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Reliability.Tests.Support;
using Xunit.Abstractions;

namespace DuoGates.Reliability.Tests;

/// A thousand levels in one process, the way `simulate` plays them, with the random bot at the controls.
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 1000;

    [Fact]
    public void A_thousand_levels_keep_memory_handlers_and_kept_alive_nodes_level()
    {
        using var folder = new TempFolder();
        using var session = GameSession.OpenHeadless(folder.Path, seed: 11, TextWriter.Null)!;
        var input = new ScriptedInput();
        using var world = new World(session.Services, input);
        world.RegisterScene(GameScene.Index, new GameScene(GameScene.DefaultAssetDirectory));
        world.LoadScene(GameScene.Index);
        var won = 0;
        using var driver = new LevelDriver(input, new RandomBot(11), r => won += r.Won ? 1 : 0);

        var watch = Stopwatch.StartNew();
        GameController? level = null;
        string? handlers = null;
        // -1 means not yet measured: the first load sets the baseline, and zero remains a valid
        // count.
        var keptNodes = -1;
        var keptRoots = -1;
        var loads = 0;
        long memoryAt100 = 0;
        long memoryAt1000 = 0;
        long frames = 0;
        while (driver.LevelsFinished < Levels)
        {
            driver.BeforeFrame();
            world.Step(SimulateCommand.FrameTime);
            frames++;
            Assert.True(world.ErrorCount == 0, $"level {driver.LevelsFinished + 1}: {world.LastError}");
            Assert.True(driver.FramesInLevel <= SimulateCommand.MaxFramesPerLevel, $"level {driver.LevelsFinished + 1} did not end");

            if (!ReferenceEquals(GameController.Instance, level))
            {
                // The scene was loaded in this frame: what outlives a load must not grow with the loads.
                level = GameController.Instance;
                loads++;
                var census = EventCensus.Take();
                handlers ??= census;
                Assert.Equal(handlers, census);
                var nodes = WorldCensus.KeptAliveNodes(world);
                var roots = WorldCensus.KeptAliveRoots(world);
                keptNodes = keptNodes < 0 ? nodes : keptNodes;
                keptRoots = keptRoots < 0 ? roots : keptRoots;
                Assert.True(nodes == keptNodes && roots == keptRoots, $"load {loads}: {roots} kept-alive roots with {nodes} nodes, first load had {keptRoots} with {keptNodes}");
            }

            // LevelsFinished can stay at 100 for many frames, so the zero check makes this measure
            // only once. Starting here leaves growth during the first 100 levels out of the
            // comparison.
            if (driver.LevelsFinished == 100 && memoryAt100 == 0)
            {
                memoryAt100 = SettledMemory();
            }
        }

        memoryAt1000 = SettledMemory();
        output.WriteLine($"{Levels} levels ({won} won), {loads} loads, {frames} frames in {watch.Elapsed.TotalSeconds:0.0} s");
        output.WriteLine($"managed memory after level 100: {memoryAt100 / 1024} KiB, after level {Levels}: {memoryAt1000 / 1024} KiB");
        output.WriteLine($"handlers: {handlers}; kept alive: {keptRoots} roots, {keptNodes} nodes");

        Assert.Equal(Levels, loads); // the first load and one per level after it
        // Needs at least one win and one loss, so that both ways a level can end were played.
        Assert.InRange(won, 1, Levels - 1);
        // Allows a tenth either way: from 20,000,000 bytes, the end may lie between 18,000,000 and
        // 22,000,000.
        Assert.True(Math.Abs(memoryAt1000 - memoryAt100) <= memoryAt100 / 10, $"memory went from {memoryAt100} to {memoryAt1000} bytes");
        // The store began in a new folder, so its count must match the wins the driver reported.
        Assert.Equal(won, session.Services.Store.GetInt(StoreKeys.TotalLevel));
    }

    private static long SettledMemory()
    {
        // Objects with finalizers outlive the first collection; waiting for those finalizers lets
        // the second one free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
