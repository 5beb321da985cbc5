/*
 * Covers how pointer drags and touches become sends between the two lanes: the direction is kept
 * in the static GameController.Direction, and the character on the side away from the drag keeps
 * sending, at a pace set by its size, until release. Input is read as frames are stepped, so a
 * test sets it first, then steps and reads the sizes, the direction and the log lines. Started
 * resets the direction, starts the level and clears the gates, so that sizes change through sends
 * unless a test adds a gate itself.
 */
using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Core;

public class DragControlTests
{
    /// <summary>
    /// Both lanes start at 7 + 6 = 13, which gives 26 in total for the checks that nothing is lost.
    /// The wait runs from 0.3 s at size 2 down to 0.05 s at size 20, and a block flies for 0.4 s.
    /// </summary>
    private static GameConfig Pace(GameConfig c) => c with
    {
        DelayMin = 0.05f,
        DelayMax = 0.3f,
        MinScaleForDelay = 2f,
        MaxScaleForDelay = 20f,
        StartPoint = new Vector2(7f, 6f),
        DurationOfAnimation = 0.4f,
    };

    /// <summary>
    /// A tune passed in replaces Pace entirely, so a test that wants to change one value has to
    /// call Pace itself to keep the other numbers.
    /// </summary>
    private static GameWorld Started(Func<GameConfig, GameConfig>? tune = null)
    {
        var game = new GameWorld(tune: tune ?? Pace);

        // The last drag direction outlives scene loads; a player's level always begins after a release.
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        // Gates would change sizes as the characters ran into them and upset the exact sums.
        game.ClearGates();
        return game;
    }

    [Fact]
    public void A_drag_right_makes_the_left_character_send_at_the_pace_of_its_size_until_release()
    {
        using var game = Started();
        var left = game.Char(Side.Left);
        var right = game.Char(Side.Right);
        var sendTimes = new List<float>();
        var sum = left.Sum();

        game.Press(FlowHelpers.Centre);
        game.Input.PointerMove(FlowHelpers.Centre + new Vector2(100f, 0f));
        // Sends are noticed through a change of size and stamped with simulated time. 40 frames
        // are about 0.67 s, enough for the second and third sends, due about 0.175 s and 0.378 s
        // after the first.
        for (var frame = 0; frame < 40; frame++)
        {
            game.Step();
            if (left.Sum() != sum)
            {
                sendTimes.Add(game.World.Time.TimeSinceStart);
                sum = left.Sum();
            }
        }

        // 13 leaves 11 after the first send (both components give one): 0.175 s; 9 after the second: ~0.203 s.
        Assert.True(sendTimes.Count >= 3, $"sends at {string.Join(", ", sendTimes)}");
        // A send that falls due between two frames waits for the next, so a gap may run up to one
        // frame long but must not come short.
        Assert.InRange(sendTimes[1] - sendTimes[0], 0.175f - 0.001f, 0.175f + GameWorld.FrameTime + 0.001f);
        Assert.InRange(sendTimes[2] - sendTimes[1], 0.2028f - 0.001f, 0.2028f + GameWorld.FrameTime + 0.001f);
        Assert.Equal(DirectionOfIntermediateObj.Right, GameController.Direction);

        game.Release();
        var afterRelease = left.PointOfChar;
        // One second is well over the 0.4 s flight, so blocks still in the air at release have
        // landed before the totals are compared.
        game.StepSeconds(1f);
        Assert.Equal(afterRelease, left.PointOfChar);
        Assert.Equal(DirectionOfIntermediateObj.Null, GameController.Direction);

        // Nothing is lost: every unit that left the left character has landed on the right one.
        Assert.Equal(new Vector2(14f, 12f), left.PointOfChar + right.PointOfChar);
        Assert.False(game.Game.gameFailed);
    }

    [Fact]
    public void A_drag_left_sends_the_other_way_and_a_press_without_movement_sends_nothing()
    {
        using var game = Started();
        var left = game.Char(Side.Left);
        var right = game.Char(Side.Right);

        game.Press(FlowHelpers.Centre);
        // A press alone gives no direction, so half a second of holding must leave both sizes as
        // they were.
        game.Step(30);
        game.Release();
        Assert.Equal(new Vector2(7f, 6f), left.PointOfChar);
        Assert.Equal(new Vector2(7f, 6f), right.PointOfChar);

        game.HoldDrag(-120f);
        game.Step(10);
        game.Release();
        Assert.True(right.Sum() < 13f);
        // Blocks in flight belong to neither character, so the total is compared only once they
        // have landed.
        game.StepSeconds(1f);
        Assert.Equal(26f, left.Sum() + right.Sum());
    }

