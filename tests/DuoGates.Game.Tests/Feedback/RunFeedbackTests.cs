/*
 * Checks what the player sees during a run: gate popups, size labels, ghost figures, bursts,
 * camera shake, edge flash, saw pieces, the progress bar and the level name. Most tests start a
 * level of known size without its generated gates, put a chosen gate on a runner and step the
 * world, then read the nodes and colours that the feedback components drive. Popups and saw pieces
 * come from pools, so being shown means having an active node, not having been created. Timed
 * effects are compared with formulas over their lifetime, and each has to be completely gone at
 * its end.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Scene;
using DuoGates.Game.UI;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Feedback;

public class RunFeedbackTests
{
    /// <summary>
    /// The start size is set by the caller, so the texts and heights expected later can be worked
    /// out from it.
    /// </summary>
    private static GameWorld Level(Vector2 startPoint)
    {
        var game = new GameWorld(tune: c => c with { StartPoint = startPoint });
        game.StartLevel();
        game.ClearGates();
        return game;
    }

    /// <summary>
    /// The pool also holds popups that are not in use; the active flag of their node tells the
    /// shown ones apart.
    /// </summary>
    private static List<OutlinedLabel> ShownPopups(GameWorld game) =>
        game.World.Find("Gate popups").GetComponent<GatePopups>()!.pool.Where(p => p.Node.ActiveSelf).ToList();

    // Out fast, then slow to a stop.
    private static float Rise(float t) => 1f - ((1f - t) * (1f - t));

    private static OutlinedLabel SizeOver(GameWorld game, Side side) =>
        game.Char(side).Node.GetComponent<SizeLabel>()!.label;

    public static TheoryData<NormalObstacleType, int, string, bool> Gates => new()
    {
        { NormalObstacleType.AddWeight, 6, "+6", true },
        { NormalObstacleType.MultiplyHeight, 2, "X2", true },
        { NormalObstacleType.ExtractWeight, 3, "-3", false },
        { NormalObstacleType.DivideHeight, 2, "\u00F72", false },
        { NormalObstacleType.PartRemover, 1, "-1", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gate_pass_pops_its_effect_over_the_runner_in_green_or_red_rising_then_gone(NormalObstacleType type, int amount, string text, bool gain)
    {
        using var game = Level(new Vector2(8f, 8f));
        var left = game.Char(Side.Left);
        game.GateOn(Side.Left, type, amount);
        game.Step();

        // Exactly one popup may show for one gate, so a second one for the same pass fails here.
        var popup = Assert.Single(ShownPopups(game));
        Assert.Equal(text, popup.Text);
        // The alpha is set to 1 before comparing because the popup has already begun to fade after
        // its first frame.
        Assert.Equal(gain ? GatePopups.GainColor : GatePopups.LossColor, popup.Color.WithAlpha(1f));
        Assert.True(popup.Color.A > 0.99f);
        Assert.True(popup.Node.Position.Y > left.upperBodyPoint.Position.Y);
        // Lanes differ in Z, so an equal Z places the popup over the runner that passed the gate.
        Assert.Equal(left.Node.Position.Z, popup.Node.Position.Z, 3);

        var startY = popup.Node.Position.Y;
        game.StepSeconds(GatePopups.Lifetime * 0.5f);
        Assert.True(popup.Node.Position.Y > startY);
        // The alpha follows 1 - t * t, so near half of the lifetime it is about 0.75, well inside
        // this range.
        Assert.InRange(popup.Color.A, 0.2f, 0.95f);
        game.StepSeconds(GatePopups.Lifetime * 0.5f);
        Assert.Empty(ShownPopups(game));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(8f, 8f, true)]
    [InlineData(4f, 40f, false)]
    public void A_popup_starts_over_the_head_of_a_small_and_of_a_tall_runner_and_never_inside_it(float weight, float height, bool atLowest)
    {
        using var game = Level(new Vector2(weight, height));
        var popups = game.World.Find("Gate popups").GetComponent<GatePopups>()!;
        // Read before the gate is placed, because the gate changes the runner's size and could
        // move the head.
        var head = game.Char(Side.Left).upperBodyPoint.Position.Y;
        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();

        var popup = Assert.Single(ShownPopups(game));
        // The popup has already risen for one frame when it is first seen, so that part of the
        // rise is taken off to get back to its starting height.
        var startY = popup.Node.Position.Y - (popups.rise * Rise(game.World.Time.DeltaTime / GatePopups.Lifetime));
        // The start is above the head but not below a fixed lowest height: the runners of height 1
        // and 8 get that lowest height, and the one of height 40 gets its head plus the gap.
        Assert.Equal(atLowest ? popups.lowest : head + popups.above, startY, 1e-3f);
    }

    [Fact]
    public void A_popup_swells_in_then_rises_easing_out_facing_the_camera_until_it_is_gone()
    {
        using var game = Level(new Vector2(8f, 8f));
        var popups = game.World.Find("Gate popups").GetComponent<GatePopups>()!;
        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();
        var popup = Assert.Single(ShownPopups(game));
        var dt = game.World.Time.DeltaTime;
        // Takes the first frame's rise off again, so that the loop can compare each height with a
        // single starting point.
        var startY = popup.Node.Position.Y - (popups.rise * Rise(dt / GatePopups.Lifetime));

        // The camera turns meanwhile: the popup keeps facing it.
        game.Game.cameraTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        // Starts at 1 because the step that passed the gate has already advanced the popup by one
        // frame.
        var frames = 1;
        while (popup.Node.ActiveSelf)
        {
            var t = frames * dt / GatePopups.Lifetime;
            // The scale grows from 0.6 to 1 over the first 15 percent of the lifetime: at t =
            // 0.075 it is 0.6 + 0.4 * 0.5 = 0.8.
            var swell = t < 0.15f ? 0.6f + (0.4f * t / 0.15f) : 1f;
            Assert.Equal(swell, popup.Node.LocalScale.X, 1e-3f);
            // The rise slows down towards the end: at t = 0.5 the popup has covered 1 - 0.25 =
            // 0.75 of its way.
            Assert.Equal(startY + (popups.rise * Rise(t)), popup.Node.Position.Y, 1e-3f);
            // The fade is slow at first and quick at the end: alpha is 0.75 at t = 0.5 and 0.19 at
            // t = 0.9.
            Assert.Equal(1f - (t * t), popup.Color.A, 1e-3f);
            game.Step();
            frames++;
            // A dot product close to 1 means that both rotations are the same. The check is
            // skipped after the step that hides the popup, since a hidden one need not follow the
            // camera.
            Assert.True(!popup.Node.ActiveSelf || Quaternion.Dot(popup.Node.Rotation, game.Game.cameraTransform.Rotation) > 0.9999f);
        }

        // The popup goes in the first frame that reaches its lifetime, hence the rounding up: a
        // lifetime of 2.5 frames would end at frame 3.
        Assert.Equal((int)MathF.Ceiling(GatePopups.Lifetime / dt), frames);
    }

    [Fact]
    public void Hidden_popups_say_nothing_of_the_gates_passed_meanwhile()
    {
        using var game = Level(new Vector2(8f, 8f));
        // The gate is passed while the popups are switched off, so a message that was queued would
        // appear after they are switched on again.
        game.World.Find("Gate popups").SetActive(false);
        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();
        game.World.Find("Gate popups").SetActive(true);
        game.Step();

        Assert.Empty(ShownPopups(game));
    }

    [Fact]
    public void Popups_on_both_lanes_show_at_once_and_a_saw_adds_no_number()
    {
        using var game = Level(new Vector2(8f, 8f));
        game.GateOn(Side.Left, NormalObstacleType.AddHeight, 2);
        game.GateOn(Side.Right, NormalObstacleType.DivideWeight, 2);
        game.Step();
        string[] both = ["+2", "\u00F72"];
        // Sorting makes the check independent of which lane took which pool entry; in ordinal
        // order '+' comes before the division sign.
        Assert.Equal(both, ShownPopups(game).Select(p => p.Text).Order(StringComparer.Ordinal).ToArray());

        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        game.Step();
        Assert.True(game.Char(Side.Right).IsCharacterGhostMode);
        // The first two popups are still within their lifetime, so an unchanged list means that
        // the saw neither added a text nor removed one.
        Assert.Equal(both, ShownPopups(game).Select(p => p.Text).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Each_runner_shows_its_size_over_its_head_and_a_ghost_shows_0_over_a_see_through_figure()
    {
        using var game = Level(new Vector2(3f, 2f));
        game.Step();
        var label = SizeOver(game, Side.Left);
        Assert.True(label.Node.ActiveSelf);
        // The label shows width plus height: 3 + 2 = 5.
        Assert.Equal("5", label.Text);
        Assert.True(label.Node.Position.Y > game.Char(Side.Left).upperBodyPoint.Position.Y);
        // The middle character takes no part in the run yet, so its label stays hidden.
        Assert.False(SizeOver(game, Side.Middle).Node.ActiveSelf);

        game.GateOn(Side.Left, NormalObstacleType.MultiplyWeight, 4);
        game.Step(2);
        // Only the width is multiplied: 3 * 4 + 2 = 14.
        Assert.Equal("14", label.Text);

        var look = game.Char(Side.Left).Node.GetComponent<GhostLook>()!;
        // Checked while the runner is still whole, so that its appearance below is tied to
        // becoming a ghost.
        Assert.False(look.figure.ActiveSelf);

        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.Step(2);
        Assert.True(game.Char(Side.Left).IsCharacterGhostMode);
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal("0", label.Text);
        // The other runner keeps its label; one side turning into a ghost must not affect it.
        Assert.True(SizeOver(game, Side.Right).Node.ActiveSelf);

        // The runner's own body is hidden; the ghost's figure stands in its place, see-through.
        Assert.True(look.figure.ActiveInHierarchy);
        // Each part has to be drawn and have an alpha below 0.5, so a figure that is active but
        // invisible or solid does not pass.
        Assert.All(look.figure.GetComponentsInChildren<MeshRenderer>(), m => Assert.True(m.Enabled && m.EffectiveColor.A < 0.5f));
        Assert.Equal(game.Char(Side.Left).Node.Position.Z, look.figure.Position.Z, 3);

        // A block landing brings the runner back, and the figure goes.
        IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(Vector2.One, game.Char(Side.Left).Node, Side.Left);
        game.Step();
        Assert.False(look.figure.ActiveSelf);
        // The landed block is Vector2.One, so the ghost comes back with 1 + 1 = 2.
        Assert.Equal("2", label.Text);
    }

    [Fact]
    public void The_bursts_of_the_last_gates_are_gone_before_the_failed_panel_shows()
    {
        using var game = Level(new Vector2(2f, 2f));
        // Both gates take 5 from a side of 2, which uses up the runners and loses the level.
        game.GateOn(Side.Left, NormalObstacleType.ExtractWeight, 5);
        game.GateOn(Side.Right, NormalObstacleType.ExtractHeight, 5);
        game.Step();

        // The bursts are collected once, right after the gates, so that the same nodes can be
        // followed until the failed panel shows.
        var bursts = game.World.Roots.Where(r => r.Name.StartsWith("Bad effect", StringComparison.Ordinal) && r.ActiveSelf).ToList();
        Assert.Equal(2, bursts.Count);
        // A renderer counts as seen only above an alpha of 0.02, so a burst that has practically
        // faded out is treated as gone.
        static bool Seen(MeshRenderer r) => r.Enabled && r.EffectiveColor.A > 0.02f;
        Assert.All(bursts, b => Assert.Contains(b.GetComponentsInChildren<MeshRenderer>(), Seen));

        Assert.True(game.RunUntil(() => game.World.Find("Death Screen").ActiveSelf));
        Assert.True(game.Game.gameFailed);
        // A burst may end by being destroyed, switched off or faded out. The destroyed check comes
        // first, so the node's other state is not read after its end.
        Assert.All(bursts, b => Assert.True(b.IsDestroyed || !b.ActiveSelf || !b.GetComponentsInChildren<MeshRenderer>().Any(Seen)));
    }

    [Fact]
    public void A_saw_shakes_the_camera_and_flashes_the_edges_red_then_leaves_the_camera_where_it_was()
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(8f, 8f) });
        var camera = game.Game.cameraTransform;
        // Taken before the level starts, while the run has not yet added its offset.
        var rest = camera.Position;
        game.StartLevel();
        game.ClearGates();
        var show = game.World.Find("Hazard Flash").GetComponent<HazardShow>()!;

        // The run's own lean, bob and pull stay on the camera; the shake comes and goes over them.
        var run = camera.GetComponent<RunCamera>()!;
        // Worked out anew on each call, because the run offset changes from frame to frame; what
        // is left over the sum is the shake alone.
        Vector3 Unshaken() => rest + run.Offset;

        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 2);
        game.Step(3);
        // A gate that is no hazard comes first, to show that passing a gate does not shake or
        // flash by itself.
        Assert.Equal(Unshaken(), camera.Position);
        Assert.Equal(0f, show.FlashAlpha);

        var moved = 0f;
        var brightest = 0f;
        game.GateOn(Side.Left, NormalObstacleType.PartRemover, 1);
        game.Step();
        // Read straight after the blade's own frame, before the saw adds its stronger flash.
        var blade = show.FlashAlpha;
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        for (var i = 0; i < 10; i++)
        {
            game.Step();
            // The largest value over ten frames is kept, since a single frame of a shake may
            // happen to lie close to the rest position.
            moved = MathF.Max(moved, Vector3.Distance(Unshaken(), camera.Position));
            brightest = MathF.Max(brightest, show.FlashAlpha);
        }

        Assert.InRange(blade, 0.2f, 0.6f);
        Assert.True(brightest > blade, "a saw flashes harder than a blade");
        Assert.InRange(moved, 0.05f, 0.5f);
        // Ten frames have already gone by, so a full Duration more takes the effect past its end.
        game.StepSeconds(HazardShow.Duration);
        Assert.Equal(Unshaken(), camera.Position);
        Assert.Equal(0f, show.FlashAlpha);
        // The flash is also switched off and not just left transparent.
        Assert.False(show.edgeFlash.Enabled);
    }

    [Fact]
    public void A_saw_breaks_the_runner_into_pieces_of_its_colours_that_fly_apart_fall_and_are_gone_then_reused()
    {
        using var game = Level(new Vector2(8f, 8f));
        var holder = game.World.Find("Saw pieces");
        var show = holder.GetComponent<SawPieces>()!;
        // Remembered so that the last line can show that the second burst created no further
        // nodes.
        var pool = holder.ChildCount;
        List<Node> Shown() => show.pieces.Where(p => p.ActiveSelf).ToList();

        game.GateOn(Side.Right, NormalObstacleType.PartRemover, 1);
        game.GateOn(Side.Right, NormalObstacleType.ExtractWeight, 1);
        game.Step(2);
        // A blade and a shrinking gate hurt the runner too, but only a saw may send pieces flying.
        Assert.Empty(Shown());

        var left = game.Char(Side.Left);
        // Collected before the cut, because the runner's body is hidden once it is a ghost.
        var colours = left.PartRenderers.Select(r => r.EffectiveColor).ToHashSet();
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.Step();
        Assert.True(left.IsCharacterGhostMode);
        var pieces = Shown();
        Assert.Equal(show.piecesPerBurst, pieces.Count);
        Assert.Equal(show.piecesPerBurst, show.Flying);
        var drawn = pieces.Select(p => p.GetComponent<MeshRenderer>()!.EffectiveColor).ToList();
        Assert.All(drawn, c => Assert.Contains(c, colours));
        // At least one piece has the lane's own colour, so a burst made up only of the runner's
        // other colours fails.
        Assert.Contains(ScenePalette.ColorFor(Side.Left), drawn);
        Assert.All(pieces, p => Assert.True(p.Position.Z > 0.5f, "the pieces start on the left lane"));

        // The average distance from the runner's upper body is used because single pieces fly in
        // different directions.
        float Spread() => pieces.Average(p => Vector3.Distance(p.Position, left.upperBodyPoint.Position));
        var atCut = Spread();
        // Heights are copied as numbers here, since the nodes themselves move on.
        var heights = pieces.Select(p => p.Position.Y).ToList();
        game.StepSeconds(0.3f);
        Assert.True(Spread() > atCut + 0.5f, "they fly apart");
        game.StepSeconds(0.35f);
        // The sum is compared, so a few pieces may still be higher than at the cut as long as the
        // whole burst has sunk.
        Assert.True(pieces.Select(p => p.Position.Y).Sum() < heights.Sum(), "they fall");
        Assert.All(pieces, p => Assert.True(p.GetComponent<MeshRenderer>()!.EffectiveColor.A < 1f, "they fade"));

        // 0.3 and 0.35 seconds have passed, which is the 0.65 taken off here; with the frame of
        // the cut itself, the pieces reach the end of their lifetime.
        game.StepSeconds(SawPieces.Lifetime - 0.65f);
        Assert.Empty(Shown());
        Assert.Equal(0, show.Flying);

        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        game.Step();
        // A full burst must be available again, so the pieces of the first cut have to have gone
        // back into the pool.
        Assert.Equal(show.piecesPerBurst, Shown().Count);
        // The right lane lies at negative Z, so pieces that kept their positions from the first
        // cut on the left would fail.
        Assert.All(Shown(), p => Assert.True(p.Position.Z < -0.5f, "the next cut flies from its own runner"));
        Assert.Equal(pool, holder.ChildCount);
    }

    [Fact]
    public void The_progress_bar_shows_only_while_the_level_runs_and_fills_to_the_finish()
    {
        using var game = new GameWorld();
        var progress = game.World.Find("Run Progress").GetComponent<RunProgress>()!;
        game.Step();
        // The level has not been started yet, so the bar must be hidden although the world is
        // already running.
        Assert.False(progress.bar.ActiveSelf);

        game.StartLevel();
        game.Step();
        Assert.True(progress.bar.ActiveSelf);
        Assert.InRange(progress.Progress, 0f, 0.02f);
        game.StepSeconds(2f);
        var early = progress.Progress;
        Assert.InRange(early, 0.01f, 0.5f);

        game.PlaceLastGateBehind();
        game.Step(2);
        // With the last gate behind the runner the bar has to be exactly full, and it stays in
        // view when the end sequence begins.
        Assert.Equal(1f, progress.Progress);
        Assert.True(progress.bar.ActiveSelf);
    }

    [Fact]
    public void The_start_screen_names_the_level_the_tap_starts_in_a_label_of_its_own()
    {
        var store = new RecordingStore();
        // The stored value counts levels already won, so 4 makes the next one level 5 on the start
        // screen and in the run.
        store.SetInt(StoreKeys.TotalLevel, 4);
        using var game = new GameWorld(store: store);
        game.Step();
        Assert.Equal("LEVEL 5", game.World.Label("Start Level Label"));
        Assert.True(game.World.Find("Start Level").ActiveInHierarchy);
        // The label used during the run stays hidden here, so the two level names do not show
        // together.
        Assert.False(game.World.Find("Level Display").ActiveSelf);

        game.StartLevel();
        // One second gives the start screen time to leave before its absence is checked.
        game.StepSeconds(1f);
        Assert.False(game.World.Find("Start Level").ActiveInHierarchy);
        Assert.Equal("Level 5", game.World.Label("Level Label"));
    }
}
