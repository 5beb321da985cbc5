/*
 * Checks the screen flow at two levels: ScreenFlow alone with bare nodes, and the game's own stack
 * reached through keys and clicks. Go turns a short step word into input and checks that the step
 * took effect, so the tables can describe a path as text. The tests then compare the top of the
 * stack with what is visible, what can take the focus and whether the world is paused. Act sends
 * one key press and runs the frame that handles it.
 */
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

/// The screen flow as a stack: what shows follows from the stack, the top screen takes the input, and only
/// a level in play pauses.
public sealed class ScreenStackTests
{
    /// <summary>
    /// Walks one stack through pushes, a pop from the middle and a replacement. Some calls are made
    /// twice on purpose: the repeat must change nothing and report nothing, which the full lists at
    /// the end confirm.
    /// </summary>
    [Fact]
    public void A_push_covers_the_screen_below_a_pop_restores_it_and_every_change_is_reported_in_order()
    {
        using var world = new World(WorldServices.ForTests(1));
        var flow = world.CreateNode("Flow").AddComponent<ScreenFlow>();
        var prompt = world.CreateNode("Prompt");
        var corner = world.CreateNode("Corner");
        var menu = world.CreateNode("Menu");
        var panel = world.CreateNode("Panel");
        var level = world.CreateNode("Level");
        foreach (var hidden in new[] { menu, panel, level })
        {
            hidden.SetActive(false);
        }

        var hooks = new List<string>();
        // The corner node belongs to both Start and Skins, so it stays visible when Skins covers
        // Start, while the prompt is hidden by it.
        var start = new Screen("Start") { Shows = [prompt, corner] };
        var skins = new Screen("Skins") { Shows = [menu, corner], Hides = [prompt], Exited = () => hooks.Add("skins out") };
        // Writes down whether the panel is active at that moment. The expected "settings in True"
        // thus shows that a screen's nodes are switched on before its Entered hook runs.
        var settings = new Screen("Settings") { Shows = [panel], Hides = [prompt, corner], Entered = () => hooks.Add("settings in " + panel.ActiveSelf) };
        var playing = new Screen("Playing") { Shows = [level] };
        var changes = new List<string>();
        void Changed(string name, bool pushed) => changes.Add((pushed ? "+" : "-") + name);
        // The event is static, so the handler is taken off in the finally block; otherwise later
        // tests would go on calling it.
        PlayEvents.ScreenChanged += Changed;
        try
        {
            flow.Push(start);
            flow.Push(skins);
            Assert.Equal([false, true, true, false], Shown(prompt, corner, menu, panel));
            flow.Push(settings);
            // Settings is already on top, so this push is ignored: the list of changes holds a
            // single "+Settings".
            flow.Push(settings);
            Assert.Equal([false, false, true, true], Shown(prompt, corner, menu, panel));
            Assert.Same(settings, flow.Current);

            // Closing a screen closes what was opened over it, the top first.
            flow.Pop(skins);
            Assert.Equal([true, true, false, false], Shown(prompt, corner, menu, panel));
            Assert.Same(start, flow.Current);
            // Skins has left the stack by now, and popping it again leaves Start where it is.
            flow.Pop(skins);

            flow.Replace(start, playing);
            // Start is no longer there to be replaced, so the second call must not put another
            // Playing on the stack.
            flow.Replace(start, playing);
            Assert.Equal([false, false, false, false, true], Shown(prompt, corner, menu, panel, level));
            Assert.Equal([playing], flow.Stack);
        }
        finally
        {
            PlayEvents.ScreenChanged -= Changed;
        }

        Assert.Equal(["settings in True", "skins out"], hooks);
        // Popping Skins reports Settings first because it lay above, and a replacement reports the
        // old screen's end before the new one's start.
        Assert.Equal(["+Start", "+Skins", "+Settings", "-Settings", "-Skins", "-Start", "+Playing"], changes);
    }

    /// Each way onto a screen, from launch; the top screen's name after it.
    public static TheoryData<string, string> Screens => new()
    {
        { "", "start" },
        { "Skins Button", "skins" },
        { "Skins Button,Settings Button", "settings" },
        { "Wheel Button", "wheel" },
        { "play", "playing" },
        { "play,pause", "pause" },
        { "play,pause,Pause Settings", "settings" },
        { "play,fail", "dying" },
        { "play,fail,wait", "failed" },
    };

    /// <summary>
    /// Each row gives the steps from launch, parted by commas, and the name expected on top
    /// afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_keys_reach_only_the_buttons_of_the_screen_on_top(string steps, string top)
    {
        using var g = new GameWorld();
        var flow = UIController.Instance.flow;
        // Empty entries are dropped, so the row with no steps stays on the start screen.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Go(g, step);
        }

        Assert.Equal(top, flow.Current!.Name);
        var reached = new HashSet<string>();
        // Moves the focus on sixteen times and checks each stop. A node outside what the top
        // screen shows means that a covered button can still be reached by key.
        for (var i = 0; i < 16; i++)
        {
            Act(g, InputActions.FocusNext);
            if (g.World.Focus.Focused is { } focused)
            {
                reached.Add(focused.Node.Name);
                Assert.True(UnderAny(focused.Node, flow.Current.Shows), $"\"{focused.Node.Name}\" takes the focus over {top}");
            }
        }

