using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Many textured, tinted quads of a frame in one dynamic mesh, drawn in one call per run of quads that
/// share a texture: under a software GL the cost of a draw call, not of the pixels, dominates small
/// shapes like blob shadows and labels. Corners are given in world space.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    // Indices are 16 bits wide.
    private const int MaxQuads = ushort.MaxValue / 4;

    private Mesh _mesh;
    private int _capacity;
    private int _count;

    public QuadBatch(int capacity)
    {
        Allocate(capacity);
    }

    public int Count => _count;

    /// <summary>The quads as last uploaded, for copying the frame's triangles.</summary>
    public Mesh Mesh => _mesh;

    public void Clear() => _count = 0;

    /// <summary>
    /// A quad from its corners in turn round it; <paramref name="uv"/> holds the texture coordinates of the
    /// first corner (x, y) and of the third (z, w). Past the most a batch can hold, quads are dropped.
    /// </summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv, Raylib_cs.Color tint)
    {
        if (_count == _capacity && !Grow())
        {
            return;
        }

        float* v = _mesh.Vertices + (_count * 12);
        Set(v, a);
        Set(v + 3, b);
        Set(v + 6, c);
        Set(v + 9, d);
        float* t = _mesh.TexCoords + (_count * 8);
        t[0] = uv.X;
        t[1] = uv.Y;
        t[2] = uv.Z;
        t[3] = uv.Y;
        t[4] = uv.Z;
        t[5] = uv.W;
        t[6] = uv.X;
        t[7] = uv.W;
        byte* colour = _mesh.Colors + (_count * 16);
        for (int i = 0; i < 4; i++)
        {
            colour[(i * 4) + 0] = tint.R;
            colour[(i * 4) + 1] = tint.G;
            colour[(i * 4) + 2] = tint.B;
            colour[(i * 4) + 3] = tint.A;
        }

        _count++;
    }

    /// <summary>Sends this frame's quads to the GPU; the mesh returned counts only them.</summary>
    public Mesh Upload()
    {
        UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _count * 12 * sizeof(float), 0);
        UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, _mesh.TexCoords, _count * 8 * sizeof(float), 0);
        UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _count * 16, 0);
        var used = _mesh;
        used.VertexCount = _count * 4;
        used.TriangleCount = _count * 2;
        return used;
    }

    /// <summary>Draws uploaded quads first to first + count - 1 with the bound program and texture.</summary>
    public void Draw(int first, int count)
    {
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
    }

    public void Dispose() => UnloadMesh(_mesh);

    private static void Set(float* at, Vector3 p)
    {
        at[0] = p.X;
        at[1] = p.Y;
        at[2] = p.Z;
    }

    private bool Grow()
    {
        if (_capacity >= MaxQuads)
        {
            return false;
        }

        // Rare (more quads than ever before): keep what this frame has added so far.
        var old = _mesh;
        int oldCount = _count;
        Allocate(Math.Min(_capacity * 2, MaxQuads));
        Buffer.MemoryCopy(old.Vertices, _mesh.Vertices, (long)_capacity * 12 * sizeof(float), (long)oldCount * 12 * sizeof(float));
        Buffer.MemoryCopy(old.TexCoords, _mesh.TexCoords, (long)_capacity * 8 * sizeof(float), (long)oldCount * 8 * sizeof(float));
        Buffer.MemoryCopy(old.Colors, _mesh.Colors, (long)_capacity * 16, (long)oldCount * 16);
        _count = oldCount;
        UnloadMesh(old);
        return true;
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
