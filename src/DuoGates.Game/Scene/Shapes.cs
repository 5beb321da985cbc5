using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// The builders' one way to place an empty node or a primitive mesh in its parent's frame, so a template
/// reads as a list of parts.
internal static class Shapes
{
    public static Node Group(Node parent, string name, Vector3 at = default, Vector3? euler = null)
    {
        var node = parent.World.CreateNode(name, parent);
        node.LocalPosition = at;
        if (euler is Vector3 e)
        {
            node.LocalRotation = MathUtil.Euler(e);
        }

        return node;
    }

    public static MeshRenderer Mesh(Node parent, MeshPart part)
    {
        var node = Group(parent, part.Name, part.At, part.Euler);
        node.LocalScale = part.Scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = part.Mesh;
        renderer.Material = part.Material;
        renderer.CastsBlob = part.CastsBlob;
        return renderer;
    }
}

/// A visible part: its mesh and material, where it sits in its parent, its size and its turn (degrees).
internal sealed record MeshPart(string Name, PrimitiveMesh Mesh, Material Material)
{
    public Vector3 At { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public Vector3? Euler { get; init; }

    /// Throws a soft shadow blob on the ground under it.
    public bool CastsBlob { get; init; }
}
