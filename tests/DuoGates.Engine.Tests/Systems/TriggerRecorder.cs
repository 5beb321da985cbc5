using DuoGates.Engine.Physics;

namespace DuoGates.Engine.Tests.Systems;

/// <summary>Remembers the names of the colliders that entered its node's triggers.</summary>
public sealed class TriggerRecorder : Component
{
    public List<string> Entered { get; } = [];

    public Action<Collider>? OnEnter { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other.Node.Name);
        OnEnter?.Invoke(other);
    }
}
