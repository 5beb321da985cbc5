/*
 * Checks that a character's visible body follows its size, where PointOfChar holds width in X and
 * height in Y. World fixes the scaling numbers so results can be worked out by hand: stretch is 1
 * + (width - 1) * 0.25 and lift is 0.5 + (height - 1) * 0.2, with width capped at 9 and height at
 * 6. The tests read the first sizes directly, or start a level, change the size, step past the
 * animation and measure again. Lift is measured between two body points along the upper body's
 * move vector.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Characters;

public class BodyScalingTests
{
    /// <summary>
    /// Each test gets its own world, with the start size as the one varying number. The caps are
    /// set well above the ordinary cases so that they matter just where a test aims at them.
    /// </summary>
    private static GameWorld World(Vector2 startPoint) => new(tune: c => c with
    {
        StartPoint = startPoint,
        MinWidth = 1f,
        WidthScalingCoefficient = 0.25f,
        MinHeight = 0.5f,
        HeightScalingCoefficient = 0.2f,
        MaxWidth = 9f,
        MaxHeight = 6f,
    });

    /// <summary>
    /// Takes the first part with the given mode and throws if there is none. Part nodes up to the
    /// match must carry a CharPart.
    /// </summary>
    private static Node PartWith(CharController c, ScaleMode mode) =>
        c.PartNodes.First(n => n.GetComponent<CharPart>()!.Mode == mode);

    [Fact]
    public void The_start_size_shows_from_the_first_frame_and_the_middle_starts_hidden()
    {
        using var game = World(new Vector2(5f, 1f));
        var left = game.Char(Side.Left);
        // Width 5 gives 1 + 4 * 0.25 = 2 on X and Z, while Y keeps its scale.
        Assert.Equal(new Vector3(2f, 1f, 2f), PartWith(left, ScaleMode.XZ).LocalScale);
        Assert.Equal(Vector3.One, PartWith(left, ScaleMode.NoScaling).LocalScale);

        // Height 1 lifts the upper body by exactly minHeight along its move vector.
        var lift = Vector3.Dot(left.upperBodyMovePoint.Position - left.lowerBodyPoint.Position, left.upperBodyMoveVector);
        Assert.Equal(0.5f, lift, 4);

        var middle = game.Char(Side.Middle);
        Assert.True(middle.IsCharacterGhostMode);
        Assert.False(middle.CanCharShrinkMore);
        Assert.Equal(Vector2.Zero, middle.PointOfChar);
        // Hidden means the renderers are off. The node itself stays active, as the last check here
        // confirms.
        Assert.All(middle.Node.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.True(middle.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Beyond_the_caps_the_body_stops_growing_while_the_size_keeps_its_numbers()
    {
        using var game = World(new Vector2(13f, 10f));
        var left = game.Char(Side.Left);
        Assert.Equal(new Vector2(13f, 10f), left.PointOfChar);
        // Width 13 is cut to 9 for display, so the stretch is 1 + 8 * 0.25 = 3; height 10 is cut
        // to 6, which gives a lift of 1.5. PointOfChar keeps 13 and 10.
        Assert.Equal(new Vector3(3f, 1f, 3f), PartWith(left, ScaleMode.XZ).LocalScale);
        var lift = Vector3.Dot(left.upperBodyMovePoint.Position - left.lowerBodyPoint.Position, left.upperBodyMoveVector);
        Assert.Equal(0.5f + (5f * 0.2f), lift, 4);
    }

    // The run bobs the body up and down; the lift is measured from the lower body, which bobs with it.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(22)]
    public void The_lift_lands_on_the_heights_target_at_any_phase_of_the_run(int phaseFrames)
    {
        using var game = World(new Vector2(3f, 1f));
        game.StartLevel();
        // Gates left on the track could change the size during the run and spoil the expected
        // lift.
        game.ClearGates();
        var left = game.Char(Side.Left);
        var body = left.lowerBodyPoint.Parent!;
        game.Step(60 + phaseFrames);
        // Kept to prove that the body moved during the scaling; on a still body the case would say
        // nothing about the bob.
        var bobAtStart = body.LocalPosition.Y;

        left.GetAnimCharToAPoint(new Vector2(3f, 6f), 0.3f);
        // Slightly longer than the 0.3 s animation, so the lift is read after its last frame.
        game.StepSeconds(0.35f);

        Assert.NotEqual(bobAtStart, body.LocalPosition.Y); // the body did bob meanwhile
        var lift = Vector3.Dot(left.upperBodyMovePoint.Position - left.lowerBodyPoint.Position, left.upperBodyMoveVector);
        Assert.Equal(0.5f + (5f * 0.2f), lift, 3);
    }

    /// <summary>
    /// All start from width 5 and height 3. The gate adds 3 to the width, sending takes one from
    /// both numbers, and receiving adds one to both.
    /// </summary>
    [Theory]
    [InlineData("gate", 8f, 3f)]
    [InlineData("send", 4f, 2f)]
    [InlineData("receive", 6f, 4f)]
    public void After_a_gate_a_send_or_a_landing_the_body_takes_the_new_size_once_the_scaling_has_run(string change, float width, float height)
    {
        using var game = World(new Vector2(5f, 3f));
        game.StartLevel();
        game.ClearGates();
        var left = game.Char(Side.Left);
        var part = PartWith(left, ScaleMode.XZ);
        switch (change)
        {
            case "gate":
                game.GateOn(Side.Left, NormalObstacleType.AddWeight, 3);
                break;
            case "send":
                left.TransferOne(Side.Right);
                break;
            default:
                // Raises the arrival event itself with a plain node as the block, so the landing
                // is tested without waiting for a flight.
                IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(Vector2.One, game.World.CreateNode("block"), Side.Left);
                break;
        }

        game.StepSeconds(GameController.Config.ScalingAnimationDuration + 0.1f);
        Assert.Equal(new Vector2(width, height), left.PointOfChar);
        // The formulas need no clamp because the sizes here stay below the caps. Width 8, for
        // instance, gives 2.75, and its height of 3 a lift of 0.9.
        var stretch = 1f + ((width - 1f) * 0.25f);
        Assert.Equal(stretch, part.LocalScale.X, 3);
        Assert.Equal(stretch, part.LocalScale.Z, 3);
        var lift = Vector3.Dot(left.upperBodyMovePoint.Position - left.lowerBodyPoint.Position, left.upperBodyMoveVector);
        Assert.Equal(0.5f + ((height - 1f) * 0.2f), lift, 3);
    }
}
