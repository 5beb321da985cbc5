/*
 * Checks the mini games as they are wired into the real scene: the wheel with its reward window,
 * and the promotional offer panel. Tests act as a player would, finding nodes by name under the
 * canvas, clicking them and stepping the world, then read coins, store, log and node states. The
 * wheel's path runs from the wheel button through the spin and the reward window to the claim,
 * where the coins are paid. The offer appears only when the assets hold a link list, so its test
 * writes one into a copy of the asset directory.
 */
using System.Numerics;
using Brackwyn;
using CsCheck;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Progress;
using DuoGates.Game.Promo;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.MiniGames;

public class MiniGameSceneTests
{
    /// <summary>
    /// Ties the sector arithmetic to the picture. The items are turned with the root, and the one
    /// that ends highest, under the pointer, must have the index that ItemIndexAt gives. At 60
    /// degrees with sectors of 45, that is item 1.
    /// </summary>
    [Fact]
    public void The_item_under_the_pointer_is_the_item_of_the_roots_sector() =>
        Gen.Float[0f, 359.999f].Sample(angle =>
        {
            var count = MiniGameBuilder.WheelAmounts.Length;
            var expected = FortuneWheel.ItemIndexAt(0f, angle, count);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
            var top = -1;
            var best = float.MinValue;
            for (var i = 0; i < count; i++)
            {
                var offset = MiniGameBuilder.ItemOffset(i, count);
                var y = Vector3.Transform(new Vector3(offset, 0f), turn).Y;
                if (y > best)
                {
                    best = y;
                    top = i;
                }
            }

            // Right on a sector edge two items are equally near the pointer.
            var edge = angle % 45f;
            return top == expected || edge < 1e-3f || 45f - edge < 1e-3f;
        });

