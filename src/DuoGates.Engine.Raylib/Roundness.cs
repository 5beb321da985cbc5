using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// How finely a round shape is cut: slices round its axis, rings from pole to pole (spheres, capsules).
/// A shape only a few pixels across shows the same outline with half the slices, and that is where a
/// software GL spends its time: the far gates crowd hundreds of tiny triangles into a few screen tiles.
/// </summary>
internal readonly record struct Roundness(int Slices, int Rings)
{
    public static readonly Roundness Close = new(16, 10);

    public static readonly Roundness Far = new(8, 6);

    /// <summary>
    /// Narrower than this on screen, a round shape is drawn far: eight slices stay within half a pixel of
    /// the circle there, no further off than sixteen are on a shape four times as wide.
    /// </summary>
    public const float FarBelowPixels = 16f;

    public static bool IsRound(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cone;

    /// <summary>
    /// Whether the shape, placed by the model matrix, is narrow enough on screen to be drawn far. The eye
    /// looks along <paramref name="forward"/>; one world unit at depth 1 is <paramref name="pixelsPerUnit"/>
    /// pixels. Its width is measured at its nearest point, so a long shape reaching close stays close.
    /// </summary>
    public static bool DrawnFar(PrimitiveMesh mesh, in Matrix4x4 model, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        if (!IsRound(mesh))
        {
            return false;
        }

        float x = new Vector3(model.M11, model.M12, model.M13).Length();
        float y = new Vector3(model.M21, model.M22, model.M23).Length();
        float z = new Vector3(model.M31, model.M32, model.M33).Length();

        // Unit round shapes are 1 across and reach at most 1 from their centre (a capsule's or a cylinder's ends).
        float across = mesh == PrimitiveMesh.Sphere ? MathF.Max(x, MathF.Max(y, z)) : MathF.Max(x, z);
        float reach = MathF.Max(x, MathF.Max(y, z));
        float depth = Vector3.Dot(model.Translation - eye, forward) - reach;
        return depth > 0 && across * pixelsPerUnit < FarBelowPixels * depth;
    }
}
