using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;

namespace DuoGates.Game.Feedback;

/// The number over a runner's head: its size, width plus height, the points it will bring to the finish.
/// Hidden while the runner is a ghost or has nothing.
public sealed class SizeLabel : Component
{
    private static readonly Color TextColor = Color.White;

    [EditorField]
    public CharController character = null!;

    [EditorField]
    public OutlinedLabel label = null!;

    /// A dark badge behind the number, widened with its digits, so it reads apart from the gates' own numbers.
    [EditorField]
    public Node plate = null!;

    /// How far above the chest the label floats: just over the head.
    [EditorField]
    public float above = 1.2f;

    /// The lowest it goes: over the gates' top bar, so it never sits on a gate's own number.
    [EditorField]
    public float lowest = 3.3f;

    private int _shown = -1;

    protected override void OnLateUpdate()
    {
        var size = character.PointOfChar;
        var points = (int)(size.X + size.Y);
        var visible = !character.IsCharacterGhostMode && points > 0;
        if (label.Node.ActiveSelf != visible)
        {
            label.Node.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        if (points != _shown)
        {
            _shown = points;
            var text = NumberTexts.Of(points);
            label.Show(text, TextColor, 1f);
            var height = plate.LocalScale.Y;
            plate.LocalScale = new Vector3(height * (0.55f + (0.45f * text.Length)), height, plate.LocalScale.Z);
        }

        var at = character.upperBodyPoint.Position;
        label.Node.Position = new Vector3(at.X, MathF.Max(at.Y + above, lowest), at.Z);
        label.FaceViewer();
    }
}
