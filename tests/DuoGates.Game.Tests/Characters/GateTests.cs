/*
 * Puts single gates in front of a runner and checks what passing them does to its size, ghost
 * state, colours, effects and sounds. World() starts a level with a chosen size and clears the
 * level's own gates; a test then places a gate with GateOn and steps one frame to trigger it. In
 * the size vector X is weight and Y is height. Effects and knocked-off parts are pooled root
 * nodes, so the tests look for active ones and step past their lifetime to see them reused.
 */
using System.Numerics;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Characters;

public class GateTests
{
    /// <summary>
    /// The gates are cleared after the level starts, so the gates a test adds are the ones the
    /// runner meets. A flash takes 0.25 s to reach its colour and another 0.25 s to return.
    /// </summary>
    private static GameWorld World(Vector2 startPoint)
    {
        var game = new GameWorld(tune: c => c with { StartPoint = startPoint, ColorChangeAnimDuration = 0.25f });
        game.StartLevel();
        game.ClearGates();
        return game;
    }

    // Bursts are pooled: only the ones showing count.
    private static int Roots(GameWorld game, string name) =>
        game.World.Roots.Count(r => r.Name.StartsWith(name, StringComparison.Ordinal) && !r.IsDestroyed && r.ActiveSelf);

    [Fact]
    public void A_good_gate_grows_the_character_with_sound_haptic_green_flash_and_effect_then_vanishes()
    {
        using var game = World(new Vector2(3f, 2f));
        // The tape is opened after the level has started, so its entries come from the gate alone.
        using var tape = new EventTape(game.World);
        var left = game.Char(Side.Left);
        var torso = left.Node.GetComponentsInChildren<MeshRenderer>()[0];
        var gate = game.GateOn(Side.Left, NormalObstacleType.MultiplyWeight, 3);
        game.Step();

        // Multiplying touches the weight only: 3 * 3 = 9, and the height stays 2.
        Assert.Equal(new Vector2(9f, 2f), left.PointOfChar);
        Assert.Equal(["sound Good", "haptic MediumImpact"], tape.Names);
        Assert.False(gate.Node.ActiveSelf);
        Assert.Equal(1, Roots(game, "Good effect"));

        // The end of the first 0.25 s is the top of the flash, where the torso is almost pure
        // green. The same time again brings it back to its own colour.
        game.StepSeconds(0.25f);
        Assert.InRange(torso.EffectiveColor.G, 0.95f, 1f);
        Assert.InRange(torso.EffectiveColor.R + torso.EffectiveColor.B, 0f, 0.05f);
        game.StepSeconds(0.25f);
        Assert.Equal(left.charColor, torso.EffectiveColor);
        // About 2.1 s have passed since the gate, by which time the burst has been put away.
        game.StepSeconds(1.6f);
        Assert.Equal(0, Roots(game, "Good effect"));
    }

    [Fact]
    public void A_burst_that_has_ended_plays_again_at_the_next_gate_from_its_small_first_frame()
    {
        using var game = World(new Vector2(3f, 2f));
        // Counted before the first gate, so the comparison at the end also proves that neither
        // burst had to be created on demand.
        var made = EffectPool.Instance.CountOf(CharController.GoodEffect);
        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();
        var burst = Assert.Single(game.World.Roots, r => r.Name.StartsWith("Good effect", StringComparison.Ordinal) && r.ActiveSelf);
        var renderers = burst.GetComponentsInChildren<MeshRenderer>();
        game.StepSeconds(0.4f);
        // The scale at 0.4 s serves as the full size against which the replay's first frame is
        // measured.
        var full = burst.LocalScale;
        game.StepSeconds(1.7f);
        Assert.False(burst.ActiveSelf);

        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();
        Assert.True(burst.ActiveSelf);
        Assert.True(burst.LocalScale.X < full.X * 0.5f, "a replayed burst swells again from small");
        // A burst that faded or hid its renderers while ending must have that undone when it is
        // replayed, or the second gate would show nothing.
        Assert.All(renderers, r => Assert.True(r.Enabled && r.EffectiveColor.A == 1f));
        Assert.Equal(made, EffectPool.Instance.CountOf(CharController.GoodEffect));
    }

    [Fact]
    public void Every_renderer_of_the_character_ends_its_flashes_on_its_own_colour()
    {
        var store = new RecordingStore();
        store.SetInt("Sunset", 1); // a painted skin: the band carries its own colour override
        using var game = new GameWorld(store: store, tune: c => c with { StartPoint = new Vector2(3f, 2f), ColorChangeAnimDuration = 0.25f });
        game.StartLevel();
        game.ClearGates();
        var renderers = game.Char(Side.Left).Node.GetComponentsInChildren<MeshRenderer>();
        // Whether a renderer has a colour override is recorded along with the colour. A flash that
        // ended on the right colour but left an override behind, or removed the skin's own, would
        // fail the comparison.
        var before = renderers.Select(r => (r.Node.Name, r.EffectiveColor, r.HasColorOverride)).ToList();
        Assert.True(before.Select(b => b.EffectiveColor).Distinct().Count() >= 3, "the character should show several colours");

        game.GateOn(Side.Left, NormalObstacleType.AddWeight, 1);
        game.Step();
        // At 0.2 s the first flash has not reached its peak at 0.25 s, so the renderers hold mixed
        // colours when the second gate hits. Taking those as the colours to return to would leave
        // the character tinted.
        game.StepSeconds(0.2f);

        // A second gate mid-flash: the flash starts over and still ends on the colours from before.
        game.GateOn(Side.Left, NormalObstacleType.ExtractHeight, 1);
        game.Step();
        game.StepSeconds(0.1f);
        // The second flash is the bad one, so red must already be showing 0.1 s in.
        Assert.InRange(renderers[0].EffectiveColor.R, 0.3f, 1f);
        // 0.6 s after the second gate the restarted flash, 0.5 s long in all, is over.
        game.StepSeconds(0.5f);

        Assert.Equal(before, renderers.Select(r => (r.Node.Name, r.EffectiveColor, r.HasColorOverride)));
    }

