/*
 * Holds the tween engine to zero garbage by comparing the thread's allocated byte count before and
 * after a measured loop. Each test reserves capacity and runs similar work unmeasured first, so
 * that first-use costs stay out of the count. One test covers steady playback, the other creation
 * and completion.
 */
using System.Numerics;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Systems;

public sealed class TweenAllocationTests
{
    [Fact]
    public void Advancing_a_thousand_tweens_allocates_nothing()
    {
        using var world = new World(WorldServices.ForTests());
        var tweens = world.Tweens;
        tweens.SetCapacity(1000, 50);
        float value = 0f;
        for (int i = 0; i < 250; i++)
        {
            var node = world.CreateNode("n" + i);
            node.TweenPositionX(10f, 1f).SetLoops(-1, LoopType.Yoyo);
            node.TweenLocalScale(Vector3.One * 2f, 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
            node.TweenRotation(MathUtil.Euler(0, 90, 0), 1.3f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f);
            tweens.To(() => value, v => value = v, 1f, 0.9f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => value += 0f);
        }

        // Half a second outlasts the 0.2 s delay, so the delayed rotations have also started
        // before counting begins.
        tweens.Advance(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            tweens.Advance(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_ending_tweens_reuses_pooled_objects()
    {
        var tweens = new TweenEngine();
        tweens.SetCapacity(100, 0);
        float value = 0f;
        // Both delegates are made once, because capturing lambdas written inside the loop would
        // add their own allocations to the count.
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        for (int i = 0; i < 10; i++)
        {
            tweens.To(get, set, 1f, 0f);
            tweens.Advance(0.01f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Zero duration makes the tween end in the Advance that follows, so its object can
            // serve the next round.
            tweens.To(get, set, 1f, 0f);
            tweens.Advance(0.01f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
