using System.Numerics;

namespace DuoGates.Engine.Tweens;

/// <summary>
/// Owns every running tween of a world. Tweens advance in phase 7 of the frame, in creation order; a tween
/// created before phase 7 moves in that frame's pass with the whole frame time, one created during the pass
/// (from a callback) first moves in the next frame. Tween objects are pooled and handed out behind versioned
/// handles, so an old handle never reaches a reused tween. A steady pass allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly World? _world;
    private readonly List<Tween> _active = [];
    private readonly Stack<Tween> _pool = new();
    private int _liveCount;
    private bool _advancing;

    /// <summary>A tween engine of its own, outside any world: a callback that throws ends the pass.</summary>
    public TweenEngine()
    {
    }

    /// <summary>
    /// The world's engine: a tween whose callback, getter or setter throws is killed and the error reported
    /// to the world; the pass goes on.
    /// </summary>
    internal TweenEngine(World world)
    {
        _world = world;
    }

    /// <summary>Tweens created and not yet completed or killed.</summary>
    public int ActiveCount => _liveCount;

    /// <summary>
    /// Sizes the pools for that many simultaneous tweens up front; more still work. There is no sequence type
    /// in this engine, so the sequence count only has to be valid.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        _active.EnsureCapacity(tweens);
        _pool.EnsureCapacity(tweens);
        for (int i = _active.Count + _pool.Count; i < tweens; i++)
        {
            _pool.Push(NewTween());
        }
    }

    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Float, new Vector4(end, 0, 0, 0), duration);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        return new TweenHandle(t);
    }

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Vector3, new Vector4(end, 0), duration);
        t.VectorGetter = getter;
        t.VectorSetter = setter;
        return new TweenHandle(t);
    }

    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Color, Tween.FromColor(end), duration);
        t.ColorGetter = getter;
        t.ColorSetter = setter;
        return new TweenHandle(t);
    }

    public TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Quaternion, Tween.FromQuaternion(end), duration);
        t.QuaternionGetter = getter;
        t.QuaternionSetter = setter;
        return new TweenHandle(t);
    }

    /// <summary>Phase 7: moves every tween by the frame time and runs its callbacks.</summary>
    public void Advance(float deltaSeconds)
    {
        _advancing = true;
        try
        {
            // Tweens added by callbacks land past this count and wait for the next frame.
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (t.Alive)
                {
                    StepGuarded(t, deltaSeconds);
                }
            }
        }
        finally
        {
            _advancing = false;
            Compact();
        }
    }

    /// <summary>On scene load: kills every tween except those whose target node is kept alive.</summary>
    public void KillAllExceptKeptAlive()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && (t.Target is null || !t.Target.IsKeptAlive))
            {
                End(t);
            }
        }

        Compact();
    }

    /// <summary>When a node is destroyed: kills the tweens targeting it, without completion.</summary>
    public void KillTarget(Node node)
    {
        if (_liveCount == 0)
        {
            return;
        }

        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && ReferenceEquals(t.Target, node))
            {
                End(t);
            }
        }
    }

    internal TweenHandle StartNodeTween(TweenKind kind, Node node, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var t = Rent(kind, end, duration);
        t.Target = node;
        return new TweenHandle(t);
    }

    internal TweenHandle StartUITween(TweenKind kind, Component target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(kind, end, duration);
        t.UITarget = target;
        t.Target = target.Node;
        return new TweenHandle(t);
    }

    internal void Complete(Tween t)
    {
        if (!t.Alive || t.LoopsForever || t.Finishing)
        {
            return;
        }

        if (!t.Started)
        {
            t.ReadStart();
        }

        Finish(t);
    }

    internal void End(Tween t)
    {
        t.Alive = false;
        t.Version++;
        _liveCount--;
    }

    private void StepGuarded(Tween t, float dt)
    {
        if (_world is null)
        {
            Step(t, dt);
            return;
        }

        try
        {
            Step(t, dt);
        }
#pragma warning disable CA1031 // game code in a callback must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (t.Alive)
            {
                End(t);
            }

            _world.ReportCallbackError("a tween callback", e);
        }
    }

    private void Step(Tween t, float dt)
    {
        if (t.Target is { IsDestroyed: true })
        {
            End(t);
            return;
        }

        if (!t.Started)
        {
            if (t.DelayLeft > 0)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > 0)
                {
                    return;
                }

                // What is left past the delay moves the tween in this same pass.
                dt = -t.DelayLeft;
                t.DelayLeft = 0;
            }

            t.ReadStart();
        }

        if (t.Duration <= 0)
        {
            if (t.LoopsForever)
            {
                int before = t.Version;
                t.Write(t.EndValue);
                if (t.Version == before)
                {
                    t.Updated?.Invoke();
                }
            }
            else
            {
                Finish(t);
            }

            return;
        }

        t.CycleTime += dt;
        if (t.CycleTime >= t.Duration * ManyCycles && SkipWholeCycles(t))
        {
            return;
        }

        while (t.CycleTime >= t.Duration)
        {
            if (!t.LoopsForever && t.Cycle + 1 >= t.Loops)
            {
                Finish(t);
                return;
            }

            t.CycleTime -= t.Duration;

            // Endless tweens only need the parity of the cycle.
            t.Cycle = t.LoopsForever ? (t.Cycle + 1) & 1 : t.Cycle + 1;
        }

        float p = t.CycleTime / t.Duration;
        if (t.LoopType == LoopType.Yoyo && (t.Cycle & 1) == 1)
        {
            p = 1f - p;
        }

        int version = t.Version;
        t.WriteEased(Easing.Evaluate(t.Ease, p));

        // A setter may have killed its own tween.
        if (t.Version == version)
        {
            t.Updated?.Invoke();
        }
    }

    /// Past this many cycles in one update the cycles are counted, not looped through.
    private const float ManyCycles = 16;

    // A duration far below a frame (1e-30 s) would take countless turns of the cycle loop, and one below
    // the precision of the time passed would never leave it: the whole cycles are taken in one step.
    // True when that finished the tween.
    private bool SkipWholeCycles(Tween t)
    {
        double cycles = Math.Floor((double)t.CycleTime / t.Duration);
        if (!t.LoopsForever && t.Cycle + cycles >= t.Loops)
        {
            Finish(t);
            return true;
        }

        var left = (float)((double)t.CycleTime - (cycles * t.Duration));
        t.CycleTime = left >= 0 && left < t.Duration ? left : 0;

        // Endless tweens only need the parity of the cycle.
        t.Cycle = t.LoopsForever ? (t.Cycle + (int)(cycles % 2)) & 1 : t.Cycle + (int)cycles;
        return false;
    }

    private void Finish(Tween t)
    {
        int version = t.Version;
        t.Finishing = true;
        t.Write(t.FinalValue);
        if (t.Version == version)
        {
            t.Updated?.Invoke();
        }

        // The setter or the update callback may have killed it.
        if (t.Version != version)
        {
            return;
        }

        var completed = t.Completed;
        End(t);
        completed?.Invoke();
    }

    private Tween Rent(TweenKind kind, Vector4 end, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : NewTween();
        t.Kind = kind;
        t.EndValue = end;
        t.Duration = duration;
        t.Alive = true;
        _active.Add(t);
        _liveCount++;
        return t;
    }

    private Tween NewTween() => new(this);

    /// <summary>Returns ended tweens to the pool, keeping the creation order of the rest.</summary>
    private void Compact()
    {
        if (_advancing || _liveCount == _active.Count)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Alive)
            {
                _active[write++] = t;
            }
            else
            {
                t.Reset();
                _pool.Push(t);
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

}