    [Fact]
    public void A_subtraction_beyond_a_component_costs_the_whole_size_with_the_bad_feedback()
    {
        using var game = World(new Vector2(2f, 5f));
        using var tape = new EventTape(game.World);
        var left = game.Char(Side.Left);
        // Weight 2 - 3 falls below zero, which empties the whole size: the height of 5 is lost
        // too, rather than being kept beside a weight of 0.
        game.GateOn(Side.Left, NormalObstacleType.ExtractWeight, 3);
        game.Step();

        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.True(left.IsCharacterGhostMode);
        Assert.Equal(["sound Wrong", "haptic MediumImpact"], tape.Names);
        Assert.Equal(1, Roots(game, "Bad effect"));
    }

    [Fact]
    public void A_gate_that_leaves_exactly_nothing_keeps_the_character_visible_until_its_next_send()
    {
        // With no height, 3 - 3 = 0 leaves a size of exactly zero without going below it. That is
        // not the ghost case; the runner still counts as able to shrink.
        using var game = World(new Vector2(3f, 0f));
        var left = game.Char(Side.Left);
        game.GateOn(Side.Left, NormalObstacleType.ExtractWeight, 3);
        game.Step();
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.False(left.IsCharacterGhostMode);
        Assert.True(left.CanCharShrinkMore);

        // The send has no points to give, yet it is the step that turns the empty runner into a
        // ghost.
        left.TransferOne(Side.Right);
        Assert.True(left.IsCharacterGhostMode);
    }

    [Fact]
    public void Ghosts_pass_gates_untouched_while_a_destroyer_stays_and_catches_the_next_runner()
    {
        using var game = World(new Vector2(3f, 2f));
        using var tape = new EventTape(game.World);
        var left = game.Char(Side.Left);
        var destroyer = game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.Step();
        Assert.True(left.IsCharacterGhostMode);
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        // Unlike the good gate, a destroyer stays active after it has been hit.
        Assert.True(destroyer.Node.ActiveSelf);
        Assert.Equal(["sound Wrong", "haptic MediumImpact"], tape.Names);

        // The tape still holds the destroyer's two entries afterwards, so a ghost gets neither
        // points nor feedback from a gate and leaves it standing.
        var gate = game.GateOn(Side.Left, NormalObstacleType.AddWeight, 5);
        game.Step();
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.True(gate.Node.ActiveSelf);
        Assert.Equal(2, tape.Entries.Count);
    }

    [Fact]
    public void A_part_remover_lowers_the_height_and_knocks_off_a_half_height_copy_backwards()
    {
        using var game = World(new Vector2(5f, 4f));
        var left = game.Char(Side.Left);
        game.GateOn(Side.Left, NormalObstacleType.PartRemover, 1);
        game.Step();

        Assert.Equal(new Vector2(5f, 3f), left.PointOfChar);
        var part = Assert.Single(game.World.Roots, r => r.Name.StartsWith("Falling part", StringComparison.Ordinal) && r.ActiveSelf);
        var reference = left.bodyPartRef!.LossyScale;
        // The part is sized from the body's world scale, not its local one, because it is a root
        // node with no parent to scale it.
        Assert.Equal(new Vector3(reference.X, reference.Y * 0.5f, reference.Z), part.LocalScale);
        var body = part.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.X < 0f && body.Velocity.Y > 0f);
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
        // Read on the frame of the hit, before later frames change the motion, so that the second
        // knock can be compared at the same moment.
        var (velocity, spin) = (body.Velocity, body.AngularVelocity);

        // Once out of sight it is put away, and the next blade knocks the same part off again from rest.
        game.StepSeconds(FallingPart.Lifetime + 0.1f);
        Assert.False(part.ActiveSelf);
        game.GateOn(Side.Left, NormalObstacleType.PartRemover, 1);
        game.Step();
        Assert.True(part.ActiveSelf);
        // Exact equality shows that speed and spin are set afresh. Leftovers from the first fall
        // would add up or differ.
        Assert.Equal((velocity, spin), (body.Velocity, body.AngularVelocity));
    }

    [Fact]
    public void A_part_remover_taller_than_the_character_makes_a_ghost_and_drops_nothing()
    {
        using var game = World(new Vector2(5f, 4f));
        var left = game.Char(Side.Left);
        // A blade of 5 against a height of 4 takes more than there is, so the runner loses its
        // weight as well and no part is spawned.
        game.GateOn(Side.Left, NormalObstacleType.PartRemover, 5);
        game.Step();

        Assert.True(left.IsCharacterGhostMode);
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.DoesNotContain(game.World.Roots, r => r.Name.StartsWith("Falling part", StringComparison.Ordinal) && r.ActiveSelf);
    }
}
