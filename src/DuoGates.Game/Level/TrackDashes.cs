using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Level;

/// The dashes of the centre line run towards the camera at the speed the level scrolls, so the ground
/// seems to pass under the runners; a dash that falls behind goes round to the far end.
public sealed class TrackDashes : Component
{
    [EditorField]
    public List<Node> dashes = [];

    /// Dashes behind this x go round to the far end.
    [EditorField]
    public float behindX;

    /// Length of the loop the dashes run round.
    [EditorField]
    public float loopLength;

    protected override void OnUpdate()
    {
        var game = GameController.Instance;
        if (!game.gameStarted || game.gameFailed)
        {
            return;
        }

        var step = game.SpeedOfFinalPart * Platform.Time.DeltaTime;
        for (var i = 0; i < dashes.Count; i++)
        {
            var p = dashes[i].Position;
            p.X -= step;
            if (p.X < behindX)
            {
                p.X += loopLength;
            }

            dashes[i].Position = p;
        }
    }
}
