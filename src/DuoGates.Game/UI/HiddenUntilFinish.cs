using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Events;

namespace DuoGates.Game.UI;

/// Keeps a control unseen until the end of the level begins. The screens controller fades the continue
/// control out at every load, which would otherwise show it at full strength for the length of that fade;
/// by the finish the fade is long over and the control fades back in when it is offered.
public sealed class HiddenUntilFinish : Component
{
    [EditorField] public UIGroup group = null!;

    protected override void OnEnable()
    {
        group.Alpha = 0f;
        GameActions.GameFinishAnimationStarted += Show;
    }

    protected override void OnDisable() => GameActions.GameFinishAnimationStarted -= Show;

    private void Show() => group.Alpha = 1f;
}
