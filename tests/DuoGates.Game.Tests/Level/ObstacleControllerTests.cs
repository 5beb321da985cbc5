/*
 * Checks how ObstacleController lays out the gates of a MapConfig and when it scrolls them. The
 * layout and scrolling tests open a GameWorld, build a second field with FieldAtOrigin, spawn a
 * map into it and read back the obstacles list, where left gates come before right ones. Layout is
 * checked straight after spawning, with no frame run. Scrolling is checked by raising static
 * GameActions events and then stepping the world. One test instead uses the scene's own field and
 * default tuning, to see that a runner soon meets a gate.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public sealed class ObstacleControllerTests
{
    private const NormalObstacleType Add = NormalObstacleType.AddWeight;
    private const NormalObstacleType Gap = NormalObstacleType.Nothing;

    /// A second gate field in the real scene, with both markers at x = 0 and the scene's gate template.
    private static ObstacleController FieldAtOrigin(GameWorld game)
    {
        // The template is taken from the scene's own controller, so a GameWorld must be open
        // before this runs. The two markers differ only in z (-2 left, 2 right), which lets a test
        // tell the lanes apart by z.
        var template = ObstacleController.Instance!.obstacle;
        var root = game.World.CreateNode("test field");
        var field = root.AddComponent<ObstacleController>();
        field.obstacle = template;
        field.leftFirstObstacle = game.World.CreateNode("left marker", root);
        field.leftFirstObstacle.Position = new Vector3(0, 0, -2);
        field.rightFirstObstacle = game.World.CreateNode("right marker", root);
        field.rightFirstObstacle.Position = new Vector3(0, 0, 2);
        field.obstacleParent = game.World.CreateNode("test gates", root);
        return field;
    }

    /// <summary>
    /// Gives each slot a point value, gaps included, so the type and point lists have equal
    /// lengths. The tests that call this check positions and movement, not the points.
    /// </summary>
    private static MapConfig Map(NormalObstacleType[] left, NormalObstacleType[] right) => new()
    {
        leftObstacleTypes = [.. left],
        leftObstaclePoint = [.. left.Select(t => t == NormalObstacleType.DivideHeight ? 2 : 1)],
        rightObstacleTypes = [.. right],
        rightObstaclePoint = [.. right.Select(_ => 1)],
    };

    [Fact]
    public void Gates_stand_one_spacing_apart_beyond_the_marker_and_empty_slots_keep_their_spacing()
    {
        // With a spacing of 10, slot n of a lane (counted from 1) belongs at x = 10 * n, as the
        // markers stand at x = 0.
        using var game = new GameWorld(tune: c => c with { DistanceBetweenObstacle = 10 });
        var field = FieldAtOrigin(game);
        var map = new MapConfig
        {
            leftObstacleTypes = [Add, Gap, NormalObstacleType.DivideHeight],
            leftObstaclePoint = [5, 0, 2],
            rightObstacleTypes = [Add],
            rightObstaclePoint = [1],
        };

        field.SpawnMapObstacles(map);

        // Four slots yield three gates: the gap spawns nothing, so indexes here count gates, not
        // slots. Left slots 1 and 3 give x = 10 and x = 30, and the right lane's gate follows at
        // index 2.
        Assert.Equal(3, field.obstacles.Count);
        Assert.Equal(10f, field.obstacles[0].Position.X, 3);
        Assert.Equal(30f, field.obstacles[1].Position.X, 3);
        Assert.Equal(-2f, field.obstacles[1].Position.Z, 3);
        Assert.Equal(10f, field.obstacles[2].Position.X, 3);
        Assert.Same(field.obstacleParent, field.obstacles[0].Parent);
        Assert.Equal(field.obstacles, field.obstaclesTransforms);
        Assert.Equal(NormalObstacleType.DivideHeight, field.ObstacleObjects[1].Type);
        Assert.Equal(NormalObstacleType.AddWeight, field.ObstacleObjects[2].Type);

        // Left ends at x = 30, right at x = 10 (z = 2): the end is their component-wise maximum.
        Assert.Equal(new Vector3(30, 0, 2), field.LastObstaclePos);
        // The last gate is the right lane's, although the left gate at x = 30 stands farther
        // along.
        Assert.Same(field.obstacles[2], field.LastObstacleTransform);
    }

    /// <summary>
    /// A row holds the left slots, the right slots, the x of the end and the last gate's index
    /// among the right gates. In the third row three right slots put the end at 3 * 10 = 30, while
    /// the one gate stands at x = 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { Add, Gap }, new[] { Add, Add }, 20f, 1)]
    [InlineData(new[] { Add }, new[] { Add, Gap }, 20f, 0)]
    [InlineData(new NormalObstacleType[0], new[] { Add, Gap, Gap }, 30f, 0)]
    public void The_last_gate_is_the_last_placed_right_gate_while_the_end_counts_every_slot(
        NormalObstacleType[] left, NormalObstacleType[] right, float endX, int lastRightGate)
    {
        using var game = new GameWorld(tune: c => c with { DistanceBetweenObstacle = 10 });
        var field = FieldAtOrigin(game);
        field.SpawnMapObstacles(Map(left, right));

        // Right gates start in the list after the placed left ones, so the left count is the
        // offset to add. In the first row that is 1 + 1 = 2.
        var leftPlaced = left.Count(t => t != Gap);
        Assert.Equal(endX, field.LastObstaclePos.X, 3);
        Assert.Same(field.obstacles[leftPlaced + lastRightGate], field.LastObstacleTransform);
        Assert.Equal(0, game.World.ErrorCount);
    }

    [Fact]
    public void Along_z_the_gates_spread_over_z_and_along_y_they_stay_on_the_marker()
    {
        using var game = new GameWorld(tune: c => c with { DistanceBetweenObstacle = 10 });
        try
        {
            // The axis is set before the field is built and filled. The second left gate then
            // stands at marker z -2 plus 2 * 10, which is 18.
            game.Game.alongAxis = Axis.Z;
            var alongZ = FieldAtOrigin(game);
            alongZ.SpawnMapObstacles(Map([Add, Add], [Add]));
            Assert.Equal(new Vector3(0, 0, 18), alongZ.obstacles[1].Position);

            game.Game.alongAxis = Axis.Y;
            var alongY = FieldAtOrigin(game);
            alongY.SpawnMapObstacles(Map([Add, Add], [Add]));
            Assert.Equal(new Vector3(0, 0, -2), alongY.obstacles[1].Position);
            // With no spread, the end is the component-wise maximum of the two markers, hence the
            // right marker's z of 2.
            Assert.Equal(new Vector3(0, 0, 2), alongY.LastObstaclePos);
        }
        finally
        {
            game.Game.alongAxis = Axis.X;
        }
    }

    /// <summary>
    /// A row is a sequence of events, raised in order, and whether gates move afterwards. The boss
    /// run sets them moving only if the level was started and has not failed, so BossRunningStarted
    /// appears with three different pasts.
    /// </summary>
    public static TheoryData<string[], bool> Phases => new()
    {
        { [], false },
        { ["GameStarted"], true },
        { ["GameStarted", "GameFailed"], false },
        { ["GameStarted", "GameFailed", "BossRunningStarted"], false },
        { ["GameStarted", "GameFinishAnimationStarted"], false },
        { ["GameStarted", "GameFinishAnimationStarted", "BossRunningStarted"], true },
        { ["GameStarted", "GameFinishAnimationStarted", "BossRunningStarted", "GameEndedWithWinning"], false },
        { ["GameFinishAnimationStarted", "BossRunningStarted"], false },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Gates_scroll_only_while_the_level_runs_or_the_boss_runs(string[] events, bool moves)
    {
        using var game = new GameWorld();
        var field = FieldAtOrigin(game);
        field.SpawnMapObstacles(Map([Add], [Add]));
        var gate = field.obstacles[0];

        foreach (var e in events)
        {
            Raise(e);
        }

        var before = gate.Position;
        game.Step();
        // One frame's travel is speed times frame time, and the minus sign means towards lower x,
        // against the direction in which the gates were laid out.
        var expected = moves ? -GameController.Config.SpeedOfObstacles * game.World.Time.DeltaTime : 0f;
        Assert.Equal(expected, gate.Position.X - before.X, 4);
        Assert.Equal(before.Z, gate.Position.Z);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_the_shipped_tuning_the_first_row_meets_the_runners_within_a_second_and_a_half(int seed)
    {
        using var game = new GameWorld(seed);
        var hits = 0;
        // NormalObstacleColl is a static event, so the handler has to come off in the finally
        // block. Left on, it would still be called by later tests in the process.
        void Hit(NormalObstacleObject gate, CharController character) => hits++;
        GameActions.NormalObstacleColl += Hit;
        try
        {
            game.StartLevel();
            Assert.True(game.RunUntil(() => hits > 0, maxFrames: 90), "no gate met within 90 frames of the start");
        }
        finally
        {
            GameActions.NormalObstacleColl -= Hit;
        }
    }

    [Fact]
    public void A_gate_hidden_by_its_trigger_keeps_scrolling()
    {
        using var game = new GameWorld();
        var field = FieldAtOrigin(game);
        field.SpawnMapObstacles(Map([Add], [Add]));
        var gate = field.obstacles[0];
        // The gate's node is switched off before the level starts, so its movement has to come
        // from the field and not from the gate itself.
        gate.SetActive(false);
        GameActions.RaiseGameStarted();

        var before = gate.Position.X;
        game.Step(3);
        Assert.True(gate.Position.X < before);
    }

    private static void Raise(string e)
    {
        switch (e)
        {
            case "GameStarted": GameActions.RaiseGameStarted(); break;
            case "GameFailed": GameActions.RaiseGameFailed(); break;
            case "GameFinishAnimationStarted": GameActions.RaiseGameFinishAnimationStarted(); break;
            case "BossRunningStarted": GameActions.RaiseBossRunningStarted(); break;
            case "GameEndedWithWinning": GameActions.RaiseGameEndedWithWinning(); break;
            // A misspelt name in Phases fails here instead of passing as a row in which nothing
            // was raised.
            default: throw new ArgumentOutOfRangeException(nameof(e), e, "no such event");
        }
    }
}
