/*
 * Plays the level's end from the last gate to the announced win and checks what is thrown, paid,
 * shown and stored. A test places the last gate behind the runners and steps frames until
 * GameEndedWithWinning; in between, the lanes gather into the middle, the middle throws balls at
 * the platforms, and the last platform hit multiplies the points into a reward. The reward is
 * counted up on the coin label and written to the store. That store is created outside the world,
 * so a test can seed it beforehand and read it afterwards. Handlers on the static events come off
 * in finally blocks.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.Core;

public class EndSequenceTests
{
    /// <summary>
    /// Serves both as a filter on the recorded writes and as the order they must come in: score and
    /// money first, then the two level counters.
    /// </summary>
    private static readonly string[] ProgressKeys = ["Score", "Money", "total_level", "Level"];

    /// <summary>
    /// Looked up on each use, so it follows whichever controller is current at that moment.
    /// </summary>
    private static List<FinalPlatform> Platforms => FinalPartController.Instance!.finalPlatforms;

    private static GameWorld Started(Vector2 startPoint, RecordingStore store, int coins, int? ballPower = null)
    {
        // The money has to be in the store before the world is built on it, and clearing the
        // record afterwards leaves just the game's own writes to check.
        store.SetInt("Money", coins);
        store.Writes.Clear();
        var game = new GameWorld(tune: c => c with { StartPoint = startPoint, UITimeBetweenPerScoreAdding = 0.02f, BallPower = ballPower ?? c.BallPower }, store: store);
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        game.ClearGates();
        return game;
    }

    /// <summary>
    /// The reward is the points times the multiplier with the fraction dropped: 13 * 1.5 = 19.5
    /// pays 19 and 13 * 0.5 = 6.5 pays 6. The last row goes past 2^24 = 16,777,216, above which a
    /// float cannot hold every whole number; the expected 20,000,021 is odd and would be rounded if
    /// the coins passed through one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 19, 40)]
    [InlineData(0.5f, 6, 40)]
    [InlineData(1.5f, 19, 20_000_002)]
    public void The_run_ends_with_the_points_times_the_multiplier_counted_up_and_then_stored(float multiplier, int reward, int coins)
    {
        var store = new RecordingStore();
        using var game = Started(new Vector2(2f, 2f), store, coins);
        using var tape = new EventTape(game.World);
        var thrown = new List<Vector2>();
        void OnLanded(Vector2 unit, Node block, FinalPlatform platform) => thrown.Add(unit);
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnLanded;
        var coinLabels = new List<string>();
        try
        {
            // The lanes bring 8 points; with 5 already on the books the level is worth 13.
            game.Game._gameTotalPoints = 5f;
            // A single ball is thrown here, so the first platform is the one that pays.
            Platforms[0].multiplier = multiplier;
            var platformScale = Platforms[0].Node.LocalScale;
            game.PlaceLastGateBehind();
            Assert.True(game.RunUntil(
                () =>
                {
                    var label = UIController.Instance.coinText.Text;
                    // The predicate also samples the label and keeps only changes, so the list
                    // traces the count-up without a repeat for each idle frame.
                    if (coinLabels.Count == 0 || coinLabels[^1] != label)
                    {
                        coinLabels.Add(label);
                    }

                    return tape.Names.Contains("GameEndedWithWinning");
                },
                60 * 30));

            Assert.Equal(13f, game.Game._gameTotalPoints);
            Assert.True(game.Char(Side.Left).IsCharacterGhostMode && game.Char(Side.Right).IsCharacterGhostMode);
            // All 8 lane points count above, although the first block of each lane is lost on the
            // way: (4, 4) less two blocks of (1, 1) leaves this one ball of (2, 2).
            Assert.Equal([new Vector2(2f, 2f)], thrown);
            Assert.Equal(game.Game.cameraSideView.Position, game.Game.cameraTransform.Position);
            Assert.NotEqual(platformScale, Platforms[0].Node.LocalScale);

            Assert.Equal(ProgressKeys, store.Writes.Where(ProgressKeys.Contains));
            // Score and Money sit inside one pair of braces and the level counters inside the
            // next, so each two values are written as a group and the money is recorded before the
            // level moves on.
            Assert.Equal(["{", "Score", "Money", "}", "{", "total_level", "Level", "}"], store.Writes.Where(k => k is "{" or "}" || ProgressKeys.Contains(k)));
            Assert.Equal(coins + reward, store.GetInt("Money"));
            Assert.Equal(reward, store.GetInt("Score"));
            Assert.Equal(1, store.GetInt("total_level"));
            Assert.Equal(1, store.GetInt("Level"));
            // Analytics gets the plain 13 points, without the multiplier.
            Assert.Equal(new AnalyticsCall(false, "", true, 13f), game.Analytics.Calls[^1]);
            Assert.Equal((coins + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), coinLabels[^1]);
            Assert.Equal("+" + reward, UIController.Instance.gameScoreText.Text);
            var counted = coinLabels.Select(int.Parse).ToList();
            // The label must not step back at any point, and it has to start from the old balance.
            Assert.Equal(counted.Order(), counted);
            Assert.Equal(coins, counted[0]);

            Assert.True(tape.TimeOf("GameEndedWithWinning") - tape.TimeOf("sound Win") >= 1f);
            Assert.True(tape.TimeOf("GameEndedWithWinning") - tape.TimeOf("haptic Success") >= 1f);
            Assert.Equal(["Game Finish Anim Started", "BossRunningStarted", "Game Win"], game.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Game", StringComparison.Ordinal) || m.StartsWith("Boss", StringComparison.Ordinal)));
        }
        finally
        {
            IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnLanded;
        }
    }

    [Fact]
    public void Each_phase_of_the_end_sequence_starts_on_the_frame_the_one_before_let_it()
    {
        var store = new RecordingStore();
        using var game = Started(new Vector2(2f, 2f), store, 40);
        long Frame() => game.World.Time.FrameCount;
        // -1 means not seen yet. The moments found by polling are stored once, at the first frame
        // where their condition holds.
        long throwsOver = -1, win = -1, countStarted = -1, countDone = -1, won = -1;
        // Other sounds leave the value as it was.
        void OnSound(SoundTypes s) => win = s == SoundTypes.Win ? Frame() : win;
        void OnWon() => won = Frame();
        SoundManager.PlaySpecificSound += OnSound;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            game.Game._gameTotalPoints = 5f;
            Platforms[0].multiplier = 1.5f;
            game.PlaceLastGateBehind();
            var middle = game.Char(Side.Middle);
            Assert.True(game.RunUntil(
                () =>
                {
                    var coins = UIController.Instance.coinText.Text;
                    // The boss run has begun (the stretch scrolls, or the wall stopped it) and its end holds.
                    var bossRun = game.Game.SpeedOfFinalPart != 0f || game.Game.BossHitTheWall;
                    // The throwing is over when the boss has reached the wall or the middle is
                    // spent, and nothing is left in flight. Without bossRun, an empty middle could
                    // meet this condition before the first throw.
                    if (throwsOver < 0 && game.Game.GameFinishAnimationStartedFlag && bossRun
                        && (game.Game.BossHitTheWall || middle.IsCharacterGhostMode)
                        && !IntermediateObjectController.Instance.IsThereAnyIntermediateObjectMoving())
                    {
                        throwsOver = Frame();
                    }

                    // After the win sound, the first label other than the opening 40 marks the
                    // start of the count-up.
                    if (win >= 0 && countStarted < 0 && coins != "40")
                    {
                        countStarted = Frame();
                    }

                    // 40 coins plus 13 * 1.5, cut to 19, make 59, the label at which the counting
                    // is complete.
                    if (countDone < 0 && coins == "59")
                    {
                        countDone = Frame();
                    }

                    return won >= 0;
                },
                60 * 30));
        }
        finally
        {
            SoundManager.PlaySpecificSound -= OnSound;
            GameActions.GameEndedWithWinning -= OnWon;
        }

        // Seen at the end of frame N, the throwing is over for the task in frame N + 1; two ends of frame later
        // the win sounds, one second (60 frames) after that the count-up starts, and the frame after the coin
        // count-up has ended the win is announced.
        Assert.Equal(throwsOver + 2, win);
        Assert.Equal(win + 60, countStarted);
        Assert.Equal(countDone + 1, won);
    }

    /// <summary>
    /// Ball power 4 splits (12, 12) into three balls of (4, 4), and 1 splits it into twelve of (1,
    /// 1). If that is more than there are platforms, the platforms run out first and the middle
    /// keeps the rest.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 12)]
    public void A_middle_worth_several_balls_hits_the_platforms_in_order_and_the_boss_stops_after_the_last(int ballPower, int balls)
    {
        // Lanes of (7, 7) leave the middle (12, 12): the first block of each lane is lost at the finish.
        var store = new RecordingStore();
        using var game = Started(new Vector2(7f, 7f), store, coins: 0, ballPower);
        using var tape = new EventTape(game.World);
        var hit = new List<FinalPlatform>();
        void OnLanded(Vector2 unit, Node block, FinalPlatform platform) => hit.Add(platform);
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnLanded;
        try
        {
            game.PlaceLastGateBehind();
            Assert.True(game.RunUntil(() => tape.Names.Contains("GameEndedWithWinning"), 60 * 60));
            var thrown = Math.Min(balls, Platforms.Count);
            Assert.Equal(balls <= Platforms.Count, game.Char(Side.Middle).IsCharacterGhostMode);
            Assert.Equal(0f, game.Game.SpeedOfFinalPart);

            // The throwing goes on, empty once the middle is, up to the last platform, which stops it.
            game.StepSeconds(3f);
            Assert.Equal(Platforms.Take(thrown), hit);
            Assert.True(game.Game.BossHitTheWall);
            // The score uses all 4 * 7 = 28 lane points, including the blocks lost at the finish,
            // times the multiplier of the last platform hit, with the fraction dropped.
            Assert.Equal((int)(28f * Platforms[thrown - 1].multiplier), store.GetInt("Score"));
        }
        finally
        {
            IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnLanded;
        }
    }

    /// <summary>
    /// Each lane holds one unit of (1, 0), and the first block of a lane is lost at the finish, so
    /// the middle gets nothing to throw. The reward is 0 and the 7 coins stay, yet the level
    /// counter still moves on.
    /// </summary>
    [Fact]
    public void With_no_platform_hit_the_level_is_still_won_for_nothing()
    {
        var store = new RecordingStore();
        using var game = Started(new Vector2(1f, 0f), store, coins: 7);
        using var tape = new EventTape(game.World);
        // A platform that is hit changes its scale, so equal scales at the end show that none
        // reacted.
        var scales = Platforms.Select(p => p.Node.LocalScale).ToList();
        game.PlaceLastGateBehind();
        Assert.True(game.RunUntil(() => tape.Names.Contains("GameEndedWithWinning"), 60 * 30));

        Assert.All(Platforms, p => Assert.False(p.gotHit));
        Assert.Equal(scales, Platforms.Select(p => p.Node.LocalScale));
        Assert.Equal("+0", UIController.Instance.gameScoreText.Text);
        Assert.Equal("7", UIController.Instance.coinText.Text);
        Assert.Equal(7, store.GetInt("Money"));
        Assert.Equal(1, store.GetInt("Level"));
    }

    /// <summary>
    /// Each letter is one platform, T for hit. The choice is the highest index hit, even across a
    /// gap: FTFTF gives 3. With no hit there is none to choose, written here as -1 and returned as
    /// null.
    /// </summary>
    [Theory]
    [InlineData("TTFFF", 1)]
    [InlineData("TTTTT", 4)]
    [InlineData("FTFTF", 3)]
    [InlineData("FFFFF", -1)]
    public void The_last_platform_hit_pays_and_when_all_were_hit_the_last_one(string hits, int chosen)
    {
        using var game = new GameWorld();
        var platforms = Platforms.Take(hits.Length).ToList();
        for (var i = 0; i < platforms.Count; i++)
        {
            // Setting the flags by hand tests the choice without playing the ending; the world is
            // needed only to supply the platforms.
            platforms[i].gotHit = hits[i] == 'T';
        }

        var pick = GameController.ChoosePlatform(platforms);
        Assert.Equal(chosen < 0 ? null : platforms[chosen], pick);
    }
}
