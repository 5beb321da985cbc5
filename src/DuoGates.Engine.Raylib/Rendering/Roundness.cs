using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// How finely a round shape is cut: slices round its axis, rings from pole to pole (spheres, capsules).
/// A shape only a few pixels across shows the same outline with fewer slices, and that is where a
/// software GL spends its time: the far gates crowd hundreds of tiny triangles into a few screen tiles.
/// </summary>
internal readonly record struct Roundness(int Slices, int Rings)
{
    /// <summary>The cuts from the finest, each drawn below the width on screen that <see cref="Below"/> gives.</summary>
    public static readonly Roundness[] Cuts = [new(16, 10), new(12, 8), new(8, 6), new(4, 2)];

    /// <summary>
    /// The widths in pixels below which each cut is drawn. Every cut starts where its outline is at most
    /// about a pixel off the circle (half a width times one less the cosine of half a slice's angle):
    /// twelve slices from 58 pixels down, eight from 26, four from 7.
    /// </summary>
    private static readonly float[] Below = [float.PositiveInfinity, 58f, 26f, 7f];

    public static bool IsRound(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cone;

    /// <summary>
    /// Which cut the shape, placed by the model matrix, is drawn with (0, the finest, for any shape not
    /// round). The eye looks along <paramref name="forward"/>; one world unit at depth 1 is
    /// <paramref name="pixelsPerUnit"/> pixels. Its width is measured at its nearest point, so a long
    /// shape reaching close stays fine.
    /// </summary>
    public static int CutFor(PrimitiveMesh mesh, in Matrix4x4 model, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        if (!IsRound(mesh))
        {
            return 0;
        }

        float x = new Vector3(model.M11, model.M12, model.M13).Length();
        float y = new Vector3(model.M21, model.M22, model.M23).Length();
        float z = new Vector3(model.M31, model.M32, model.M33).Length();

        // Unit round shapes are 1 across and reach at most 1 from their centre (a capsule's or a cylinder's ends).
        float across = mesh == PrimitiveMesh.Sphere ? MathF.Max(x, MathF.Max(y, z)) : MathF.Max(x, z);
        float reach = MathF.Max(x, MathF.Max(y, z));
        float depth = Vector3.Dot(model.Translation - eye, forward) - reach;
        if (depth <= 0)
        {
            return 0;
        }

        float pixels = across * pixelsPerUnit / depth;
        int cut = 0;
        while (cut + 1 < Below.Length && pixels < Below[cut + 1])
        {
            cut++;
        }

        return cut;
    }
}
