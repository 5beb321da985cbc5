using DuoGates.Engine;

namespace DuoGates.Game.UI;

/// On a screen opened over the start screen (the wheel, the offers): while it shows, the start prompt,
/// the drag hint and the start buttons go, so nothing of the start screen shows through its backdrop.
public sealed class StartScreenCover : Component
{
    protected override void OnEnable() => UIController.Instance.CoverStartScreen();

    protected override void OnDisable()
    {
        if (UIController.Instance is { Node.IsDestroyed: false } ui)
        {
            ui.UncoverStartScreen();
        }
    }
}
