/*
 * Covers what GameController does at the edges of a level: the start, the end at the boss wall,
 * the lining up of lanes and the rejection of a bad character setup. Each test builds its own
 * GameWorld, changes tuning or scene where needed, steps it and reads the controller's state.
 * Events and the current culture are shared beyond one world, so the tests that touch them restore
 * them in a finally block. The character lookups are maps keyed by Side, which is why two
 * characters on one side must be refused.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Core;

public class GameControllerTests
{
    private static List<Animator> Animators(GameWorld game, Side side) =>
        game.Char(side).Node.GetComponentsInChildren<Animator>();

    [Fact]
    public void The_level_start_vibrates_even_with_vibration_switched_off_and_sets_the_runners_going()
    {
        using var game = new GameWorld();
        game.Store.SetInt("Vibration", 1);
        // The middle character stands with its animators stopped before the start; the Started
        // flag checked below is set on the two lane runners but not on the middle or the boss.
        Assert.All(Animators(game, Side.Middle), a => Assert.Equal(0f, a.Speed));
        game.StartLevel();

        Assert.True(game.Game.gameStarted);
        // The stored Vibration value of 1 is set before the start, and the single pulse of 50 is
        // expected all the same.
        Assert.Equal([50], game.Haptics.Vibrations);
        Assert.All(Animators(game, Side.Left), a => Assert.True(a.GetBool(CharController.Started)));
        Assert.All(Animators(game, Side.Right), a => Assert.True(a.GetBool(CharController.Started)));
        Assert.All(Animators(game, Side.Middle), a => Assert.False(a.GetBool(CharController.Started)));
        Assert.All(Animators(game, Side.Boss), a => Assert.False(a.GetBool(CharController.Started)));
    }

    [Fact]
    public void Numbers_are_written_with_a_point_whatever_the_language()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so 1.5 would come out as "1,5" if creating the
            // GameWorld left this culture in place.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var game = new GameWorld();
            Assert.Equal("1.5", string.Format(CultureInfo.CurrentCulture, "{0:0.0}", 1.5f));
        }
        finally
        {
            // The culture belongs to the thread and not to the world, so it would otherwise leak
            // into tests that run later.
            CultureInfo.CurrentCulture = before;
        }
    }

    // The last throw and the wall both end the run; the second of them must change nothing further.
    [Fact]
    public void Reaching_the_boss_wall_twice_changes_nothing_further()
    {
        var store = new RecordingStore();
        // A start size of 40 by 40 leaves the middle with points to spare after the last throw, so
        // a further throw would be visible as a lost point. The short score interval speeds up the
        // counting at the end.
        using var game = new GameWorld(store: store, tune: c => c with { StartPoint = new Vector2(40f, 40f), UITimeBetweenPerScoreAdding = 0.01f });
        using var tape = new EventTape(game.World);
        var throws = 0;
        void OnLanded(Vector2 unit, Node block, FinalPlatform platform) => throws++;
        // The event is static, so the handler has to come off in the finally block or it would
        // stay subscribed after this test.
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnLanded;
        try
        {
            game.StartLevel();
            game.ClearGates();
            game.PlaceLastGateBehind();
            Assert.True(game.RunUntil(() => game.Game.BossHitTheWall, 60 * 30), "the throws never reached the last platform");
            var middle = game.Char(Side.Middle);
            var left = middle.PointOfChar;
            Assert.True(left.X > 0f || left.Y > 0f, "the middle should still hold size the last throw did not take");

            // The run has already ended with BossHitTheWall set; raising the event by hand plays
            // the part of the second ending.
            GameActions.RaiseBossHitTheMax();
            Assert.True(game.RunUntil(() => tape.Names.Contains("GameEndedWithWinning"), 60 * 30));
            // The extra three seconds give a repeated win or a late throw time to happen before
            // the counts are checked.
            game.StepSeconds(3f);

            // One landing for each final platform: a throw made after the end would push the count
            // higher.
            Assert.Equal(FinalPartController.Instance!.finalPlatforms.Count, throws);
            Assert.Equal(left, middle.PointOfChar);
            Assert.All(Animators(game, Side.Middle), a => Assert.Equal(0f, a.Speed));
            Assert.Single(tape.Names, n => n == "GameEndedWithWinning");
            // The store began without these keys, so 1 means that the level was counted once; a
            // second ending would make it 2.
            Assert.Equal(1, store.GetInt("total_level"));
            Assert.Equal(1, store.GetInt("Level"));
            Assert.Equal(store.GetInt("Score"), store.GetInt("Money"));
        }
        finally
        {
            IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnLanded;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-4f)]
    public void The_characters_are_filed_by_side_and_the_lanes_line_up_with_the_final_stretch(float pathEndsBeyond)
    {
        // The scene's lane path ends where the final stretch starts; moving its end shifts the lanes back by as much.
        using var game = new GameWorld(edit: world =>
        {
            // The search includes inactive nodes, so the controller is found whether or not its
            // node is active when the edit runs.
            var path = world.Roots.Select(r => r.GetComponentInChildren<GameController>(includeInactive: true)).First(c => c is not null)!.pathLastPoint;
            path.Position += new Vector3(pathEndsBeyond, 0f, 0f);
        });
        foreach (var side in new[] { Side.Left, Side.Middle, Side.Right, Side.Boss })
        {
            Assert.Equal(side, game.Game.CharacterControllers[side].SideOfChar);
            // Both maps must lead to the same character: one holds the controller and the other
            // that controller's node.
            Assert.Same(game.Game.CharacterControllers[side].Node, game.Game.CharacterTransforms[side]);
        }

        var shift = new Vector3(pathEndsBeyond, 0f, 0f);
        // With the path end moved by 2.5, the lane must stand 2.5 short of LeftSideVec on X; with
        // -4 it stands 4 beyond it. The tolerance allows for float rounding.
        Assert.True(Vector3.Distance(game.Game.LeftSideVec - shift, game.Game.leftSide.Position) < 1e-4f, $"left lane at {game.Game.leftSide.Position}");
        Assert.True(Vector3.Distance(game.Game.RightSideVec - shift, game.Game.rightSide.Position) < 1e-4f, $"right lane at {game.Game.rightSide.Position}");
    }

    [Fact]
    public void Two_characters_on_one_side_are_a_clear_error_and_leave_no_maps()
    {
        using var game = new GameWorld();
        var real = game.Game;
        var holder = game.World.CreateNode("Second level");
        // The holder is switched off first so that the second controller does not wake up before
        // its fields are filled in; switching it on below starts the setup.
        holder.SetActive(false);
        var second = game.World.CreateNode("Second controller", holder).AddComponent<GameController>();
        second.config = GameController.Config;
        (second.leftSide, second.rightSide, second.middleSide) = (real.leftSide, real.rightSide, real.middleSide);
        // The left character is listed twice, so the third entry collides with the first.
        second.characters = [real.CharactersDict[Side.Left], real.CharactersDict[Side.Right], real.CharactersDict[Side.Left]];
        holder.SetActive(true);

        // The setup runs inside the world's own activation, so its exception is read from
        // LastError and not caught here.
        var error = Assert.IsType<InvalidOperationException>(game.World.LastError);
        Assert.Contains("both stand on side Left", error.Message, StringComparison.Ordinal);
        // The maps stay null after the error, so nobody can read a half-filled one.
        Assert.Null(second.CharactersDict);
        Assert.Null(second.CharacterControllers);
        Assert.Null(second.CharacterTransforms);
    }
}
