/*
 * Fills a world with the fixed load that FrameBench draws and times: a camera, a ground plane, a
 * grid of spinning shapes, rows of labels and one canvas text. Build runs once, before the first
 * frame; after that the Spinner components keep the picture changing. Positions, colours and
 * speeds come from the loop index, so two runs build the same scene.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;

namespace DuoGates.Window.Probe;

/// <summary>A busier scene than the game's: 200 lit, spinning primitives of every kind and 20 labels.</summary>
internal static class BenchScene
{
    public const int Primitives = 200;
    public const int Labels = 20;

    public static void Build(World world)
    {
        var eye = world.CreateNode("Camera");
        eye.Position = new Vector3(0, 9, -14);
        eye.LookAt(new Vector3(0, 0, 10), Vector3.UnitY);
        eye.AddComponent<Camera>();

        var ground = world.CreateNode("Ground");
        ground.LocalScale = new Vector3(3, 1, 4);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveMesh.Plane;
        groundRenderer.Material = new Material("Ground", new Color(0.4f, 0.45f, 0.4f));

        var meshes = Enum.GetValues<PrimitiveMesh>();
        for (int i = 0; i < Primitives; i++)
        {
            var node = world.CreateNode($"Shape{i}");
            // Ten columns centred on x = 0, in twenty rows leading away from the camera: shape 0
            // stands at x -7.2, z 0 and shape 199 at x 7.2, z 30.4.
            node.Position = new Vector3(((i % 10) - 4.5f) * 1.6f, 0.6f, (i / 10) * 1.6f);
            node.LocalScale = new Vector3(0.8f);
            var renderer = node.AddComponent<MeshRenderer>();
            // The plane's turn in the cycle goes to a cube, so no flat shape stands in the grid.
            renderer.Mesh = meshes[i % meshes.Length] == PrimitiveMesh.Plane ? PrimitiveMesh.Cube : meshes[i % meshes.Length];
            // Without the cast the integer division would give hue 0 for every shape.
            renderer.Material = new Material($"M{i}", Color.HsvToRgb(i / (float)Primitives, 0.7f, 0.9f));
            renderer.CastsBlob = true;
            node.AddComponent<Spinner>().DegreesPerSecond = 30 + (i % 7 * 20);
        }

        for (int i = 0; i < Labels; i++)
        {
            var node = world.CreateNode($"Label{i}");
            node.Position = new Vector3(((i % 5) - 2) * 3.2f, 2.2f, (i / 5) * 7f);
            node.Rotation = eye.Rotation;
            var label = node.AddComponent<TextLabel3D>();
            // Labels 0 to 3 read +0, -1, ×4 and ÷2.
            label.Text = (i % 4) switch { 0 => $"+{i}", 1 => $"-{i}", 2 => $"×{i % 5 + 2}", _ => $"÷{i % 3 + 2}" };
            label.Size = 0.9f;
        }

        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = world.CreateNode("Coins", canvas);
        hud.Position = new Vector3(270, 900, 0);
        hud.AddComponent<RectTransform>().Size = new Vector2(300, 60);
        hud.AddComponent<UIText>().Text = "1234";
    }
}
