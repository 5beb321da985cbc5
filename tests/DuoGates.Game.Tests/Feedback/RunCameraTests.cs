/*
 * Checks the offset that RunCamera lays over the camera's own pose while a level runs. It pulls
 * back as the runners grow, up to a limit, and leans along Z towards the bigger one. The tests
 * take the resting position before the level starts, change the runners' sizes with gates, let the
 * easing settle and measure the difference. The offset must be fully gone at a loss and at the
 * finish, since the end sequence moves the same camera on to its side view.
 */
using System.Numerics;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Feedback;

public class RunCameraTests
{
    /// <summary>
    /// The rest position is read before StartLevel, because the offset can move the camera from
    /// then on.
    /// </summary>
    private static GameWorld Running(out Vector3 rest)
    {
        var game = new GameWorld();
        rest = game.Game.cameraTransform.Position;
        game.StartLevel();
        game.ClearGates();
        return game;
    }

    /// Grows a runner from the start size to `size` points of width and of height.
    private static void Grow(GameWorld game, Side side, int size)
    {
        // Only X of the start point is read, so this relies on a start size with equal width and
        // height. From a start of 2, a size of 8 needs +6 on both; a size at or below the start
        // places no gate.
        var by = size - (int)GameController.Config.StartPoint.X;
        if (by > 0)
        {
            game.GateOn(side, NormalObstacleType.AddWeight, by);
            game.GateOn(side, NormalObstacleType.AddHeight, by);
        }
    }

    /// How far the camera stands back from its own pose, along its view.
    private static float PulledBack(GameWorld game, Vector3 rest)
    {
        var camera = game.Game.cameraTransform;
        // Projecting on the view direction ignores sideways movement: a camera 2 units behind its
        // rest position gives 2, and one that only moved sideways gives 0.
        return Vector3.Dot(rest - camera.Position, camera.Forward);
    }

    [Fact]
    public void The_camera_pulls_back_as_the_runners_grow_as_far_as_their_bodies_grow()
    {
        // The first four sizes must each pull the camera further back; the jump from 20 to 200
        // must add nothing, which shows the limit.
        int[] sizes = [2, 8, 14, 20, 200];
        var pulls = new List<float>();
        foreach (var size in sizes)
        {
            using var game = Running(out var rest);
            Grow(game, Side.Left, size);
            Grow(game, Side.Right, size);
            game.StepSeconds(3f);
            pulls.Add(PulledBack(game, rest));

            // Both lanes alike: no lean to either.
            Assert.Equal(rest.Z, game.Game.cameraTransform.Position.Z, 4);
        }

        var config = GameController.Config;
        // At the smallest size the camera still stands at its own pose, so the pull measures
        // growth and not size as such.
        Assert.InRange(pulls[0], -1e-3f, 1e-3f);
        Assert.True(pulls[1] > 0.1f && pulls[2] > pulls[1] + 0.1f && pulls[3] > pulls[2] + 0.1f, string.Join(", ", pulls));
        Assert.Equal(pulls[3], pulls[4], 3);
        Assert.InRange(pulls[4], 0f, config.CameraZoomMax + 1e-3f);
    }

    [Theory]
    [InlineData(Side.Left, 1f)]
    [InlineData(Side.Right, -1f)]
    public void The_camera_leans_a_little_towards_the_bigger_runner_and_eases_there(Side bigger, float towardsZ)
    {
        using var game = Running(out var rest);
        // Both runners are grown alike first, so the later lean comes from the one multiplied
        // width alone.
        Grow(game, Side.Left, 4);
        Grow(game, Side.Right, 4);
        game.Step();
        game.GateOn(bigger, NormalObstacleType.MultiplyWeight, 3);
        game.Step(2);
        var camera = game.Game.cameraTransform;
        // The left lane lies towards positive Z, so the sign from the test data makes a lean
        // towards the bigger runner positive on either side.
        var first = (camera.Position.Z - rest.Z) * towardsZ;
        game.StepSeconds(3f);
        var settled = (camera.Position.Z - rest.Z) * towardsZ;

        // Two frames after the gate the camera may have covered at most half of the way; a jump
        // straight to the end would fail here.
        Assert.InRange(first, 0f, settled * 0.5f);
        Assert.InRange(settled, 0.05f, GameController.Config.CameraFollow);
    }

    [Fact]
    public void The_camera_stands_still_on_the_start_screen_and_comes_back_exactly_once_the_level_is_lost()
    {
        using var game = new GameWorld();
        var camera = game.Game.cameraTransform;
        var rest = camera.Position;
        game.StepSeconds(2f);
        Assert.Equal(rest, camera.Position);

        game.StartLevel();
        game.ClearGates();
        Grow(game, Side.Left, 12);
        game.StepSeconds(2f);
        // Proves that the camera really had moved, since otherwise coming back would show nothing.
        Assert.True(Vector3.Distance(rest, camera.Position) > 0.3f);

        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        Assert.True(game.RunUntil(() => game.Game.gameFailed));
        game.StepSeconds(4f);
        // The comparison is exact, so a small remainder left by easing or rounding fails the test.
        Assert.Equal(rest, camera.Position);
    }

    [Fact]
    public void The_offset_is_gone_when_the_end_sequence_starts_and_the_camera_arrives_exactly_at_the_side_view()
    {
        using var game = Running(out var rest);
        var camera = game.Game.cameraTransform;
        var run = camera.GetComponent<RunCamera>()!;
        Grow(game, Side.Left, 16);
        game.StepSeconds(2f);
        // There has to be an offset to remove, or the zero checks further down would pass without
        // meaning.
        Assert.NotEqual(Vector3.Zero, run.Offset);

        Vector3? atFinish = null;
        // The position is taken inside the event, because the end sequence moves the camera on and
        // a look after the step could come too late.
        void OnFinish() => atFinish = camera.Position;
        GameActions.GameFinishAnimationStarted += OnFinish;
        try
        {
            game.PlaceLastGateBehind();
            Assert.True(game.RunUntil(() => atFinish is not null, 10));
        }
        finally
        {
            GameActions.GameFinishAnimationStarted -= OnFinish;
        }

        Assert.Equal(rest, atFinish);
        Assert.Equal(Vector3.Zero, run.Offset);
        var side = game.Game.cameraSideView;
        // Waits for exact equality, so a camera that stops just short of the side view runs into
        // the frame limit.
        Assert.True(game.RunUntil(() => camera.Position == side.Position, 60 * 5));
        Assert.Equal(side.Rotation, camera.Rotation);
        Assert.Equal(Vector3.Zero, run.Offset);
    }
}
