/*
 * Checks the arrow and hand that teach a new player to drag away from a hazard. Row sets up one
 * gate in each lane at a chosen distance, a frame is stepped, and the tests read which way
 * DragHint shows. Further tests cover what makes the hint go: the right drag, the gate passing, or
 * a stored level count beyond the first levels. The last one plays whole levels with a bot to show
 * that the hint has no effect on the result.
 */
using System.Numerics;
using DuoGates.Bots;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;
using DuoGates.Play;

namespace DuoGates.Game.Tests.UI;

/// <summary>
/// A way is 1 for a drag to the right, -1 for one to the left and 0 for no hint.
/// </summary>
public class DragHintTests
{
    /// <summary>
    /// The component sits on a teacher node apart from the "Drag Hint" node that is shown and
    /// hidden, so it can be found while nothing is on screen.
    /// </summary>
    private static DragHint Hint(GameWorld game) => game.World.Find("Drag Hint Teacher").GetComponent<DragHint>()!;

    /// The first gate of each lane, set to these kinds and standing this far ahead of its runner.
    private static (NormalObstacleObject Left, NormalObstacleObject Right) Row(GameWorld game, NormalObstacleType left, NormalObstacleType right, float ahead)
    {
        // Clears the level's own gates first, so that the two set up below are the ones the hint
        // has to judge.
        game.ClearGates();
        var gates = ObstacleController.Instance!.ObstacleObjects;
        var leftGate = gates[0];
        // The list's first gate is taken as the left lane's; the right one is the first whose Z
        // lies within 0.5 of the right runner.
        var rightGate = gates.First(g => MathF.Abs(g.Node.Position.Z - game.Char(Side.Right).Node.Position.Z) < 0.5f);
        foreach (var (gate, type, side) in new[] { (leftGate, left, Side.Left), (rightGate, right, Side.Right) })
        {
            gate.Node.SetActive(true);
            gate.SetProperties(new ObstacleStruct(type, 2));
            var runner = game.Char(side).Node.Position;
            // Only X changes, which keeps the gate in its lane, and it is measured from that
            // lane's own runner.
            gate.Node.Position = gate.Node.Position with { X = runner.X + ahead };
        }

        return (leftGate, rightGate);
    }

    /// <summary>
    /// A hazard in the left lane alone gives 1, one in the right lane alone gives -1. With hazards
    /// in both lanes, as in the fourth row, or in neither, as in the fifth, there is no better side
    /// and the way is 0.
    /// </summary>
    [Theory]
    [InlineData(NormalObstacleType.ExtractWeight, NormalObstacleType.AddWeight, 1)]
    [InlineData(NormalObstacleType.AddHeight, NormalObstacleType.Destroyer, -1)]
    [InlineData(NormalObstacleType.PartRemover, NormalObstacleType.MultiplyWeight, 1)]
    [InlineData(NormalObstacleType.ExtractWeight, NormalObstacleType.Destroyer, 0)]
    [InlineData(NormalObstacleType.AddWeight, NormalObstacleType.AddHeight, 0)]
    public void A_hazard_coming_towards_one_lane_shows_the_way_to_drag_away_from_it(NormalObstacleType left, NormalObstacleType right, int way)
    {
        using var game = new GameWorld();
        var hint = Hint(game);
        // Direction is static and may still hold a drag from an earlier test.
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        Row(game, left, right, ahead: 6f);
        game.Step();

        Assert.Equal(way, hint.ShownWay);
        Assert.Equal(way != 0, hint.hint.ActiveInHierarchy);
        if (way != 0)
        {
            // The arrow points the way to drag, and the hand sweeps that way from the middle.
            Assert.Equal(way, MathF.Sign(hint.arrow.Node.LocalScale.X));
            var from = hint.hand.AnchoredPosition.X;
            game.Step(10);
            // Compares two positions ten frames apart, so a hand that stands still gives 0 and
            // fails.
            Assert.Equal(way, MathF.Sign(hint.hand.AnchoredPosition.X - from));
        }
    }

