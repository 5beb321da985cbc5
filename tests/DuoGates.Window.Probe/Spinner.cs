using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Window.Probe;

/// <summary>Turns its node about y every frame, so the benchmark's frames are not all alike.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnUpdate() =>
        Node.Rotate(Vector3.UnitY, DegreesPerSecond * Node.World.Time.DeltaTime);
}
