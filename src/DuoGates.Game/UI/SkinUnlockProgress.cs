using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Progress;

namespace DuoGates.Game.UI;

/// After a won level, shows how far the level's reward carried the player towards the next skin.
/// A skin becomes available one point above its price, so the way to it runs from one above the
/// previous skin's price (0 for the first) to one above its own: the picture is whole exactly when the
/// skin is available, and only then does the unlock label grow in.
public sealed class SkinUnlockProgress : Component
{
    private int _scoreBefore;

    protected override void OnEnable()
    {
        GameActions.GameEndedWithWinning += GameEndedWithWinning;
    }

    protected override void OnDisable()
    {
        GameActions.GameEndedWithWinning -= GameEndedWithWinning;
    }

    protected override void OnStart()
    {
        // Every level is a fresh load, so the total read here is the one from before this level's reward.
        _scoreBefore = Platform.Store.GetInt(StoreKeys.Score);
    }

    public void GameEndedWithWinning()
    {
        var skins = SkinSystem.Instance;
        var after = Platform.Store.GetInt(StoreKeys.Score);
        var index = TargetSkin(skins.PriceOfSkins, _scoreBefore);
        if (index < 0)
        {
            return;
        }

        var from = Fraction(skins.PriceOfSkins, index, _scoreBefore);
        var unlocked = skins.IsSkinUnlocked(skins.KeysOfSkins[index]);
        var to = Fraction(skins.PriceOfSkins, index, after);
        var ui = UIController.Instance;
        StartTask(ui.GetSkinUnlockScreen(from, to, unlocked));

        // The screen picks the first skin still out of reach after the reward; we show the one the
        // progress was about, which differs when this reward made it available.
        if (index < skins.SkinImages.Count)
        {
            ui.unlockSkinBackImage.Sprite = skins.SkinImages[index];
            ui.unlockSkinFrontImage.Sprite = skins.SkinImages[index];
        }

        ui.unlockSkinName.Text = SkinDefinition.SpacedCapitals(skins.KeysOfSkins[index]);
    }

    /// The first skin not yet available at that score, or -1 when every skin is.
    internal static int TargetSkin(IReadOnlyList<int> prices, int score)
    {
        for (var i = 0; i < prices.Count; i++)
        {
            if (prices[i] >= score)
            {
                return i;
            }
        }

        return -1;
    }

    /// 1 exactly when the skin is available at that score (above its price), below 1 up to its price.
    internal static float Fraction(IReadOnlyList<int> prices, int index, int score)
    {
        var start = index == 0 ? 0f : prices[index - 1] + 1f;
        var span = prices[index] + 1f - start;
        if (span <= 0f)
        {
            return score > prices[index] ? 1f : 0f;
        }

        return Math.Clamp((score - start) / span, 0f, 1f);
    }
}
