using System.Globalization;
using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Progress;

namespace DuoGates.Game.UI;

/// The start screen's own "LEVEL 5": the level the tap will start. The HUD's level text stays hidden
/// until then; this one goes with the start screen's other controls.
public sealed class StartLevelLabel : Component
{
    [EditorField]
    public UIText label = null!;

    protected override void OnStart() =>
        label.Text = Texts.Of(TextId.Level) + " " + ShownLevel.Number.ToString(CultureInfo.InvariantCulture);
}
