using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = DuoGates.Engine.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The floor a frame's cost is held against: every triangle of one drawn 3D frame, moved into world
/// space once and kept in one buffer, drawn in one call per blend state the game draws them with
/// (opaque surfaces without blending, cut-outs and see-through ones with it), at the size the game's
/// scene is drawn at. Nothing else is drawn, so its rate is what the GPU (or the software rasteriser)
/// does with these triangles when no per-object work is left. The unlit floor is the same triangles
/// with their light worked out beforehand: a position and a colour a corner, the least a frame can be.
/// </summary>
internal sealed unsafe class FloorFrame : IDisposable
{
    /// <summary>How the game draws a surface: which blend state and depth writes the floor gives it.</summary>
    public enum Layer
    {
        /// <summary>Without blending, writing depth.</summary>
        Opaque,

        /// <summary>Blended, writing depth (labels and sprites).</summary>
        CutOut,

        /// <summary>Blended, leaving depth alone (blob shadows, see-through surfaces).</summary>
        SeeThrough,
    }

    // The colour passes on smooth, or flat (QUALIFIER) for the flat faces the game draws flat.
    private const string UnlitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        QUALIFIER out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly int Layers = Enum.GetValues<Layer>().Length;

    // Triangles are kept by layer and by shading: smooth (round shapes) or flat (faces sharing corners).
    private static readonly int Groups = Layers * 2;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<uint> _colours = [];
    private readonly List<uint> _litColours = [];
    private readonly List<int>[] _indices = new List<int>[Groups];
    private readonly (int First, int Count)[] _ranges = new (int, int)[Groups];
    private Mesh _mesh;
    private Mesh _unlitMesh;
    private Shader _unlit;
    private Shader _unlitFlat;
    private bool _uploaded;
    private Matrix4x4 _viewProjection;
    private RColorBytes _clear;

    public FloorFrame()
    {
        for (int g = 0; g < Groups; g++)
        {
            _indices[g] = [];
        }
    }

    public int Triangles => _uploaded ? _mesh.TriangleCount : 0;

    /// <summary>Draw calls of one floor frame: one per layer and shading that has triangles.</summary>
    public int DrawCalls
    {
        get
        {
            int calls = 0;
            for (int g = 0; g < Groups; g++)
            {
                calls += _uploaded && _ranges[g].Count > 0 ? 1 : 0;
            }

            return calls;
        }
    }

    public void Begin(Matrix4x4 viewProjection, EngineColor clear)
    {
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _litColours.Clear();
        for (int g = 0; g < Groups; g++)
        {
            _indices[g].Clear();
        }

        _viewProjection = viewProjection;
        var c = RaylibRenderer.ToRaylib(clear, 1);
        _clear = new RColorBytes(c.R, c.G, c.B);
    }

