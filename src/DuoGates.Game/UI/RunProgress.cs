using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.UI;

/// The HUD's bar of how far the run has come: empty at the start tap, full where the end sequence
/// begins (the left runner the finish distance past the last gate). Shown only while a level runs.
public sealed class RunProgress : Component
{
    [EditorField]
    public Node bar = null!;

    [EditorField]
    public UIImage fill = null!;

    private float _startDistance = -1f;

    public float Progress => fill.FillAmount;

    protected override void OnUpdate()
    {
        var game = GameController.Instance;
        var shown = game.gameStarted && !game.gameFailed;
        if (bar.ActiveSelf != shown)
        {
            bar.SetActive(shown);
        }

        if (!shown || ObstacleController.Instance?.LastObstacleTransform is not { } lastGate)
        {
            return;
        }

        var left = game.CharacterTransforms[Side.Left].Position.X;
        var distance = lastGate.Position.X + GameController.Config.DistanceLastObstacleFinishPoint - left;
        if (_startDistance < 0f)
        {
            _startDistance = MathF.Max(distance, 0.001f);
        }

        fill.FillAmount = MathUtil.Clamp01(1f - (distance / _startDistance));
    }
}
