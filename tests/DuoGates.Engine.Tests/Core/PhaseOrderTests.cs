/*
 * Checks where tasks and tweens run within a frame, and that destroying a node ends its tweens, by
 * logging through a probe.
 */
using DuoGates.Engine;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Core;

public sealed class PhaseOrderTests : CoreFixture
{
    [Fact]
    public void Tasks_resume_before_tweens_advance_and_both_before_late_hooks_and_end_of_frame()
    {
        Probe owner = null!;
        Load(w => owner = AddProbe(w.CreateNode("owner")));
        var value = 0f;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.NextFrame;
            owner.Record("task");
            Platform.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
                .OnUpdate(() => owner.Record("tween"));
            yield return Wait.EndOfFrame;
            owner.Record("eof");
        }

        owner.StartTask(Routine());
        Take();
        World.Step(Frame);

        Assert.Equal(["owner.update", "owner.task", "owner.tween", "owner.late", "owner.eof"], Take());
        // A linear tween from 0 to 1 over 1 s gains 1/60 per frame, so the tween already advanced
        // in the frame in which the task created it.
        Assert.Equal(Frame, value, 5);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_is_killed_without_its_completion()
    {
        var node = World.CreateNode("moving");
        var completed = false;
        var tween = node.TweenPositionX(10, 0.1f).OnComplete(() => completed = true);
        World.Step(Frame);
        Node.Destroy(node);
        World.Step(Frame);
        Assert.False(tween.IsPlaying);
        // Ten frames are 0.167 s, longer than the 0.1 s tween, so a surviving tween would have
        // completed by now.
        Steps(10);
        Assert.False(completed);
    }
}
