using DuoGates.Engine.Animation;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;

namespace DuoGates.Engine;

/// <summary>
/// One running game: the scene tree, the frame loop, the clock, input, the engine systems and the services.
/// Headless by default; the window backend sets <see cref="Renderer"/> and <see cref="InputSource"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly Dictionary<int, ISceneDefinition> _scenes = [];
    private readonly List<Node> _roots = [];
    // Live components that have a frame hook to run, in the order they became live.
    private readonly List<Component> _liveUpdate = [];
    private readonly List<Component> _liveLateUpdate = [];
    private readonly List<Component> _frameScratch = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<PendingDestroy> _pendingDestroys = [];
    private readonly List<Node> _dueDestroys = [];
    private readonly Dictionary<string, List<Node>> _tagged = new(StringComparer.Ordinal);
    private readonly Stack<List<Node>> _nodeListPool = new();
    private readonly InputFrame _inputFrame = new();
    private List<Node>? _buildList;
    private List<Node>? _builtAhead;
    private int _pendingScene = -1;
    private bool _disposed;

    /// <summary>Creates a world and makes it <see cref="Platform.Current"/>.</summary>
    public World(WorldServices services, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        InputSource = input ?? new ScriptedInput();
        Scheduler = new TaskScheduler(this);
        Tweens = new TweenEngine(this);
        Animation = new AnimationSystem();
        Physics = new PhysicsSystem(this);
        UIEvents = new UIEventSystem(this);
        Focus = new UIFocus(UIEvents);
        Platform.SetCurrent(this);
    }

    public WorldServices Services { get; }

    public Time Time { get; } = new();

    /// <summary>This frame's input, sampled in phase 2.</summary>
    public InputState Input { get; } = new();

    public TweenEngine Tweens { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Draws phase 11; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    public IInputSource InputSource { get; set; }

    /// <summary>A scene load waits for the start of the next step.</summary>
    public bool SceneLoadPending => _pendingScene >= 0;

    /// <summary>The keyboard and gamepad focus of the interface.</summary>
    public UIFocus Focus { get; }

    /// <summary>
    /// While paused the clock stands: a frame samples input, lets the interface take clicks and keys, calls
    /// <see cref="WhilePaused"/> and draws; no hook, task, tween, physics or animation moves, and the
    /// sounds hold where they were.
    /// </summary>
    public bool Paused { get; private set; }

    /// <summary>Someone asked to close the program (a quit button); the window host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Called once per paused frame, after the interface had its input: the only game code that runs then.</summary>
    public event Action? WhilePaused;

    /// <summary>The scene loaded last; -1 before the first load.</summary>
    public int CurrentSceneIndex { get; private set; } = -1;

    public long FrameCount => Time.FrameCount;

    /// <summary>Scene roots in order; after a load the new scene's roots come first, then the kept-alive ones.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Hooks, tasks and callbacks that threw since the world began (each was logged as a warning).</summary>
    public int ErrorCount { get; private set; }

    public Exception? LastError { get; private set; }

    internal TaskScheduler Scheduler { get; }

    internal PhysicsSystem Physics { get; }

    internal AnimationSystem Animation { get; }

    internal UIEventSystem UIEvents { get; }

    internal List<Node> RootList => _roots;

    /// <summary>
    /// Every node that was given a canvas, active or not, until it is destroyed: the layout finds them
    /// here rather than by walking the whole scene twice a frame. Destroying takes them out (headless
    /// too, where nothing is laid out), so no destroyed level stays reachable from here.
    /// </summary>
    internal List<Node> CanvasNodes { get; } = [];

    public void RegisterScene(int index, ISceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scenes[index] = scene;
    }

    /// <summary>
    /// Asks for a scene to load at the start of the next <see cref="Step"/>; code after this call still sees
    /// the old scene. The last request of a frame wins.
    /// </summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no scene is registered under this index");
        }

        if (_builtAhead is not null)
        {
            throw new InvalidOperationException("a scene built ahead has not had its first step yet");
        }

        _pendingScene = index;
    }

    /// <summary>
    /// Builds the scene asked for with <see cref="LoadScene"/> now instead of at the next step, still without
    /// running any of its hooks: that step starts it just as if it had built it. The build may then run on
    /// another thread while a window opens, as long as nothing else touches the world until it is done.
    /// </summary>
    public void BuildPendingScene()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_pendingScene >= 0 && _builtAhead is null)
        {
            _builtAhead = BuildScene(_pendingScene);
        }
    }

    public void Pause()
    {
        if (Paused)
        {
            return;
        }

        Paused = true;
        Services.Audio.PauseAll();
    }

    public void Resume()
    {
        if (!Paused)
        {
            return;
        }

        Paused = false;
        Services.Audio.ResumeAll();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame, in the order every component relies on.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Platform.SetCurrent(this);
        if (Paused)
        {
            StepPaused();
            return;
        }

        // The clock moves first, so hooks run by a scene load already belong to this frame.
        Time.Advance(deltaSeconds);
        var dt = Time.DeltaTime;

        LoadPendingScene();                    // 1. pending scene load
        SampleInput();                         // 2. input, downloads, UI clicks and keys
        Services.Http.Pump();
        LayOutInterface();
        UIEvents.Dispatch();
        Focus.Update(this);
        RunStartHooks();                       // 3. start hooks due
        Physics.Step(dt);                      // 4. rigid bodies, trigger enters
        RunFrameHooks(Hook.Update);            // 5. frame hooks
        Scheduler.ResumeFrameWaits();          // 6. tasks waiting for a frame, seconds or a task
        Tweens.Advance(dt);                    // 7. tweens and their callbacks
        Animation.Advance(dt);                 // 8. animation controllers and their events
        RunFrameHooks(Hook.LateUpdate);        // 9. late-frame hooks
        RunDueDestroys();                      // 10. deferred destroys
        LayOutInterface();
        Renderer?.Draw(this);                  // 11. drawing (none headless)
        Scheduler.ResumeEndOfFrameWaits();     // 12. tasks waiting for the end of the frame
    }

    /// <summary>A new node, active, with an identity local transform, appended to its parent's children (or the roots).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && (!ReferenceEquals(parent.World, this) || parent.IsDying))
        {
            throw new InvalidOperationException($"\"{parent.Name}\" cannot take children here");
        }

        return CreateNodeInternal(name, parent, activeSelf: true);
    }

    /// <summary>The first active node with that tag, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        if (_tagged.TryGetValue(tag, out var nodes))
        {
            for (var i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].ActiveInHierarchy)
                {
                    return nodes[i];
                }
            }
        }

        return null;
    }

    /// <summary>Every active node with that tag, in the order they were tagged.</summary>
    public void FindAllWithTag(string tag, List<Node> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (_tagged.TryGetValue(tag, out var nodes))
        {
            for (var i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].ActiveInHierarchy)
                {
                    into.Add(nodes[i]);
                }
            }
        }
    }

    /// <summary>Destroys every node (hooks run, so static subscriptions are released) and lets the world go.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Tweens.KillAllExceptKeptAlive();
        var roots = RentNodeList();
        roots.AddRange(_roots);
        for (var i = 0; i < roots.Count; i++)
        {
            DestroyNow(roots[i]);
        }

        ReturnNodeList(roots);
        _disposed = true;
        Platform.ClearIfCurrent(this);
    }

    /// <summary>
    /// Every component of type T on active nodes, in hierarchy order (roots in order, depth first,
    /// pre-order, components in add order). For systems that walk the scene; allocates nothing.
    /// </summary>
    internal void CollectActive<T>(List<T> into)
        where T : class
    {
        into.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectActive(_roots[i], into);
        }
    }

    /// <summary>Reports a failure of game code called back by a system (tween, animation event, click).</summary>
    internal void ReportCallbackError(string where, Exception error)
    {
        ErrorCount++;
        LastError = error;
        Services.Log.Warning($"{error.GetType().Name} in {where}: {error.Message}");
    }

    internal void ReportHookError(Component component, string hook, Exception error) =>
        ReportCallbackError($"{component.GetType().Name}.{hook} on \"{component.Node.Name}\"", error);

    internal void ReportTaskError(Component owner, Exception error) =>
        ReportCallbackError($"a task of {owner.GetType().Name} on \"{owner.Node.Name}\"", error);

    internal Node CreateNodeInternal(string name, Node? parent, bool activeSelf)
    {
        var node = new Node(this, name, activeSelf);
        node.AttachNew(parent);
        _buildList?.Add(node);
        return node;
    }

    internal void Retag(Node node, string oldTag, string newTag)
    {
        if (oldTag.Length > 0 && _tagged.TryGetValue(oldTag, out var old))
        {
            old.Remove(node);
        }

        if (newTag.Length > 0)
        {
            if (!_tagged.TryGetValue(newTag, out var list))
            {
                list = [];
                _tagged.Add(newTag, list);
            }

            list.Add(node);
        }
    }

    internal void QueueDestroy(Node node, float delaySeconds)
    {
        if (node.IsDying)
        {
            return;
        }

        var delay = float.IsNaN(delaySeconds) || delaySeconds < 0 ? 0 : delaySeconds;
        _pendingDestroys.Add(new PendingDestroy(node, Time.PreciseTime + delay));
    }

    /// <summary>Creation (first time) then enable hook of one component whose node is active.</summary>
    internal void ActivateComponent(Component component)
    {
        if (_buildList is not null)
        {
            return;
        }

        if (!component.IsCreated)
        {
            component.IsCreated = true;
            component.RunHook(Hook.Create);
        }

        TryEnable(component);
    }

    internal void TryEnable(Component component)
    {
        if (component.IsLive || !component.Enabled || !component.IsCreated || component.IsDestroyed
            || !component.Node.ActiveInHierarchy)
        {
            return;
        }

        component.IsLive = true;
        component.WasEverEnabled = true;
        var hooks = component.FrameHooks;
        if (hooks.Update)
        {
            _liveUpdate.Add(component);
        }

        if (hooks.LateUpdate)
        {
            _liveLateUpdate.Add(component);
        }

        if (!component.IsStarted && !component.IsStartQueued)
        {
            component.IsStartQueued = true;
            _startQueue.Add(component);
        }

        component.RunHook(Hook.Enable);
    }

    internal void TryDisable(Component component)
    {
        if (!component.IsLive)
        {
            return;
        }

        component.IsLive = false;
        var hooks = component.FrameHooks;
        if (hooks.Update)
        {
            _liveUpdate.Remove(component);
        }

        if (hooks.LateUpdate)
        {
            _liveLateUpdate.Remove(component);
        }

        component.RunHook(Hook.Disable);
    }

    /// <summary>Flips the hierarchy flag of a node and of the descendants that follow it, then runs their hooks.</summary>
    internal void ChangeActivation(Node node, bool active)
    {
        var changed = RentNodeList();
        CollectActivationChange(node, active, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var current = changed[i];

            // A hook may already have flipped it back, or destroyed it.
            if (current.ActiveInHierarchy != active || current.IsDying)
            {
                continue;
            }

            var components = current.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (active)
                {
                    ActivateComponent(components[c]);
                }
                else
                {
                    TryDisable(components[c]);
                    components[c].StopAllTasks();
                }
            }
        }

        ReturnNodeList(changed);
    }

    private static void CollectActivationChange(Node node, bool active, List<Node> into)
    {
        node.SetActiveInHierarchy(active);
        into.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                CollectActivationChange(children[i], active, into);
            }
        }
    }

    private static void CollectActive<T>(Node node, List<T> into)
        where T : class
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                into.Add(match);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i], into);
        }
    }

    private static void CollectSubtree(Node node, List<Node> into)
    {
        into.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], into);
        }
    }

    private void LoadPendingScene()
    {
        if (_pendingScene < 0)
        {
            return;
        }

        var built = _builtAhead ?? BuildScene(_pendingScene);
        _builtAhead = null;
        _pendingScene = -1;
        for (var i = 0; i < built.Count; i++)
        {
            var node = built[i];
            if (!node.ActiveInHierarchy || node.IsDying)
            {
                continue;
            }

            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                ActivateComponent(components[c]);
            }
        }

        ReturnNodeList(built);
    }

    /// The roots not kept alive go, the scene is built in their place; its hooks have not run yet.
    private List<Node> BuildScene(int index)
    {
        Tweens.KillAllExceptKeptAlive();
        var roots = RentNodeList();
        var kept = RentNodeList();
        roots.AddRange(_roots);
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsKeptAlive)
            {
                kept.Add(roots[i]);
            }
            else
            {
                DestroyNow(roots[i]);
            }
        }

        Services.Resources.RemoveDestroyed();
        CurrentSceneIndex = index;

        // Hooks wait until the whole scene is built, so editor fields are set before any creation hook.
        var built = RentNodeList();
        _buildList = built;
        try
        {
            _scenes[index].Build(this);
        }
        finally
        {
            _buildList = null;
        }

        StartupTimeline.Mark("scene built");

        for (var i = 0; i < kept.Count; i++)
        {
            if (_roots.Remove(kept[i]))
            {
                _roots.Add(kept[i]);
            }
        }

        ReturnNodeList(kept);
        ReturnNodeList(roots);
        return built;
    }

    /// <summary>Canvases follow a screen fitted to a window; an unfitted one is the reference and needs nothing.</summary>
    private void LayOutInterface()
    {
        if (Screen.IsFitted)
        {
            UILayout.Apply(this);
        }
    }

    private void SampleInput()
    {
        _inputFrame.ClearTouches();
        _inputFrame.Actions = default;
        InputSource.Sample(_inputFrame);

        // A drag starts a finger only when no button can take the focus: on a screen of buttons the same
        // keys navigate instead of pressing the screen.
        bool fingerMayStart = _inputFrame.Actions.Drag == 0 || Input.FingerHeld || _inputFrame.PointerHeld
            || !Focus.HasTargets(this);
        Input.Apply(_inputFrame, Time.DeltaTime, Screen.Width, Screen.Height, fingerMayStart);
    }

    private void StepPaused()
    {
        Time.Hold();
        _inputFrame.ClearTouches();
        _inputFrame.Actions = default;
        InputSource.Sample(_inputFrame);
        Input.ApplyPaused(_inputFrame);

        // The window may change under a paused world (fullscreen, a resize): what it shows follows.
        LayOutInterface();
        UIEvents.Dispatch();
        Focus.Update(this);
        if (Paused)
        {
            WhilePaused?.Invoke();
        }

        Renderer?.Draw(this);
    }

    private void RunStartHooks()
    {
        // Components that become live during this pass start next frame.
        var count = _startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _startQueue[i];
            component.IsStartQueued = false;
            if (component.IsLive && !component.IsStarted)
            {
                component.IsStarted = true;
                component.RunHook(Hook.Start);
            }
        }

        _startQueue.RemoveRange(0, count);
    }

    private void RunFrameHooks(Hook hook)
    {
        // Walk a snapshot: hooks may enable, disable, add or destroy components.
        var live = hook == Hook.Update ? _liveUpdate : _liveLateUpdate;
        _frameScratch.Clear();

        // As roomy as the live list, which grew while the scene loaded (pools made then), not when a pooled
        // effect first plays.
        _frameScratch.EnsureCapacity(live.Capacity);
        _frameScratch.AddRange(live);
        for (var i = 0; i < _frameScratch.Count; i++)
        {
            var component = _frameScratch[i];
            if (component.IsLive && component.IsStarted)
            {
                component.RunHook(hook);
            }
        }

        _frameScratch.Clear();
    }

    private void RunDueDestroys()
    {
        // Destroy hooks may queue more destroys that are due at once: repeat until none is due.
        while (true)
        {
            var now = Time.PreciseTime;
            var kept = 0;
            for (var i = 0; i < _pendingDestroys.Count; i++)
            {
                var pending = _pendingDestroys[i];
                if (pending.DueTime <= now + 1e-9)
                {
                    _dueDestroys.Add(pending.Node);
                }
                else
                {
                    _pendingDestroys[kept++] = pending;
                }
            }

            _pendingDestroys.RemoveRange(kept, _pendingDestroys.Count - kept);
            if (_dueDestroys.Count == 0)
            {
                return;
            }

            for (var i = 0; i < _dueDestroys.Count; i++)
            {
                DestroyNow(_dueDestroys[i]);
            }

            _dueDestroys.Clear();
        }
    }

    private void DestroyNow(Node node)
    {
        if (node.IsDying)
        {
            return;
        }

        var subtree = RentNodeList();
        CollectSubtree(node, subtree);
        for (var i = 0; i < subtree.Count; i++)
        {
            subtree[i].MarkDying();
        }

        for (var i = 0; i < subtree.Count; i++)
        {
            var components = subtree[i].Components;
            for (var c = 0; c < components.Count; c++)
            {
                TryDisable(components[c]);
                components[c].StopAllTasks();
            }
        }

        for (var i = 0; i < subtree.Count; i++)
        {
            var components = subtree[i].Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.IsDestroyed)
                {
                    continue;
                }

                component.IsDestroyed = true;
                if (component.WasEverEnabled)
                {
                    component.RunHook(Hook.Destroy);
                }
            }
        }

        node.DetachForDestroy();
        for (var i = 0; i < subtree.Count; i++)
        {
            var dead = subtree[i];
            dead.MarkDestroyed();
            if (dead.Tag.Length > 0 && _tagged.TryGetValue(dead.Tag, out var tagged))
            {
                tagged.Remove(dead);
            }

            Tweens.KillTarget(dead);
        }

        ReturnNodeList(subtree);
    }

    private List<Node> RentNodeList() => _nodeListPool.Count > 0 ? _nodeListPool.Pop() : [];

    private void ReturnNodeList(List<Node> list)
    {
        list.Clear();
        _nodeListPool.Push(list);
    }
}