        // A running or dying level may have no button to focus; elsewhere an empty set would mean
        // the loop had checked nothing.
        Assert.True(top is "playing" or "dying" || reached.Count > 0, "no button of " + top + " took the focus");
    }

    /// <summary>
    /// Crosses seven phases with three keys into 21 rows, of which the three for "playing" expect a
    /// pause.
    /// </summary>
    public static TheoryData<string, InputActions, bool> PhaseKeys()
    {
        var table = new TheoryData<string, InputActions, bool>();
        string[] phases = ["start", "skin menu", "playing", "dying", "dead", "finale", "won"];
        foreach (var phase in phases)
        {
            foreach (var key in new[] { InputActions.Back, InputActions.Pause, InputActions.FocusLost })
            {
                table.Add(phase, key, phase == "playing");
            }
        }

        return table;
    }

    /// Escape, P (or a pad's Start) and the window going away pause between a level's start and its end only.
    [Theory]
    [MemberData(nameof(PhaseKeys))]
    public void Pause_keys_pause_only_while_a_level_runs(string phase, InputActions key, bool pauses)
    {
        // The "start" phase has no case below, since a new world already stands on the start
        // screen.
        using var g = new GameWorld();
        switch (phase)
        {
            case "skin menu":
                g.Click(g.World.Find("Skins Button"));
                break;
            case "playing":
                Go(g, "play");
                break;
            case "dying":
            case "dead":
                Go(g, "play");
                Go(g, "fail");
                if (phase == "dead")
                {
                    // Lets the dying phase run out, so that the FAILED screen is on top when the
                    // key comes.
                    Go(g, "wait");
                }

                break;
            case "finale":
            case "won":
                Go(g, "play");
                // With the last gate behind the runners, the next frame begins the finish
                // animation.
                g.PlaceLastGateBehind();
                g.Step();
                Assert.True(g.Game.GameFinishAnimationStartedFlag);
                if (phase == "won")
                {
                    var continued = g.World.Find("Continue").GetComponent<Engine.UI.UIButton>()!;
                    // Allows 3600 frames, a minute of game time, for the control to become usable.
                    Assert.True(g.RunUntil(() => continued.Interactable, 60 * 60), "the continue control never came");
                }

                break;
        }

        Act(g, key);
        // The world's pause, the panel's node and the top of the stack are checked together, so
        // none of them can drift from the others unnoticed.
        Assert.Equal(pauses, g.World.Paused);
        Assert.Equal(pauses, g.World.Find("Pause").ActiveSelf);
        Assert.Equal(pauses, UIController.Instance.flow.Current!.Name == "pause");
    }

    /// <summary>
    /// The stack is Playing, Pause and Settings when the key comes, and one press has to take it
    /// down to Playing alone.
    /// </summary>
    [Fact]
    public void P_while_Settings_is_open_over_the_pause_panel_closes_both_and_the_level_runs_on()
    {
        using var g = new GameWorld();
        Go(g, "play");
        Go(g, "pause");
        g.Click(g.World.Find("Pause Settings"));
        Assert.True(g.World.Find("Settings").ActiveSelf);

        Act(g, InputActions.Pause);

        Assert.False(g.World.Paused);
        Assert.False(g.World.Find("Settings").ActiveSelf);
        Assert.False(g.World.Find("Pause").ActiveSelf);
        Assert.Equal("playing", Assert.Single(UIController.Instance.flow.Stack).Name);
    }

    /// <summary>
    /// Guards against a pause that outlives the reload: the new level must run, and must pause and
    /// resume in its turn.
    /// </summary>
    [Fact]
    public void A_level_restarted_from_the_pause_panel_runs_and_pauses_like_any_other()
    {
        using var g = new GameWorld();
        Go(g, "play");
        Go(g, "pause");

        Go(g, "Pause Restart");
        g.Step(2);

        Assert.False(g.World.Paused);
        Assert.False(g.World.Find("Pause").ActiveSelf);
        // Read before one more frame, as a paused flag that is clear does not by itself prove that
        // time moves.
        var clock = g.World.Time.PreciseTimeSinceStart;
        g.Step();
        Assert.True(g.World.Time.PreciseTimeSinceStart > clock, "the new level's clock stands still");
        Go(g, "play");
        Go(g, "pause");
        Act(g, InputActions.Pause);
        Assert.False(g.World.Paused);
    }

    /// <summary>
    /// Four words stand for actions, and any other step is taken as the name of a node to click. An
    /// unknown word therefore ends up as a node search.
    /// </summary>
    private static void Go(GameWorld g, string step)
    {
        switch (step)
        {
            case "play":
                Act(g, InputActions.Press);
                break;
            case "pause":
                Act(g, InputActions.Pause);
                Assert.True(g.World.Paused);
                break;
            case "fail":
                // Both lanes get a Destroyer, so neither side is left to carry the run on.
                g.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
                g.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
                g.Step();
                Assert.True(g.Game.gameFailed);
                break;
            case "wait":
                // Long enough to pass from "dying" to "failed", as the table of screens expects.
                g.StepSeconds(1.6f);
                break;
            default:
                g.Click(g.World.Find(step));
                break;
        }
    }

    private static bool[] Shown(params Node[] nodes) => [.. nodes.Select(n => n.ActiveSelf)];

    /// <summary>
    /// Climbs from the node through its parents, so a node that is itself one of the roots counts
    /// as under it.
    /// </summary>
    private static bool UnderAny(Node node, IReadOnlyList<Node> roots)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (roots.Contains(at))
            {
                return true;
            }
        }

        return false;
    }

    private static void Act(GameWorld g, InputActions actions)
    {
        g.Input.PressActions(actions);
        g.Step();
    }
}
