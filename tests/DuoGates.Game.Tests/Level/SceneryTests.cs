/*
 * Checks the trees, rocks and fences beside the track: their layout depends on the level alone,
 * does not disturb the gates, and scrolls round in a loop once the level starts. AtLevel opens a
 * world at a chosen level and seed, and Placed takes a snapshot of the positions. Snapshots are
 * plain values, so worlds can be opened and closed one after another and compared afterwards.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public class SceneryTests
{
    private static Scenery Of(GameWorld game) => game.World.Find("Scenery").GetComponent<Scenery>()!;

    private static List<Vector3> Placed(GameWorld game)
    {
        var s = Of(game);
        // The six lists are joined in a fixed order, so two snapshots match only if every piece
        // has the same place in the same list.
        return [.. s.nearTrees.Concat(s.farTrees).Concat(s.nearRocks).Concat(s.farRocks).Concat(s.nearFence).Concat(s.farFence).Select(n => n.LocalPosition)];
    }

    private static GameWorld AtLevel(int levelsPlayed, int seed, Action<World>? edit = null)
    {
        var store = new RecordingStore();
        // The level count must be in the store before the world is built, as the scene is laid out
        // from it during construction.
        store.SetInt(StoreKeys.TotalLevel, levelsPlayed);
        return new GameWorld(seed, store: store, edit: edit);
    }

    [Fact]
    public void A_level_always_looks_the_same_whatever_the_run_and_the_next_level_looks_different()
    {
        List<Vector3> first, again, next;
        using (var game = AtLevel(4, seed: 1))
        {
            first = Placed(game);
        }

        using (var game = AtLevel(4, seed: 99))
        {
            again = Placed(game);
        }

        using (var game = AtLevel(5, seed: 1))
        {
            next = Placed(game);
        }

        Assert.Equal(first, again);
        Assert.NotEqual(first, next);

        // Off the track on both sides: nothing stands on the ground the runners use.
        var edge = LevelBuilderEdge();
        Assert.All(first, p => Assert.True(MathF.Abs(p.Z) > edge, $"a piece at {p}"));
        Assert.Contains(first, p => p.Z > 0f);
        Assert.Contains(first, p => p.Z < 0f);
    }

    /// <summary>
    /// The outer edge of a lane: the distance of its centre from the middle plus half its width.
    /// </summary>
    private static float LevelBuilderEdge() => DuoGates.Game.Scene.LevelBuilder.LaneOffset + (DuoGates.Game.Scene.LevelBuilder.LaneWidth / 2f);

    [Fact]
    public void The_scenery_draws_nothing_from_the_game_s_random_so_the_gates_are_the_same_without_it()
    {
        // Compares type and points in spawn order. If the scenery took even one number from the
        // shared random sequence, the gates drawn after it would change between the two runs.
        static List<(NormalObstacleType, int)> Gates(GameWorld game) =>
            [.. ObstacleController.Instance!.ObstacleObjects.Select(g => (g.Type, g.ObstaclePoint))];

        List<(NormalObstacleType, int)> with, without;
        using (var game = AtLevel(2, seed: 7))
        {
            with = Gates(game);
        }

        using (var game = AtLevel(2, seed: 7, edit: w => w.Find("Scenery").SetActive(false)))
        {
            without = Gates(game);
        }

        Assert.Equal(without, with);
    }

    [Fact]
    public void The_pieces_pass_by_at_the_level_s_speed_go_round_and_the_camera_s_side_sinks_at_the_finale()
    {
        using var game = AtLevel(0, seed: 1);
        var scenery = Of(game);
        var tree = scenery.farTrees[0];
        var before = tree.LocalPosition;
        game.Step(10);
        Assert.Equal(before, tree.LocalPosition); // still on the start screen

        game.StartLevel();
        var at = tree.LocalPosition;
        game.Step(30);
        // Pieces travel towards lower x. Had this tree gone round within the 30 frames, x would
        // have jumped up and the difference would be negative.
        var moved = at.X - tree.LocalPosition.X;
        Assert.True(moved > 0f, "the tree did not pass by");
        // The lower bound is the distance covered in 30 frames, less one percent for rounding.
        Assert.InRange(moved, 30 * GameWorld.FrameTime * GameController.Config.SpeedOfObstacles * 0.99f, scenery.loopLength);
        Assert.All(Placed(game), p => Assert.InRange(p.X, scenery.behindX, scenery.behindX + scenery.loopLength));

        var height = scenery.nearSide.Position.Y;
        GameActions.RaiseGameFinishAnimationStarted();
        // The extra 0.1 s takes the clock past the end of the camera animation, when the near side
        // must have sunk by its full depth.
        game.StepSeconds(GameController.Config.CameraAnimDuration + 0.1f);
        Assert.Equal(height - scenery.sinkDepth, scenery.nearSide.Position.Y, 3);
        Assert.Equal(MathF.Sign(game.Game.cameraSideView.Position.Z), MathF.Sign(scenery.nearSign));
    }
}
