namespace DuoGates.Engine;

/// <summary>One running stepped task. Pooled: <see cref="Version"/> moves on when the task ends, so old handles go stale.</summary>
internal sealed class TaskRecord
{
    public TaskRecord(TaskScheduler scheduler)
    {
        Scheduler = scheduler;
    }

    public TaskScheduler Scheduler { get; }

    public int Version { get; set; }

    public Component? Owner { get; set; }

    public IEnumerator<Wait>? Routine { get; set; }

    public bool Ended { get; set; }

    /// <summary>Inside its own MoveNext right now.</summary>
    public bool Stepping { get; set; }

    /// <summary>Listed in one of the scheduler's wait lists.</summary>
    public bool Queued { get; set; }

    public WaitKind WaitKind { get; set; }

    public long WaitFrame { get; set; }

    public double WaitStartTime { get; set; }

    public float WaitSeconds { get; set; }

    /// <summary>The task this one waits for, while waiting on a task.</summary>
    public TaskRecord? Inner { get; set; }

    /// <summary>The phase-6 pass count at which the awaited task ended; -1 while it runs.</summary>
    public long InnerEndedPass { get; set; }

    /// <summary>The task waiting for this one, with its version.</summary>
    public TaskRecord? Waiter { get; set; }

    public int WaiterVersion { get; set; }

    /// <summary>Counts up over the scheduler's starts: a later task has a larger number.</summary>
    public long StartNumber { get; set; }

    /// <summary>The owner's task started before this one, while both run.</summary>
    public TaskRecord? PreviousOfOwner { get; set; }

    /// <summary>The owner's task started after this one, while both run.</summary>
    public TaskRecord? NextOfOwner { get; set; }
}