    /// <summary>
    /// Tries the wrong way first, which must leave the hint up, then the right way. The last steps
    /// come after the release, when a hint tied only to the current drag would return.
    /// </summary>
    [Fact]
    public void The_hint_goes_once_the_player_drags_that_way_and_stays_gone_for_that_gate()
    {
        using var game = new GameWorld();
        var hint = Hint(game);
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        Row(game, NormalObstacleType.ExtractWeight, NormalObstacleType.AddWeight, ahead: 8f);
        game.Step();
        Assert.Equal(1, hint.ShownWay);

        // Dragging the other way does not answer it.
        game.HoldDrag(-60f);
        Assert.Equal(1, hint.ShownWay);
        game.Release();

        game.HoldDrag(60f);
        Assert.Equal(0, hint.ShownWay);
        game.Release();
        game.Step(5);
        Assert.Equal(0, hint.ShownWay);
        Assert.False(hint.hint.ActiveInHierarchy);
    }

    /// <summary>
    /// Uses two worlds in turn; the first is disposed at the end of its block, before the second is
    /// built.
    /// </summary>
    [Fact]
    public void The_hint_goes_once_the_gate_has_passed_and_shows_nothing_beyond_the_first_levels()
    {
        using (var game = new GameWorld())
        {
            var hint = Hint(game);
            GameController.Direction = DirectionOfIntermediateObj.Null;
            game.StartLevel();
            Row(game, NormalObstacleType.ExtractWeight, NormalObstacleType.AddWeight, ahead: 2f);
            game.Step();
            Assert.Equal(1, hint.ShownWay);
            // The gate starts only 2 units ahead, so a second is enough for it to go by, with no
            // drag made.
            game.StepSeconds(1f);
            Assert.Equal(0, hint.ShownWay);
        }

        var store = new RecordingStore();
        // Stored before the world is built, so the scene finds the level count from its first
        // frame.
        store.SetInt(StoreKeys.TotalLevel, 3);
        using (var game = new GameWorld(store: store))
        {
            GameController.Direction = DirectionOfIntermediateObj.Null;
            game.StartLevel();
            Row(game, NormalObstacleType.ExtractWeight, NormalObstacleType.AddWeight, ahead: 6f);
            game.Step(3);
            Assert.Equal(0, Hint(game).ShownWay);
            Assert.False(Hint(game).hint.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Plays the same seed twice, once with the teacher node switched off before any hook runs. A
    /// hint that used up random numbers or touched the input could make the two results differ.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bot_plays_a_level_the_same_with_the_hint_as_without_it(int seed)
    {
        static (LevelResult Result, int Shown) Play(int seed, bool withHint)
        {
            using var game = new GameWorld(seed, edit: w =>
            {
                if (!withHint)
                {
                    w.Find("Drag Hint Teacher").SetActive(false);
                }
            });
            var results = new List<LevelResult>();
            using var driver = new LevelDriver(game.Input, new BalancedBot(), results.Add);
            var shown = 0;
            // Stops at the first result or after 5400 frames, which is 90 s of game time.
            for (var f = 0; f < 60 * 90 && results.Count == 0; f++)
            {
                driver.BeforeFrame();
                game.Step();
                shown += withHint && game.World.Find("Drag Hint").ActiveSelf ? 1 : 0;
            }

            // Fails when the level did not end within the frame budget, so two unfinished runs
            // cannot pass as equal.
            return (Assert.Single(results), shown);
        }

        var with = Play(seed, withHint: true);
        var without = Play(seed, withHint: false);
        // Without this the comparison below would prove nothing, as both runs might have gone
        // without a hint.
        Assert.True(with.Shown > 0, "the hint never showed");
        Assert.Equal(without.Result, with.Result);
    }
}
