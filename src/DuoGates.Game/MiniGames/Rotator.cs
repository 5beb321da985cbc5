using System.Numerics;
using DuoGates.Engine;

namespace Brackwyn;

/// Spins its node steadily about the node's own forward axis.
public sealed class Rotator : Component
{
    [EditorField] public float rotationSpeed = 5f;

    protected override void OnUpdate() =>
        Node.Rotate(Vector3.UnitZ, rotationSpeed * Platform.Time.DeltaTime, Space.Self);
}
