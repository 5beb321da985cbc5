using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class TaskTests : CoreFixture
{
    private Probe _owner = null!;

    private void LoadOwner() => Load(w => _owner = AddProbe(w.CreateNode("owner")));

    private static IEnumerator<Wait> Marks(Probe owner, string name, params Wait[] waits)
    {
        owner.Record($"{name}0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            owner.Record($"{name}{i + 1}");
        }
    }

    [Fact]
    public void First_step_runs_inside_start_and_next_frame_resumes_between_update_and_late_update()
    {
        LoadOwner();
        Take();
        var handle = _owner.StartTask(Marks(_owner, "t", Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["owner.t0"], Take());
        Assert.True(handle.IsRunning);

        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t1", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t2", "owner.late"], Take());
        Assert.False(handle.IsRunning);
        Assert.False(handle.IsEmpty);
    }

    [Fact]
    public void A_task_started_in_an_update_hook_waits_for_the_next_frame_not_the_same_pass()
    {
        LoadOwner();
        var started = false;
        _owner.onUpdate = p =>
        {
            if (!started)
            {
                started = true;
                p.StartTask(Marks(p, "t", Wait.NextFrame));
            }
        };
        Take();
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t0", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t1", "owner.late"], Take());
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0.51f, 31)]
    public void Seconds_count_from_the_frame_the_wait_began(float seconds, int frames)
    {
        LoadOwner();
        var handle = _owner.StartTask(Marks(_owner, "t", Wait.Seconds(seconds)));
        Steps(frames - 1);
        Assert.True(handle.IsRunning);
        World.Step(Frame);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void End_of_frame_resumes_after_destroys_in_the_same_frame_also_headless()
    {
        LoadOwner();
        var doomed = World.CreateNode("doomed");
        AddProbe(doomed);
        _owner.onUpdate = p =>
        {
            if (p.UpdateCount == 2)
            {
                Node.Destroy(doomed);
                p.StartTask(Marks(p, "t", Wait.EndOfFrame, Wait.EndOfFrame));
            }
        };
        Take();
        World.Step(Frame);
        var events = Take().Where(e => e != "doomed.start" && e != "doomed.update").ToArray();
        Assert.Equal(
            ["owner.update", "owner.t0", "owner.late", "doomed.late", "doomed.disable", "doomed.destroy", "owner.t1"],
            events);
        World.Step(Frame);
        Assert.Equal("owner.t2", Take().Last());
    }

    [Fact]
    public void Waiting_for_a_task_starts_it_at_once_and_resumes_in_the_pass_after_it_ended()
    {
        LoadOwner();
        IEnumerator<Wait> Outer()
        {
            _owner.Record("outer0");
            yield return Wait.For(Marks(_owner, "inner", Wait.NextFrame));
            _owner.Record("outer1");
            yield return Wait.For(Marks(_owner, "instant"));
            _owner.Record("outer2");
        }

        Take();
        var handle = _owner.StartTask(Outer());
        Assert.Equal(["owner.outer0", "owner.inner0"], Take());

        // Frame 1: the inner task resumes and ends in this pass; the waiter follows one pass later.
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.inner1", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.outer1", "owner.instant0", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.outer2", "owner.late"], Take());
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stop_ends_a_task_where_it_stands_and_stopping_ended_or_empty_handles_does_nothing()
    {
        LoadOwner();
        var first = _owner.StartTask(Marks(_owner, "a", Wait.NextFrame, Wait.NextFrame));
        _owner.StopTask(first);
        Assert.False(first.IsRunning);
        World.Step(Frame);

        // The stopped task's record is reused: the old handle must not reach the new task.
        var second = _owner.StartTask(Marks(_owner, "b", Wait.NextFrame, Wait.NextFrame));
        _owner.StopTask(first);
        _owner.StopTask(default);
        Assert.True(second.IsRunning);
        Steps(3);
        Assert.Equal(["owner.b0", "owner.b1", "owner.b2"], Only("owner.b"));
        Assert.Equal(["owner.a0"], Only("owner.a"));
        _owner.StopTask(second);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_tasks_for_good_but_disabling_the_component_does_not()
    {
        LoadOwner();
        var kept = _owner.StartTask(Marks(_owner, "k", Wait.NextFrame, Wait.NextFrame));
        _owner.Enabled = false;
        Steps(2);
        Assert.False(kept.IsRunning);
        Assert.Equal(["owner.k0", "owner.k1", "owner.k2"], Only("owner.k"));

        _owner.Enabled = true;
        var stopped = _owner.StartTask(Marks(_owner, "z", Wait.NextFrame));
        _owner.Node.SetActive(false);
        Assert.False(stopped.IsRunning);
        _owner.Node.SetActive(true);
        Steps(2);
        Assert.Equal(["owner.z0"], Only("owner.z"));
    }

    [Fact]
    public void A_task_can_stop_itself_or_all_its_owners_tasks_from_inside_a_step()
    {
        LoadOwner();
        var other = _owner.StartTask(Marks(_owner, "o", Wait.NextFrame, Wait.NextFrame));
        IEnumerator<Wait> Quitter()
        {
            yield return Wait.NextFrame;
            _owner.StopAllTasks();
            _owner.Record("after-stop");
            yield return Wait.NextFrame;
            _owner.Record("never");
        }

        var quitter = _owner.StartTask(Quitter());
        Steps(3);
        Assert.False(quitter.IsRunning);
        Assert.False(other.IsRunning);
        Assert.Contains("owner.after-stop", Events);
        Assert.DoesNotContain("owner.never", Events);
        Assert.Equal(0, World.Scheduler.RunningCount);
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_node_starts_nothing_and_warns()
    {
        LoadOwner();
        _owner.Node.SetActive(false);
        var handle = _owner.StartTask(Marks(_owner, "x", Wait.NextFrame));
        Assert.True(handle.IsEmpty);
        Assert.Empty(Only("owner.x"));
        Assert.Contains(Log.Lines, l => l.Message.Contains("did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_node_ends_its_tasks_and_a_throwing_task_ends_alone()
    {
        LoadOwner();
        IEnumerator<Wait> Thrower()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad data");
        }

        var thrower = _owner.StartTask(Thrower());
        var runner = _owner.StartTask(Marks(_owner, "r", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        World.Step(Frame);
        Assert.False(thrower.IsRunning);
        Assert.True(runner.IsRunning);
        Assert.Equal(1, World.ErrorCount);

        Node.Destroy(_owner.Node);
        World.Step(Frame);
        Assert.False(runner.IsRunning);
        Assert.Equal(["owner.r0", "owner.r1", "owner.r2"], Only("owner.r"));
    }
}
