using System.Numerics;

namespace DuoGates.Engine.Physics;

/// <summary>
/// A volume that takes part in overlap tests while its node is active and it is enabled. A trigger reports
/// <c>OnTriggerEnter</c> once per new overlap to the components of both nodes, in phase 4 of the frame.
/// </summary>
public abstract class Collider : Component
{
    [EditorField]
    private bool _isTrigger;

    /// <summary>Bumped on each registration, so coming back while overlapping counts as a new enter.</summary>
    internal int Generation { get; private set; }

    internal bool IsRegistered { get; private set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The world-space axis-aligned box the overlap tests use.</summary>
    internal abstract void GetWorldBounds(out Vector3 min, out Vector3 max);

    protected override void OnEnable()
    {
        Generation++;
        IsRegistered = true;
        Node.World.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        IsRegistered = false;
        Node.World.Physics.Unregister(this);
    }
}
