/*
 * Drives iterator-based tasks. Start takes a record from the pool, runs the routine's first step
 * and queues the record; each pass then steps the records that are due. Step hands the yielded
 * wait to Arm, which notes what the record waits for and, for a nested task, starts that task too.
 * Finishing, failing and being stopped meet in End, which raises the version so handles go stale.
 * A record goes back to the pool only once it is neither stepping nor queued, because a wait list
 * or a running step may still refer to it.
 */
namespace DuoGates.Engine;

/// <summary>
/// Runs stepped tasks: the first step inside <see cref="Start"/>, frame and seconds waits in phase 6,
/// end-of-frame waits in phase 12. Wait lists are compacted in place while they are walked; tasks
/// that start or re-wait during a pass join after it, so no task steps twice in one pass.
/// </summary>
internal sealed class TaskScheduler
{
    // Float frame times summed over a long run drift a little; a wait of exactly n frames must not slip to n + 1.
    private const double TimeTolerance = 1e-6;

    private readonly World _world;
    private readonly Stack<TaskRecord> _pool = new();
    private readonly List<TaskRecord> _frameWaits = [];
    private readonly List<TaskRecord> _endOfFrameWaits = [];
    /// <summary>
    /// Stays the same between phase-6 passes, so an inner task's end can be stamped with the pass
    /// it happened in or after.
    /// </summary>
    private long _pass;
    private long _starts;

    public TaskScheduler(World world)
    {
        _world = world;
    }

    /// <summary>Tasks started and not yet ended.</summary>
    public int RunningCount { get; private set; }

    public TaskHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        var node = owner.Node;
        if (owner.IsDestroyed || !node.ActiveInHierarchy)
        {
            _world.Services.Log.Warning(
                $"a task of {owner.GetType().Name} on \"{node.Name}\" did not start: the node is not active");
            return default;
        }

