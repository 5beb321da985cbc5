using DuoGates.Engine;
using DuoGates.Engine.UI;

namespace DuoGates.Game.UI;

/// The FAILED screen's bar: how far the lost run got, as the HUD's run bar stood when the level was lost.
public sealed class RunReached : Component
{
    [EditorField]
    public RunProgress run = null!;

    [EditorField]
    public UIImage fill = null!;

    // The death screen is shown only once the level is lost, so the run's bar has stopped where it got to.
    protected override void OnEnable() => fill.FillAmount = run.Progress;
}
