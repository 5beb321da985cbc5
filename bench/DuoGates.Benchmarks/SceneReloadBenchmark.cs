using BenchmarkDotNet.Attributes;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Scene;

namespace DuoGates.Benchmarks;

/// <summary>
/// Restart: the frame that throws the old scene away, builds the new one and runs its first hooks, as after
/// Continue or Restart. Goal: under 20 ms (the window then draws the frame).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(30)]
[InvocationCount(1)]
public class SceneReloadBenchmark : IDisposable
{
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(WorldServices.ForTests());
        _world.RegisterScene(GameScene.Index, new GameScene(GameScene.DefaultAssetDirectory));
        _world.LoadScene(GameScene.Index);
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void ReloadToFirstFrame()
    {
        _world!.LoadScene(GameScene.Index);
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }
}
