namespace DuoGates.Engine.Tweens;

/// <summary>
/// A handle to one tween. The default handle is empty; a handle of a tween that has ended stays safe, and
/// every call on it does nothing. Configure a tween right after creating it: it moves first in phase 7.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    public bool IsEmpty => _tween is null;

    /// <summary>True from creation, through the delay, until the tween completes or is killed.</summary>
    public bool IsPlaying => Live is not null;

    private Tween? Live => _tween is not null && _tween.Alive && _tween.Version == _version ? _tween : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits that long before the first move; the start value is read when the delay is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } t)
        {
            t.DelayLeft = seconds;
        }

        return this;
    }

    /// <summary>Whole cycles to play: 0 means 1, -1 (or any negative) for ever.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
            t.LoopType = type;
        }

        return this;
    }

    /// <summary>Runs once, at the very end; never after <see cref="Kill"/>.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } t)
        {
            t.Completed = action;
        }

        return this;
    }

    /// <summary>Runs after each write of the value (not during the delay), and on <see cref="Complete"/>.</summary>
    public TweenHandle OnUpdate(Action? action)
    {
        if (Live is { } t)
        {
            t.Updated = action;
        }

        return this;
    }

    /// <summary>Binds the tween to a node: destroying the node kills it, a kept-alive node keeps it over loads.</summary>
    public TweenHandle SetTarget(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (Live is { } t)
        {
            t.Target = node;
        }

        return this;
    }

    /// <summary>
    /// Jumps to the final value and runs the update then the completion callback. Does nothing on a tween
    /// that loops for ever or has ended.
    /// </summary>
    public void Complete()
    {
        if (Live is { } t)
        {
            t.Owner.Complete(t);
        }
    }

    /// <summary>Stops at once; the completion callback does not run.</summary>
    public void Kill()
    {
        if (Live is { } t)
        {
            t.Owner.End(t);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