    /// <summary>
    /// A pointer drag counts only while the vertical part of its unit vector stays under 0.5 in
    /// size, that is, within 30 degrees of horizontal. (40, 100) has a vertical part of about 0.93
    /// and (0, 100) of 1, so neither gives a direction, even though the first leans right.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f)]
    [InlineData(-40f, -100f)]
    [InlineData(0f, 100f)]
    public void A_steep_drag_sends_nothing(float dx, float dy)
    {
        using var game = Started();
        game.HoldDrag(dx, dy);
        game.Step(30);
        Assert.Equal(new Vector2(7f, 6f), game.Char(Side.Left).PointOfChar);
        Assert.Equal(new Vector2(7f, 6f), game.Char(Side.Right).PointOfChar);
        Assert.Equal(DirectionOfIntermediateObj.Null, GameController.Direction);
    }

    [Fact]
    public void A_drag_exactly_30_degrees_from_horizontal_counts_as_steep()
    {
        // Find an offset whose unit vector has y exactly 0.5, the edge of the horizontal band.
        var offset = Vector2.Zero;
        // With dx = sqrt(3) * dy the unit vector's y is dy / (2 * dy) = 0.5, but rounding may miss
        // the exact value. So for each dy the 64 floats on either side of dx are tried too, until
        // one normalises to exactly 0.5.
        for (var dy = 20; dy < 200 && offset == Vector2.Zero; dy++)
        {
            var dx = MathF.Sqrt(3f) * dy;
            for (var ulp = -64; ulp <= 64; ulp++)
            {
                var x = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(dx) + ulp);
                // Adding and subtracting the centre repeats the rounding the offset goes through
                // once it is given as a pointer position.
                var seen = (FlowHelpers.Centre + new Vector2(x, dy)) - FlowHelpers.Centre;
                if (Vector2.Normalize(seen).Y == 0.5f)
                {
                    offset = new Vector2(x, dy);
                    break;
                }
            }
        }

