/*
 * Checks that Rotater turns the node in baseRotation, not its own, by an amount that depends on
 * its type. Both tests wire a holder and a separate blade by hand, step the world, then read the
 * blade's rotation or the world's error record.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public sealed class RotaterTests
{
    [Theory]
    [InlineData(AnimObstacle.type0)]
    [InlineData(AnimObstacle.type1)]
    [InlineData(AnimObstacle.type3)]
    public void A_part_turns_about_its_axis_at_the_tuned_speed(AnimObstacle type)
    {
        using var game = new GameWorld();
        var config = GameController.Config;
        var (axis, speed) = type switch
        {
            AnimObstacle.type0 => (Vector3.UnitY, config.Obs0Rot),
            AnimObstacle.type1 => (Vector3.UnitZ, config.Obs1Rot),
            _ => (Vector3.UnitY, config.Obs3Rot),
        };
        var turned = game.World.CreateNode("blade");
        var rotater = game.World.CreateNode("holder").AddComponent<Rotater>();
        rotater.type = type;
        rotater.baseRotation = turned;

        game.Step(3);

        // Speeds are in degrees a second, so three frames turn the blade by speed * 3 * FrameTime
        // degrees, converted here to radians.
        var expected = Quaternion.CreateFromAxisAngle(axis, speed * 3 * GameWorld.FrameTime * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turned.LocalRotation)) > 0.99999f, $"{turned.LocalRotation} vs {expected}");
    }

    [Fact]
    public void An_unknown_type_is_an_out_of_range_error()
    {
        using var game = new GameWorld();
        var rotater = game.World.CreateNode("holder").AddComponent<Rotater>();
        // C# lets a cast put a number without a name into an enum.
        rotater.type = (AnimObstacle)7;
        rotater.baseRotation = game.World.CreateNode("blade");
        var errors = game.World.ErrorCount;

        game.Step();

        // The exception does not leave Step: the world catches it, counts it and keeps it as
        // LastError.
        Assert.True(game.World.ErrorCount > errors);
        Assert.IsType<ArgumentOutOfRangeException>(game.World.LastError);
    }
}
