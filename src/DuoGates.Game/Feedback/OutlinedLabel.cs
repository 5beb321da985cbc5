using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Feedback;

/// A world label that stays readable on the pale road and the bright sky: its text over four dark copies
/// nudged a little to each side just behind it. It turns to face the camera, so it stays upright and
/// square to the screen whichever way the camera looks.
public sealed class OutlinedLabel : Component
{
    private static readonly Color OutlineColor = Color.FromBytes(30, 30, 40);

    [EditorField]
    public TextLabel3D face = null!;

    [EditorField]
    public TextLabel3D[] outline = [];

    [EditorField]
    public Node? viewer;

    public string Text => face.Text;

    public Color Color => face.Color;

    public void Show(string text, Color color, float alpha)
    {
        face.Text = text;
        face.Color = color.WithAlpha(color.A * alpha);
        var dark = OutlineColor.WithAlpha(alpha);
        for (var i = 0; i < outline.Length; i++)
        {
            outline[i].Text = text;
            outline[i].Color = dark;
        }
    }

    public void FaceViewer()
    {
        if (viewer is not null)
        {
            Node.Rotation = viewer.Rotation;
        }
    }

    /// The offsets of the dark copies, in the label's own plane (x right, y up), and how far behind it they sit.
    internal static Vector3 OutlineOffset(int index, float size)
    {
        var d = size * 0.07f;
        return index switch
        {
            0 => new Vector3(d, 0f, 0.02f),
            1 => new Vector3(-d, 0f, 0.02f),
            2 => new Vector3(0f, d, 0.02f),
            _ => new Vector3(0f, -d, 0.02f),
        };
    }
}