    /// <summary>
    /// The mesh's indexed triangles (or the first of them) through the model matrix, in one colour, shaded
    /// by the light or not, smooth or flat (each triangle in its last corner's colour); a two-sided surface
    /// (drawn without culling) has its triangles turned to the camera.
    /// </summary>
    public void Add(Mesh mesh, int triangles, Matrix4x4 model, EngineColor colour, Layer layer, bool lit = true, bool twoSided = false, bool flat = false)
    {
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            return;
        }

        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = RaylibRenderer.ToRaylib(colour, 1);
        uint packed = Pack(c.R, c.G, c.B, c.A);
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
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            _positions.Add(Vector3.Transform(p, model));
            _normals.Add(normal);
            _colours.Add(packed);
            _litColours.Add(lit ? Lit(c, normal) : packed);
        }

        var indices = _indices[((int)layer * 2) + (flat ? 1 : 0)];
        for (int t = 0; t < triangles; t++)
        {
            int a = first + IndexAt(mesh, t * 3);
            int b = first + IndexAt(mesh, (t * 3) + 1);
            int d = first + IndexAt(mesh, (t * 3) + 2);

            // A mirrored model turns its triangles inside out, and the game draws a two-sided surface
            // whichever way it faces: turn them so culling keeps what the game draws (the last corner
            // staying last, as a flat triangle takes its colour).
            bool reverse = twoSided ? !FacesCamera(a, b, d) : mirrored;
            indices.Add(reverse ? b : a);
            indices.Add(reverse ? a : b);
            indices.Add(d);
        }
    }

    /// <summary>Puts the collected triangles into the buffers the floors draw.</summary>
    public void End()
    {
        Release();
        int total = 0;
        for (int g = 0; g < Groups; g++)
        {
            _ranges[g] = (total, _indices[g].Count);
            total += _indices[g].Count;
        }

        if (total == 0)
        {
            return;
        }

        // Indices are 16 bits wide: a bigger frame is drawn from its triangles' corners unshared.
        bool indexed = _positions.Count <= ushort.MaxValue;
        int count = indexed ? _positions.Count : total;
        _mesh = NewMesh(count, total, indexed, normals: true);
        _unlitMesh = NewMesh(count, total, indexed, normals: false);
        int at = 0;
        for (int g = 0; g < Groups; g++)
        {
            var indices = _indices[g];
            for (int i = 0; i < indices.Count; i++, at++)
            {
                if (indexed)
                {
                    _mesh.Indices[at] = (ushort)indices[i];
                    _unlitMesh.Indices[at] = (ushort)indices[i];
                }
                else
                {
                    PutVertex(at, indices[i]);
                }
            }
        }

        if (indexed)
        {
            for (int i = 0; i < count; i++)
            {
                PutVertex(i, i);
            }
        }

        UploadMesh(ref _mesh, false);
        UploadMesh(ref _unlitMesh, false);
        _uploaded = true;
    }

    /// <summary>
    /// Clears and draws the floor with the game's lit programs, smooth and flat. Between BeginDrawing and
    /// EndDrawing.
    /// </summary>
    public void Draw(LitProgram smooth, LitProgram flat) => Draw(_mesh, smooth.Id, flat.Id, mvpLocations: null);

    /// <summary>Clears and draws the unlit floor. Between BeginDrawing and EndDrawing.</summary>
    public void DrawUnlit()
    {
        if (_unlit.Id == 0)
        {
            _unlit = LoadShaderFromMemory(UnlitVertex(flat: false), SceneShaders.LitFragment(flat: false));
            _unlitFlat = LoadShaderFromMemory(UnlitVertex(flat: true), SceneShaders.LitFragment(flat: true));
        }

        Draw(_unlitMesh, _unlit.Id, _unlitFlat.Id, (MvpLocation(_unlit), MvpLocation(_unlitFlat)));
    }

    public void Dispose()
    {
        Release();
        if (_unlit.Id != 0)
        {
            UnloadShader(_unlit);
            UnloadShader(_unlitFlat);
            _unlit = default;
            _unlitFlat = default;
        }
    }

    private static string UnlitVertex(bool flat) => UnlitVertexSource.Replace("QUALIFIER", flat ? "flat" : "smooth", StringComparison.Ordinal);

    private static int MvpLocation(Shader shader) => shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    /// <summary>
    /// The floor's triangles, group by group: a program for smooth triangles and one for flat ones, each
    /// either lit (the view-projection as the instance defaults) or unlit (as the uniform at these places).
    /// </summary>
    private void Draw(Mesh mesh, uint smooth, uint flat, (int Smooth, int Flat)? mvpLocations)
    {
        ClearBackground(new Raylib_cs.Color(_clear.R, _clear.G, _clear.B, (byte)255));
        if (!_uploaded)
        {
            return;
        }

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        if (mvpLocations is { } locations)
        {
            var mvp = Matrix4x4.Transpose(_viewProjection);
            Rlgl.EnableShader(smooth);
            Rlgl.SetUniformMatrix(locations.Smooth, mvp);
            Rlgl.EnableShader(flat);
            Rlgl.SetUniformMatrix(locations.Flat, mvp);
        }
        else
        {
            // One instance, the world itself: the triangles are in world space already.
            LitInstances.SetDefaults(_viewProjection);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        for (int g = 0; g < Groups; g++)
        {
            var (first, count) = _ranges[g];
            if (count == 0)
            {
                continue;
            }

            var layer = (Layer)(g / 2);
            Rlgl.EnableShader(g % 2 == 1 ? flat : smooth);
            if (layer == Layer.Opaque)
            {
                Rlgl.DisableColorBlend();
            }

            if (layer == Layer.SeeThrough)
            {
                Rlgl.DisableDepthMask();
            }

            if (mesh.Indices is null)
            {
                Rlgl.DrawVertexArray(first, count);
            }
            else
            {
                Rlgl.DrawVertexArrayElements(first, count, null);
            }

            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        EndBlendMode();
        EndMode3D();
    }

    private static int IndexAt(Mesh mesh, int i) => mesh.Indices is null ? i : mesh.Indices[i];

    private static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | (g << 8) | (b << 16) | (a << 24));

    /// <summary>The colour as the lit program shades it at a corner with this normal.</summary>
    private static uint Lit(Raylib_cs.Color c, Vector3 normal)
    {
        float diffuse = MathF.Max(Vector3.Dot(normal, -SceneShaders.LightDirection), 0);
        var light = SceneShaders.AmbientLight + (SceneShaders.LightColour * diffuse);
        return Pack(Shade(c.R, light.X), Shade(c.G, light.Y), Shade(c.B, light.Z), c.A);
    }

    private static byte Shade(byte channel, float light) => (byte)Math.Clamp((int)MathF.Round(channel * light), 0, 255);

    /// <summary>Whether the triangle's corners run counter-clockwise on screen, the way GL keeps a face.</summary>
    private bool FacesCamera(int a, int b, int c)
    {
        var pa = OnScreen(_positions[a]);
        var pb = OnScreen(_positions[b]);
        var pc = OnScreen(_positions[c]);
        return ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X)) >= 0;
    }

    private Vector2 OnScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), _viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2(clip.X / w, clip.Y / w);
    }

    private static Mesh NewMesh(int vertices, int indices, bool indexed, bool normals) => new()
    {
        VertexCount = vertices,
        TriangleCount = indices / 3,
        Vertices = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float))),
        Normals = normals ? (float*)MemAlloc((uint)(vertices * 3 * sizeof(float))) : null,
        Colors = (byte*)MemAlloc((uint)(vertices * 4)),
        Indices = indexed ? (ushort*)MemAlloc((uint)(indices * sizeof(ushort))) : null,
    };

    /// <summary>The collected vertex <paramref name="from"/> as vertex <paramref name="to"/> of both meshes.</summary>
    private void PutVertex(int to, int from)
    {
        var p = _positions[from];
        var n = _normals[from];
        _mesh.Vertices[to * 3] = p.X;
        _mesh.Vertices[(to * 3) + 1] = p.Y;
        _mesh.Vertices[(to * 3) + 2] = p.Z;
        _mesh.Normals[to * 3] = n.X;
        _mesh.Normals[(to * 3) + 1] = n.Y;
        _mesh.Normals[(to * 3) + 2] = n.Z;
        ((uint*)_mesh.Colors)[to] = _colours[from];
        _unlitMesh.Vertices[to * 3] = p.X;
        _unlitMesh.Vertices[(to * 3) + 1] = p.Y;
        _unlitMesh.Vertices[(to * 3) + 2] = p.Z;
        ((uint*)_unlitMesh.Colors)[to] = _litColours[from];
    }

    private void Release()
    {
        if (_uploaded)
        {
            UnloadMesh(_mesh);
            UnloadMesh(_unlitMesh);
            _uploaded = false;
        }
    }

    private readonly record struct RColorBytes(byte R, byte G, byte B);
}
