using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Feedback;

/// A lane runner that has become a ghost still stands on its lane, as a pale see-through figure that floats
/// a little, so the player sees where a block would bring it back. The runner's own body stays hidden, as a
/// ghost's is; this is a figure of its own, shown only while the runner is a ghost before the finish.
public sealed class GhostLook : Component
{
    [EditorField]
    public CharController character = null!;

    /// The figure: its meshes are drawn see-through in the ghost colour.
    [EditorField]
    public Node figure = null!;

    [EditorField]
    public float floatHeight = 0.12f;

    [EditorField]
    public float floatSeconds = 1.4f;

    private float _clock;

    protected override void OnStart() => figure.SetActive(false);

    protected override void OnLateUpdate()
    {
        // Until the end sequence, which empties the lanes for good.
        var ghost = character.IsCharacterGhostMode && GameController.Instance?.GameFinishAnimationStartedFlag != true;
        if (figure.ActiveSelf != ghost)
        {
            figure.SetActive(ghost);
            _clock = 0f;
        }

        if (!ghost)
        {
            return;
        }

        _clock += Platform.Time.DeltaTime;
        var lift = floatHeight * (1f + MathF.Sin(_clock / floatSeconds * MathF.Tau)) * 0.5f;
        figure.Position = character.Node.Position + new Vector3(0f, lift, 0f);
        figure.Rotation = character.Node.Rotation;
    }

    /// The see-through colour of a ghost of a runner of this colour: its colour washed towards white.
    public static Color GhostColor(Color runner) =>
        new(0.45f + (0.55f * runner.R), 0.45f + (0.55f * runner.G), 0.45f + (0.55f * runner.B), 0.38f);
}
