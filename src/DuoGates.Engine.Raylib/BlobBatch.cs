using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// All blob shadows of a frame as one dynamic mesh of ground quads, drawn in a single call: under a
/// software GL the cost of a draw call, not of the pixels, dominates small shapes like these.
/// </summary>
internal sealed unsafe class BlobBatch : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private int _count;

    public BlobBatch(int capacity)
    {
        Allocate(capacity);
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>A disc of the diameter lying flat at the centre, darkened by the alpha.</summary>
    public void Add(Vector3 centre, float diameter, byte alpha)
    {
        if (_count == _capacity)
        {
            Grow();
        }

        float r = diameter * 0.5f;
        float* v = _mesh.Vertices + (_count * 12);
        Set(v, centre.X - r, centre.Y, centre.Z - r);
        Set(v + 3, centre.X + r, centre.Y, centre.Z - r);
        Set(v + 6, centre.X + r, centre.Y, centre.Z + r);
        Set(v + 9, centre.X - r, centre.Y, centre.Z + r);
        byte* c = _mesh.Colors + (_count * 16);
        for (int i = 0; i < 4; i++)
        {
            c[(i * 4) + 0] = 255;
            c[(i * 4) + 1] = 255;
            c[(i * 4) + 2] = 255;
            c[(i * 4) + 3] = alpha;
        }

        _count++;
    }

    /// <summary>Sends this frame's quads to the GPU; the mesh returned counts only them.</summary>
    public Mesh Upload()
    {
        UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _count * 12 * sizeof(float), 0);
        UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _count * 16, 0);
        var used = _mesh;
        used.VertexCount = _count * 4;
        used.TriangleCount = _count * 2;
        return used;
    }

    /// <summary>The quads as last uploaded, for copying the frame's triangles.</summary>
    public Mesh Mesh => _mesh;

    public void Dispose() => UnloadMesh(_mesh);

    private static void Set(float* at, float x, float y, float z)
    {
        at[0] = x;
        at[1] = y;
        at[2] = z;
    }

    private void Grow()
    {
        // Rare (more casters than ever before): keep what this frame has added so far.
        var old = _mesh;
        int oldCount = _count;
        Allocate(_capacity * 2);
        Buffer.MemoryCopy(old.Vertices, _mesh.Vertices, (long)_capacity * 12 * sizeof(float), (long)oldCount * 12 * sizeof(float));
        Buffer.MemoryCopy(old.Colors, _mesh.Colors, (long)_capacity * 16, (long)oldCount * 16);
        _count = oldCount;
        UnloadMesh(old);
    }

    private void Allocate(int capacity)
    {
        _capacity = capacity;
        _count = 0;
        _mesh = new Mesh
        {
            VertexCount = capacity * 4,
            TriangleCount = capacity * 2,
            Vertices = (float*)MemAlloc((uint)(capacity * 12 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(capacity * 8 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(capacity * 16)),
            Indices = (ushort*)MemAlloc((uint)(capacity * 6 * sizeof(ushort))),
        };
        for (int i = 0; i < capacity; i++)
        {
            float* uv = _mesh.TexCoords + (i * 8);
            uv[0] = 0;
            uv[1] = 0;
            uv[2] = 1;
            uv[3] = 0;
            uv[4] = 1;
            uv[5] = 1;
            uv[6] = 0;
            uv[7] = 1;
            ushort* index = _mesh.Indices + (i * 6);
            int first = i * 4;
            index[0] = (ushort)first;
            index[1] = (ushort)(first + 1);
            index[2] = (ushort)(first + 2);
            index[3] = (ushort)first;
            index[4] = (ushort)(first + 2);
            index[5] = (ushort)(first + 3);
        }

        UploadMesh(ref _mesh, true);
    }
}
