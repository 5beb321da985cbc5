using BenchmarkDotNet.Attributes;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.UI;

namespace DuoGates.Benchmarks;

/// <summary>
/// Frames of a level as the balanced bot plays it, each figure per frame. <see cref="BusyFrame"/>: the
/// first ten seconds of the gate field (transfers, gate hits, flash and pop tweens). <see cref="EndSequenceFrame"/>:
/// four seconds from the finish line on (throws at the platforms, camera moves, count-ups). <see cref="PayoutFrame"/>:
/// three seconds from the opening of the score panel on (count-ups, flying coins, confetti). Every iteration
/// starts from a fresh scene, so these run as a few long iterations. Goal: at most 1 KiB per frame on average.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(2)]
[IterationCount(15)]
[InvocationCount(1)]
public class LevelPlayBenchmark : IDisposable
{
    public const int BusyFrames = 600;
    public const int EndFrames = 240;
    public const int PayoutFrames = 180;

    private PlayedLevel? _level;

    [GlobalSetup]
    public void Setup() => _level = new PlayedLevel();

    [IterationSetup(Target = nameof(BusyFrame))]
    public void StartLevel() => _level!.Restart();

    [IterationSetup(Target = nameof(EndSequenceFrame))]
    public void ReachFinish()
    {
        var level = _level!;
        level.Restart();
        level.StepUntil(() => level.FinishStarted, "the bot did not reach the finish");
    }

    [IterationSetup(Target = nameof(PayoutFrame))]
    public void ReachPayout()
    {
        var level = _level!;
        level.Restart();
        level.StepUntil(() => UIController.Instance.gameScorePart.Node.ActiveSelf, "the bot did not win a level");
    }

    [Benchmark(OperationsPerInvoke = BusyFrames)]
    public void BusyFrame()
    {
        var level = _level!;
        for (var i = 0; i < BusyFrames; i++)
        {
            level.Frame();
        }

        if (!GameController.Instance.gameStarted || level.FinishStarted)
        {
            throw new InvalidOperationException("the busy frames left the gate field");
        }
    }

    [Benchmark(OperationsPerInvoke = EndFrames)]
    public void EndSequenceFrame()
    {
        // Without the driver, as for the payout: the sequence needs no input, and the driver's continue tap
        // at the win would put the next level's scene load inside these frames.
        var world = _level!.World;
        for (var i = 0; i < EndFrames; i++)
        {
            world.Step(PlayedLevel.FrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = PayoutFrames)]
    public void PayoutFrame()
    {
        // Without the driver: it would tap continue at the win and time the reload instead.
        var world = _level!.World;
        for (var i = 0; i < PayoutFrames; i++)
        {
            world.Step(PlayedLevel.FrameTime);
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _level?.Dispose();
        _level = null;
        GC.SuppressFinalize(this);
    }
}
