using System.Numerics;
using Brackwyn;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

/// Every way through the start screen's panels, tapped as a player would, ends in one level start.
public sealed class StartScreenPathTests : IDisposable
{
    // Bare backdrop on every panel, and the prompt when no panel is open.
    private static readonly Vector2 Stray = new(20f, 20f);

    private static readonly string[] Panels = ["Skin Menu", "Settings", "Wheel Screen", "Offer Panel"];

    private static readonly string[] StartControls = ["Touch To Start", "Hold And Drag", "Start Buttons"];

    private readonly AssetCopy _assets = new();
    private int _started;

    public StartScreenPathTests()
    {
        _assets.Write("promo.json", """{ "gameLinks": "https://offers.test/links.txt", "ImagesURL": ["", "", ""], "slotCount": 3 }""");
        GameActions.GameStarted += OnStarted;
    }

    public void Dispose()
    {
        GameActions.GameStarted -= OnStarted;
        _assets.Dispose();
    }

    /// Taps in order, each with the screen on top after it: a name is a control, "Panel>Control" a control
    /// inside that panel, "reward" waits for the wheel's reward window. While a panel is shown, a stray tap
    /// on its backdrop follows each step.
    public static TheoryData<string[]> Paths =>
    [
        ["Settings Button=settings", "Settings>Close=start"],
        ["Skins Button=skins", "Skin Menu>Close=start"],
        ["Skins Button=skins", "Settings Button=settings", "Settings>Close=skins", "Skin Menu>Close=start"],
        ["Skins Button=skins", "Settings Button=settings", "Skin Menu>Close=settings", "Settings>Close=skins", "Skin Menu>Close=start"],
        ["Skins Button=skins", "Settings Button=settings", "Settings>Close=skins", "Settings Button=settings", "Settings>Close=skins", "Skin Menu>Close=start"],
        ["Settings Button=settings", "Settings>Close=start", "Skins Button=skins", "Skin Menu>Close=start"],
        ["Wheel Button=wheel", "Wheel Screen>Close=start"],
        ["Wheel Button=wheel", "Spin Button=wheel", "reward=reward", "Claim Button=wheel", "Wheel Screen>Close=start"],
        ["Offer Button=offers", "Offer Panel>Close=start"],
        ["Offer Button=offers", "Offer Panel>Close=start", "Skins Button=skins", "Settings Button=settings", "Settings>Close=skins", "Skin Menu>Close=start", "Wheel Button=wheel", "Wheel Screen>Close=start"],
    ];

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_through_the_panels_then_one_tap_starts_the_level_once(string[] path)
    {
        using var g = new GameWorld(seed: 3, assetDirectory: _assets.Path);
        var flow = UIController.Instance.flow;
        foreach (var entry in path)
        {
            var step = entry.Split('=')[0];
            if (step == "reward")
            {
                var window = g.World.Find("Reward Window").GetComponent<RewardWindow>()!;
                Assert.True(g.RunUntil(() => window.group.BlocksInput, 60 * 40), "the spin showed no reward");
            }
            else
            {
                g.Click(Control(g.World, step));
            }

            if (AnyPanelShown(g.World))
            {
                // Nothing of the start screen shows through a panel's backdrop.
                foreach (var name in StartControls)
                {
                    Assert.False(g.World.Find(name).ActiveInHierarchy, $"{name} shows under a panel after \"{step}\"");
                }

                // The wheel and the offers have their own close button where the settings button was.
                if (g.World.Find("Wheel Screen").ActiveSelf || g.World.Find("Offer Panel").ActiveSelf)
                {
                    Assert.False(g.World.Find("Settings Button").ActiveSelf, $"the settings button shows after \"{step}\"");
                }

                Tap(g, Stray);
            }

            Assert.True(_started == 0, $"a tap on a panel after \"{step}\" started the level");
            Assert.Equal(entry.Split('=')[1], flow.Current?.Name);
        }

        ScreenFlowTests.AssertWaiting(g);
        Assert.Single(flow.Stack);
        Tap(g, Stray);
        Assert.Equal(1, _started);
        Assert.Single(g.Analytics.Calls, call => call.IsStart);
        Assert.Equal("playing", Assert.Single(flow.Stack).Name);

        // In play nothing of the start screen is left to tap.
        Assert.False(AnyPanelShown(g.World));
        foreach (var name in new[] { "Touch To Start", "Start Buttons", "Settings Button" })
        {
            Assert.False(g.World.Find(name).ActiveInHierarchy, name + " is still shown in play");
        }

        Tap(g, Stray);
        Tap(g, new Vector2(270f, 480f));
        Assert.Equal(1, _started);
    }

    private static bool AnyPanelShown(World world)
    {
        foreach (var name in Panels)
        {
            if (world.Find(name).ActiveInHierarchy)
            {
                return true;
            }
        }

        return world.Find("Reward Window").GetComponent<RewardWindow>()!.group.BlocksInput;
    }

    private static Node Control(World world, string step)
    {
        var parts = step.Split('>');
        return parts.Length == 1 ? world.Find(parts[0]) : world.Find(parts[0]).FindBelow(parts[1]);
    }

    private static void Tap(GameWorld g, Vector2 at)
    {
        g.Input.PointerPress(at);
        g.Step();
        g.Input.PointerRelease();
        g.Step();
    }

    private void OnStarted() => _started++;
}
