/*
 * Checks that a character or platform which is disabled or destroyed stops answering the static
 * game events. One of the two is taken out and the events are raised directly; the other, still
 * active, must react, which proves that the events did go out.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Core;

public sealed class EventListenerTests
{
    // The events are process-wide: a listener left on them would go on reacting after its node is gone.
    [Theory]
    [InlineData("character", false)]
    [InlineData("character", true)]
    [InlineData("platform", false)]
    [InlineData("platform", true)]
    public void A_disabled_or_destroyed_character_or_platform_no_longer_reacts_to_the_game_events(string what, bool destroy)
    {
        using var game = new GameWorld();
        var left = game.Char(Side.Left);
        var platform = FinalPartController.Instance!.finalPlatforms[0];
        var gate = game.GateOn(Side.Right, NormalObstacleType.AddWeight, 4);
        // Switched off so that the gate cannot act on a character by itself; it serves only as the
        // argument of the raised event.
        gate.Node.SetActive(false);
        var node = what == "character" ? left.Node : platform.Node;
        if (destroy)
        {
            Node.Destroy(node);
        }
        else
        {
            node.SetActive(false);
        }

        game.Step();
        // Read after the frame, so a later difference can come only from the events raised below.
        var size = left.PointOfChar;
        GameActions.RaiseNormalObstacleColl(gate, left);
        IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(Vector2.One, game.World.CreateNode("block"), Side.Left);
        IntermediateObjectActions.RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(Vector2.One, game.World.CreateNode("ball"), platform);

        // No handler may fail, even when the platform passed along has been destroyed.
        Assert.Equal(0, game.World.ErrorCount);
        if (what == "character")
        {
            Assert.Equal(size, left.PointOfChar);
            Assert.True(platform.gotHit, "the platform, still there, should have reacted");
        }
        else
        {
            Assert.False(platform.gotHit);
            Assert.NotEqual(size, left.PointOfChar);
        }
    }
}
