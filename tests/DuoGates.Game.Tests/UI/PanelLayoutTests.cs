/*
 * Checks what can be read on the panels, by screen rectangles for the layout and by label texts,
 * sprites, activity and scale for the content. AssertApart compares the rectangles of two nodes,
 * while Text and Named pull labels and nodes out of the tree. Tests that depend on the score write
 * it to a MemorySettingsStore before the GameWorld is built, because the skins shown at the start
 * follow from it.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using Brackwyn;
using DuoGates.Game.Progress;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

/// What the player reads on the panels: titles clear of the buttons beside them, one title at a
/// time, and skins that say how they are earned and what they are.
public sealed class PanelLayoutTests
{
    [Theory]
    [InlineData("Wheel Screen")]
    [InlineData("Skin Menu")]
    [InlineData("Settings")]
    public void A_panels_title_stays_clear_of_its_close_button(string screen)
    {
        using var g = new GameWorld();
        // The panels share child names such as "Title", so the search starts below the one panel
        // under test.
        var root = g.World.Find(screen);

        AssertApart(root.FindBelow("Title"), root.FindBelow("Close"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    public void The_new_skin_banner_stays_clear_of_the_score_panel_and_its_title_above_it(int width, int height)
    {
        using var g = new GameWorld();
        g.World.Screen.FitWindow(width, height);
        // A frame has to pass after the window changes, so that the rectangles are read for the
        // new size.
        g.Step();

        AssertApart(g.World.Find("New Skin Label"), g.World.Find("Score Panel"));
        AssertApart(g.World.Find("New Skin Label"), g.World.Find("Win Title"));
    }

    [Fact]
    public void The_wheels_title_is_gone_while_the_won_reward_shows_and_back_once_it_is_claimed()
    {
        using var g = new GameWorld(seed: 11);
        var wheelTitle = g.World.Find("Wheel Screen").FindBelow("Title");
        var window = g.World.Find("Reward Window").GetComponent<RewardWindow>()!;
        g.Click(g.World.Find("Wheel Button"));
        g.StepSeconds(2.5f);

        g.Click(g.World.Find("Spin Button"));
        // BlocksInput on the window's group serves as the sign that the reward is showing. The
        // limit is 1800 frames, 30 s at 60 a second, so a spin that never ends fails here.
        Assert.True(g.RunUntil(() => window.group.BlocksInput, 60 * 30));
        Assert.False(wheelTitle.ActiveInHierarchy);

        g.Click(g.World.Find("Claim Button"));
        Assert.True(wheelTitle.ActiveInHierarchy);
    }

    [Fact]
    public void Locked_skins_show_their_shape_in_shadow_and_the_score_that_earns_them_and_no_coin()
    {
        // At a score equal to a price that skin is still locked: it takes one more point.
        var store = new MemorySettingsStore();
        // 400 is exactly Mint's price: its slot must ask for 401, while Sunset costs less and is
        // already shown as earned.
        store.SetInt("Score", 400);
        using var g = new GameWorld(store: store);
        var menu = g.World.Find("Skin Menu");

        Assert.True(menu.FindBelow("Skin Sunset").ActiveSelf);
        Assert.Equal("SUNSET", Text(menu.FindBelow("Skin Sunset").FindBelow("Name")));
        Assert.False(menu.FindBelow("Skin Mint").ActiveSelf);
        var mint = menu.FindBelow("Slot Mint");
        Assert.Equal("SCORE 401", Text(mint.FindBelow("Score")));
        Assert.Same(SkinSystem.Instance.SkinImages[1], mint.FindBelow("Silhouette").GetComponent<UIImage>()!.Sprite);
        Assert.Equal("SCORE 801", Text(menu.FindBelow("Slot TopHat").FindBelow("Score")));
        Assert.Empty(Named(menu, "Coin"));
    }

    /// <summary>
    /// Sunset's price lies between the scores here, so 100 leaves it locked and 200 earns it. At
    /// 500 both Sunset and Mint are behind, and the reveal moves on to the third skin.
    /// </summary>
    [Theory]
    [InlineData(60, 100, "SUNSET", false)]
    [InlineData(140, 200, "SUNSET", true)]
    [InlineData(500, 600, "TOP HAT", false)]
    public void The_reveal_names_its_skin_and_drops_the_progress_caption_once_the_skin_is_whole(int before, int after, string name, bool unlocked)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Score", before);
        using var g = new GameWorld(store: store, tune: c => c with { UIMinimizeTime = 0.2f, DurationOfSkinUnlockAnimation = 0.5f });
        var ui = UIController.Instance;
        g.Step();

        store.SetInt("Score", after);
        g.World.Find("UI Controller").GetComponent<SkinUnlockProgress>()!.GameEndedWithWinning();
        // Growth takes 0.2 s and the fill 0.5 s with the tuning above, which leaves 0.8 s for the
        // caption and the label to reach their final scale.
        g.StepSeconds(1.5f);

        Assert.Equal(name, ui.unlockSkinName.Text);
        Assert.Equal(unlocked ? Vector3.Zero : Vector3.One, ui.skinProgressCaption.parentObj!.LocalScale);
        Assert.Equal(unlocked ? Vector3.One : Vector3.Zero, ui.skinUnlockedText.parentObj!.LocalScale);
    }

    /// <summary>
    /// Two rectangles overlap only if their ranges cross on both axes. The comparisons are strict,
    /// so edges that just touch count as apart: 0..10 beside 10..20 passes.
    /// </summary>
    private static void AssertApart(Node a, Node b)
    {
        a.GetComponent<RectTransform>()!.GetScreenRect(out var aMin, out var aMax);
        b.GetComponent<RectTransform>()!.GetScreenRect(out var bMin, out var bMax);
        var overlap = aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
        Assert.False(overlap, $"'{a.Name}' {aMin}..{aMax} overlaps '{b.Name}' {bMin}..{bMax}");
    }

    private static string Text(Node node) => node.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Collects matches from the whole subtree, the starting node included, so an empty list proves
    /// that no node of that name exists at any depth.
    /// </summary>
    private static List<Node> Named(Node node, string name)
    {
        var found = new List<Node>();
        if (node.Name == name)
        {
            found.Add(node);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            found.AddRange(Named(node.GetChild(i), name));
        }

        return found;
    }
}
