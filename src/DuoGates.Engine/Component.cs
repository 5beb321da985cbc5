using System.Diagnostics.CodeAnalysis;
using DuoGates.Engine.Physics;

namespace DuoGates.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>; the frame loop drives it through hooks.
/// <para>Hook order, the rules every component can rely on:</para>
/// <list type="number">
/// <item><c>OnCreate</c> once in a component's life, when its node is first active in the hierarchy
/// (added to an active node: inside <c>AddComponent</c>; scene load: after the whole scene is built,
/// node by node in build order; clone: inside <c>Instantiate</c>).</item>
/// <item><c>OnEnable</c> right after <c>OnCreate</c>, and again each time the component becomes live
/// (enabled, on a node active in the hierarchy).</item>
/// <item><c>OnStart</c> once, in phase 3 of the first frame that begins with the component live,
/// before its first <c>OnUpdate</c>. A scene's start hooks all run before any frame hook.</item>
/// <item>Each frame: <c>OnTriggerEnter</c> (phase 4, even when not enabled), <c>OnUpdate</c> (phase 5),
/// <c>OnLateUpdate</c> (phase 9), only while live and started.</item>
/// <item><c>OnDisable</c> when it stops being live: <c>Enabled</c> turned off (tasks go on), its node
/// deactivated (its tasks end for good), or before <c>OnDestroy</c>.</item>
/// <item><c>OnDestroy</c> when its node is destroyed (phase 10, or a scene load), only if it was ever enabled.</item>
/// </list>
/// An exception thrown by a hook ends that hook only: the world logs it and goes on with the frame.
/// </summary>
// The engine finds hooks, animation events and editor fields by reflection and clones a component through
// its parameterless constructor: a trimmed program keeps those members on every component type.
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private Node? _node;
    private bool _enabled = true;
    // The newest of this component's running tasks; the others are linked through the records, so a
    // component's first task allocates no list.
    private TaskRecord? _lastTask;
    private (bool Update, bool LateUpdate)? _frameHooks;

    /// <summary>The node this component is on.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not on a node yet");

    public World World => Node.World;

    /// <summary>Off: <c>OnDisable</c> runs and frame hooks stop; its stepped tasks go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_node is null || !IsCreated)
            {
                return;
            }

            if (value)
            {
                _node.World.TryEnable(this);
            }
            else
            {
                _node.World.TryDisable(this);
            }
        }
    }

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    /// <summary>This type overrides <c>OnUpdate</c>, <c>OnLateUpdate</c>; the frame loop calls only those.</summary>
    internal (bool Update, bool LateUpdate) FrameHooks => _frameHooks ??= FrameHookTable.For(GetType());

    internal bool WasEverEnabled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>Queued for phase 3 and not yet handled there.</summary>
    internal bool IsStartQueued { get; set; }

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>
    /// Starts a stepped task owned by this component. Its body runs up to its first wait inside this call.
    /// On a node that is not active in the hierarchy nothing starts (a warning is logged) and the handle is empty.
    /// </summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Node.World.Scheduler.Start(this, routine);
    }

    /// <summary>Ends a task of this component where it stands. An ended or empty handle: nothing.</summary>
    public void StopTask(TaskHandle handle)
    {
        var record = handle.LiveRecord;
        if (record is not null && ReferenceEquals(record.Owner, this))
        {
            record.Scheduler.Stop(record);
        }
    }

    /// <summary>Ends every task of this component, newest first; one started meanwhile (by a stopped
    /// task's cleanup) keeps running.</summary>
    public void StopAllTasks()
    {
        var last = _lastTask;
        if (last is null)
        {
            return;
        }

        var upTo = last.StartNumber;
        while (true)
        {
            var record = _lastTask;
            while (record is not null && record.StartNumber > upTo)
            {
                record = record.PreviousOfOwner;
            }

            if (record is null)
            {
                return;
            }

            record.Scheduler.Stop(record);
        }
    }

    internal void AttachTo(Node node)
    {
        _node = node;

        // Looked up (by reflection, once per type) as the component joins its node rather than when it is
        // first enabled: a scene built ahead on a worker then has them all before its first frame.
        _frameHooks ??= FrameHookTable.For(GetType());
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void AddTask(TaskRecord record)
    {
        record.PreviousOfOwner = _lastTask;
        record.NextOfOwner = null;
        if (_lastTask is not null)
        {
            _lastTask.NextOfOwner = record;
        }

        _lastTask = record;
    }

    internal void RemoveTask(TaskRecord record)
    {
        var previous = record.PreviousOfOwner;
        var next = record.NextOfOwner;
        if (previous is not null)
        {
            previous.NextOfOwner = next;
        }

        if (next is null)
        {
            if (ReferenceEquals(_lastTask, record))
            {
                _lastTask = previous;
            }
        }
        else
        {
            next.PreviousOfOwner = previous;
        }

        record.PreviousOfOwner = null;
        record.NextOfOwner = null;
    }

    internal void InvokeTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
#pragma warning disable CA1031 // a failing hook must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            Node.World.ReportHookError(this, nameof(OnTriggerEnter), e);
        }
    }

    internal void RunHook(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: OnCreate(); break;
                case Hook.Enable: OnEnable(); break;
                case Hook.Start: OnStart(); break;
                case Hook.Update: OnUpdate(); break;
                case Hook.LateUpdate: OnLateUpdate(); break;
                case Hook.Disable: OnDisable(); break;
                case Hook.Destroy: OnDestroy(); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, null);
            }
        }
#pragma warning disable CA1031 // a failing hook must not end the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            Node.World.ReportHookError(this, hook.ToString(), e);
        }
    }

    /// <summary>Once, at the node's first activation: find parts, publish instances.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes live: subscribe here.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame hook.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Phase 5 of every frame while live.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Phase 9 of every frame while live.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>When the component stops being live: unsubscribe here.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>When the node is destroyed, after <c>OnDisable</c>; only if the component was ever enabled.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Phase 4: a collider began to overlap a trigger on this node, or this node's collider entered one.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }
}
