using System.Numerics;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The engine's primitive shapes at their unit sizes, centred on the origin: cube 1, sphere diameter 1,
/// cylinder and capsule height 2 radius 0.5 along y, cone height 1 radius 0.5, plane 10 × 10 in xz
/// facing +y, quad 1 × 1 in xy facing −z. Round shapes come in two roundnesses: close up, and far away
/// (a few pixels across), where half the slices draw the same outline.
/// </summary>
internal static class PrimitiveShapes
{

    /// <summary>
    /// Eight corners shared by the six faces, drawn flat: each face owns one of its corners (a different
    /// one for each face), which carries the face's normal and comes last in both of the face's
    /// triangles. A third of the corners of a cube with four of its own a face, the same flat look.
    /// </summary>
    public static void Cube(MeshBuilder b)
    {
        // Each face, its normal and the corner it owns (signs of x, y, z).
        ReadOnlySpan<(Vector3 Normal, Vector3 Own)> faces =
        [
            (Vector3.UnitX, new Vector3(1, -1, -1)),
            (-Vector3.UnitX, new Vector3(-1, 1, 1)),
            (Vector3.UnitY, new Vector3(-1, 1, -1)),
            (-Vector3.UnitY, new Vector3(1, -1, 1)),
            (Vector3.UnitZ, new Vector3(1, 1, 1)),
            (-Vector3.UnitZ, new Vector3(-1, -1, -1)),
        ];

        Span<int> corner = stackalloc int[8];
        for (int i = 0; i < 8; i++)
        {
            var signs = Signs(i);
            var normal = Vector3.UnitY;
            foreach (var face in faces)
            {
                normal = face.Own == signs ? face.Normal : normal;
            }

            corner[i] = b.AddVertex(signs * 0.5f, normal, Vector2.Zero);
        }

        foreach (var (normal, own) in faces)
        {
            // The face's corner across from its own, and the two beside it: the face is cut along own-across.
            var across = own - (2 * (Vector3.One - Vector3.Abs(normal)) * own);
            var beside = own - (2 * Vector3.Abs(Turn(normal)) * own);
            var other = across + own - beside;
            b.AddFaceTriangle(corner[Index(beside)], corner[Index(across)], corner[Index(own)]);
            b.AddFaceTriangle(corner[Index(across)], corner[Index(other)], corner[Index(own)]);
        }

        static Vector3 Signs(int i) => new((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);

        static int Index(Vector3 signs) => (signs.X > 0 ? 1 : 0) | (signs.Y > 0 ? 2 : 0) | (signs.Z > 0 ? 4 : 0);

        // One of the two axes in the face's plane.
        static Vector3 Turn(Vector3 normal) => new(normal.Y, normal.Z, normal.X);
    }

    public static void Sphere(MeshBuilder b, Roundness round) => RoundBody(b, round, 0.5f, 0f);

    public static void Capsule(MeshBuilder b, Roundness round) => RoundBody(b, round, 0.5f, 0.5f);

    public static void Cylinder(MeshBuilder b, Roundness round)
    {
        int slices = round.Slices;
        const float radius = 0.5f;
        const float half = 1f;
        int first = b.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            var (cos, sin) = Around(j, slices);
            var normal = new Vector3(cos, 0, sin);
            float u = (float)j / slices;
            b.AddVertex(new Vector3(cos * radius, half, sin * radius), normal, new Vector2(u, 0));
            b.AddVertex(new Vector3(cos * radius, -half, sin * radius), normal, new Vector2(u, 1));
        }

        for (int j = 0; j < slices; j++)
        {
            int top = first + (j * 2);
            b.AddQuad(top, top + 1, top + 3, top + 2);
        }

        Disc(b, slices, half, radius, Vector3.UnitY);
        Disc(b, slices, -half, radius, -Vector3.UnitY);
    }

