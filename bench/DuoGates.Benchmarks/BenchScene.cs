/*
 * Builds a fixed load for measuring a world's frame step. Build lays out the node trees and gives
 * each node a Spinner, whose OnStart later starts the endless tweens and, on the first Tasks
 * nodes, one endless task. WorldStepBenchmark.Setup multiplies these constants and throws if the
 * running counts differ, so they must change together with the code here.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;

namespace DuoGates.Benchmarks;

/// <summary>
/// A steady scene: 200 nodes in 20 small trees with a frame-hook component each, 1000 looping yoyo
/// position tweens and 50 stepped tasks waiting a frame or some seconds, forever.
/// </summary>
internal sealed class BenchScene : ISceneDefinition
{
    public const int Trees = 20;
    public const int NodesPerTree = 10;
    /// <summary>
    /// Must equal the number of tweens Spinner.OnStart starts; it also sizes the capacity reserved
    /// in Build, 20 × 10 × 5 = 1000.
    /// </summary>
    public const int TweensPerNode = 5;
    public const int Tasks = 50;

    public void Build(World world)
    {
        world.Tweens.SetCapacity(Trees * NodesPerTree * TweensPerNode, 0);
        var index = 0;
        for (var t = 0; t < Trees; t++)
        {
            var root = world.CreateNode($"tree{t}");
            var parent = root;
            for (var n = 0; n < NodesPerTree; n++)
            {
                var node = n == 0 ? root : world.CreateNode($"node{t}.{n}", parent);
                node.LocalPosition = new Vector3(n, t, 0);
                var spinner = node.AddComponent<Spinner>();
                // Indexes 0 to 49 get a task, which fills trees 0 to 4; odd ones wait in seconds,
                // so the tasks split 25 and 25.
                spinner.startsTask = index < Tasks;
                spinner.waitsSeconds = index % 2 == 1;
                index++;
                // Moves the parent down at n = 2, 5 and 8: nodes 1 and 2 hang under the root, 3 to
                // 5 under node 2, 6 to 8 under node 5, and 9 under node 8.
                if (n % 3 == 2)
                {
                    parent = node;
                }
            }
        }
    }

    /// <summary>Turns its node in the frame hook and, for some, runs a never-ending task.</summary>
    internal sealed class Spinner : Component
    {
        [EditorField] public bool startsTask;
        [EditorField] public bool waitsSeconds;

        public int Ticks { get; private set; }

        protected override void OnStart()
        {
            var node = Node;
            var p = node.LocalPosition;
            // Loop count -1 keeps a tween running for good, so the active count stays constant.
            node.TweenPositionX(p.X + 1, 1f).SetLoops(-1, LoopType.Yoyo);
            node.TweenPositionY(p.Y + 1, 0.7f).SetLoops(-1, LoopType.Yoyo);
            node.TweenPositionZ(p.Z + 1, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            node.TweenPosition(p + Vector3.One, 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
            node.TweenLocalScale(new Vector3(1.2f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            if (startsTask)
            {
                StartTask(waitsSeconds ? EverySecondTenth() : EveryFrame());
            }
        }

        protected override void OnUpdate() => Node.Rotate(Vector3.UnitY, 1f);

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator<Wait> EverySecondTenth()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }
}
