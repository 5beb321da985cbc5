using System.Globalization;
using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Progress;

namespace DuoGates.Game.UI;

/// The start screen's way to the next skin: the score and the price of the first skin it has not earned
/// yet, "NEXT SKIN 240 / 400"; once every skin is earned, the score alone, "SCORE 2600".
public sealed class NextSkinLabel : Component
{
    [EditorField]
    public UIText label = null!;

    protected override void OnStart()
    {
        var score = Platform.Store.GetInt(StoreKeys.Score);
        label.Text = Text(score, SkinSystem.Instance.PriceOfSkins);
    }

    internal static string Text(int score, IReadOnlyList<int> prices)
    {
        var next = SkinUnlockProgress.TargetSkin(prices, score);
        return next < 0
            ? Texts.Of(TextId.Score) + " " + score.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", Texts.Of(TextId.NextSkin), score, prices[next]);
    }
}
