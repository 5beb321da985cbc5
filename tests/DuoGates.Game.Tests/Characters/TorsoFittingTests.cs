/*
 * Checks that the torso cylinder is stretched to fill the gap between the lower and upper body.
 * The fitting changes just the z scale of cylinderLowerPoint, and cylinderUpPoint moves with it as
 * the far end. Most tests let a GameWorld run the fitting in its frame after Shorten has put the
 * torso off by a known length; the last calls TorsoFitting.Fit on a hand-built chain. The result
 * must match a slow walk in tiny steps that stops at the first length within
 * ThresholdOfBodyFixing.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Characters;

public class TorsoFittingTests
{
    private static float Span(CharController c) => Vector3.Distance(c.lowerBodyPoint.Position, c.upperBodyPoint.Position);

    /// <summary>
    /// A world distance, so it follows the z scale of the lower cylinder node as long as the upper
    /// point hangs below it.
    /// </summary>
    private static float Torso(CharController c) => Vector3.Distance(c.cylinderLowerPoint.Position, c.cylinderUpPoint.Position);

    /// Sets the torso's z scale so that the cylinder is `shortBy` shorter than the body span.
    private static void Shorten(CharController c, float shortBy)
    {
        // Length grows in proportion to z scale, so length divided by scale gives the length per
        // unit, and the wanted length divided by that gives the new scale. With 0.5 per unit, a
        // length of 1.75 needs a scale of 3.5. A negative shortBy makes the torso too long; the
        // current z scale must not be zero.
        var scale = c.cylinderLowerPoint.LocalScale;
        var perUnit = Torso(c) / scale.Z;
        c.cylinderLowerPoint.LocalScale = scale with { Z = (Span(c) - shortBy) / perUnit };
    }

    [Fact]
    public void Within_the_tolerance_nothing_changes()
    {
        using var game = new GameWorld();
        var left = game.Char(Side.Left);
        // Half of the 0.01 tolerance, so the scale must come out exactly equal, not just close.
        Shorten(left, 0.005f);
        var before = left.cylinderLowerPoint.LocalScale;
        game.Step();
        Assert.Equal(before, left.cylinderLowerPoint.LocalScale);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    [InlineData(-0.7f)]
    public void A_torso_off_by_more_is_fitted_in_one_frame_where_the_step_walk_would_stop(float shortBy)
    {
        using var game = new GameWorld();
        var left = game.Char(Side.Left);
        Shorten(left, shortBy);
        var start = left.cylinderLowerPoint.LocalScale;

        // The walk the fitting stands for: 0.00001 of z scale at a time until within 0.01.
        var walked = start;
        while (MathF.Abs(Torso(left) - Span(left)) > CharController.ThresholdOfBodyFixing)
        {
            // The direction is chosen again at each step, so the same loop serves a torso that is
            // too short and one that is too long.
            walked.Z += Torso(left) < Span(left) ? 0.00001f : -0.00001f;
            left.cylinderLowerPoint.LocalScale = walked;
        }

        var walkedLength = Torso(left);
        // Puts the starting scale back, so the game's own fitting begins from the same layout as
        // the walk did.
        left.cylinderLowerPoint.LocalScale = start;
        game.Step();

        var fitted = left.cylinderLowerPoint.LocalScale;
        Assert.Equal(start.X, fitted.X);
        Assert.Equal(start.Y, fitted.Y);

        // The late frame turns the lower body towards the upper one after the fit, which moves the ends
        // by a rounding error.
        Assert.InRange(MathF.Abs(Torso(left) - Span(left)), 0f, CharController.ThresholdOfBodyFixing + 1e-6f);
        // The fit stops on the side it came from: a torso that was too short ends slightly short,
        // and one too long slightly long.
        Assert.Equal(shortBy > 0, Torso(left) < Span(left));
        Assert.InRange(Torso(left) - walkedLength, -0.0005f, 0.0005f);
    }

    [Fact]
    public void A_layout_where_the_torso_cannot_reach_does_not_hang_the_frame()
    {
        using var game = new GameWorld();
        var left = game.Char(Side.Left);

        // The far end no longer follows the stretch: no z scale can close the gap.
        left.cylinderUpPoint.SetParent(null);
        left.cylinderUpPoint.Position = left.lowerBodyPoint.Position + new Vector3(0f, 50f, 0f);
        var before = left.cylinderLowerPoint.LocalScale;
        game.Step(3);
        var after = left.cylinderLowerPoint.LocalScale;
        Assert.Equal(before.X, after.X);
        Assert.Equal(before.Y, after.Y);
        Assert.True(MathF.Abs(after.Z - before.Z) < 1f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1.3f)]
    [InlineData(-0.4f)]
    public void On_a_bare_turned_chain_the_torso_stops_at_the_first_step_inside_the_tolerance(float shortBy)
    {
        using var world = new World(WorldServices.ForTests());
        var lower = world.CreateNode("lower");
        lower.Position = new Vector3(0.5f, 1f, -2f);
        var upper = world.CreateNode("upper");
        upper.Position = new Vector3(1.7f, 2.6f, -1.5f);
        // Turns the chain so that its z axis runs along the span; stretching z then moves the far
        // end straight towards the upper point.
        lower.LookAt(upper.Position, Vector3.UnitY);
        var cylinderLower = world.CreateNode("cylinder lower", lower);
        var cylinderUp = world.CreateNode("cylinder up", cylinderLower);
        // At local z 1 the torso length equals the z scale, so a scale of span - shortBy is off by
        // exactly shortBy. The span here is the root of 4.25, about 2.06.
        cylinderUp.LocalPosition = new Vector3(0f, 0f, 1f);
        var span = Vector3.Distance(lower.Position, upper.Position);
        cylinderLower.LocalScale = new Vector3(0.7f, 0.7f, span - shortBy);

        // Called directly, with no frame after it to turn the body, so the bounds below can be far
        // tighter than in the game.
        new TorsoFitting(lower, upper, cylinderLower, cylinderUp).Fit(CharController.ThresholdOfBodyFixing);

        var length = Vector3.Distance(cylinderLower.Position, cylinderUp.Position);
        // The remaining gap must lie just inside the tolerance: stopping at the first step within
        // it leaves at most about one step of slack, and the second allows for rounding.
        Assert.InRange(MathF.Abs(length - span), CharController.ThresholdOfBodyFixing - (2f * TorsoFitting.Step), CharController.ThresholdOfBodyFixing);
        Assert.Equal(shortBy > 0, length < span);
        Assert.Equal(0.7f, cylinderLower.LocalScale.X);
    }
}
