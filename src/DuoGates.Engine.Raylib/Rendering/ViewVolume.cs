using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// What the camera can see: the six planes of a view-projection, each facing inwards. A mesh whose
/// bounding sphere lies wholly outside one of them is left out of the frame; under a software GL each
/// such mesh still costs its vertices and a share of the frame's setup.
/// </summary>
internal readonly struct ViewVolume
{
    // How far each unit shape reaches from its centre (cube, cylinder, sphere, capsule, plane, quad, cone).
    private static readonly float[] Reach = [MathF.Sqrt(0.75f), MathF.Sqrt(1.25f), 0.5f, 1f, MathF.Sqrt(50f), MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)];

    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The volume of a row-vector view-projection (a world point times it is in clip space).</summary>
    public ViewVolume(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(w + z);
        _far = Normalised(w - z);
    }

    /// <summary>False only when the mesh, placed by the model matrix, is surely out of sight.</summary>
    public bool MayShow(PrimitiveMesh mesh, in Matrix4x4 model)
    {
        float scale = MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
        float reach = -MathF.Sqrt(scale) * Reach[(int)mesh];
        var centre = new Vector4(model.M41, model.M42, model.M43, 1);
        return Vector4.Dot(_left, centre) >= reach && Vector4.Dot(_right, centre) >= reach
            && Vector4.Dot(_bottom, centre) >= reach && Vector4.Dot(_top, centre) >= reach
            && Vector4.Dot(_near, centre) >= reach && Vector4.Dot(_far, centre) >= reach;
    }

    // Planes scaled so that a point's dot product is its distance.
    private static Vector4 Normalised(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
