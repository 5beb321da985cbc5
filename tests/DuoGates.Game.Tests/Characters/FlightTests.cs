/*
 * Checks the blocks that fly between characters and at the final platforms, and the pool they come
 * from. MoveIntermediateObject takes a block from the front of IdleBlocks and lists it in
 * FlyingBlocks; on landing or recall it is switched off and goes to the back of the idle list.
 * Tests launch flights, step the game frame by frame, and compare positions, list order and
 * recorded events. The same nodes are reused, so several tests keep a reference to a block and
 * follow it through more than one state.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Characters;

public class FlightTests
{
    private static GameWorld World()
    {
        var game = new GameWorld(tune: c => c with { Amplitude = 1.5f });
        game.ClearGates();
        return game;
    }

    /// <summary>
    /// Looked up on every use instead of being stored, so no reference is carried from one test's
    /// world to the next.
    /// </summary>
    private static IntermediateObjectController Flights => IntermediateObjectController.Instance;

    /// <summary>
    /// Flies to no character, with a zero unit, so landings change no size and can be told apart in
    /// the tape by Side.Null. The end points are nullable because a Vector3 value cannot be a
    /// default argument.
    /// </summary>
    private static void Fly(float duration, Vector3? from = null, Vector3? to = null) =>
        Flights.MoveIntermediateObject(from ?? Vector3.Zero, to ?? new Vector3(4f, 2f, 8f), duration, Side.Null, Vector2.Zero);

    [Fact]
    public void A_block_rises_to_its_peak_at_half_time_moving_evenly_and_lands_on_the_end_height()
    {
        using var game = World();
        using var tape = new EventTape(game.World);
        // Read before the flight so that the later comparison shows the block was taken from the
        // pool and not newly made.
        var made = Flights.PooledCount;
        Assert.True(made >= 20, "the level should make the busiest moment's blocks while it loads");
        Fly(1f);
        Assert.Equal(made, Flights.PooledCount);
        var block = Flights.FlyingBlocks[0];
        Assert.True(block.ActiveSelf);

        // Fifteen frames are a quarter of the one-second flight, so X is a quarter of 4 and Z a
        // quarter of 8. At half time the height is 3.5, the end height 2 plus the amplitude 1.5.
        game.Step(15);
        Assert.Equal(1f, block.Position.X, 3);
        Assert.Equal(2f, block.Position.Z, 3);
        game.Step(15);
        Assert.Equal(3.5f, block.Position.Y, 3);
        Assert.Equal(2f, block.Position.X, 3);
        // Frame 59 of 60: the block must still be in the air, and the next line allows two more
        // frames for rounding in the summed time.
        game.Step(29);
        Assert.True(Flights.IsThereAnyIntermediateObjectMoving());
        Assert.True(game.RunUntil(() => !Flights.IsThereAnyIntermediateObjectMoving(), 2));
        Assert.Equal(new Vector3(4f, 2f, 8f), block.Position);
        Assert.False(block.ActiveSelf);
        Assert.Equal(2, tape.Names.Count(n => n == "haptic LightImpact"));
    }

    [Fact]
    public void Blocks_are_reused_in_the_order_they_landed_and_the_last_landing_sees_nothing_moving()
    {
        using var game = World();
        var seenMoving = new List<bool>();
        // Runs inside the arrival event, so it records what a listener sees at that moment. The
        // landing block must already be out of the flying list by then.
        void OnArrived(Vector2 unit, Node block, Side side) => seenMoving.Add(Flights.IsThereAnyIntermediateObjectMoving());
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += OnArrived;
        try
        {
            var made = Flights.PooledCount;
            var firstIdle = Flights.IdleBlocks[0];
            Fly(0.5f);
            Fly(0.3f);
            Fly(0.4f);
            // Launch order is a, b, c but the durations 0.5, 0.3 and 0.4 make them land as b, c,
            // a. That is the order expected at the end of the idle list.
            var (a, b, c) = (Flights.FlyingBlocks[0], Flights.FlyingBlocks[1], Flights.FlyingBlocks[2]);
            Assert.Same(firstIdle, a);
            game.StepSeconds(0.6f);
            Assert.Equal([true, true, false], seenMoving);
            Assert.Equal([b, c, a], Flights.IdleBlocks.Skip(made - 3));

            Fly(0.2f);
            Assert.DoesNotContain(Flights.FlyingBlocks[0], new[] { a, b, c });
            Assert.Equal(made, Flights.PooledCount);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive the test and be called by
            // later ones.
            IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= OnArrived;
        }
    }

    [Fact]
    public void The_finish_recalls_every_flight_and_none_of_them_lands()
    {
        using var game = World();
        using var tape = new EventTape(game.World);
        game.StartLevel();
        Fly(1f);
        Fly(1.5f);
        // Both flights are still in the air after ten frames, so the finish has something to
        // recall.
        game.Step(10);
        game.PlaceLastGateBehind();
        game.Step();

        Assert.Contains("GameFinishAnimationStarted", tape.Names);
        Assert.False(Flights.IsThereAnyIntermediateObjectMoving());
        // A block put back twice would appear twice in the list and could later be handed to two
        // flights at once.
        Assert.Equal(Flights.IdleBlocks.Count, Flights.IdleBlocks.Distinct().Count());
        Assert.All(Flights.IdleBlocks, b => Assert.False(b.ActiveSelf));

        // Longer than the longest flight, so a recalled block that was still going to land would
        // have done so by now.
        game.StepSeconds(2f);
        Assert.DoesNotContain(tape.Arrivals, a => a.Side == Side.Null);
    }

    [Fact]
    public void A_throw_of_no_duration_lands_at_once_and_its_block_goes_back_to_the_pool()
    {
        using var game = World();
        var platform = FinalPartController.Instance!.finalPlatforms[0];
        // No Step follows: the landing has to be complete when the call returns.
        Flights.MoveIntermediateObject(Vector3.Zero, platform.pos, 0f, platform, Vector2.One);

        Assert.True(platform.gotHit);
        Assert.False(Flights.IsThereAnyIntermediateObjectMoving());
        Assert.Empty(Flights.FlyingBlocks);
        Assert.Equal(Flights.PooledCount, Flights.IdleBlocks.Count);
        Assert.All(Flights.IdleBlocks, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_throw_flies_as_a_ball_with_its_trail_behind_and_the_same_block_flies_plain_afterwards()
    {
        using var game = World();
        var platform = FinalPartController.Instance!.finalPlatforms[2];
        // Starts 12 units to the lower X side, so the ball flies towards higher X and "behind"
        // means a smaller X in the checks below.
        var start = platform.pos.Position + new Vector3(-12f, 0f, 0f);
        Flights.MoveIntermediateObject(start, platform.pos, 1f, platform, Vector2.One);
        var block = Flights.FlyingBlocks[0];
        var flyer = block.GetComponent<IntermediateObject>()!;

        // Early on the trail is held at the throwing point; mid-flight it is spread out behind the ball.
        game.Step();
        Assert.Equal(PrimitiveMesh.Sphere, flyer.body.Mesh);
        Assert.All(flyer.trail, t => Assert.True(t.ActiveInHierarchy));
        Assert.All(flyer.trail, t => Assert.True(t.Position.X >= start.X - 1e-3f));
        game.StepSeconds(0.5f);
        var previous = block.Position.X;
        foreach (var ball in flyer.trail)
        {
            Assert.True(ball.Position.X < previous, "each trail ball lies further back along the flight");
            Assert.True(ball.Position.X > start.X);
            previous = ball.Position.X;
        }

        Assert.True(game.RunUntil(() => platform.gotHit, 60));
        // Launches idle blocks from the front until this one's turn comes: at index 19 it takes 20
        // flights. No frame is stepped in between, so none lands and the block is the last in the
        // flying list.
        for (var i = Flights.IdleBlocks.ToList().IndexOf(block); i >= 0; i--)
        {
            Fly(0.5f);
        }

        Assert.Same(block, Flights.FlyingBlocks[^1]);
        // The throw's look must not stay on the pooled block: the mesh is a cube again and the
        // trail is off.
        Assert.Equal(PrimitiveMesh.Cube, flyer.body.Mesh);
        Assert.All(flyer.trail, t => Assert.False(t.ActiveSelf));
    }
}
