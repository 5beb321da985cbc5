/*
 * Pins down when a level is lost and when it reaches its finish. Each test starts a small level
 * without its generated gates, places Destroyer gates or the last gate by hand, and steps a few
 * frames. A loss needs both lane runners to be ghosts with no block in flight, and it takes
 * precedence over a finish in the same frame. EventTape records sounds, haptics and events in one
 * list, so their order can be checked as well.
 */
using System.Numerics;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Core;

public class LevelOutcomeTests
{
    private static GameWorld Started(Vector2 startPoint)
    {
        var game = new GameWorld(tune: c => c with { StartPoint = startPoint, DurationOfAnimation = 0.5f });
        // Direction is static and could still hold the value of an earlier test, so it is reset
        // before the level starts.
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        // Without the generated gates, the runners' sizes change only through what the test does.
        game.ClearGates();
        return game;
    }

    [Fact]
    public void Both_lanes_ghosts_with_nothing_in_flight_fails_with_sound_haptic_then_event()
    {
        using var game = Started(new Vector2(3f, 2f));
        using var tape = new EventTape(game.World);
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        game.Step();

        Assert.True(game.Game.gameFailed);
        // Everything before the sound is dropped, and the comparison below covers the rest of the
        // tape, so an extra or repeated entry fails too.
        var failure = tape.Names.SkipWhile(n => n != "sound Lose").ToList();
        Assert.Equal(["sound Lose", "haptic Failure", "GameFailed"], failure);
        Assert.Contains(game.Log.Lines, l => l.Message == "Game Failed");
    }

    [Fact]
    public void A_block_in_flight_holds_off_the_failure_and_then_revives_its_receiver()
    {
        using var game = Started(new Vector2(1f, 1f));
        var left = game.Char(Side.Left);
        var right = game.Char(Side.Right);

        // The left character gives its only unit and is a ghost while the block flies; the right one is destroyed.
        game.HoldDrag(100f);
        // With a size of 1 by 1 the first unit given away is the last one, so dragging is enough
        // to make the left runner a ghost.
        Assert.True(left.IsCharacterGhostMode);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        game.Step();
        Assert.True(right.IsCharacterGhostMode);
        // Both runners are ghosts here, and only the block still in the air keeps the level going.
        Assert.False(game.Game.gameFailed);

        game.Release();
        Assert.True(game.RunUntil(() => !right.IsCharacterGhostMode, 60));
        // The destroyed runner had nothing left, so its new size of 1 by 1 is just the unit that
        // landed.
        Assert.Equal(new Vector2(1f, 1f), right.PointOfChar);
        game.Step(10);
        Assert.False(game.Game.gameFailed);
    }

    [Fact]
    public void When_failure_and_finish_come_in_the_same_frame_the_failure_wins()
    {
        using var game = Started(new Vector2(3f, 2f));
        using var tape = new EventTape(game.World);
        // The finish and both Destroyer gates are set up before the first step, so the two
        // outcomes fall due together.
        game.PlaceLastGateBehind();
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        // Thirty frames leave time for a finish that was merely delayed to show itself.
        game.Step(30);

        Assert.True(game.Game.gameFailed);
        Assert.False(game.Game.GameFinishAnimationStartedFlag);
        Assert.DoesNotContain("GameFinishAnimationStarted", tape.Names);
    }

    [Fact]
    public void The_finish_needs_the_left_character_strictly_beyond_the_mark()
    {
        using var game = Started(new Vector2(3f, 2f));
        using var tape = new EventTape(game.World);
        // A margin of 0 puts the mark level with the runner, and being level does not count as
        // beyond.
        game.PlaceLastGateBehind(margin: 0f);
        game.Step();
        Assert.False(game.Game.GameFinishAnimationStartedFlag);

        // The gates scroll on after the test has looked, so the next frame is past the mark.
        game.Step();
        Assert.True(game.Game.GameFinishAnimationStartedFlag);
        Assert.Equal(0f, game.Game.SpeedOfFinalPart);
        Assert.Equal(["GameFinishAnimationStarted"], tape.Names.Where(n => n.StartsWith("Game", StringComparison.Ordinal)));
    }
}
