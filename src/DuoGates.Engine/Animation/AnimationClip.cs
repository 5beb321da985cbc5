namespace DuoGates.Engine.Animation;

/// <summary>
/// A procedural animation: <see cref="Sample"/> poses the animator's node tree at a time in 0..Length, and
/// <see cref="Events"/> call component methods when a pass of the clip reaches them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop, Action<Node, float>? sample = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public Action<Node, float>? Sample { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentNullException.ThrowIfNull(functionName);
        if (time < 0 || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"event '{functionName}' lies outside clip '{Name}'");
        }

        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(time, functionName));
        return this;
    }
}
