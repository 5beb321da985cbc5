/*
 * Pins down when tasks resume within a frame, how they end, and that a finished task's record can
 * be reused without confusing old handles. Most tests load one probe as owner, start iterators on
 * it, step the world and compare the recorded events. Frame and seconds waits resume between the
 * update and late-update hooks, while end-of-frame waits resume after late updates and destroys.
 * Take returns the events since the last Take, so a call whose result is ignored only discards
 * earlier ones. Loading already runs one update, so the first step after it is the probe's second.
 */
using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class TaskTests : CoreFixture
{
    private Probe _owner = null!;

    private void LoadOwner() => Load(w => _owner = AddProbe(w.CreateNode("owner")));

    /// <summary>
    /// Records name0 in its first step and one more numbered mark after each wait: "t" with two
    /// waits gives t0, t1, t2. Without waits it ends within its first step, which the tests use for
    /// a task that finishes at once.
    /// </summary>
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
        // No frame has been stepped yet, so t0 can only come from StartTask itself running the
        // code up to the first wait.
        Assert.Equal(["owner.t0"], Take());
        Assert.True(handle.IsRunning);

        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t1", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t2", "owner.late"], Take());
        Assert.False(handle.IsRunning);
        // An ended task's handle is no longer running but still not empty; only a handle that
        // never got a task is empty.
        Assert.False(handle.IsEmpty);
    }

    /// <summary>
    /// The update hook runs before the frame-wait pass of the same frame, so a new wait could be
    /// picked up too early. A zero-second wait must behave like NextFrame here: t0 in the first
    /// frame, t1 in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_task_started_in_an_update_hook_waits_for_the_next_frame_not_the_same_pass(bool zeroSeconds)
    {
        LoadOwner();
        var started = false;
        // The flag limits this to one task, since the hook runs again in the second frame.
        _owner.onUpdate = p =>
        {
            if (!started)
            {
                started = true;
                p.StartTask(Marks(p, "t", zeroSeconds ? Wait.Seconds(0f) : Wait.NextFrame));
            }
        };
        Take();
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t0", "owner.late"], Take());
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.t1", "owner.late"], Take());
    }

    /// <summary>
    /// A wait ends on the first frame at which the full time has passed: at 60 frames a second,
    /// 0.51 seconds is 30.6 frames and so takes 31. Zero seconds still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0.51f, 31)]
    public void Seconds_count_from_the_frame_the_wait_began(float seconds, int frames)
    {
        LoadOwner();
        var handle = _owner.StartTask(Marks(_owner, "t", Wait.Seconds(seconds)));
        // Stopping one frame short proves the wait does not end early; for one frame this steps
        // nothing and checks the state right after the start.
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
            // The second update falls in the first step after loading, so the destroy and the task
            // start happen in the frame being examined.
            if (p.UpdateCount == 2)
            {
                Node.Destroy(doomed);
                p.StartTask(Marks(p, "t", Wait.EndOfFrame, Wait.EndOfFrame));
            }
        };
        Take();
        World.Step(Frame);
        // The doomed node was created after loading, so its start and first update fall in this
        // frame too. They are dropped because only the order from the destroy onwards matters.
        var events = Take().Where(e => e != "doomed.start" && e != "doomed.update").ToArray();
        // A node destroyed during update still gets its late update; disable and destroy follow,
        // and only then does the end-of-frame wait resume.
        Assert.Equal(
            ["owner.update", "owner.t0", "owner.late", "doomed.late", "doomed.disable", "doomed.destroy", "owner.t1"],
            events);
        World.Step(Frame);
        // The second end-of-frame wait was armed during the end-of-frame pass, so it has to hold
        // until the next frame's end.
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
        // Both marks appear before any step: yielding Wait.For starts the inner task immediately,
        // inside the outer task's own first step.
        Assert.Equal(["owner.outer0", "owner.inner0"], Take());

        // Frame 1: the inner task resumes and ends in this pass; the waiter follows one pass later.
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.inner1", "owner.late"], Take());
        World.Step(Frame);
        // The instant task starts and ends within this pass, yet the outer task still resumes only
        // in the next one.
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
        var second = _owner.StartTask(Marks(_owner, "first", Wait.NextFrame, Wait.NextFrame));
        _owner.StopTask(first);
        _owner.StopTask(default);
        Assert.True(second.IsRunning);
        Steps(3);
        // The stale and the empty handle had no effect, so the second task ran through both of its
        // waits.
        Assert.Equal(["owner.first0", "owner.first1", "owner.first2"], Only("owner.first"));
        Assert.Equal(["owner.a0"], Only("owner.a"));
        // This task has already ended by itself, so stopping it must be harmless.
        _owner.StopTask(second);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_tasks_for_good_but_disabling_the_component_does_not()
    {
        LoadOwner();
        var kept = _owner.StartTask(Marks(_owner, "k", Wait.NextFrame, Wait.NextFrame));
        // Tasks depend on the node being active, not on the component being enabled, so k1 and k2
        // are still recorded while the update hooks are off.
        _owner.Enabled = false;
        Steps(2);
        Assert.False(kept.IsRunning);
        Assert.Equal(["owner.k0", "owner.k1", "owner.k2"], Only("owner.k"));

        _owner.Enabled = true;
        var stopped = _owner.StartTask(Marks(_owner, "z", Wait.NextFrame));
        _owner.Node.SetActive(false);
        Assert.False(stopped.IsRunning);
        // Reactivating does not revive the task: z1 never appears even after two more frames.
        _owner.Node.SetActive(true);
        Steps(2);
        Assert.Equal(["owner.z0"], Only("owner.z"));
    }

    /// <summary>
    /// A stop from inside a step cannot cut the running code short. The step goes on to its next
    /// yield, so "after-stop" is recorded, but the task is not resumed after that and "never" stays
    /// out.
    /// </summary>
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
        // The iterator is not even advanced to its first wait, so x0 is missing as well, and the
        // caller gets an empty handle instead of an exception.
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
        // The exception is counted as a world error and does not leave World.Step, and the other
        // task goes on.
        Assert.Equal(1, World.ErrorCount);

        Node.Destroy(_owner.Node);
        World.Step(Frame);
        Assert.False(runner.IsRunning);
        // Destruction takes effect at the end of the frame, after the frame-wait pass, so the
        // runner still reaches r2 in that last frame but not r3.
        Assert.Equal(["owner.r0", "owner.r1", "owner.r2"], Only("owner.r"));
    }
    /// <summary>
    /// The walker adds tasks to the same kind of wait that is being processed when it resumes. If
    /// the pass also visited those additions, started1 and nested1 would show up one frame too
    /// early.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tasks_started_or_nested_while_a_wait_list_is_walked_take_their_next_step_in_a_later_pass(bool atEndOfFrame)
    {
        LoadOwner();
        var wait = atEndOfFrame ? Wait.EndOfFrame : Wait.NextFrame;
        IEnumerator<Wait> Walker()
        {
            yield return wait;
            _owner.StartTask(Marks(_owner, "started", wait));
            yield return Wait.For(Marks(_owner, "nested", wait));
            _owner.Record("walker");
        }

        _owner.StartTask(Walker());
        Take();
        // Builds the expected frame: end-of-frame marks come after the late update, frame-wait
        // marks before it.
        string[] During(params string[] marks) =>
            atEndOfFrame ? ["owner.update", "owner.late", .. marks] : ["owner.update", .. marks, "owner.late"];

        World.Step(Frame);
        Assert.Equal(During("owner.started0", "owner.nested0"), Take());
        World.Step(Frame);
        Assert.Equal(During("owner.started1", "owner.nested1"), Take());

        // The waiter resumes in the frame-wait pass after the one its inner task ended by.
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.walker", "owner.late"], Take());
        Assert.Equal(0, World.Scheduler.RunningCount);
    }

    /// <summary>
    /// A seconds wait begun at the end of a frame counts from that frame. With 0.5 seconds, t1 ends
    /// the first frame and t2 comes in the 30th frame after it; with zero seconds, in the very next
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void Seconds_after_an_end_of_frame_wait_count_from_that_frame_and_hand_back_to_the_end_of_a_frame(
        float seconds, int frames)
    {
        LoadOwner();
        _owner.StartTask(Marks(_owner, "t", Wait.EndOfFrame, Wait.Seconds(seconds), Wait.EndOfFrame));
        World.Step(Frame);
        Assert.Equal("owner.t1", Take().Last());
        Steps(frames - 1);
        Assert.DoesNotContain("owner.t2", Take());
        World.Step(Frame);
        // The final wait is armed in the frame-wait pass, before this frame's end, so t2 and t3
        // fall in the same frame.
        Assert.Equal(["owner.update", "owner.t2", "owner.late", "owner.t3"], Take());
    }

    /// <summary>
    /// Covers stops from outside and from within the task. The finally block must run once in each
    /// case, whether the scheduler ends the iterator or, in the last case, the iterator returns by
    /// itself after being stopped.
    /// </summary>
    [Theory]
    [InlineData("by handle")]
    [InlineData("from its own step")]
    [InlineData("all of the owner's, from its own step")]
    [InlineData("node deactivated from its own step")]
    [InlineData("node deactivated between frames")]
    [InlineData("node destroyed")]
    [InlineData("while it waits on another task")]
    [InlineData("from its own step, which then returns")]
    public void A_stopped_task_runs_its_finally_exactly_once(string how)
    {
        LoadOwner();
        TaskHandle handle = default;
        IEnumerator<Wait> Guarded()
        {
            try
            {
                // The first step runs inside StartTask, before the handle is assigned. Waiting one
                // frame makes sure the cases below stop the real task and not a default handle.
                yield return Wait.NextFrame;
                switch (how)
                {
                    case "from its own step":
                        _owner.StopTask(handle);
                        break;
                    case "all of the owner's, from its own step":
                        _owner.StopAllTasks();
                        break;
                    case "node deactivated from its own step":
                        _owner.Node.SetActive(false);
                        break;
                    case "from its own step, which then returns":
                        _owner.StopTask(handle);
                        _owner.Record("stepped");
                        yield break;
                }

                _owner.Record("stepped");
                // Marks is itself an iterator, so it records inner0 only if the scheduler starts
                // it. That shows whether a wait yielded after a stop was still acted on.
                yield return Wait.For(Marks(_owner, "inner", Wait.NextFrame, Wait.NextFrame));
                yield return Wait.NextFrame;
            }
            finally
            {
                _owner.Record("finally");
            }
        }

        handle = _owner.StartTask(Guarded());
        World.Step(Frame);
        // The cases that did not stop themselves are now waiting on the inner task, so they are
        // stopped in the middle of a nested wait.
        switch (how)
        {
            case "by handle":
            case "while it waits on another task":
                _owner.StopTask(handle);
                break;
            case "node deactivated between frames":
                _owner.Node.SetActive(false);
                break;
            case "node destroyed":
                Node.Destroy(_owner.Node);
                break;
        }

        Steps(4);
        Assert.False(handle.IsRunning);

        // Once, and after the step that stopped it has run to its wait; a wait yielded after the stop starts nothing.
        Assert.Equal(["owner.stepped", "owner.finally"], Events.Where(e => e is "owner.stepped" or "owner.finally"));
        // The four cases stopped from their own step must never start the inner task; the other
        // four started it once before they were stopped.
        Assert.Equal(how.Contains("own step", StringComparison.Ordinal) ? 0 : 1, Only("owner.inner0").Length);
        Assert.Equal(0, World.Scheduler.RunningCount);
    }

    /// <summary>
    /// Each case ends a task by a different route. A record freed twice would be handed to two
    /// later tasks, which would then share one state and one handle.
    /// </summary>
    [Theory]
    [InlineData("returns")]
    [InlineData("throws")]
    [InlineData("waits on a task that returns, then returns")]
    [InlineData("is stopped while it waits")]
    public void A_task_that_ends_in_its_first_step_or_is_stopped_while_queued_frees_its_record_once(string how)
    {
        LoadOwner();
        IEnumerator<Wait> Instant()
        {
            if (how == "throws")
            {
                throw new InvalidOperationException("bad data");
            }

            if (how == "is stopped while it waits")
            {
                yield return Wait.NextFrame;
            }
            else if (how != "returns")
            {
                yield return Wait.For(Marks(_owner, "inner"));
            }
        }

        var instant = _owner.StartTask(Instant());
        if (how == "is stopped while it waits")
        {
            _owner.StopTask(instant);
        }

        // Gives the case that waits on a finished inner task the frames it needs to resume and
        // return.
        Steps(2);
        Assert.False(instant.IsRunning);

        // Two later tasks must each get a record of their own.
        var first = _owner.StartTask(Marks(_owner, "first", Wait.NextFrame, Wait.NextFrame));
        var second = _owner.StartTask(Marks(_owner, "second", Wait.NextFrame, Wait.NextFrame));
        Assert.NotEqual(first, second);
        World.Step(Frame);
        // Stopping one of the pair reveals a shared record: the first task must keep running and
        // reach first2, while the second stays at second1.
        _owner.StopTask(second);
        Assert.True(first.IsRunning);
        Steps(2);
        Assert.Equal(["owner.first0", "owner.first1", "owner.first2"], Only("owner.first"));
        Assert.Equal(["owner.second0", "owner.second1"], Only("owner.second"));
        Assert.Equal(0, World.Scheduler.RunningCount);
    }
    [Fact]
    public void A_task_waiting_at_once_on_a_task_that_ends_at_once_resumes_even_before_the_first_frame_wait_pass()
    {
        Probe owner = null!;
        Load(w =>
        {
            owner = AddProbe(w.CreateNode("owner"));
            // Starting from the start hook makes the inner task begin and end before this world's
            // first frame-wait pass, and the outer task must not miss that it ended.
            owner.onStart = p => p.StartTask(Outer(p));
        });

        static IEnumerator<Wait> Outer(Probe p)
        {
            yield return Wait.For(Marks(p, "instant"));
            p.Record("resumed");
        }

        Steps(2);
        Assert.Equal(["owner.instant0", "owner.resumed"], Events.Where(e => e is "owner.instant0" or "owner.resumed"));
    }

    /// <summary>
    /// By the late update the frame-wait pass is over, but the end-of-frame pass is still ahead. So
    /// t0 and t1 both follow "owner.late" in one frame.
    /// </summary>
    [Fact]
    public void An_end_of_frame_wait_armed_after_the_frame_wait_pass_resumes_at_the_end_of_that_same_frame()
    {
        LoadOwner();
        _owner.onLate = p =>
        {
            if (p.UpdateCount == 2)
            {
                p.StartTask(Marks(p, "t", Wait.EndOfFrame));
            }
        };
        Take();
        World.Step(Frame);
        Assert.Equal(["owner.update", "owner.late", "owner.t0", "owner.t1"], Take());
    }

    [Fact]
    public void Stopping_all_tasks_ends_them_newest_first_and_leaves_one_that_a_cleanup_starts_running()
    {
        LoadOwner();
        IEnumerator<Wait> Cleaned(string name, bool startsAnother)
        {
            try
            {
                yield return Wait.NextFrame;
            }
            finally
            {
                _owner.Record($"{name} ended");
                if (startsAnother)
                {
                    // Adds a task to the owner while StopAllTasks is still working through that
                    // owner's tasks.
                    _owner.StartTask(Marks(_owner, "late", Wait.NextFrame));
                }
            }
        }

        _owner.StartTask(Cleaned("first", startsAnother: false));
        _owner.StartTask(Cleaned("second", startsAnother: true));
        _owner.StartTask(Cleaned("third", startsAnother: false));
        Take();
        _owner.StopAllTasks();
        // The new task's first step runs in the middle of the stopping, between the cleanups of
        // "second" and "first", and the task itself is spared.
        Assert.Equal(["owner.third ended", "owner.second ended", "owner.late0", "owner.first ended"], Take());
        Assert.Equal(1, World.Scheduler.RunningCount);
        Steps(1);
        Assert.Equal(["owner.late1"], Only("owner.late1"));
        Assert.Equal(0, World.Scheduler.RunningCount);
    }

    [Fact]
    public void Stopping_the_tasks_of_an_owner_whose_task_ended_leaves_the_task_that_reuses_its_record_alone()
    {
        LoadOwner();
        var other = AddProbe(World.CreateNode("other"));
        // Without waits this task ends at once, so its record is free for the next task, which
        // belongs to another owner. The old owner's stop and deactivation must not reach it there.
        _owner.StartTask(Marks(_owner, "done"));
        var kept = other.StartTask(Marks(other, "kept", Wait.NextFrame, Wait.NextFrame));
        _owner.StopAllTasks();
        _owner.Node.SetActive(false);
        Steps(2);
        Assert.False(kept.IsRunning);
        Assert.Equal(["other.kept0", "other.kept1", "other.kept2"], Only("other.kept"));
    }

    /// <summary>
    /// Stopping runs the finally block, whose exception must be counted as one error and not escape
    /// StopTask. The runner then finishes its single wait as usual.
    /// </summary>
    [Fact]
    public void A_finally_that_throws_while_its_task_is_stopped_is_reported_and_ends_nothing_else()
    {
        LoadOwner();
        IEnumerator<Wait> Failing()
        {
            try
            {
                yield return Wait.NextFrame;
            }
            finally
            {
                throw new InvalidOperationException("bad cleanup");
            }
        }

        var failing = _owner.StartTask(Failing());
        var runner = _owner.StartTask(Marks(_owner, "r", Wait.NextFrame));
        _owner.StopTask(failing);
        World.Step(Frame);
        Assert.Equal(1, World.ErrorCount);
        Assert.False(runner.IsRunning);
        Assert.Equal(["owner.r0", "owner.r1"], Only("owner.r"));
    }
}
