/*
 * Measures the tween pass alone by calling Advance on the world's tweens directly, without
 * stepping the world. Setup fills the world once with endless tweens, which every measured call
 * then moves on by a sixtieth of a second.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;

namespace DuoGates.Benchmarks;

/// <summary>One tween pass over a thousand running tweens of the kinds the game starts; expects 0 B allocated.</summary>
[MemoryDiagnoser]
public class TweenBenchmark : IDisposable
{
    private World? _world;
    private float _value;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(WorldServices.ForTests());
        var tweens = _world.Tweens;
        tweens.SetCapacity(1000, 50);
        // Four tweens per pass, 250 × 4 = 1000, matching the capacity reserved above.
        for (int i = 0; i < 250; i++)
        {
            var node = _world.CreateNode("n" + i);
            node.TweenPositionX(10f, 1f).SetLoops(-1, LoopType.Yoyo);
            node.TweenLocalScale(Vector3.One * 1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
            node.TweenRotation(MathUtil.Euler(-90, -90, 0), 0.8f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
            // All 250 of these share _value; adding 0 leaves it unchanged, so the callback costs a
            // call without disturbing the tween.
            tweens.To(() => _value, v => _value = v, 1f, 0.6f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => _value += 0f);
        }
    }

    [Benchmark]
    public void AdvanceThousandTweens() => _world!.Tweens.Advance(1f / 60f);

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }
}
