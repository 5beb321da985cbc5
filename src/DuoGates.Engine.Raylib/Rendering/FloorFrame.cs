using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = DuoGates.Engine.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The floor a frame's cost is held against: every triangle of one drawn 3D frame, moved into world
/// space once and kept in one buffer, drawn in a single call with the game's lit program.
/// Nothing else is drawn, so its rate is what the GPU (or the software rasteriser) does with these
/// triangles when no per-object work is left.
/// </summary>
internal sealed unsafe class FloorFrame : IDisposable
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<uint> _colours = [];
    private readonly List<int> _indices = [];
    private Mesh _mesh;
    private bool _uploaded;
    private Matrix4x4 _viewProjection;
    private RColorBytes _clear;

    public int Triangles => _uploaded ? _mesh.TriangleCount : 0;

    public void Begin(Matrix4x4 viewProjection, EngineColor clear)
    {
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _indices.Clear();
        _viewProjection = viewProjection;
        var c = RaylibRenderer.ToRaylib(clear, 1);
        _clear = new RColorBytes(c.R, c.G, c.B);
    }

    /// <summary>The mesh's indexed triangles (or the first of them) through the model matrix, in one colour.</summary>
    public void Add(Mesh mesh, int triangles, Matrix4x4 model, EngineColor colour)
    {
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            return;
        }

        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = RaylibRenderer.ToRaylib(colour, 1);
        uint packed = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        bool mirrored = model.GetDeterminant() < 0;

        // Each vertex the triangles use is moved once, as the game's draw shades it once.
        int used = 0;
        for (int i = 0; i < triangles * 3; i++)
        {
            used = Math.Max(used, IndexAt(mesh, i) + 1);
        }

        int first = _positions.Count;
        for (int v = 0; v < used; v++)
        {
            var p = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]);
            var n = mesh.Normals is null
                ? Vector3.UnitY
                : new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]);
            _positions.Add(Vector3.Transform(p, model));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)));
            _colours.Add(packed);
        }

        for (int t = 0; t < triangles; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                // A mirrored model turns its triangles inside out: reverse them so culling keeps them.
                int corner = mirrored ? 2 - k : k;
                _indices.Add(first + IndexAt(mesh, (t * 3) + corner));
            }
        }
    }

    /// <summary>Puts the collected triangles into the buffer the floor draws.</summary>
    public void End()
    {
        Release();
        if (_indices.Count == 0)
        {
            return;
        }

        // Indices are 16 bits wide: a bigger frame is drawn from its triangles' corners unshared.
        bool indexed = _positions.Count <= ushort.MaxValue;
        int count = indexed ? _positions.Count : _indices.Count;
        _mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = _indices.Count / 3,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(count * 4)),
            Indices = indexed ? (ushort*)MemAlloc((uint)(_indices.Count * sizeof(ushort))) : null,
        };
        for (int i = 0; i < count; i++)
        {
            int from = indexed ? i : _indices[i];
            var p = _positions[from];
            var n = _normals[from];
            _mesh.Vertices[i * 3] = p.X;
            _mesh.Vertices[(i * 3) + 1] = p.Y;
            _mesh.Vertices[(i * 3) + 2] = p.Z;
            _mesh.Normals[i * 3] = n.X;
            _mesh.Normals[(i * 3) + 1] = n.Y;
            _mesh.Normals[(i * 3) + 2] = n.Z;
            ((uint*)_mesh.Colors)[i] = _colours[from];
        }

        if (indexed)
        {
            for (int i = 0; i < _indices.Count; i++)
            {
                _mesh.Indices[i] = (ushort)_indices[i];
            }
        }

        UploadMesh(ref _mesh, false);
        _uploaded = true;
    }

    private static int IndexAt(Mesh mesh, int i) => mesh.Indices is null ? i : mesh.Indices[i];

    /// <summary>Clears and draws the floor: one call. Between BeginDrawing and EndDrawing.</summary>
    public void Draw(LitProgram program)
    {
        ClearBackground(new Raylib_cs.Color(_clear.R, _clear.G, _clear.B, (byte)255));
        if (!_uploaded)
        {
            return;
        }

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.EnableShader(program.Id);

        // One instance, the world itself: the triangles are in world space already.
        LitInstances.SetDefaults(_viewProjection);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (_mesh.Indices is null)
        {
            Rlgl.DrawVertexArray(0, _mesh.VertexCount);
        }
        else
        {
            Rlgl.DrawVertexArrayElements(0, _mesh.TriangleCount * 3, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        EndMode3D();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_uploaded)
        {
            UnloadMesh(_mesh);
            _uploaded = false;
        }
    }

    private readonly record struct RColorBytes(byte R, byte G, byte B);
}
