/*
 * Guards the rule that a warmed-up world allocates no managed memory per frame, using forty
 * components that each keep a tween, two endless tasks and a changing transform busy.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Core;

public sealed class SteadyFrameTests : CoreFixture
{
    private sealed class Busy : Component
    {
        [EditorField] public bool seconds;

        protected override void OnStart()
        {
            Node.TweenPositionX(5, 0.4f).SetLoops(-1, LoopType.Yoyo);
            StartTask(seconds ? Every(Wait.Seconds(0.05f)) : Every(Wait.NextFrame));
            StartTask(Every(Wait.EndOfFrame));
        }

        protected override void OnUpdate() => Node.Rotate(Vector3.UnitY, 2);

        protected override void OnLateUpdate() => _ = Node.Position;

        /// <summary>
        /// The iterator is created once and yields the same wait forever, so resuming it needs no
        /// new object.
        /// </summary>
        private static IEnumerator<Wait> Every(Wait wait)
        {
            while (true)
            {
                yield return wait;
            }
        }
    }

    [Fact]
    public void Steady_frames_with_hooks_tasks_tweens_and_moving_transforms_allocate_nothing()
    {
        Load(w =>
        {
            for (var i = 0; i < 20; i++)
            {
                var root = w.CreateNode("r");
                root.AddComponent<Busy>().seconds = i % 2 == 0;
                w.CreateNode("c", root).AddComponent<Busy>();
            }
        });
        // Warm-up lets start hooks, first task steps and any buffer growth happen before the
        // measurement.
        Steps(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Hooks that failed could also allocate nothing, so errors must be ruled out too.
        Assert.Equal(0, World.ErrorCount);
    }
}
