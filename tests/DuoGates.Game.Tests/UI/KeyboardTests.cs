/*
 * Plays the interface mostly through input actions and reads the result from the world: which
 * nodes are active, whether it is paused or asked to quit, and what the store and audio device
 * hold. Each test builds its own GameWorld. Act hands over actions and steps one frame, so the
 * asserts after it see them handled; TabTo repeats that until the focus ring reaches a named
 * control. A restart replaces the game object behind g.Game, so it has to be read again
 * afterwards.
 */
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.UI;

/// The interface without a mouse: the focus ring, the default and cancel buttons, pause and volume.
public sealed class KeyboardTests
{
    /// Each panel of the start screen: the button that opens it, the root it shows, and a button outside it
    /// that stays usable beside it (the settings button beside the skin menu).
    public static TheoryData<string, string, string> Panels => new()
    {
        { "Settings Button", "Settings", "" },
        { "Skins Button", "Skin Menu", "Settings Button" },
        { "Wheel Button", "Wheel Screen", "" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Tab_and_Enter_open_each_panel_and_Escape_shuts_it(string opener, string panel, string beside)
    {
        using var g = new GameWorld();
        TabTo(g, opener);
        Act(g, InputActions.Press);
        Assert.True(g.World.Find(panel).ActiveSelf);

        // Inside the panel the ring walks the panel's own buttons only.
        for (int i = 0; i < 12; i++)
        {
            Act(g, InputActions.FocusNext);
            // Focused is read without a null check, so the test also fails if the ring is empty
            // after any of the twelve moves.
            var focused = g.World.Focus.Focused!.Node;
            Assert.True(IsUnder(focused, g.World.Find(panel)) || focused.Name == beside, focused.Name);
        }

        Act(g, InputActions.Back);
        Assert.False(g.World.Find(panel).ActiveSelf);
        Assert.False(g.Game.gameStarted);

        Assert.True(g.World.Find("Touch To Start").ActiveSelf);
    }

    /// <summary>
    /// One analytics call after two presses shows that the second one did not start the level
    /// again.
    /// </summary>
    [Fact]
    public void On_the_bare_start_screen_Escape_does_nothing_and_Space_starts_the_level_once()
    {
        using var g = new GameWorld();
        Act(g, InputActions.Back);
        Act(g, InputActions.Back);
        Assert.False(g.World.QuitRequested);
        Assert.True(g.World.Find("Touch To Start").ActiveSelf);
        Assert.False(g.World.Paused);

        Act(g, InputActions.Press);
        Act(g, InputActions.Press);
        Assert.True(g.Game.gameStarted);
        Assert.Single(g.Analytics.Calls);
    }

    [Fact]
    public void Escape_pauses_a_level_in_play_so_it_does_not_advance_and_Escape_resumes_it()
    {
        using var g = new GameWorld();
        Act(g, InputActions.Press);
        g.StepSeconds(1f);

        Act(g, InputActions.Back);
        // Taken after the frame that handled Back, so movement in that frame is already included
        // and two paused seconds must leave exactly the same float.
        var distance = Distance(g);
        Assert.True(g.World.Paused);
        Assert.True(g.World.Find("Pause").ActiveSelf);
        g.StepSeconds(2f);
        Assert.Equal(distance, Distance(g));

        Act(g, InputActions.Back);
        Assert.False(g.World.Paused);
        Assert.False(g.World.Find("Pause").ActiveSelf);
        g.StepSeconds(0.5f);
        Assert.NotEqual(distance, Distance(g));
    }

    /// <summary>
    /// In the second pair a plain Press does the resuming, so the pause has to leave the focus on a
    /// control that goes on with the game.
    /// </summary>
    [Theory]
    [InlineData(InputActions.Pause, InputActions.Pause)]
    [InlineData(InputActions.FocusLost, InputActions.Press)]
    public void P_and_the_window_going_away_pause_and_P_or_Resume_go_on(InputActions pause, InputActions resume)
    {
        using var g = new GameWorld();
        // No level is in play yet, so the action has to be ignored here and obeyed once Press has
        // started one.
        Act(g, pause);
        Assert.False(g.World.Paused);

        Act(g, InputActions.Press);
        Act(g, pause);
        Assert.True(g.World.Paused);
        Act(g, resume);
        Assert.False(g.World.Paused);
    }

    [Fact]
    public void Settings_from_the_pause_close_back_to_the_overlay_and_restart_loads_a_running_level()
    {
        using var g = new GameWorld();
        Act(g, InputActions.Press);
        Act(g, InputActions.Pause);
        g.Click(g.World.Find("Pause Settings"));
        Assert.True(g.World.Find("Settings").ActiveSelf);
        // Back shuts one layer at a time: Settings goes, the pause stays. The start controls must
        // remain hidden here, although closing Settings on the start screen brings them back.
        Act(g, InputActions.Back);
        Assert.False(g.World.Find("Settings").ActiveSelf);
        Assert.True(g.World.Paused);
        Assert.False(g.World.Find("Touch To Start").ActiveSelf);
        Assert.False(g.World.Find("Settings Button").ActiveSelf);

        // Kept for comparison: after the reload g.Game has to be a different object, unpaused and
        // waiting at the start prompt.
        var level = g.Game;
        g.Click(g.World.Find("Pause Restart"));
        g.Step();
        Assert.False(g.World.Paused);
        Assert.NotSame(level, g.Game);
        Assert.True(g.World.Find("Touch To Start").ActiveSelf);

        Act(g, InputActions.Press);
        Act(g, InputActions.Pause);
        g.Click(g.World.Find("Pause Quit"));
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void Volume_starts_full_steps_with_minus_and_plus_within_0_to_100_and_is_kept()
    {
        // Shared by both worlds of this test. The first is disposed at the end of its block,
        // before the second reads the store.
        var store = new MemorySettingsStore();
        using (var g = new GameWorld(store: store))
        {
            var audio = (RecordingAudioDevice)g.Services.Audio;
            Assert.Equal(1f, audio.MasterVolume);
            Act(g, InputActions.VolumeDown);
            Act(g, InputActions.VolumeDown);
            // The store holds whole percent and the device a fraction: two steps of 10 take 100 to
            // 80, which the device gets as 0.8.
            Assert.Equal(80, store.GetInt(StoreKeys.Volume));
            Assert.Equal(0.8f, audio.MasterVolume, 3);
            // Two presses bring 80 back to 100; the other ten have to stop at the upper limit.
            for (int i = 0; i < 12; i++)
            {
                Act(g, InputActions.VolumeUp);
            }

            Assert.Equal(100, store.GetInt(StoreKeys.Volume));

            // The bar takes a click where it is let go; the keys work while paused too.
            g.Click(g.World.Find("Settings Button"));
            var bar = g.World.Find("Volume Bar").GetComponent<RectTransform>()!;
            bar.GetScreenRect(out var min, out var max);
            // The pointer goes down and up at one spot, 30 % along the bar and half way up its
            // height, which has to give 30 in the store and a fill of 0.3.
            g.Input.PointerPress(new System.Numerics.Vector2(min.X + ((max.X - min.X) * 0.3f), (min.Y + max.Y) / 2));
            g.Step();
            g.Input.PointerRelease();
            g.Step();
            Assert.Equal(30, store.GetInt(StoreKeys.Volume));
            Assert.Equal(0.3f, g.World.Find("Volume Level").GetComponent<UIImage>()!.FillAmount, 3);
        }

        // A stored 0 has to be told apart from a store with no volume in it, which gave full
        // volume at the top of this test.
        store.SetInt(StoreKeys.Volume, 0);
        using var again = new GameWorld(store: store);
        Assert.Equal(0f, ((RecordingAudioDevice)again.Services.Audio).MasterVolume);
    }

    /// <summary>
    /// Signed gap along X, used only to see whether it changes. It needs an ObstacleController that
    /// already has a last obstacle, so the caller lets the level run for a second first.
    /// </summary>
    private static float Distance(GameWorld g) =>
        g.Char(Game.Core.Side.Left).Node.Position.X - ObstacleController.Instance!.LastObstacleTransform!.Position.X;

    /// <summary>
    /// Climbs the Parent links starting at the node itself, so a root counts as under itself;
    /// running out of parents gives false.
    /// </summary>
    private static bool IsUnder(Engine.Node node, Engine.Node root)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves before it looks, so a control that is focused already is found only after a full
    /// round. The limit of twelve moves turns a ring without the control into an exception that
    /// names it, not an endless loop.
    /// </summary>
    private static void TabTo(GameWorld g, string name)
    {
        for (int i = 0; i < 12; i++)
        {
            Act(g, InputActions.FocusNext);
            if (g.World.Focus.Focused?.Node.Name == name)
            {
                return;
            }
        }

        throw new InvalidOperationException($"Tab never reached \"{name}\"");
    }

    private static void Act(GameWorld g, InputActions actions)
    {
        g.Input.PressActions(actions);
        g.Step();
    }
}
