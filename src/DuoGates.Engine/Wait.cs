namespace DuoGates.Engine;

/// <summary>What a stepped task yields: how long to wait before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, IEnumerator<Wait>? inner)
    {
        Kind = kind;
        Duration = seconds;
        Inner = inner;
    }

    /// <summary>Resume in phase 6 of the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume in phase 12 of this frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal IEnumerator<Wait>? Inner { get; }

    /// <summary>
    /// Resume in phase 6 of the first frame at which this much time has passed since the frame the wait
    /// began in (at least the next frame).
    /// </summary>
    public static Wait Seconds(float seconds) =>
        new(WaitKind.Seconds, float.IsNaN(seconds) || seconds < 0 ? 0 : seconds, null);

    /// <summary>
    /// Start <paramref name="inner"/> at once as a task of the same owner, and resume in the phase-6
    /// pass after it has ended.
    /// </summary>
    public static Wait For(IEnumerator<Wait> inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        return new Wait(WaitKind.Task, 0, inner);
    }
}