        // Had the search found nothing, the drag below would have no length and would pass without
        // testing the edge.
        Assert.NotEqual(Vector2.Zero, offset);
        using var game = Started();
        game.Press(FlowHelpers.Centre);
        game.Input.PointerMove(FlowHelpers.Centre + offset);
        game.Step(20);
        Assert.Equal(new Vector2(7f, 6f), game.Char(Side.Left).PointOfChar);
        Assert.Equal(DirectionOfIntermediateObj.Null, GameController.Direction);
    }

    /// <summary>
    /// Only the sign of the horizontal move from the touch's start matters. From (200, 400), the
    /// point (260, 700) goes 60 right and 300 up, too steep for a pointer drag, yet it gives Right;
    /// (200, 700) has no horizontal part and gives Null.
    /// </summary>
    [Theory]
    [InlineData(260f, 700f, DirectionOfIntermediateObj.Right)]
    [InlineData(140f, 400f, DirectionOfIntermediateObj.Left)]
    [InlineData(140f, 100f, DirectionOfIntermediateObj.Left)]
    [InlineData(200f, 700f, DirectionOfIntermediateObj.Null)]
    public void A_touch_drag_is_measured_from_where_the_touch_began_with_no_band(float x, float y, DirectionOfIntermediateObj expected)
    {
        using var game = Started();
        var left = game.Char(Side.Left);
        var right = game.Char(Side.Right);
        game.Input.SetTouches(new Touch(0, new Vector2(200f, 400f), TouchPhase.Began));
        game.Step();
        game.Input.SetTouches(new Touch(0, new Vector2(x, y), TouchPhase.Moved));
        game.Step();

        // A drag right makes the left character send, a drag left the right one; a touch counts however steep.
        Assert.Equal(expected, GameController.Direction);
        // The first send comes in the same frame that sees the move: 13 less one from each
        // component is 11. The other lane still has 13, as the block has not landed yet.
        Assert.Equal(expected == DirectionOfIntermediateObj.Right ? 11f : 13f, left.Sum());
        Assert.Equal(expected == DirectionOfIntermediateObj.Left ? 11f : 13f, right.Sum());
        game.Input.SetTouches(new Touch(0, new Vector2(x, y), TouchPhase.Stationary));
        game.Step(20);
        // The end of the touch gets a frame of its own before the touches are cleared, so the
        // Ended phase is there to be read.
        game.Input.SetTouches(new Touch(0, new Vector2(x, y), TouchPhase.Ended));
        game.Step();
        game.Input.ClearTouches();
        // In the Null row neither lane sends, and the left one is watched.
        var sender = expected == DirectionOfIntermediateObj.Left ? right : left;
        var afterEnd = sender.Sum();
        game.StepSeconds(1f);
        Assert.Equal(afterEnd, sender.Sum());
        Assert.Equal(DirectionOfIntermediateObj.Null, GameController.Direction);
    }

    [Fact]
    public void After_the_finish_neither_pointer_drags_nor_touches_send_between_the_lanes()
    {
        using var game = Started(c => Pace(c) with { CameraAnimDuration = 3f });
        using var tape = new EventTape(game.World);
        game.PlaceLastGateBehind();
        game.Step();
        Assert.Contains("GameFinishAnimationStarted", tape.Names);

        // A change of direction writes a log line, so an unchanged count shows that the touches
        // below were not taken up.
        var lines = game.Log.Lines.Count;
        game.Input.SetTouches(new Touch(0, new Vector2(200f, 400f), TouchPhase.Began));
        game.Step();
        game.Input.SetTouches(new Touch(0, new Vector2(300f, 400f), TouchPhase.Moved));
        game.Step(3);
        game.Input.ClearTouches();
        Assert.Equal(lines, game.Log.Lines.Count);

        // The lanes are emptying into the middle; a pointer drag is still read, but sends nothing to the other
        // lane (a lane refilled after its gathering ended would hold the level open for ever).
        game.HoldDrag(100f);
        Assert.Contains(game.Log.Lines, l => l.Message == "Right");
        // Longer than the 0.4 s flight, so a block sent across would have arrived. Arrivals at the
        // middle are expected and left out of the check.
        game.StepSeconds(1f);
        Assert.DoesNotContain(tape.Arrivals, a => a.Side is Side.Right or Side.Left);
    }

    [Fact]
    public void A_drag_held_towards_a_ghost_sender_retries_every_frame_and_sends_once_a_block_lands_on_it()
    {
        using var game = Started();
        var left = game.Char(Side.Left);
        // The gate empties the left character, so it cannot answer a drag to the right until
        // something lands on it.
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.Step(2);
        Assert.True(left.IsCharacterGhostMode);

        // The right character sends one block to the ghost, then the drag swings over towards the ghost's side.
        game.HoldDrag(-120f);
        game.Step();
        game.DragTo(FlowHelpers.Centre + new Vector2(120f, 0f));
        var lines = game.Log.Lines.Count;
        game.Step(5);
        // One line per frame shows the retry: as the sending cannot start, the drag is taken up
        // afresh on each of the five frames.
        Assert.Equal(5, game.Log.Lines.Skip(lines).Count(l => l.Message == "Right"));
        Assert.True(left.IsCharacterGhostMode);

        // The block lands, the ghost wakes, and its sending starts without the finger moving; then the retries stop.
        Assert.True(game.RunUntil(() => !left.IsCharacterGhostMode, 60));
        // The block of (1, 1) is all the woken character has, so a single send empties it again.
        game.Step(2);
        Assert.True(left.IsCharacterGhostMode, "the woken character gave its one unit straight back");
        lines = game.Log.Lines.Count;
        game.Step(5);
        Assert.DoesNotContain(game.Log.Lines.Skip(lines), l => l.Message == "Right");
    }

    [Fact]
    public void A_finger_back_where_it_began_stops_sending_and_past_it_sends_the_other_way()
    {
        using var game = Started();
        var lines = game.Log.Lines.Count;
        // Each position is compared with the start at 270, not with the previous frame, so 370,
        // 270 and 170 read as right, none and left. Measured frame by frame, the return from 370
        // would already have been Left.
        foreach (var (x, phase) in new[] { (270f, TouchPhase.Began), (370f, TouchPhase.Moved), (270f, TouchPhase.Moved), (170f, TouchPhase.Moved) })
        {
            game.Input.SetTouches(new Touch(0, new Vector2(x, 480f), phase));
            game.Step();
        }

        game.Input.ClearTouches();
        // Other messages are filtered out, so the order and number of the direction changes must
        // match exactly.
        Assert.Equal(["Right", "Null", "Left"], game.Log.Lines.Skip(lines).Select(l => l.Message).Where(m => m is "Right" or "Left" or "Null"));
    }
}
