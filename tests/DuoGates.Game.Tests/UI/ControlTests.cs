/*
 * Drives the real game scene with a scripted pointer to check when controls react and where they
 * lie. The start prompt must act on the press, so that the same held pointer can go on to steer,
 * while other buttons wait for a release over them. The resize test compares two worlds: one laid
 * out for the target window from the start, and one resized to it while paused. Rect reads the
 * screen rectangles that are compared.
 */
using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.UI;

/// The controls keep their word: the start prompt's "hold and drag", and the pause panel when the window changes.
public sealed class ControlTests
{
    [Fact]
    public void A_press_on_the_start_screen_starts_the_level_and_the_same_held_drag_steers_it()
    {
        using var g = new GameWorld();
        var left = g.Char(Side.Left);
        var before = left.PointOfChar;

        g.Press(FlowHelpers.Centre);
        // Checked before any release: a control that waited for the click could not pass the held
        // pointer on to the drag.
        Assert.True(g.Game.gameStarted, "the level waits for the release");
        g.DragTo(FlowHelpers.Centre + new Vector2(120f, 0f));
        Assert.Equal(DirectionOfIntermediateObj.Right, GameController.Direction);
        g.StepSeconds(0.5f);
        // A drag to the right takes from the left lane, so the sum of its two sizes must have
        // dropped after half a second.
        Assert.True(left.PointOfChar.X + left.PointOfChar.Y < before.X + before.Y, "the held drag sent nothing");

        g.Release();
        // One recorded call in the whole run: the release must not add another.
        Assert.Single(g.Analytics.Calls);
    }

    [Fact]
    public void Other_buttons_still_click_on_release_over_them()
    {
        using var g = new GameWorld();
        var gear = g.World.Find("Settings Button").GetComponent<RectTransform>()!;
        gear.GetScreenRect(out var min, out var max);
        g.Press((min + max) * 0.5f);
        Assert.False(g.World.Find("Settings").ActiveSelf);

        // Let go elsewhere: no click.
        g.Input.PointerMove(new Vector2(20f, 20f));
        g.Release();
        Assert.False(g.World.Find("Settings").ActiveSelf);
        Assert.False(g.Game.gameStarted);
    }

    /// <summary>
    /// The first world supplies the expected rectangles and is read in full before the second is
    /// built. The second starts at 540 by 960 and changes size only once paused, so a layout that
    /// stood still during a pause would fail here.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_pause_panel_and_Settings_over_it_follow_a_window_that_changes_while_paused(int width, int height)
    {
        using var laidOut = new GameWorld();
        laidOut.World.Screen.FitWindow(width, height);
        laidOut.Click(laidOut.World.Find("Touch To Start"));
        laidOut.Input.PressActions(InputActions.Pause);
        laidOut.Step();
        var resume = Rect(laidOut, "Pause Resume");
        laidOut.Click(laidOut.World.Find("Pause Settings"));
        var close = Rect(laidOut, "Close", "Settings");

        using var g = new GameWorld();
        g.World.Screen.FitWindow(540, 960);
        g.Click(g.World.Find("Touch To Start"));
        g.Input.PressActions(InputActions.Pause);
        g.Step();
        Assert.True(g.World.Paused);

        // Fullscreen while paused: the next frame is laid out for it.
        g.World.Screen.FitWindow(width, height);
        g.Step();
        Assert.Equal(resume, Rect(g, "Pause Resume"));
        g.Click(g.World.Find("Pause Settings"));
        Assert.Equal(close, Rect(g, "Close", "Settings"));

        // And a click lands where it is drawn.
        g.Input.PointerPress(close.Centre);
        g.Step();
        g.Input.PointerRelease();
        g.Step();
        Assert.False(g.World.Find("Settings").ActiveSelf);
        Assert.True(g.World.Paused);
    }

    private static ScreenRect Rect(GameWorld g, string name, string? under = null)
    {
        var node = under is null ? g.World.Find(name) : g.World.Find(under).FindBelow(name);
        node.GetComponent<RectTransform>()!.GetScreenRect(out var min, out var max);
        return new ScreenRect(min, max);
    }

    /// <summary>
    /// As a record struct it compares by value, so the assertions demand the same corners exactly,
    /// with no tolerance.
    /// </summary>
    private readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) * 0.5f;
    }
}
