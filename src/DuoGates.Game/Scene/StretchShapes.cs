using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// Small helpers for the gate and final-stretch builders: an empty node or a primitive mesh placed in its
/// parent's frame in one call, so the templates read as a list of parts.
internal static class StretchShapes
{
    public static Node Group(World world, string name, Node parent, Vector3 localPosition, Vector3? localEuler = null)
    {
        var node = world.CreateNode(name, parent);
        node.LocalPosition = localPosition;
        if (localEuler is Vector3 e)
        {
            node.LocalRotation = MathUtil.Euler(e);
        }

        return node;
    }

    public static MeshRenderer Mesh(World world, string name, Node parent, PrimitiveMesh mesh, Material material,
        Vector3 localPosition, Vector3 localScale, Vector3? localEuler = null, bool castsBlob = false)
    {
        var node = Group(world, name, parent, localPosition, localEuler);
        node.LocalScale = localScale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsBlob = castsBlob;
        return renderer;
    }
}