    [Fact]
    public void A_spin_from_the_start_screen_pays_the_item_under_the_pointer_into_the_coins()
    {
        using var game = new GameWorld(seed: 11);
        var canvas = Canvas(game);
        game.Click(Find(canvas, "Wheel Button"));
        var wheel = Find(canvas, "Wheel Screen").GetComponent<FortuneWheel>()!;
        Assert.True(wheel.Node.ActiveInHierarchy);
        // Gives the items time to appear one after another before the spin button is clicked.
        game.StepSeconds(2.5f);
        var pile = wheel.options[1].Visuals;
        // The reward window borrows this very node to show the prize, so its place and parent are
        // noted now to prove later that it was put back.
        var (home, homeParent) = (pile.Position, pile.Parent);

        game.Click(Find(canvas, "Spin Button"));
        var window = Find(canvas, "Reward Window").GetComponent<RewardWindow>()!;
        // Input is blocked by the window once it is open. The limits are 30 s for the spin and 3 s
        // for the shine at 60 frames a second, so a stuck animation fails instead of hanging.
        Assert.True(game.RunUntil(() => window.group.BlocksInput, 60 * 30));
        Assert.True(game.RunUntil(() => window.shineGroup.Alpha >= 1f, 60 * 3));
        var effects = Find(window.Node, "Effects");
        Assert.True(effects.ActiveSelf);

        var chosen = wheel.GetWheelItem(wheel.choosen);
        Assert.Equal(TopItem(wheel), wheel.choosen);
        var amount = MiniGameBuilder.WheelAmounts[wheel.choosen];
        Assert.True(game.Log.Contains("itemms : " + chosen.TextTM.Text));
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), window.rewardObject!.GetChild(5).GetComponent<UIText>()!.Text);
        // Choosing a prize pays nothing yet; the coins arrive with the click on the claim button.
        Assert.Equal(0, MoneySystem.TotalPoints);

        game.Click(Find(canvas, "Claim Button"));
        Assert.Equal(amount, MoneySystem.TotalPoints);
        // The claim must reach three places: the running total, the saved value and the label on
        // screen.
        Assert.Equal(amount, game.Store.GetInt("Money"));
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), Find(canvas, "Coin Text").GetComponent<UIText>()!.Text);
        Assert.True(game.Log.Contains("reward : " + chosen.RewardCH));
        Assert.Equal(0f, window.group.Alpha);
        Assert.Equal(Vector3.Zero, window.rewardObject.LocalScale); // back, shrunk, at the hub
        Assert.Same(pile, window.rewardObject);
        Assert.Same(homeParent, pile.Parent);
        Assert.Equal(home, pile.Position);
        Assert.False(effects.ActiveSelf);

        game.Click(Find(wheel.Node, "Close"));
        Assert.False(wheel.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_open_wheel_screen_keeps_touches_from_starting_the_level_and_ticks_follow_the_sound_switch()
    {
        using var game = new GameWorld();
        // A stored value of 1 means silence here, as the tick source's volume must then be 0. It
        // is set before the wheel screen opens.
        game.Store.SetInt("Sound", 1);
        var canvas = Canvas(game);
        game.Click(Find(canvas, "Wheel Button"));
        Assert.Equal(0f, Find(canvas, "Wheel Screen").GetComponent<FortuneWheel>()!.rotationSource.Volume);
        var started = 0;
        void OnStarted() => started++;
        GameActions.GameStarted += OnStarted;
        try
        {
            // A raw touch, not aimed at a named control. Press and release get a frame each, so
            // that the input is seen in both states while the screen is open.
            game.Input.PointerPress(new Vector2(270f, 330f));
            game.Step();
            game.Input.PointerRelease();
            game.Step();
        }
        finally
        {
            GameActions.GameStarted -= OnStarted;
        }

        Assert.Equal(0, started);
    }

    [Fact]
    public void Without_a_link_list_there_is_no_offer_and_with_one_the_panel_opens_https_links_only()
    {
        using (var game = new GameWorld())
        {
            var extras = Find(Canvas(game), "Extras");
            Assert.Null(TryFind(Canvas(game), "Offer Button"));
            Assert.Null(TryFind(Canvas(game), "Offer Panel"));
            Assert.Equal(["Wheel Button"], Enumerable.Range(0, extras.ChildCount).Select(i => extras.GetChild(i).Name));
        }

        using var assets = new AssetCopy();
        // Three slots are set up, but the list served below holds two links, one of them plain
        // http. ImagesURL is empty, so the link list is the only address requested.
        assets.Write(PromoAsset.FileName, """{ "gameLinks": "https://offers.test/links", "ImagesURL": [], "slotCount": 3 }""");
        using var offered = new GameWorld(assetDirectory: assets.Path);
        var http = (NullDownloader)offered.Services.Http;
        // The answer has to be registered before the offer button is clicked, because opening the
        // panel leads to the request.
        http.Respond("https://offers.test/links", "https://a.test/game\nhttp://b.test/plain\n");
        var canvas = Canvas(offered);
        offered.Click(Find(canvas, "Offer Button"));
        var offer = Find(canvas, "Offer Panel").GetComponent<Trevolan_Offer>()!;
        offered.Step(5);

        Assert.False(offer.isLoading);
        Assert.Equal(["https://offers.test/links"], http.Requested);
        Assert.All(offer.slotImages, image => Assert.Equal(TextureFormat.Dxt1, image.Texture!.Format));
        offered.Click(Find(canvas, "Slot 1"));
        offered.Click(Find(canvas, "Slot 2"));
        offered.Click(Find(canvas, "Slot 3"));
        // Three clicks open one address between them: the http link is refused, and no slot opens
        // the https link a second time.
        Assert.Equal(["https://a.test/game"], ((RecordingUrlOpener)offered.Services.Urls).Opened.Select(u => u.OriginalString));
        offered.Click(Find(offer.Node, "Close Label").Parent!);
        Assert.False(offer.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Finds the item under the pointer from the real scene positions, independently of choosen. On
    /// equal heights the lower index wins, and an empty list gives -1.
    /// </summary>
    private static int TopItem(FortuneWheel wheel)
    {
        var top = -1;
        var best = float.MinValue;
        for (var i = 0; i < wheel.items.Count; i++)
        {
            var y = wheel.items[i].Image.Node.Position.Y;
            if (y > best)
            {
                best = y;
                top = i;
            }
        }

        return top;
    }

    /// <summary>
    /// Returns the first root node that carries a Canvas, and throws if there is none, so a broken
    /// scene fails with a clear message.
    /// </summary>
    private static Node Canvas(GameWorld game)
    {
        var roots = game.World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                return roots[i];
            }
        }

        throw new InvalidOperationException("the scene has no canvas");
    }

    /// <summary>
    /// Use this where the node must exist: it throws with both names when the search fails, while
    /// TryFind returns null for tests that expect absence.
    /// </summary>
    private static Node Find(Node root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (TryFind(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no node '{name}' under '{root.Name}'");
    }

    /// <summary>
    /// Searches depth first, a node before its children, so the first of several equal names wins.
    /// Active state is not looked at, which is why closed screens can be found too.
    /// </summary>
    private static Node? TryFind(Node node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (TryFind(node.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