    public static void Cone(MeshBuilder b, Roundness round)
    {
        const float radius = 0.5f;
        const float half = 0.5f;
        int slices = round.Slices;
        for (int j = 0; j < slices; j++)
        {
            var (cos0, sin0) = Around(j, slices);
            var (cos1, sin1) = Around(j + 1, slices);
            var (cosMid, sinMid) = Around(j + 0.5f, slices);
            int apex = b.AddVertex(new Vector3(0, half, 0), SlopeNormal(cosMid, sinMid), new Vector2(0.5f, 0));
            int r0 = b.AddVertex(new Vector3(cos0 * radius, -half, sin0 * radius), SlopeNormal(cos0, sin0), new Vector2((float)j / slices, 1));
            int r1 = b.AddVertex(new Vector3(cos1 * radius, -half, sin1 * radius), SlopeNormal(cos1, sin1), new Vector2((float)(j + 1) / slices, 1));
            b.AddTriangle(apex, r0, r1);
        }

        Disc(b, slices, -half, radius, -Vector3.UnitY);

        // Height 1 over radius 0.5: the side leans by atan(0.5), so the normal tilts up by the same.
        static Vector3 SlopeNormal(float cos, float sin) => Vector3.Normalize(new Vector3(cos, 0.5f, sin));
    }

    public static void Plane(MeshBuilder b)
    {
        const float half = 5f;
        var up = Vector3.UnitY;
        int a = b.AddVertex(new Vector3(-half, 0, -half), up, new Vector2(0, 1));
        int c = b.AddVertex(new Vector3(half, 0, -half), up, new Vector2(1, 1));
        int d = b.AddVertex(new Vector3(half, 0, half), up, new Vector2(1, 0));
        int e = b.AddVertex(new Vector3(-half, 0, half), up, new Vector2(0, 0));
        b.AddQuad(a, c, d, e);
    }

    /// <summary>Seen by a viewer looking along +z, u runs left to right and v top to bottom (image rows).</summary>
    public static void Quad(MeshBuilder b)
    {
        var normal = -Vector3.UnitZ;
        int a = b.AddVertex(new Vector3(-0.5f, 0.5f, 0), normal, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(0.5f, 0.5f, 0), normal, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(0.5f, -0.5f, 0), normal, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-0.5f, -0.5f, 0), normal, new Vector2(0, 1));
        b.AddQuad(a, c, d, e);
    }

    /// <summary>A sphere of the radius whose two halves are pulled apart by ±stretch along y.</summary>
    private static void RoundBody(MeshBuilder b, Roundness round, float radius, float stretch)
    {
        int first = b.VertexCount;
        int slices = round.Slices;
        int rings = round.Rings;
        int rows = rings + 2;
        for (int i = 0; i < rows; i++)
        {
            // The equator appears twice so that a capsule's halves can sit apart.
            int ring = i <= rings / 2 ? i : i - 1;
            float phi = MathF.PI * ring / rings;
            float offset = i <= rings / 2 ? stretch : -stretch;
            float y = MathF.Cos(phi);
            float ringRadius = MathF.Sin(phi);
            for (int j = 0; j <= slices; j++)
            {
                var (cos, sin) = Around(j, slices);
                var normal = new Vector3(cos * ringRadius, y, sin * ringRadius);
                var position = (normal * radius) + new Vector3(0, offset, 0);
                b.AddVertex(position, normal, new Vector2((float)j / slices, (float)i / (rows - 1)));
            }
        }

        int stride = slices + 1;
        for (int i = 0; i < rows - 1; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = first + (i * stride) + j;
                b.AddQuad(a, a + stride, a + stride + 1, a + 1);
            }
        }
    }

    private static void Disc(MeshBuilder b, int slices, float y, float radius, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            var (cos, sin) = Around(j, slices);
            b.AddVertex(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
        }

        for (int j = 0; j < slices; j++)
        {
            b.AddTriangle(centre, first + j, first + j + 1);
        }
    }

    private static (float Cos, float Sin) Around(float slice, int slices)
    {
        float theta = MathF.Tau * slice / slices;
        return (MathF.Cos(theta), MathF.Sin(theta));
    }
}
