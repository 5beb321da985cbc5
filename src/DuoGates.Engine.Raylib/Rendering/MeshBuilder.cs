using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Collects triangles on the CPU and uploads them as one Raylib mesh. Each triangle is turned to face
/// the way its vertex normals point, so generators need not care about winding. The engine's world is
/// left-handed (+z forward) and the view mirrors z, so the stored winding is the mirror of the
/// right-handed one that OpenGL's back-face culling expects.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("a primitive mesh is limited to 65535 vertices");
        }

        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing along its vertex normals; a degenerate one (a pole) is dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var faceNormal = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (faceNormal.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Facing outward in a right-handed frame means clockwise in the mirrored one we store.
        bool outward = Vector3.Dot(faceNormal, _normals[a] + _normals[b] + _normals[c]) > 0;
        _indices.Add((ushort)a);
        _indices.Add((ushort)(outward ? c : b));
        _indices.Add((ushort)(outward ? b : c));
    }

    /// <summary>
    /// A triangle of a flat face, facing along the normal of its corner <paramref name="own"/>, stored with
    /// that corner last: drawn flat, the triangle takes that corner's colour, so corners shared by faces
    /// each carry the normal of the face they are last in.
    /// </summary>
    public void AddFaceTriangle(int a, int b, int own)
    {
        bool outward = Vector3.Dot(Vector3.Cross(_positions[b] - _positions[a], _positions[own] - _positions[a]), _normals[own]) > 0;

        // Turning a triangle round keeps its winding: b-a-own is a-own-b, the mirror of a-b-own.
        _indices.Add((ushort)(outward ? b : a));
        _indices.Add((ushort)(outward ? a : b));
        _indices.Add((ushort)own);
    }

    /// <summary>Two triangles a-b-c and a-c-d around a convex quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies the data into memory Raylib owns (freed by UnloadMesh) and uploads it.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh
        {
            VertexCount = _positions.Count,
            TriangleCount = _indices.Count / 3,
            Vertices = (float*)MemAlloc((uint)(_positions.Count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(_positions.Count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(_positions.Count * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(_indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < _positions.Count; i++)
        {
            mesh.Vertices[i * 3] = _positions[i].X;
            mesh.Vertices[(i * 3) + 1] = _positions[i].Y;
            mesh.Vertices[(i * 3) + 2] = _positions[i].Z;
            mesh.Normals[i * 3] = _normals[i].X;
            mesh.Normals[(i * 3) + 1] = _normals[i].Y;
            mesh.Normals[(i * 3) + 2] = _normals[i].Z;
            mesh.TexCoords[i * 2] = _uvs[i].X;
            mesh.TexCoords[(i * 2) + 1] = _uvs[i].Y;
        }

        for (int i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
