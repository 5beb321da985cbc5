/*
 * Exercises the screen that uncovers a skin's picture as the score nears its price. Two tests
 * start the screen's task directly with chosen fractions, one checks the arithmetic of
 * SkinUnlockProgress alone, and three raise the won-level event and let the game work from the
 * stored score. The front image is the cover, so its FillAmount is 1 minus the progress. Tests
 * move time by stepping their GameWorld, and reach the controllers through static instances, which
 * they read after the world is built.
 */
using System.Numerics;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Progress;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

public sealed class SkinUnlockScreenTests
{
    // Growth 0.5 s, reveal 1 s: long enough to look at each phase by whole frames.
    private static GameWorld World(ISettingsStore? store = null) =>
        new(store: store, tune: c => c with { UIMinimizeTime = 0.5f, DurationOfSkinUnlockAnimation = 1f });

    [Fact]
    public void The_fill_waits_for_the_picture_to_grow_then_runs_from_1_minus_from_to_1_minus_to()
    {
        using var g = World();
        var ui = UIController.Instance;
        var front = ui.unlockSkinFrontImage;

        ui.StartTask(ui.GetSkinUnlockScreen(0.25f, 0.75f, skinUnlocked: false));

        Assert.True(g.World.Find("Skin Unlock").ActiveSelf);
        Assert.Same(SkinSystem.Instance.SkinImages[0], ui.unlockSkinBackImage.Sprite);
        Assert.Equal(0.75f, front.FillAmount, 4);
        // 0.45 s is still inside the 0.5 s growth, so the fill has not moved and the scale is
        // short of 1.
        g.StepSeconds(0.45f);
        Assert.Equal(0.75f, front.FillAmount, 4);
        Assert.InRange(ui.skinUnlockImage.parentObj!.LocalScale.X, 0.5f, 0.999f);

        // 1.05 s in all: growth is over and the reveal is about 0.55 s into its 1 s, so the fill
        // lies strictly between its two ends.
        g.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, ui.skinUnlockImage.parentObj!.LocalScale);
        Assert.InRange(front.FillAmount, 0.26f, 0.74f);
        // 2.05 s in all, past the 1.5 s of growth and reveal. Without an unlock the label and the
        // rays stay at zero scale.
        g.StepSeconds(1f);
        Assert.Equal(0.25f, front.FillAmount, 4);
        Assert.Equal(Vector3.Zero, ui.skinUnlockedText.parentObj!.LocalScale);
        Assert.Equal(Vector3.Zero, ui.skinBackEffect.parentObj!.LocalScale);
    }

    [Fact]
    public void An_unlock_grows_the_label_and_the_rays_and_every_skin_reached_shows_no_picture()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Score", 100_000);
        using var g = World(store);
        var ui = UIController.Instance;

        ui.StartTask(ui.GetSkinUnlockScreen(0.5f, 1f, skinUnlocked: true));
        // Growth and reveal take 1.5 s, which leaves 0.7 s for the label and the rays to reach
        // full size.
        g.StepSeconds(2.2f);

        Assert.Null(ui.unlockSkinBackImage.Sprite);
        Assert.Null(ui.unlockSkinFrontImage.Sprite);
        Assert.Equal(0f, ui.unlockSkinFrontImage.FillAmount, 4);
        Assert.Equal(Vector3.One, ui.skinUnlockedText.parentObj!.LocalScale);
        Assert.Equal(Vector3.One, ui.skinBackEffect.parentObj!.LocalScale);
    }

    /// <summary>
    /// Skin 0 runs from 0 to 51, so a score of 25 gives 25/51 = 0.4902. Skin 1 runs from 51 to 151,
    /// so 60 gives 9/100 = 0.09, and 150, equal to its price, still belongs to it at 0.99. Skin 2
    /// runs from 151 to 401, so 160 gives 9/250 = 0.036.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 0, 0f, 0.4902f)]
    [InlineData(40, 51, 0, 0.7843f, 1f)]
    [InlineData(60, 100, 1, 0.09f, 0.49f)]
    [InlineData(150, 150, 1, 0.99f, 0.99f)]
    [InlineData(151, 160, 2, 0f, 0.036f)]
    [InlineData(2001, 2100, -1, 0f, 0f)]
    public void Progress_runs_from_one_above_the_previous_price_to_one_above_the_next(int before, int after, int skin, float from, float to)
    {
        int[] prices = [50, 150, 400, 2000];

        var index = SkinUnlockProgress.TargetSkin(prices, before);

        Assert.Equal(skin, index);
        // Past the last price the index is -1 and there is no price to measure against, so that
        // row checks the index alone.
        if (index >= 0)
        {
            Assert.Equal(from, SkinUnlockProgress.Fraction(prices, index, before), 3);
            Assert.Equal(to, SkinUnlockProgress.Fraction(prices, index, after), 3);
        }
    }

    // Equal to the price is not enough to unlock: the picture stays partly covered and nothing is announced.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Around_the_price_the_picture_and_the_label_follow_the_stored_unlock(int fromPrice, bool unlocked)
    {
        var store = new MemorySettingsStore();
        var skin = SkinsAsset.Load(Path.Combine(GameScene.DefaultAssetDirectory, SkinsAsset.FileName))[0];
        store.SetInt("Score", skin.Price - 10);
        using var g = World(store);
        g.StartLevel();
        var ui = UIController.Instance;
        // The score changes between the level's start and its win, so the screen has a before and
        // an after. The target stays the first skin even when the new score has passed its price.
        store.SetInt("Score", skin.Price + fromPrice);

        GameActions.RaiseGameEndedWithWinning();
        g.StepSeconds(2.6f);

        Assert.Equal(unlocked, SkinSystem.Instance.IsSkinUnlocked(skin.Name));
        Assert.Same(SkinSystem.Instance.SkinImages[0], ui.unlockSkinBackImage.Sprite);
        if (unlocked)
        {
            Assert.Equal(0f, ui.unlockSkinFrontImage.FillAmount, 4);
        }
        else
        {
            // By the fractions checked above, the cover left is 1/(price + 1) when the score
            // equals the price. The 0.001 bound therefore needs a first price below 999.
            Assert.True(ui.unlockSkinFrontImage.FillAmount > 0.001f, $"the picture is whole at {skin.Price + fromPrice}");
        }

        Assert.Equal(unlocked ? Vector3.One : Vector3.Zero, ui.skinUnlockedText.parentObj!.LocalScale);
        Assert.Equal(unlocked ? Vector3.One : Vector3.Zero, ui.skinBackEffect.parentObj!.LocalScale);
    }

    [Fact]
    public void A_won_level_shows_the_progress_with_the_skin_it_was_about_and_the_continue_control_above()
    {
        var store = new MemorySettingsStore();
        var firstPrice = SkinsAsset.Load(Path.Combine(GameScene.DefaultAssetDirectory, SkinsAsset.FileName))[0].Price;
        store.SetInt("Score", firstPrice - 10);
        using var g = World(store);
        g.StartLevel();
        var ui = UIController.Instance;
        ui.OpenBossEndContinue();
        store.SetInt("Score", firstPrice + 10);

        GameActions.RaiseGameEndedWithWinning();
        g.StepSeconds(2.6f);

        // The reward made the first skin available: full picture of that skin, not of the next one.
        Assert.Same(SkinSystem.Instance.SkinImages[0], ui.unlockSkinBackImage.Sprite);
        Assert.Equal(0f, ui.unlockSkinFrontImage.FillAmount, 4);
        Assert.Equal(Vector3.One, ui.skinUnlockedText.parentObj!.LocalScale);

        var continueNode = g.World.Find("Continue");
        // The later sibling lies on top, so the unlock screen cannot cover the control; the new
        // UIController after the click shows that the scene was replaced.
        Assert.True(continueNode.SiblingIndex > g.World.Find("Skin Unlock").SiblingIndex);
        g.Click(continueNode);
        g.Step();
        Assert.NotSame(ui, UIController.Instance);
    }

    [Fact]
    public void With_every_skin_earned_the_screen_stays_hidden()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Score", 100_000);
        using var g = World(store);

        // No skin is left to aim at, so winning must not activate the node at all, unlike the test
        // that starts the task directly.
        GameActions.RaiseGameEndedWithWinning();
        g.Step(5);

        Assert.False(g.World.Find("Skin Unlock").ActiveSelf);
    }
}
