using System.Numerics;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = DuoGates.Engine.Rendering.Camera;
using EngineColor = DuoGates.Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Draws a world straight into the window's back buffer at its pixel size (phase 11 of the frame): the
/// 3D scene seen from the first enabled camera (lit primitives, blob shadows, labels, sprites, then see-through primitives),
/// then every canvas subtree on top in hierarchy order. The engine's world is left-handed (+z
/// forward, as the game expects); the view matrix mirrors z into OpenGL's right-handed eye space.
/// Steady frames allocate nothing: lists are reused and GPU resources are cached.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const float BlobHeight = 0.03f;
    private const float BlobStrength = 0.4f;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly SceneShaders _shaders;
    private readonly Mesh[] _meshes;
    // The round meshes' coarser cuts, [cut - 1][mesh]; the finest are the meshes themselves.
    private readonly Mesh[][] _coarseMeshes;
    private readonly Texture2D _blob;
    private readonly QuadBatch _blobs = new(64);
    private readonly QuadBatch _labelQuads = new(128);
    private readonly LitInstances _instances = new(512);
    private readonly List<(LabelPage Page, int First, int Count)> _labelRuns = new(8);
    private readonly TextureCache _textures;
    private readonly LabelTextures _labelTextures;
    private readonly UiPainter _ui;
    private readonly GameFont _font;

    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _seeThrough = [];
    private readonly List<int> _opaqueCuts = [];
    private readonly List<int> _seeThroughCuts = [];

    // Renderers of a list by the run they go in: lit or unlit, mesh and cut, mirrored or not.
    private readonly List<int>[] _runMembers;
    private readonly List<MeshRenderer> _blobCasters = [];
    private readonly List<TextLabel3D> _labels = [];
    private readonly List<LabelTexture> _labelFaces = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Node> _canvases = [];
    private EngineCamera? _camera;
    private ScreenInfo _screen = null!;
    private UIButton? _focused;
    private Matrix4x4 _projection;
    private Matrix4x4 _view;
    private Matrix4x4 _viewProjection;
    private (int From, int To) _opaqueRuns;
    private (int From, int To) _seeThroughRuns;
    private FloorFrame? _floor;

    /// <summary>Needs the window (and its GL context) to be open.</summary>
    internal RaylibRenderer(GameFont font)
    {
        _shaders = new SceneShaders();
        _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        _coarseMeshes = new Mesh[Roundness.Cuts.Length - 1][];
        for (int c = 0; c < _coarseMeshes.Length; c++)
        {
            _coarseMeshes[c] = new Mesh[_meshes.Length];
        }

        _runMembers = new List<int>[2 * _meshes.Length * Roundness.Cuts.Length * 2];
        for (int k = 0; k < _runMembers.Length; k++)
        {
            _runMembers[k] = new List<int>(64);
        }
        _meshes[(int)PrimitiveMesh.Cube] = Build(PrimitiveShapes.Cube);
        _meshes[(int)PrimitiveMesh.Plane] = Build(PrimitiveShapes.Plane);
        _meshes[(int)PrimitiveMesh.Quad] = Build(PrimitiveShapes.Quad);
        BuildRound(PrimitiveMesh.Cylinder, PrimitiveShapes.Cylinder);
        BuildRound(PrimitiveMesh.Sphere, PrimitiveShapes.Sphere);
        BuildRound(PrimitiveMesh.Capsule, PrimitiveShapes.Capsule);
        BuildRound(PrimitiveMesh.Cone, PrimitiveShapes.Cone);
        _blob = MakeBlobTexture();
        _textures = new TextureCache();
        _labelTextures = new LabelTextures(font);
        _ui = new UiPainter(font, _textures);
        _font = font;

        // The runtime allocates as it binds a native call the first time it is made, and the caches free
        // their first texture, label or font size in the middle of play: bind those calls now, on empty
        // handles, which raylib leaves alone.
        UnloadTexture(default);
        UnloadRenderTexture(default);
        UnloadFont(default);
    }

    /// <summary>Distinct 3D label texts with a texture right now.</summary>
    public int LabelTextureCount => _labelTextures.Count;

    /// <summary>Pages the 3D label texts are packed into right now (a render texture each).</summary>
    public int LabelPageCount => _labelTextures.PageCount;

    /// <summary>Engine textures uploaded right now.</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Draw calls of the last frame: 3D draws one each, the interface one per texture it switched to.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame, the interface's included.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Gathers what the frame shows (phase 11): the 3D renderers in view and their instances, the labels,
    /// sprites and canvases. Nothing is drawn yet: <see cref="DrawGathered"/> does, once the window has
    /// presented the frame before, so this work runs while the GL still rasterises that one.
    /// </summary>
    public void Draw(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        Collect(world);
        _screen = world.Screen;
        _focused = world.Focus.Focused;
        if (_camera is not null)
        {
            GatherScene(_camera, _screen.PixelWidth, _screen.PixelHeight);
        }
    }

    /// <summary>Draws the frame <see cref="Draw"/> gathered (between BeginDrawing and EndDrawing).</summary>
    public void DrawGathered()
    {
        // Label textures are render passes of their own, so they are made before the frame's pass.
        _labelFaces.Clear();
        for (int i = 0; i < _labels.Count; i++)
        {
            _labelFaces.Add(_labelTextures.Get(_labels[i].Text, _screen.Scale));
        }

        _labelTextures.FinishFrame();

        var clear = ToRaylib(_camera?.ClearColor ?? EngineColor.Black, 1);
        clear.A = 255;
        ClearBackground(clear);

        // Colours blend as usual, but alpha adds up to cover: the game image stays opaque, so neither the
        // window nor a screenshot sees through what was drawn see-through.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        if (_camera is not null)
        {
            DrawScene();
        }

        // UI quads may be mirrored by a negative scale and are all meant to be seen. Raylib's 2D space is
        // in window points, which a high-DPI framebuffer has fewer of than pixels.
        Rlgl.DisableBackfaceCulling();
        float windowHeight = GetScreenHeight();
        float pointsPerUnit = _screen.Scale * windowHeight / _screen.PixelHeight;
        _ui.BeginFrame();
        for (int i = 0; i < _canvases.Count; i++)
        {
            _ui.Paint(_canvases[i], pointsPerUnit, windowHeight, _screen.PixelHeight / windowHeight);
        }

        if (_focused is not null)
        {
            _ui.PaintFocusRing(_focused);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        DrawCalls += _ui.DrawCalls;
        Triangles += _ui.Triangles;

        _textures.EndFrame();
        _labelTextures.EndFrame();
        _font.EndFrame();
    }

    /// <summary>Triangles of the captured floor frame.</summary>
    public int FloorTriangles => _floor?.Triangles ?? 0;

    /// <summary>
    /// Keeps every 3D triangle of the frame just drawn, in world space, as the floor frame: what the
    /// same picture costs in one draw call. Costly; for measuring only.
    /// </summary>
    public void CaptureFloor()
    {
        _floor ??= new FloorFrame();
        _floor.Begin(_viewProjection, _camera?.ClearColor ?? EngineColor.Black);
        AddToFloor(_opaque, _opaqueCuts, FloorFrame.Layer.Opaque);
        if (_blobs.Count > 0)
        {
            _floor.Add(_blobs.Mesh, _blobs.Count * 2, Matrix4x4.Identity, EngineColor.Black.WithAlpha(BlobStrength), FloorFrame.Layer.SeeThrough, lit: false, twoSided: true);
        }

        if (_labelQuads.Count > 0)
        {
            _floor.Add(_labelQuads.Mesh, _labelQuads.Count * 2, Matrix4x4.Identity, EngineColor.White, FloorFrame.Layer.CutOut, lit: false, twoSided: true);
        }

        for (int i = 0; i < _sprites.Count; i++)
        {
            var size = Matrix4x4.CreateScale(_sprites[i].Size.X, _sprites[i].Size.Y, 1);
            var quad = _meshes[(int)PrimitiveMesh.Quad];
            _floor.Add(quad, quad.TriangleCount, size * _sprites[i].Node.LocalToWorld, _sprites[i].Color, FloorFrame.Layer.CutOut, lit: false, twoSided: true);
        }

        AddToFloor(_seeThrough, _seeThroughCuts, FloorFrame.Layer.SeeThrough);
        _floor.End();
    }

    /// <summary>Draw calls of the captured floor frame: one per blend state it has triangles in.</summary>
    public int FloorDrawCalls => _floor?.DrawCalls ?? 0;

    /// <summary>Draws the captured floor frame (between BeginDrawing and EndDrawing).</summary>
    public void DrawFloor() => _floor?.Draw(_shaders.Lit, _shaders.LitFlat);

    /// <summary>Draws the captured floor frame unlit: its light worked out once, a position and a colour a corner.</summary>
    public void DrawUnlitFloor() => _floor?.DrawUnlit();

    public void Dispose()
    {
        _floor?.Dispose();
        _labelTextures.Dispose();
        _textures.Dispose();
        UnloadTexture(_blob);
        _blobs.Dispose();
        for (int m = 0; m < _meshes.Length; m++)
        {
            UnloadMesh(_meshes[m]);
            if (Roundness.IsRound((PrimitiveMesh)m))
            {
                for (int c = 0; c < _coarseMeshes.Length; c++)
                {
                    UnloadMesh(_coarseMeshes[c][m]);
                }
            }
        }

        _labelQuads.Dispose();
        _instances.Dispose();
        _shaders.Dispose();
    }

    internal static RColor ToRaylib(EngineColor c, float alpha) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Mesh Build(Action<MeshBuilder> shape)
    {
        var builder = new MeshBuilder();
        shape(builder);
        return builder.Upload();
    }

    private void BuildRound(PrimitiveMesh mesh, Action<MeshBuilder, Roundness> shape)
    {
        _meshes[(int)mesh] = Build(b => shape(b, Roundness.Cuts[0]));
        for (int c = 0; c < _coarseMeshes.Length; c++)
        {
            var round = Roundness.Cuts[c + 1];
            _coarseMeshes[c][(int)mesh] = Build(b => shape(b, round));
        }
    }

    private static Texture2D MakeBlobTexture()
    {
        var image = GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0));
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void Collect(World world)
    {
        _opaque.Clear();
        _seeThrough.Clear();
        _opaqueCuts.Clear();
        _seeThroughCuts.Clear();
        _blobCasters.Clear();
        _labels.Clear();
        _sprites.Clear();
        _canvases.Clear();
        _camera = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
    }

    private void Collect(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled)
            {
                continue;
            }

            switch (component)
            {
                case Canvas:
                    // A canvas subtree is the UI's: drawn by the painter, not as 3D.
                    _canvases.Add(node);
                    return;
                case MeshRenderer renderer:
                    (renderer.EffectiveColor.A < 0.999f ? _seeThrough : _opaque).Add(renderer);
                    if (renderer.CastsBlob)
                    {
                        _blobCasters.Add(renderer);
                    }

                    break;
                case TextLabel3D label when label.Text.Length > 0:
                    _labels.Add(label);
                    break;
                case SpriteRenderer sprite when sprite.Sprite is not null:
                    _sprites.Add(sprite);
                    break;
                case EngineCamera camera when _camera is null:
                    _camera = camera;
                    break;
                default:
                    break;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i));
        }
    }

    /// <summary>The camera's matrices, the renderers in view with their cuts, and their instances.</summary>
    private void GatherScene(EngineCamera camera, int pixelWidth, int pixelHeight)
    {
        var eye = camera.Node;
        var pose = Matrix4x4.CreateFromQuaternion(eye.Rotation) * Matrix4x4.CreateTranslation(eye.Position);
        Matrix4x4.Invert(pose, out var worldToEye);
        float near = MathF.Max(camera.Near, 0.001f);
        float far = MathF.Max(camera.Far, near * 2);
        float aspect = (float)pixelWidth / pixelHeight;
        float vertical = ViewAngle.Vertical(camera.FieldOfView, aspect);
        _projection = Raymath.MatrixPerspective(vertical, aspect, near, far);
        _view = worldToEye * MirrorZ;
        _viewProjection = _view * Matrix4x4.Transpose(_projection);

        var forward = Vector3.Transform(Vector3.UnitZ, eye.Rotation);
        float pixelsPerUnit = pixelHeight / (2f * MathF.Tan(vertical * 0.5f));
        var volume = new ViewVolume(_viewProjection);
        KeepInView(_opaque, _opaqueCuts, volume, eye.Position, forward, pixelsPerUnit);
        KeepInView(_seeThrough, _seeThroughCuts, volume, eye.Position, forward, pixelsPerUnit);

        // Both lists' instances go up in one upload, before anything draws from the buffer.
        _instances.Clear();
        _opaqueRuns = AddInstances(_opaque, _opaqueCuts);
        _seeThroughRuns = AddInstances(_seeThrough, _seeThroughCuts);
    }

    private void DrawScene()
    {
        // BeginMode3D pushes the projection and enables the depth test; its matrices are then replaced.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        _instances.Upload();

        // Opaque surfaces replace what is behind them: blending them would only cost a read per pixel.
        Rlgl.DisableColorBlend();
        DrawRenderers(_opaqueRuns);
        Rlgl.EnableColorBlend();

        // Blobs, labels and sprites: one bound program for all of them.
        BeginUnlit();
        DrawBlobs();

        // Labels and sprites are flat cut-outs seen from both sides.
        Rlgl.DisableBackfaceCulling();
        SetAlphaCutoff(0.1f);
        DrawLabels();

        SetAlphaCutoff(0.01f);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var sprite = _sprites[i];
            var size = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1);
            DrawUnlit(_meshes[(int)PrimitiveMesh.Quad], size * sprite.Node.LocalToWorld, _textures.Get(sprite.Sprite!.Texture).Id, sprite.Color);
        }

        Rlgl.EnableBackfaceCulling();
        EndProgram();

        Rlgl.DisableDepthMask();
        DrawRenderers(_seeThroughRuns);

        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>
    /// Puts the list's renderers into the frame's instances in runs of one mesh each (mirrored ones in
    /// runs of their own), the lit ones first and the unlit ones after them, as they were always drawn,
    /// each run in the list's order; returns the runs' range.
    /// </summary>
    private (int From, int To) AddInstances(List<MeshRenderer> renderers, List<int> cutOf)
    {
        int cuts = _meshes.Length * Roundness.Cuts.Length;
        for (int k = 0; k < _runMembers.Length; k++)
        {
            _runMembers[k].Clear();
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            int unlit = renderer.Material is { Unlit: true } ? 1 : 0;
            int cut = ((int)renderer.Mesh * Roundness.Cuts.Length) + cutOf[i];
            int mirrored = LitInstances.Mirrors(renderer.Node.LocalToWorld) ? 1 : 0;
            _runMembers[(((unlit * cuts) + cut) * 2) + mirrored].Add(i);
        }

        int from = _instances.RunCount;
        for (int k = 0; k < _runMembers.Length; k++)
        {
            var members = _runMembers[k];
            if (members.Count == 0)
            {
                continue;
            }

            bool lit = k / 2 / cuts == 0;
            int cut = k / 2 % cuts;
            var kind = (PrimitiveMesh)(cut / Roundness.Cuts.Length);
            int first = _instances.Count;
            for (int j = 0; j < members.Count; j++)
            {
                var renderer = renderers[members[j]];
                var c = renderer.EffectiveColor;
                _instances.Add(renderer.Node.LocalToWorld, _viewProjection, new Vector4(c.R, c.G, c.B, c.A), lit);
            }

            _instances.EndRun(MeshOf(kind, cut % Roundness.Cuts.Length), first, mirrored: k % 2 == 1, flat: IsFlat(kind));
        }

        return (from, _instances.RunCount);
    }

    /// <summary>The list's meshes as the instanced runs <see cref="AddInstances"/> made.</summary>
    private void DrawRenderers((int From, int To) runs)
    {
        if (runs.To == runs.From)
        {
            return;
        }

        Triangles += _instances.Draw(runs.From, runs.To, _shaders.Lit, _shaders.LitFlat);
        DrawCalls += runs.To - runs.From;
        EndProgram();
    }

    /// <summary>
    /// Leaves out the renderers out of sight, in one pass with picking the cut each one left is drawn
    /// with, by how wide its round shape is on screen.
    /// </summary>
    private static void KeepInView(List<MeshRenderer> renderers, List<int> cutOf, in ViewVolume volume, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        cutOf.Clear();
        int kept = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var model = renderer.Node.LocalToWorld;
            if (volume.MayShow(renderer.Mesh, model))
            {
                renderers[kept++] = renderer;
                cutOf.Add(Roundness.CutFor(renderer.Mesh, model, eye, forward, pixelsPerUnit));
            }
        }

        renderers.RemoveRange(kept, renderers.Count - kept);
    }

    /// <summary>Whether the mesh's faces are flat and share their corners (drawn with the flat program).</summary>
    internal static bool IsFlat(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Cube;

    private Mesh MeshOf(PrimitiveMesh mesh, int cut) => cut == 0 ? _meshes[(int)mesh] : _coarseMeshes[cut - 1][(int)mesh];

    private void AddToFloor(List<MeshRenderer> renderers, List<int> cutOf, FloorFrame.Layer layer)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            // Without a camera nothing was picked (nor drawn).
            var mesh = MeshOf(renderers[i].Mesh, cutOf.Count == renderers.Count ? cutOf[i] : 0);
            bool lit = renderers[i].Material is not { Unlit: true };
            _floor!.Add(mesh, mesh.TriangleCount, renderers[i].Node.LocalToWorld, renderers[i].EffectiveColor, layer, lit, flat: IsFlat(renderers[i].Mesh));
        }
    }

    /// <summary>Binds a program; meshes without vertex colours read the attribute's default, white.</summary>
    internal static unsafe void BeginProgram(uint program, int vertexColourLocation)
    {
        Rlgl.EnableShader(program);
        if (vertexColourLocation >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(vertexColourLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    private void BeginUnlit() => BeginProgram(_shaders.Unlit.Id, _shaders.Unlit.VertexColourLocation);

    private static void EndProgram()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Fragments below this alpha are dropped, so cut-out quads keep a correct depth.</summary>
    private unsafe void SetAlphaCutoff(float cutoff) =>
        Rlgl.SetUniform(_shaders.Unlit.AlphaCutoffLocation, &cutoff, (int)ShaderUniformDataType.Float, 1);

    /// <summary>One textured, tinted mesh with the unlit program bound.</summary>
    private unsafe void DrawUnlit(Mesh mesh, Matrix4x4 model, uint texture, EngineColor tint)
    {
        var colour = new Vector4(tint.R, tint.G, tint.B, tint.A);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.SetUniformMatrix(_shaders.Unlit.MvpLocation, Matrix4x4.Transpose(model * _viewProjection));
        Rlgl.SetUniform(_shaders.Unlit.ColourLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        DrawElements(model, mesh.TriangleCount * 3);
    }

    private unsafe void DrawElements(Matrix4x4 model, int indexCount)
    {
        // A mirroring scale turns every triangle inside out.
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        DrawCalls++;
        Triangles += indexCount / 3;
        if (mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Every label as a quad of one batch, drawn in a call per page of label texts.</summary>
    private unsafe void DrawLabels()
    {
        _labelQuads.Clear();
        _labelRuns.Clear();
        var pages = _labelTextures.Pages;
        for (int p = 0; p < pages.Count; p++)
        {
            int first = _labelQuads.Count;
            for (int i = 0; i < _labels.Count; i++)
            {
                if (_labelFaces[i].Page == pages[p])
                {
                    AddLabelQuad(_labels[i], _labelFaces[i]);
                }
            }

            if (_labelQuads.Count > first)
            {
                _labelRuns.Add((pages[p], first, _labelQuads.Count - first));
            }
        }

        if (_labelRuns.Count == 0)
        {
            return;
        }

        _labelQuads.Upload();
        var white = Vector4.One;
        Rlgl.SetUniformMatrix(_shaders.Unlit.MvpLocation, Matrix4x4.Transpose(_viewProjection));
        Rlgl.SetUniform(_shaders.Unlit.ColourLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < _labelRuns.Count; r++)
        {
            var (page, first, count) = _labelRuns[r];
            Rlgl.EnableTexture(page.Target.Texture.Id);
            _labelQuads.Draw(first, count);
            DrawCalls++;
            Triangles += count * 2;
        }
    }

    /// <summary>The label's text as a quad centred on its node, in its plane, one line as tall as its size.</summary>
    private void AddLabelQuad(TextLabel3D label, LabelTexture face)
    {
        float worldPerPixel = label.Size / face.LineHeightPixels;
        float halfWidth = face.Width * worldPerPixel * 0.5f;
        float halfHeight = face.Height * worldPerPixel * 0.5f;
        var model = label.Node.LocalToWorld;
        float pageSize = face.Page.Size;

        // Render textures keep their rows bottom-up: the top of the place is the higher v.
        var uv = new Vector4(face.X / pageSize, 1 - (face.Y / pageSize), (face.X + face.Width) / pageSize, 1 - ((face.Y + face.Height) / pageSize));
        _labelQuads.Add(
            Vector3.Transform(new Vector3(-halfWidth, halfHeight, 0), model),
            Vector3.Transform(new Vector3(halfWidth, halfHeight, 0), model),
            Vector3.Transform(new Vector3(halfWidth, -halfHeight, 0), model),
            Vector3.Transform(new Vector3(-halfWidth, -halfHeight, 0), model),
            uv,
            ToRaylib(label.Color, 1));
    }

    private void DrawBlobs()
    {
        _blobs.Clear();
        for (int i = 0; i < _blobCasters.Count; i++)
        {
            var node = _blobCasters[i].Node;
            var at = node.Position;
            var scale = node.LossyScale;
            float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * Footprint(_blobCasters[i].Mesh) * 1.3f;

            // Fainter the higher the caster is above the ground.
            float strength = BlobStrength * Math.Clamp(1f - (at.Y / 8f), 0.25f, 1f);
            float r = diameter * 0.5f;
            _blobs.Add(
                new Vector3(at.X - r, BlobHeight, at.Z - r),
                new Vector3(at.X + r, BlobHeight, at.Z - r),
                new Vector3(at.X + r, BlobHeight, at.Z + r),
                new Vector3(at.X - r, BlobHeight, at.Z + r),
                new Vector4(0, 0, 1, 1),
                new RColor(255, 255, 255, (int)(strength * 255)));
        }

        if (_blobs.Count == 0)
        {
            return;
        }

        SetAlphaCutoff(0);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawUnlit(_blobs.Upload(), Matrix4x4.Identity, _blob.Id, EngineColor.White);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static float Footprint(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Plane ? 10f : 1f;
}
