/*
 * Logs lifecycle hooks in the order they run, so that tests can compare a whole frame with an
 * expected list of strings. Each hook records its event before it invokes the test's action, so
 * whatever the action records comes after the hook's own entry. The list is static and therefore
 * shared by all probes, which shows the order between nodes.
 */
using DuoGates.Engine;
using DuoGates.Engine.Physics;

namespace DuoGates.Engine.Tests.Core;

/// <summary>Records every hook as "node.hook" into <see cref="Events"/>, and runs optional test actions.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Events = [];

    [EditorField] public int number;

    public Action<Probe>? onCreate;
    public Action<Probe>? onEnable;
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onLate;
    public Action<Probe>? onDisable;

    public int UpdateCount { get; private set; }

    public void Record(string what) => Events.Add($"{Node.Name}.{what}");

    protected override void OnCreate()
    {
        Record("create");
        onCreate?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Record("enable");
        onEnable?.Invoke(this);
    }

    protected override void OnStart()
    {
        Record("start");
        onStart?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        // Counted before the action runs, so onUpdate sees 1 during the first update.
        UpdateCount++;
        Record("update");
        onUpdate?.Invoke(this);
    }

    protected override void OnLateUpdate()
    {
        Record("late");
        onLate?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Record("disable");
        onDisable?.Invoke(this);
    }

    protected override void OnDestroy() => Record("destroy");

    protected override void OnTriggerEnter(Collider other) => Record("trigger");
}
