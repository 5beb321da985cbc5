using BenchmarkDotNet.Attributes;
using DuoGates.Engine;
using DuoGates.Engine.Services;

namespace DuoGates.Benchmarks;

/// <summary>
/// One headless frame of a steady scene (200 nodes with frame hooks, 1000 running tweens, 50 tasks).
/// Goal: under 0.2 ms and 0 B allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmark : IDisposable
{
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(WorldServices.ForTests());
        _world.RegisterScene(0, new BenchScene());
        _world.LoadScene(0);

        // Past the load frame and the first loops of every tween and task.
        for (var i = 0; i < 120; i++)
        {
            _world.Step(1f / 60f);
        }

        var tweens = _world.Tweens.ActiveCount;
        var tasks = _world.Scheduler.RunningCount;
        if (tweens != BenchScene.Trees * BenchScene.NodesPerTree * BenchScene.TweensPerNode || tasks != BenchScene.Tasks)
        {
            throw new InvalidOperationException($"the scene is not steady: {tweens} tweens, {tasks} tasks");
        }
    }

    [Benchmark]
    public void StepOneFrame() => _world!.Step(1f / 60f);

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }
}
