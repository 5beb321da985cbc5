using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;

namespace DuoGates.Window.Probe;

/// <summary>
/// A small scene with one of each thing the window draws, at places the window tests know: a pure red
/// lit cube at the centre of the screen, a green "÷2" label above it, a yellow dot sprite left of it,
/// and over them a blue panel filled halfway from the left, a magenta square radially filled a quarter
/// round from the top, the dot again as a UI image, a green DXT1 square, a white square in a half-faded
/// group, and a white title. The label's text and the square's pixels change after the first frame.
/// </summary>
internal sealed class ProbeScene
{
    public static readonly Color Background = new(0.2f, 0.2f, 0.25f);

    private TextLabel3D? _label;
    private Texture? _square;

    /// <summary>Builds the scene; the label starts with a wide text and the square starts black.</summary>
    public static ProbeScene Build(World world)
    {
        var scene = new ProbeScene();
        var eye = world.CreateNode("Camera");
        eye.Position = new Vector3(0, 3, -6);
        eye.LookAt(new Vector3(0, 1, 0), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.ClearColor = Background;
        camera.FieldOfView = 60;

        var ground = world.CreateNode("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveMesh.Plane;
        groundRenderer.Material = new Material("Ground", new Color(0.45f, 0.45f, 0.45f));

        var cube = world.CreateNode("Cube");
        cube.Position = new Vector3(0, 1, 0);
        var cubeRenderer = cube.AddComponent<MeshRenderer>();
        cubeRenderer.Mesh = PrimitiveMesh.Cube;
        cubeRenderer.Material = new Material("Red", Color.Red);
        cubeRenderer.CastsBlob = true;

        var label = world.CreateNode("Label");
        label.Position = new Vector3(0, 2.3f, 0);
        label.Rotation = eye.Rotation;
        var text3D = label.AddComponent<TextLabel3D>();
        text3D.Text = "A MUCH WIDER TEXT";
        text3D.Color = new Color(0, 1, 0);
        text3D.Size = 0.6f;

        var pixels = new PixelCanvas(64, 64);
        pixels.FillCircle(32, 32, 30, Color.Yellow);
        var dotSprite = pixels.ToSprite("dot");

        var billboard = world.CreateNode("Billboard");
        billboard.Position = new Vector3(-1.4f, 1, 0);
        billboard.Rotation = eye.Rotation;
        var spriteRenderer = billboard.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = dotSprite;
        spriteRenderer.Size = new Vector2(0.8f, 0.8f);

        var square = new PixelCanvas(8, 8);
        square.Fill(Color.Black);
        var magenta = square.ToSprite("square");
        scene._square = magenta.Texture;

        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Rect(world, canvas, "Panel", new Vector2(270, 120), new Vector2(400, 80));
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Color = new Color(0, 0, 1);
        panelImage.FillMethod = FillMethod.Horizontal;
        panelImage.FillAmount = 0.5f;

        var radial = Rect(world, canvas, "Radial", new Vector2(420, 300), new Vector2(120, 120));
        var radialImage = radial.AddComponent<UIImage>();
        radialImage.Sprite = magenta;
        radialImage.FillMethod = FillMethod.Radial360;
        radialImage.FillAmount = 0.25f;

        var dot = Rect(world, canvas, "Dot", new Vector2(110, 300), new Vector2(120, 120));
        dot.AddComponent<UIImage>().Sprite = dotSprite;

        // One DXT1 block, both end colours pure green (565: 0x07E0), every pixel using the first.
        var compressed = Rect(world, canvas, "Compressed", new Vector2(200, 220), new Vector2(60, 60));
        compressed.AddComponent<UIImage>().Texture =
            new Texture(4, 4, TextureFormat.Dxt1, [0xE0, 0x07, 0xE0, 0x07, 0, 0, 0, 0]);

        var group = Rect(world, canvas, "Faded", new Vector2(340, 220), new Vector2(60, 60));
        group.AddComponent<UIGroup>().Alpha = 0.5f;
        var faded = Rect(world, group, "White", new Vector2(340, 220), new Vector2(60, 60));
        faded.AddComponent<UIImage>().Color = Color.White;

        var title = Rect(world, canvas, "Title", new Vector2(270, 880), new Vector2(500, 80));
        var titleText = title.AddComponent<UIText>();
        titleText.Text = "DUOGATES";
        titleText.FontSize = 56;
        titleText.Color = Color.White;
        scene._label = text3D;
        return scene;
    }

    /// <summary>The label gets its real text and the square turns magenta: both must show from now on.</summary>
    public void ChangeAfterFirstFrame()
    {
        _label!.Text = "÷2";
        var pixels = new byte[8 * 8 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 2] = 255;
            pixels[i + 3] = 255;
        }

        _square!.SetPixels(8, 8, TextureFormat.Rgba32, pixels);
    }

    private static Node Rect(World world, Node parent, string name, Vector2 at, Vector2 size)
    {
        var node = world.CreateNode(name, parent);
        node.Position = new Vector3(at, 0);
        node.AddComponent<RectTransform>().Size = size;
        return node;
    }
}
