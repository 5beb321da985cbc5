using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Feedback;

/// The number over a runner's head: its size, width plus height, the points it will bring to the finish.
/// A ghost's badge reads "0" in a pale ink where it `showsGhost` (until the end sequence, which empties the
/// lanes for good); otherwise the badge goes while the runner is a ghost or has nothing.
public sealed class SizeLabel : Component
{
    private static readonly Color TextColor = Color.White;
    private static readonly Color GhostTextColor = new(0.75f, 0.85f, 1f, 0.8f);

    [EditorField]
    public bool showsGhost;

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

    // Once the lanes have given everything to the thrower there is nothing left to bring a ghost back for.
    private static bool Finishing => GameController.Instance?.GameFinishAnimationStartedFlag == true;

    private int _shown = -1;
    private bool _shownGhost;

    protected override void OnLateUpdate()
    {
        var size = character.PointOfChar;
        var ghost = character.IsCharacterGhostMode;
        var points = ghost ? 0 : (int)(size.X + size.Y);
        var visible = ghost ? showsGhost && !Finishing : points > 0;
        if (label.Node.ActiveSelf != visible)
        {
            label.Node.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        if (points != _shown || ghost != _shownGhost)
        {
            _shown = points;
            _shownGhost = ghost;
            var text = NumberTexts.Of(points);
            label.Show(text, ghost ? GhostTextColor : TextColor, 1f);
            var height = plate.LocalScale.Y;
            plate.LocalScale = new Vector3(height * (0.55f + (0.45f * text.Length)), height, plate.LocalScale.Z);
        }

        var at = character.upperBodyPoint.Position;
        label.Node.Position = new Vector3(at.X, MathF.Max(at.Y + above, lowest), at.Z);
        label.FaceViewer();
    }
}
