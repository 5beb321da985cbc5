/*
 * Follows the screens from launch through starting, settings, skins, death and continue, using
 * clicks and stepped frames in a GameWorld built for each test. AssertWaiting describes the launch
 * state and is reused wherever a flow has to end there again. UIController.Instance belongs to the
 * loaded scene: a restart puts a new object there, and the tests hold on to the old reference to
 * prove that the reload happened. Timed behaviour is checked by stepping to just before and just
 * after the moment it is due.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

public sealed class ScreenFlowTests
{
    private static readonly string[] StartControls = ["Touch To Start", "Hold And Drag", "Start Buttons", "Settings Button"];

    /// <summary>
    /// Checks both sides, what must show and what must not, so a panel left open behind the start
    /// controls fails as well. The name goes into the message because the loop would otherwise hide
    /// which node was wrong.
    /// </summary>
    internal static void AssertWaiting(GameWorld g)
    {
        foreach (var name in StartControls)
        {
            Assert.True(g.World.Find(name).ActiveSelf, name + " should be shown");
        }

        foreach (var name in new[] { "Level Display", "Score Panel", "Skin Menu", "Settings", "Death Screen", "Skin Unlock" })
        {
            Assert.False(g.World.Find(name).ActiveSelf, name + " should be hidden");
        }
    }

    [Fact]
    public void Launch_shows_the_start_screen_and_a_tap_where_the_continue_control_waits_starts_the_level()
    {
        using var g = new GameWorld();
        AssertWaiting(g);
        Assert.Equal("0", g.World.Label("Coin Text"));
        Assert.False(g.World.Find("Continue").GetComponent<UIButton>()!.Interactable);

        // The prompt pulses; starting leaves its label at the alpha the pulse had reached.
        var prompt = g.World.Find("Touch Label").GetComponent<UIText>()!;
        g.StepSeconds(0.3f);
        // Strictly between clear and opaque, which shows that the pulse has moved the alpha before
        // the tap stops it.
        Assert.InRange(prompt.Color.A, 0.05f, 0.95f);

        // The continue control lies under the touch-to-start button, inert: the tap reaches the prompt.
        g.Input.PointerPress(new Vector2(270, 150));
        g.Step();
        g.Input.PointerRelease();
        g.Step();
        // Read after the tap was handled; the same value half a second later shows that the pulse
        // has stopped and not merely slowed.
        var alpha = prompt.Color.A;
        g.StepSeconds(0.5f);
        Assert.Equal(alpha, prompt.Color.A);

        Assert.False(g.World.Find("Touch To Start").ActiveSelf);
        Assert.False(g.World.Find("Hold And Drag").ActiveSelf);
        Assert.False(g.World.Find("Start Buttons").ActiveSelf);
        Assert.False(g.World.Find("Settings Button").ActiveSelf);
        Assert.True(g.World.Find("Level Display").ActiveSelf);
        Assert.Equal("Level 1", g.World.Label("Level Label"));
        Assert.Equal(new AnalyticsCall(true, "1", false, 0), Assert.Single(g.Analytics.Calls));
    }

    [Fact]
    public void Settings_and_skin_menu_open_and_close_back_to_the_launch_state()
    {
        using var g = new GameWorld();

        g.Click(g.World.Find("Settings Button"));
        Assert.True(g.World.Find("Settings").ActiveSelf);
        Assert.False(g.World.Find("Touch To Start").ActiveSelf);
        Assert.False(g.World.Find("Start Buttons").ActiveSelf);
        Assert.False(g.World.Find("Settings Button").ActiveSelf);
        // The close control is reached by position, as the second child of the second child, so
        // reordering the panel's children would make this click hit something else.
        g.Click(g.World.Find("Settings").GetChild(1).GetChild(1));
        AssertWaiting(g);

        g.Click(g.World.Find("Skins Button"));
        Assert.True(g.World.Find("Skin Menu").ActiveSelf);
        Assert.False(g.World.Find("Touch To Start").ActiveSelf);
        // Unlike the settings panel, the skin menu leaves the settings button in place.
        Assert.True(g.World.Find("Settings Button").ActiveSelf);
        g.Click(g.World.Find("Skin Menu").GetChild(1).GetChild(1));
        AssertWaiting(g);
        Assert.Empty(g.Analytics.Calls);
    }

    /// <summary>
    /// The stored values run against intuition: 1 goes with the off icon and 0 with the on icon. A
    /// fresh store therefore starts with both switched on.
    /// </summary>
    [Fact]
    public void Switches_flip_their_icons_and_the_store_and_only_switching_vibration_on_pulses()
    {
        using var g = new GameWorld();
        var ui = UIController.Instance;
        g.Click(g.World.Find("Settings Button"));
        Assert.Same(InterfaceSprites.SoundOn, ui.soundImage.Sprite);
        Assert.Same(InterfaceSprites.VibrationOn, ui.vibrationImage.Sprite);

        g.Click(g.World.Find("Sound Switch"));
        Assert.Equal(1, g.Store.GetInt("Sound"));
        Assert.Same(InterfaceSprites.SoundOff, ui.soundImage.Sprite);
        g.Click(g.World.Find("Sound Switch"));
        Assert.Equal(0, g.Store.GetInt("Sound"));
        Assert.Same(InterfaceSprites.SoundOn, ui.soundImage.Sprite);

        g.Click(g.World.Find("Vibration Switch"));
        Assert.Equal(1, g.Store.GetInt("Vibration"));
        // Switching off must stay still; the single pulse may come only from the second click,
        // which turns vibration on again.
        Assert.Empty(g.Haptics.Patterns);
        g.Click(g.World.Find("Vibration Switch"));
        Assert.Equal(0, g.Store.GetInt("Vibration"));
        Assert.Equal(HapticPattern.HeavyImpact, Assert.Single(g.Haptics.Patterns));
    }

    [Fact]
    public void The_icon_flips_from_the_icon_shown_not_from_the_store()
    {
        using var g = new GameWorld();
        var ui = UIController.Instance;
        // Neither 0 nor 1, while the icon still shows sound on. The toggle takes the store from 2
        // to 0 and the icon from on to off, so each side flips from its own state.
        g.Store.SetInt("Sound", 2);

        ui.ToggleSound();

        Assert.Equal(0, g.Store.GetInt("Sound"));
        Assert.Same(InterfaceSprites.SoundOff, ui.soundImage.Sprite);
    }

    [Fact]
    public void The_death_screen_shows_1_5_s_after_the_failure_and_restart_reads_the_level_afresh()
    {
        using var g = new GameWorld();
        g.StartLevel();
        var ui = UIController.Instance;

        ui.OpenDeathScreen();
        // The failure is reported at once, ahead of the delayed screen. The last entry is read
        // because StartLevel has already recorded a call.
        Assert.Equal(new AnalyticsCall(false, "", false, 0f), g.Analytics.Calls[^1]);
        // 1.45 s and then 0.1 s more put the two checks at 1.45 and 1.55 s, on either side of the
        // 1.5 s delay.
        g.StepSeconds(1.45f);
        Assert.False(g.World.Find("Death Screen").ActiveSelf);
        g.StepSeconds(0.1f);
        Assert.True(g.World.Find("Death Screen").ActiveSelf);

        // The stored count is one behind the label: 4 has to appear as "Level 5", just as an empty
        // store gives "Level 1". Writing it after the failure proves that the restart reads the
        // store again.
        g.Store.SetInt("total_level", 4);
        g.Click(g.World.Find("Restart"));
        g.Step();
        Assert.NotSame(ui, UIController.Instance);
        AssertWaiting(g);
        g.StartLevel();
        Assert.Equal("Level 5", g.World.Label("Level Label"));
    }

    [Fact]
    public void The_continue_control_is_usable_the_moment_it_is_opened_and_reloads_the_scene()
    {
        using var g = new GameWorld();
        g.StartLevel();
        var ui = UIController.Instance;
        var button = g.World.Find("Continue").GetComponent<UIButton>()!;
        Assert.False(button.Interactable);

        // No frame is stepped before the assert, so the control has to become usable within this
        // call.
        ui.OpenBossEndContinue();

        Assert.True(button.Interactable);
        g.Click(g.World.Find("Continue"));
        g.Step();
        Assert.NotSame(ui, UIController.Instance);
    }

    [Fact]
    public void The_hints_hand_sweeps_to_two_thirds_of_the_screen_and_back_every_second_even_when_hidden()
    {
        using var g = new GameWorld();
        var hand = UIController.Instance.holdDragIcon.Node;
        var end = g.World.Screen.Width / 3 * 2;

        // One linear frame of sixty has gone by: work back to where the hand stood.
        var dt = GameWorld.FrameTime;
        // Solves p = start + (end - start) * dt for start. With start 100, end 360 and dt 1/60, p
        // is 104.33, and (104.33 - 6) / (59/60) gives 100 again.
        var start = (hand.Position.X - (end * dt)) / (1f - dt);

        // Frames are counted from the start of the sweep: 1 + 29 makes 30, half way; 30 more make
        // 60, the far end; the click's two and 58 more make 120, back at the start.
        g.Step(29); // linear: half way at half a second
        Assert.Equal((start + end) / 2f, hand.Position.X, 0.5f);
        g.Step(30); // one second since the start hook
        Assert.Equal(end, hand.Position.X, 0.5f);

        g.Click(g.World.Find("Touch To Start")); // two frames
        g.Step(58);
        Assert.False(g.World.Find("Hold And Drag").ActiveSelf);
        Assert.Equal(start, hand.Position.X, 0.5f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_start_prompt_is_outlined_and_the_hints_hand_never_crosses_it(int width, int height)
    {
        using var g = new GameWorld();
        g.World.Screen.FitWindow(width, height);
        var prompt = g.World.Find("Touch Label").GetComponent<RectTransform>()!;
        var words = prompt.Node.GetComponent<UIText>()!;
        Assert.True(words.HasOutline && words.OutlineWidth >= 2f, "the prompt has no outline");
        Assert.True(Luminance(words.OutlineColor) < Luminance(words.Color) / 3f, "the outline does not stand out from the fill");

        var hand = UIController.Instance.holdDragIcon;
        // Seventy frames take in the whole sweep of sixty and the beginning of the way back.
        // Stepping first also lets the new window size take effect before the rectangles are read.
        for (var frame = 0; frame < 70; frame++)
        {
            g.Step();
            prompt.GetScreenRect(out var promptMin, out var promptMax);
            hand.GetScreenRect(out var handMin, out var handMax);
            Assert.True(promptMin.Y >= 0f && promptMax.X - promptMin.X < g.World.Screen.Width, $"the prompt {promptMin}..{promptMax} leaves the screen");
            Assert.True(handMin.Y > promptMax.Y, $"frame {frame}: the hand {handMin}..{handMax} reaches into the prompt {promptMin}..{promptMax}");
        }
    }

    /// <summary>
    /// Weighted brightness with weights that add up to 1, so white gives 1 and black 0; alpha is
    /// left out. Against a white fill the outline has to stay below 0.333.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Fact]
    public void Score_and_coin_labels_show_plain_numbers()
    {
        using var g = new GameWorld();
        var ui = UIController.Instance;

        // Even a score of zero keeps its plus sign, and 1234 gets no thousands separator.
        ui.SetGameScoreText(0);
        ui.SetCoinText(1234);

        Assert.Equal("+0", g.World.Label("Score Text"));
        Assert.Equal("1234", g.World.Label("Coin Text"));
    }
}