        var record = StartRecord(owner, routine);
        // Taken before the first step: if the routine finishes at once, End raises the version and
        // this handle already reads as not running.
        var handle = new TaskHandle(record);
        Step(record);
        // Must follow the step, since the list is picked from the WaitKind that the step armed.
        Enqueue(record);
        return handle;
    }

    public void Stop(TaskRecord record) => End(record);

    /// <summary>Phase 6: tasks waiting for a frame, for seconds or for another task.</summary>
    public void ResumeFrameWaits()
    {
        _pass++;
        var list = _frameWaits;
        var count = list.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var record = list[i];
            if (!record.Ended && IsDue(record))
            {
                Step(record);
            }

            // Also reached by records that were not stepped: a task stopped while queued stays
            // listed until a pass releases it here.
            if (record.Ended)
            {
                Unqueue(record);
            }
            else if (record.WaitKind == WaitKind.EndOfFrame)
            {
                // Queued stays true, as the record only changes lists.
                _endOfFrameWaits.Add(record);
            }
            else
            {
                // kept never exceeds i, so this overwrites only slots already visited.
                list[kept++] = record;
            }
        }

        Compact(list, count, kept);
    }

    /// <summary>Phase 12: tasks waiting for the end of the frame.</summary>
    public void ResumeEndOfFrameWaits()
    {
        var list = _endOfFrameWaits;
        var count = list.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var record = list[i];
            if (!record.Ended)
            {
                Step(record);
            }

            if (record.Ended)
            {
                Unqueue(record);
            }
            else if (record.WaitKind != WaitKind.EndOfFrame)
            {
                _frameWaits.Add(record);
            }
            else
            {
                list[kept++] = record;
            }
        }

        Compact(list, count, kept);
    }

    /// <summary>
    /// With walked 5, kept 3 and 7 records in total, entries 5 and 6 move to slots 3 and 4, and the
    /// last two slots are removed.
    /// </summary>
    private static void Compact(List<TaskRecord> list, int walked, int kept)
    {
        // Records added during the pass sit after the walked part: close the gap.
        var total = list.Count;
        for (var i = walked; i < total; i++)
        {
            list[kept++] = list[i];
        }

        list.RemoveRange(kept, total - kept);
    }

    private bool IsDue(TaskRecord record)
    {
        switch (record.WaitKind)
        {
            case WaitKind.NextFrame:
                return _world.FrameCount > record.WaitFrame;
            case WaitKind.Seconds:
                // The frame check keeps a wait of zero seconds from resuming in the frame that
                // armed it.
                return _world.FrameCount > record.WaitFrame
                    && _world.Time.PreciseTime - record.WaitStartTime >= record.WaitSeconds - TimeTolerance;
            case WaitKind.Task:
                // An inner task that ends during or after pass 7, but before pass 8, is stamped 7
                // and its waiter resumes in pass 8. Requiring a later pass makes this independent
                // of which of the two comes first in the list.
                return record.InnerEndedPass >= 0 && record.InnerEndedPass < _pass;
            default:
                return false;
        }
    }

    /// <summary>
    /// Version is deliberately not reset: a reused record carries on from the number its last End
    /// left, which is what keeps old handles from matching the new task.
    /// </summary>
    private TaskRecord StartRecord(Component owner, IEnumerator<Wait> routine)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new TaskRecord(this);
        record.Owner = owner;
        record.Routine = routine;
        record.Ended = false;
        record.Queued = false;
        record.Stepping = false;
        record.Inner = null;
        record.Waiter = null;
        record.InnerEndedPass = -1;
        record.StartNumber = ++_starts;
        owner.AddTask(record);
        RunningCount++;
        return record;
    }

    private void Step(TaskRecord record)
    {
        var routine = record.Routine!;
        bool more;
        // Makes End leave disposal to this method, since the routine must not be disposed while
        // its own MoveNext is still on the stack.
        record.Stepping = true;
        try
        {
            more = routine.MoveNext();
        }
#pragma warning disable CA1031 // a failing task ends itself, not the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            _world.ReportTaskError(record.Owner!, e);
            more = false;
        }

        if (!more)
        {
            // Still marked as stepping: the disposal below is the only one.
            End(record);
        }

        record.Stepping = false;
        if (record.Ended)
        {
            // Stopped from inside its own step, or just finished.
            DisposeRoutine(record);
            // A queued record still has a slot in the list being walked; that pass recycles it
            // through Unqueue.
            if (!record.Queued)
            {
                Recycle(record);
            }

            return;
        }

        Arm(record, routine.Current);
    }

    /// <summary>
    /// The wait is measured from the moment of the yield. A wait on a task starts the inner one
    /// under the same owner and steps it at once, so a nested chain runs down to its first plain
    /// wait within this call.
    /// </summary>
    private void Arm(TaskRecord record, Wait wait)
    {
        record.WaitKind = wait.Kind;
        record.WaitFrame = _world.FrameCount;
        record.WaitStartTime = _world.Time.PreciseTime;
        record.WaitSeconds = wait.Duration;
        record.Inner = null;
        record.InnerEndedPass = -1;
        if (wait.Kind != WaitKind.Task)
        {
            return;
        }

        var owner = record.Owner!;
        var inner = StartRecord(owner, wait.Inner!);
        // These links must be set before the inner step: a task that ends in that step stamps its
        // waiter through them, and without the stamp the wait would never fall due.
        inner.Waiter = record;
        inner.WaiterVersion = record.Version;
        record.Inner = inner;
        Step(inner);
        Enqueue(inner);
    }

    private void Enqueue(TaskRecord record)
    {
        // An inner or new task may have ended in its first step, with its record already back in
        // the pool.
        if (record.Ended || record.Queued)
        {
            return;
        }

        record.Queued = true;
        (record.WaitKind == WaitKind.EndOfFrame ? _endOfFrameWaits : _frameWaits).Add(record);
    }

    private void End(TaskRecord record)
    {
        if (record.Ended)
        {
            return;
        }

        record.Ended = true;
        record.Version++;
        RunningCount--;
        record.Owner?.RemoveTask(record);
        var waiter = record.Waiter;
        // The waiter may have ended and its record been reused meanwhile, so both version and
        // Inner must still match before it is stamped.
        if (waiter is not null && waiter.Version == record.WaiterVersion && ReferenceEquals(waiter.Inner, record))
        {
            waiter.InnerEndedPass = _pass;
        }

        record.Waiter = null;
        // When a routine stops itself, Step disposes and recycles after MoveNext returns.
        if (!record.Stepping)
        {
            DisposeRoutine(record);
            if (!record.Queued)
            {
                Recycle(record);
            }
        }
    }

    private void Unqueue(TaskRecord record)
    {
        record.Queued = false;
        Recycle(record);
    }

    /// <summary>
    /// Must run before Recycle, which clears the owner that a failing finally block is reported
    /// against.
    /// </summary>
    private void DisposeRoutine(TaskRecord record)
    {
        var routine = record.Routine;
        if (routine is null)
        {
            return;
        }

        record.Routine = null;
        try
        {
            routine.Dispose();
        }
#pragma warning disable CA1031 // a failing finally block ends nothing else
        catch (Exception e)
#pragma warning restore CA1031
        {
            _world.ReportTaskError(record.Owner!, e);
        }
    }

    private void Recycle(TaskRecord record)
    {
        record.Owner = null;
        record.Inner = null;
        record.Waiter = null;
        _pool.Push(record);
    }
}
