/*
 * Checks how characters give units away and take them in, through single sends, a paced sending
 * task and throws at the final platforms. Each test builds its own world with fixed pacing and no
 * gates, sets sizes through the start point or a raised arrival event, then steps simulated frames
 * and reads sizes and ghost state. Blocks land as frames are stepped, so a test that needs an
 * arrival first steps past the flight time. Events and controllers are reached through static
 * members, so handlers are removed and the world is disposed when a test ends.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Characters;

public class TransferTests
{
    /// <summary>
    /// The delay figures are pinned because the expected waits are worked out from them: the wait
    /// falls in a straight line from 0.3 s at a size of 2 to 0.05 s at 20, and is held at those
    /// values outside that range. Both lanes get the same start point, while the middle starts
    /// empty.
    /// </summary>
    private static GameWorld World(Vector2 startPoint, int ballPower = 10)
    {
        var game = new GameWorld(tune: c => c with
        {
            StartPoint = startPoint,
            DelayMin = 0.05f,
            DelayMax = 0.3f,
            MinScaleForDelay = 2f,
            MaxScaleForDelay = 20f,
            BallPower = ballPower,
            DurationOfAnimation = 0.3f,
        });
        game.ClearGates();
        return game;
    }

    /// Hands a character a unit as a landing block would.
    private static void Deliver(GameWorld game, Side side, Vector2 unit) =>
        IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(unit, game.World.CreateNode("stray"), side);

    /// <summary>
    /// Each row depends on the size after the first send, which takes one from both components. 6 +
    /// 7 leaves 11, halfway between 2 and 20, so 0.175 s; 1 + 2 leaves 1, below the range, so 0.3
    /// s; 13 + 14 leaves 25, above it, so 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(6f, 7f, 0.175f)]
    [InlineData(1f, 2f, 0.3f)]
    [InlineData(13f, 14f, 0.05f)]
    public void The_wait_after_a_send_follows_the_size_that_is_left(float w, float h, float delay)
    {
        using var game = World(new Vector2(w, h));
        var left = game.Char(Side.Left);
        // The first send happens inside StartTask, before a frame is stepped, so the count below
        // measures just the wait until the second send.
        game.Game.StartTask(left.StartTransfer(Side.Right));
        Assert.Equal(w + h - 2f, left.Sum());

        var frames = 0;
        // The cap of 100 frames ends the loop if no second send comes, and the count then fails
        // the assertion.
        while (left.Sum() == w + h - 2f && frames < 100)
        {
            game.Step();
            frames++;
        }

        // A send can only fall on a frame, so the wait is rounded up: 0.175 s is 10.5 frames and
        // gives 11. The small subtraction keeps float error from lifting a whole number, such as
        // 0.3 * 60 = 18, to the next frame.
        Assert.Equal((int)MathF.Ceiling((delay * 60f) - 0.001f), frames);
    }

    /// <summary>
    /// Columns are the starting size, the unit sent, the size left and whether the sender turns
    /// ghost. A component at zero gives nothing, so (3, 0) sends (1, 0), and only the row that uses
    /// up both components ends as a ghost.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, bool> Sends => new()
    {
        { new Vector2(3f, 0f), new Vector2(1f, 0f), new Vector2(2f, 0f), false },
        { new Vector2(0f, 2f), new Vector2(0f, 1f), new Vector2(0f, 1f), false },
        { new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void One_send_gives_one_point_of_each_component_there_is(Vector2 size, Vector2 unit, Vector2 left, bool ghost)
    {
        using var game = World(size);
        using var tape = new EventTape(game.World);
        var sender = game.Char(Side.Left);
        sender.TransferOne(Side.Right);
        Assert.Equal(left, sender.PointOfChar);
        Assert.Equal(ghost, sender.IsCharacterGhostMode);
        Assert.Equal(!ghost, sender.CanCharShrinkMore);
        // 0.4 s outlasts the 0.3 s flight. The receiver began at the same size as the sender,
        // hence size + unit.
        game.StepSeconds(0.4f);
        Assert.Equal([(Side.Right, unit)], tape.Arrivals);
        Assert.Equal(size + unit, game.Char(Side.Right).PointOfChar);
    }

    [Fact]
    public void A_ghost_gives_nothing_and_a_sending_task_on_it_ends_at_once()
    {
        using var game = World(new Vector2(1f, 1f));
        var left = game.Char(Side.Left);
        left.TransferOne(Side.Right);
        Assert.True(left.IsCharacterGhostMode);
        // The first block has to land before the check below, or it would still count as moving
        // and hide whether the ghost launched anything.
        game.StepSeconds(0.5f);

        left.TransferOne(Side.Right);
        Assert.False(IntermediateObjectController.Instance.IsThereAnyIntermediateObjectMoving());
        var task = game.Game.StartTask(left.StartTransfer(Side.Right));
        Assert.False(task.IsRunning);
    }

    /// <summary>
    /// Being empty and being a ghost are separate states: an arrival of (0, 0) clears the ghost
    /// flag and allows one more send, though the size stays zero. That send has no component to
    /// take from and turns the character back into a ghost.
    /// </summary>
    [Fact]
    public void An_empty_block_wakes_a_ghost_which_then_gives_an_empty_block_and_fades_again()
    {
        using var game = World(new Vector2(1f, 1f));
        var left = game.Char(Side.Left);
        left.TransferOne(Side.Right);
        game.StepSeconds(0.5f);
        Assert.True(left.IsCharacterGhostMode);

        var ghosts = new List<(Side, bool)>();
        void OnGhost(Side side, bool ghost) => ghosts.Add((side, ghost));
        PlayEvents.GhostChanged += OnGhost;
        using var unsubscribe = new Unsubscribe(() => PlayEvents.GhostChanged -= OnGhost);
        Deliver(game, Side.Left, Vector2.Zero);
        Assert.False(left.IsCharacterGhostMode);
        Assert.True(left.CanCharShrinkMore);
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.Equal([(Side.Left, false)], ghosts);

        left.TransferOne(Side.Right);
        Assert.True(left.IsCharacterGhostMode);
        Assert.Equal(Vector2.Zero, left.PointOfChar);
    }

    [Fact]
    public void The_middle_throws_from_its_hand_and_a_runner_sends_from_where_it_stands()
    {
        using var game = World(new Vector2(2f, 2f));
        var middle = game.Char(Side.Middle);
        var left = game.Char(Side.Left);
        Deliver(game, Side.Middle, new Vector2(3f, 3f));
        // Read again after each launch, so it has to be the controller's live collection and not a
        // snapshot.
        var blocks = IntermediateObjectController.Instance.FlyingBlocks;

        left.TransferOne(Side.Right);
        Assert.Equal(game.Game.CharacterTransforms[Side.Left].Position, Assert.Single(blocks).Position);

        // After a frame of no time: the throw's first step, inside the call, then moves it nowhere.
        game.World.Step(0f);
        middle.TransferOneToPos(FinalPartController.Instance!.finalPlatforms[0], 0.2f, 10);
        Assert.NotEqual(middle.Node.Position, middle.handPosition!.Position);
        // The runner's block may still be in flight here, so the throw is looked up as the last
        // entry.
        Assert.Equal(middle.handPosition.Position, blocks[^1].Position);
    }

    /// <summary>
    /// Two ways to reach zero: (1, 1) is used up by a single send, and (2, 2) by a gate that
    /// extracts 5, more than there is, so the size must stop at zero instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, NormalObstacleType.Nothing)]
    [InlineData(2f, 2f, NormalObstacleType.ExtractWeight)]
    public void A_runner_left_with_nothing_shrinks_to_nothing_and_gives_no_more(float w, float h, NormalObstacleType gate)
    {
        using var game = World(new Vector2(w, h));
        var left = game.Char(Side.Left);
        game.Step(10);
        // Taken relative to the node, so movement of the character as a whole does not count as
        // shrinking.
        var head = left.upperBodyPoint.Position.Y - left.Node.Position.Y;
        var ghosts = new List<(Side, bool)>();
        void OnGhost(Side side, bool ghost) => ghosts.Add((side, ghost));
        PlayEvents.GhostChanged += OnGhost;
        using var unsubscribe = new Unsubscribe(() => PlayEvents.GhostChanged -= OnGhost);

        if (gate == NormalObstacleType.Nothing)
        {
            left.TransferOne(Side.Right);
        }
        else
        {
            game.GateOn(Side.Left, gate, 5);
            game.Step();
        }

        game.StepSeconds(1f);
        Assert.True(left.IsCharacterGhostMode);
        Assert.Equal(Vector2.Zero, left.PointOfChar);
        Assert.True(left.upperBodyPoint.Position.Y - left.Node.Position.Y < head - 0.05f, "the body kept its size");
        left.TransferOne(Side.Right);
        Assert.Equal(Vector2.Zero, left.PointOfChar);

        // Told once, for the trace and whoever shows it.
        Assert.Equal([(Side.Left, true)], ghosts);
    }

    /// <summary>
    /// The limit holds for each component separately. While either is over 10, the ball takes 10
    /// from each component over it and nothing from the other; once both are at most 10, everything
    /// left goes in one ball. (10, 12) throws (0, 10), as 10 itself is not over the limit, and then
    /// (10, 2).
    /// </summary>
    [Theory]
    [InlineData(25f, 4f, "10,0;10,0;5,4")]
    [InlineData(7f, 3f, "7,3")]
    [InlineData(12f, 12f, "10,10;2,2")]
    [InlineData(10f, 5f, "10,5")]
    [InlineData(3f, 25f, "0,10;0,10;3,5")]
    [InlineData(10f, 12f, "0,10;10,2")]
    [InlineData(12f, 10f, "10,0;2,10")]
    public void The_middle_throws_balls_no_bigger_than_the_ball_power(float w, float h, string expected)
    {
        using var game = World(new Vector2(2f, 2f), ballPower: 10);
        var middle = game.Char(Side.Middle);
        Deliver(game, Side.Middle, new Vector2(w, h));
        var platforms = FinalPartController.Instance!.finalPlatforms;
        var thrown = new List<string>();
        var hit = new List<FinalPlatform>();
        void OnLanded(Vector2 unit, Node block, FinalPlatform platform)
        {
            thrown.Add($"{unit.X},{unit.Y}");
            hit.Add(platform);
        }

        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnLanded;
        try
        {
            // The longest row needs three throws, so a fourth leaves room for one too many to show
            // up in the lists. Each 0.3 s pause lets the ball land before the next one leaves, so
            // landings come in throwing order.
            for (var i = 0; i < 4 && middle.CanCharShrinkMore; i++)
            {
                middle.TransferOneToPos(platforms[i], 0.2f, 10);
                game.StepSeconds(0.3f);
            }
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test's world and go
            // on recording.
            IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnLanded;
        }

        Assert.Equal(expected, string.Join(";", thrown));
        Assert.True(middle.IsCharacterGhostMode);
        Assert.Equal(platforms.Take(hit.Count), hit);
        Assert.All(hit, p => Assert.True(p.gotHit));
    }

    [Fact]
    public void A_catch_squashes_the_runner_and_it_ends_exactly_at_its_own_scale_even_when_caught_again_mid_squash()
    {
        using var game = World(new Vector2(3f, 3f));
        var left = game.Char(Side.Left);
        var rest = left.squashPoint.LocalScale;

        Deliver(game, Side.Left, Vector2.One);
        game.StepSeconds(CharController.CatchSquashSeconds / 2f);
        Assert.True(left.squashPoint.LocalScale.Y < rest.Y * 0.95f && left.squashPoint.LocalScale.X > rest.X * 1.05f);

        Deliver(game, Side.Left, Vector2.One);
        var lowest = rest.Y;
        // Runs 0.1 s past the end of the second squash, keeping the lowest height seen on the way.
        for (var f = 0; f * GameWorld.FrameTime < CharController.CatchSquashSeconds + 0.1f; f++)
        {
            game.Step();
            lowest = MathF.Min(lowest, left.squashPoint.LocalScale.Y);
        }

        // The second catch comes while the body is still squashed. If it started from that height
        // instead of the rest scale, the two squashes would multiply and fall under 0.88 of the
        // rest height.
        Assert.True(lowest >= rest.Y * 0.88f - 1e-4f, $"a second catch stacked the squash to {lowest}");
        // Compared exactly, so a catch may leave no small error behind. The points are 3 + 1 + 1 =
        // 5 per component, and the node's own scale stays one because the squash acts on
        // squashPoint.
        Assert.Equal(rest, left.squashPoint.LocalScale);
        Assert.Equal(new Vector2(5f, 5f), left.PointOfChar);
        Assert.Equal(Vector3.One, left.Node.LocalScale);
    }

    /// <summary>
    /// Runs an action at the end of a using scope, so a handler comes off its static event even
    /// when an assertion throws. Declared after the world, it is disposed before it.
    /// </summary>
    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
