using System.Numerics;

namespace DuoGates.Engine.Physics;

/// <summary>
/// A box in the node's local units, scaled by the node's world scale. Its centre follows the node's full
/// transform; the box itself stays axis-aligned in world space.
/// </summary>
public sealed class BoxCollider : Collider
{
    [EditorField]
    private Vector3 _center;

    [EditorField]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    internal override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var centre = Vector3.Transform(_center, Node.LocalToWorld);
        var half = Vector3.Abs(_size * Node.LossyScale) * 0.5f;
        min = centre - half;
        max = centre + half;
    }
}
