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
    private readonly Mesh _labelQuad;
    private readonly Texture2D _blob;
    private readonly BlobBatch _blobs = new(64);
    private readonly TextureCache _textures;
    private readonly LabelTextures _labelTextures;
    private readonly UiPainter _ui;
    private readonly GameFont _font;

    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _seeThrough = [];
    private readonly List<MeshRenderer> _blobCasters = [];
    private readonly List<TextLabel3D> _labels = [];
    private readonly List<LabelTexture> _labelFaces = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Node> _canvases = [];
    private EngineCamera? _camera;

    /// <summary>Needs the window (and its GL context) to be open.</summary>
    internal RaylibRenderer(GameFont font)
    {
        _shaders = new SceneShaders();
        _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        _meshes[(int)PrimitiveMesh.Cube] = Build(PrimitiveShapes.Cube);
        _meshes[(int)PrimitiveMesh.Cylinder] = Build(PrimitiveShapes.Cylinder);
        _meshes[(int)PrimitiveMesh.Sphere] = Build(PrimitiveShapes.Sphere);
        _meshes[(int)PrimitiveMesh.Capsule] = Build(PrimitiveShapes.Capsule);
        _meshes[(int)PrimitiveMesh.Plane] = Build(PrimitiveShapes.Plane);
        _meshes[(int)PrimitiveMesh.Quad] = Build(b => PrimitiveShapes.Quad(b, flipV: false));
        _meshes[(int)PrimitiveMesh.Cone] = Build(PrimitiveShapes.Cone);
        _labelQuad = Build(b => PrimitiveShapes.Quad(b, flipV: true));
        _blob = MakeBlobTexture();
        _textures = new TextureCache();
        _labelTextures = new LabelTextures(font);
        _ui = new UiPainter(font, _textures);
        _font = font;
    }

    /// <summary>Distinct 3D label texts with a texture right now.</summary>
    public int LabelTextureCount => _labelTextures.Count;

    /// <summary>Engine textures uploaded right now.</summary>
    public int UploadedTextureCount => _textures.Count;

    public void Draw(World world)
    {
        Collect(world);

        // Label textures are render passes of their own, so they are made before the frame's pass.
        _labelFaces.Clear();
        for (int i = 0; i < _labels.Count; i++)
        {
            _labelFaces.Add(_labelTextures.Get(_labels[i].Text, world.Screen.Scale));
        }

        var screen = world.Screen;
        var clear = ToRaylib(_camera?.ClearColor ?? EngineColor.Black, 1);
        clear.A = 255;
        ClearBackground(clear);

        // Colours blend as usual, but alpha adds up to cover: the game image stays opaque, so neither the
        // window nor a screenshot sees through what was drawn see-through.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        if (_camera is not null)
        {
            DrawScene(_camera, (float)screen.PixelWidth / screen.PixelHeight);
        }

        // UI quads may be mirrored by a negative scale and are all meant to be seen. Raylib's 2D space is
        // in window points, which a high-DPI framebuffer has fewer of than pixels.
        Rlgl.DisableBackfaceCulling();
        float windowHeight = GetScreenHeight();
        float pointsPerUnit = screen.Scale * windowHeight / screen.PixelHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _ui.Paint(_canvases[i], pointsPerUnit, windowHeight, screen.PixelHeight / windowHeight);
        }

        if (world.Focus.Focused is { } focused)
        {
            _ui.PaintFocusRing(focused);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();

        _textures.EndFrame();
        _labelTextures.EndFrame();
        _font.EndFrame();
    }

    public void Dispose()
    {
        _labelTextures.Dispose();
        _textures.Dispose();
        UnloadTexture(_blob);
        _blobs.Dispose();
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }

        UnloadMesh(_labelQuad);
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

    private void DrawScene(EngineCamera camera, float aspect)
    {
        var eye = camera.Node;
        var pose = Matrix4x4.CreateFromQuaternion(eye.Rotation) * Matrix4x4.CreateTranslation(eye.Position);
        Matrix4x4.Invert(pose, out var worldToEye);
        float near = MathF.Max(camera.Near, 0.001f);
        float far = MathF.Max(camera.Far, near * 2);
        var projection = Raymath.MatrixPerspective(ViewAngle.Vertical(camera.FieldOfView, aspect), aspect, near, far);

        // BeginMode3D pushes the projection and enables the depth test; its matrices are then replaced.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        var view = worldToEye * MirrorZ;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var viewProjection = view * Matrix4x4.Transpose(projection);

        DrawRenderers(_opaque, viewProjection);

        DrawBlobs();

        // Labels and sprites are flat cut-outs seen from both sides.
        Rlgl.DisableBackfaceCulling();
        _shaders.SetAlphaCutoff(0.1f);
        for (int i = 0; i < _labels.Count; i++)
        {
            DrawLabel(_labels[i], _labelFaces[i]);
        }

        _shaders.SetAlphaCutoff(0.01f);
        for (int i = 0; i < _sprites.Count; i++)
        {
            DrawSprite(_sprites[i]);
        }

        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableDepthMask();
        DrawRenderers(_seeThrough, viewProjection);

        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>
    /// Lit renderers grouped by mesh, with the program and each mesh bound once: under a software GL the
    /// state that DrawMesh sets and clears around every call costs more than the triangles. Unlit ones
    /// (few) go through DrawMesh.
    /// </summary>
    private unsafe void DrawRenderers(List<MeshRenderer> renderers, Matrix4x4 viewProjection)
    {
        var lit = _shaders.LitProgram;
        Rlgl.EnableShader(lit.Id);
        for (int m = 0; m < _meshes.Length; m++)
        {
            bool bound = false;
            for (int i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if ((int)renderer.Mesh != m || renderer.Material is { Unlit: true })
                {
                    continue;
                }

                if (!bound)
                {
                    Rlgl.EnableVertexArray(_meshes[m].VaoId);
                    bound = true;
                }

                var model = renderer.Node.LocalToWorld;

                // Normals go through the inverse transpose; uploading the plain inverse of the row-vector
                // matrix is exactly that once GL reads it column-wise.
                if (!Matrix4x4.Invert(model, out var inverse))
                {
                    continue;
                }

                var c = renderer.EffectiveColor;
                var colour = new Vector4(c.R, c.G, c.B, c.A);
                Rlgl.SetUniformMatrix(lit.MvpLocation, Matrix4x4.Transpose(model * viewProjection));
                Rlgl.SetUniformMatrix(lit.NormalLocation, inverse);
                Rlgl.SetUniform(lit.ColourLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
                DrawInsideOutAware(model, _meshes[m].TriangleCount * 3);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Material is { Unlit: true })
            {
                DrawUnlit(renderers[i]);
            }
        }
    }

    private static unsafe void DrawInsideOutAware(Matrix4x4 model, int indexCount)
    {
        // A mirroring scale turns every triangle inside out.
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        if (mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private unsafe void DrawUnlit(MeshRenderer renderer)
    {
        var model = renderer.Node.LocalToWorld;
        var material = _shaders.Unlit;
        material.Maps[0].Texture = _textures.White;
        material.Maps[0].Color = ToRaylib(renderer.EffectiveColor, 1);
        _shaders.SetAlphaCutoff(0);
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawMesh(_meshes[(int)renderer.Mesh], material, Matrix4x4.Transpose(model));
        if (mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private unsafe void DrawBlobs()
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
            _blobs.Add(new Vector3(at.X, BlobHeight, at.Z), diameter, (byte)(strength * 255));
        }

        if (_blobs.Count == 0)
        {
            return;
        }

        var material = _shaders.Unlit;
        material.Maps[0].Texture = _blob;
        material.Maps[0].Color = RColor.White;
        _shaders.SetAlphaCutoff(0);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _blobs.Draw(material);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static float Footprint(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Plane ? 10f : 1f;

    private unsafe void DrawLabel(TextLabel3D label, LabelTexture face)
    {
        var material = _shaders.Unlit;
        material.Maps[0].Texture = face.Target.Texture;
        material.Maps[0].Color = ToRaylib(label.Color, 1);
        float worldPerPixel = label.Size / face.LineHeightPixels;
        var size = Matrix4x4.CreateScale(face.Target.Texture.Width * worldPerPixel, face.Target.Texture.Height * worldPerPixel, 1);
        DrawMesh(_labelQuad, material, Matrix4x4.Transpose(size * label.Node.LocalToWorld));
    }

    private unsafe void DrawSprite(SpriteRenderer sprite)
    {
        var material = _shaders.Unlit;
        material.Maps[0].Texture = _textures.Get(sprite.Sprite!.Texture);
        material.Maps[0].Color = ToRaylib(sprite.Color, 1);
        var size = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1);
        DrawMesh(_meshes[(int)PrimitiveMesh.Quad], material, Matrix4x4.Transpose(size * sprite.Node.LocalToWorld));
    }
}
