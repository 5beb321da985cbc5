using System.Reflection;
using System.Text;

namespace DuoGates.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node: advanced in phase 8 of the frame while enabled on an
/// active node. Time moves by frame time x <see cref="Speed"/> x the state's speed parameter (if it names
/// one); transitions are checked after each move; each event of the clip fires once per pass, calling the
/// public parameterless method of that name on every component of this node that has one.
/// </summary>
public sealed class Animator : Component
{
    [EditorField]
    private AnimatorController? _controller;

    [EditorField]
    private float _speed = 1f;

    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, bool> _bools = [];
    private readonly HashSet<string> _warnedEvents = [];
    private AnimatorState? _state;
    private float _time;
    private int _stateChanges;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _time = 0;
            _stateChanges++;
        }
    }

    /// <summary>Playback speed; 0 freezes the animation where it is.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The state playing (the controller's first until another is played), or null without one.</summary>
    public AnimatorState? CurrentState => _state ?? DefaultState;

    internal bool IsRegistered { get; private set; }

    /// <summary>Seconds into the current pass of the current state's clip.</summary>
    public float StateTime => _time;

    private AnimatorState? DefaultState => _controller is { States.Count: > 0 } c ? c.States[0] : null;

    /// <summary>A stable id for a parameter name: 32-bit FNV-1a of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> buffer = stackalloc byte[256];
        var bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length
            ? buffer[..Encoding.UTF8.GetBytes(name, buffer)]
            : Encoding.UTF8.GetBytes(name);
        foreach (byte b in bytes)
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return unchecked((int)hash);
    }

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(int id) => _bools.GetValueOrDefault(id);

    /// <summary>Starts the named state from its beginning; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Node.World.Services.Log.Warning($"animator on '{Node.Name}' has no state '{stateName}'");
            return;
        }

        Enter(state);
    }

    protected override void OnEnable()
    {
        IsRegistered = true;
        Node.World.Animation.Register(this);
    }

    protected override void OnDisable()
    {
        IsRegistered = false;
        Node.World.Animation.Unregister(this);
    }

    internal void Advance(float dt)
    {
        var state = CurrentState;
        if (state is null)
        {
            return;
        }

        _state = state;
        var clip = state.Clip;
        float step = dt * _speed * (state.SpeedParameter != 0 ? GetFloat(state.SpeedParameter) : 1f);
        bool passEnded = false;
        if (step > 0f && clip.Length > 0f)
        {
            int changes = _stateChanges;
            float from = _time;
            float to = _time + step;
            if (clip.Loop)
            {
                while (to >= clip.Length && changes == _stateChanges)
                {
                    FireEvents(clip, from, clip.Length, includeEnd: false, changes);
                    to -= clip.Length;
                    from = 0f;
                    passEnded = true;
                }

                FireEvents(clip, from, to, includeEnd: false, changes);
            }
            else if (from < clip.Length)
            {
                passEnded = to >= clip.Length;
                to = MathF.Min(to, clip.Length);
                FireEvents(clip, from, to, includeEnd: passEnded, changes);
            }

            // An event handler that changed the state has already reset the time.
            if (changes != _stateChanges)
            {
                return;
            }

            _time = MathF.Min(to, clip.Length);
        }

        Pose(clip);
        passEnded |= !clip.Loop && _time >= clip.Length;
        TakeTransition(state, passEnded);
    }

    private void Pose(AnimationClip clip)
    {
        try
        {
            clip.Sample?.Invoke(Node, _time);
        }
#pragma warning disable CA1031 // a failing pose must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            Node.World.ReportCallbackError($"clip '{clip.Name}' on \"{Node.Name}\"", e);
        }
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0f;
        _stateChanges++;
    }

    private void TakeTransition(AnimatorState state, bool passEnded)
    {
        var transitions = _controller!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            bool fromHere = t.From is null ? t.To != state.Name : t.From == state.Name;
            if (fromHere && (!t.AtClipEnd || passEnded) && Holds(t.Conditions))
            {
                Enter(_controller.FindState(t.To)!);
                return;
            }
        }
    }

    private bool Holds(ReadOnlySpan<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => GetBool(c.Parameter),
                ConditionMode.IsFalse => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fires the events in [from, to) (or [from, to] at the end of a clip that does not loop).</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeEnd, int changes)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count && changes == _stateChanges; i++)
        {
            float t = events[i].Time;
            if (t >= from && (t < to || (includeEnd && t <= to)))
            {
                Call(events[i].FunctionName);
            }
        }
    }

    private void Call(string functionName)
    {
        var components = Node.Components;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var invoker = AnimationEventMethods.Find(component.GetType(), functionName);
            if (invoker is not null)
            {
                received = true;
                Invoke(invoker, component, functionName);
            }
        }

        if (!received && _warnedEvents.Add(functionName))
        {
            Node.World.Services.Log.Warning(
                $"animation event '{functionName}' on '{Node.Name}' has no public parameterless method to call");
        }
    }

    private void Invoke(MethodInvoker invoker, Component component, string functionName)
    {
        try
        {
            invoker.Invoke(component);
        }
#pragma warning disable CA1031 // game code in an event must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Node.World.ReportCallbackError(
                $"animation event {component.GetType().Name}.{functionName} on \"{Node.Name}\"", cause);
        }
    }
}
