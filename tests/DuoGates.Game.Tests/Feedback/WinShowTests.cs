/*
 * Checks what the player sees and is paid when a level ends: the coin flight into the counter, the
 * text of the payout sum, the confetti and the stored money. The flight test calls Fly directly
 * and follows each pooled coin frame by frame. The tests that win a level clear the gates, set the
 * points and the first platform's multiplier, and only then put the last gate behind the runners
 * to bring on the finale. There the condition handed to RunUntil doubles as a sampler that looks
 * at the screen each time it is asked.
 */
using System.Numerics;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.Feedback;

public class WinShowTests
{
    private static Vector2 Centre(RectTransform rect)
    {
        rect.GetScreenRect(out var min, out var max);
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// Distance from p to the segment a-b. The clamp keeps the nearest point between the ends: with
    /// a = (0, 0) and b = (10, 0), the point (5, 4) gives t = 0.5 and a distance of 4, while (13,
    /// 4) gives t = 1.3, cut to 1, and a distance of 5. The ends must differ, or the division
    /// yields NaN.
    /// </summary>
    private static float OffSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * ab));
    }

    /// <summary>
    /// An enabled image under an inactive parent is not on screen, so both are asked.
    /// </summary>
    private static int Shown(IEnumerable<UIImage> images) => images.Count(i => i.Enabled && i.Node.ActiveInHierarchy);

    [Theory]
    [InlineData(540, 960, 30)]
    [InlineData(1920, 1080, 3)]
    [InlineData(1080, 2400, 12)]
    public void Paid_coins_fly_in_turn_on_curves_into_the_counter_where_it_is_laid_out_and_it_pops_back_to_its_own_scale(int width, int height, int reward)
    {
        using var game = new GameWorld();
        game.World.Screen.FitWindow(width, height);
        // The step lets the new window size reach the layout before the centres and the rest scale
        // are read.
        game.Step();
        var flight = UIController.Instance.coinFlight;
        var counter = flight.counter.Node;
        var restScale = counter.LocalScale;
        var from = Centre(flight.source);
        var landing = Centre(flight.target);

        var tings = 0;
        void OnPlay(string cue, DuoGates.Engine.Audio.SoundCategory category, float volume, float pitch) => tings += cue == "coin" ? 1 : 0;
        // The index of a coin in the pool ties together its path, its first frame and its arrival.
        // A first frame of 0 means never seen, which is why the frames below count from 1.
        var paths = flight.pool.Select(_ => new List<Vector2>()).ToArray();
        var firstSeen = new int[flight.pool.Count];
        var arrivals = new List<(int Coin, Vector2 Last)>();
        var poppedAtArrival = true;
        SoundBoard.Started += OnPlay;
        try
        {
            flight.Fly(reward, countUpIn: 1f, CountUpSeconds);
            // The cap makes a flight that never ends fail the IsPlaying check below instead of
            // hanging the run.
            for (var frame = 1; flight.IsPlaying && frame < 600; frame++)
            {
                game.Step();
                for (var i = 0; i < flight.pool.Count; i++)
                {
                    var coin = flight.pool[i];
                    if (coin.Enabled)
                    {
                        // Has to come before the Add: an empty path is what tells that this is the
                        // coin's first frame.
                        firstSeen[i] = paths[i].Count == 0 ? frame : firstSeen[i];
                        paths[i].Add(new Vector2(coin.Node.Position.X, coin.Node.Position.Y));
                    }
                    else if (paths[i].Count > 0 && arrivals.All(a => a.Coin != i))
                    {
                        // The coin was seen flying and is now off, so its last recorded point is
                        // where it landed. The search through the arrivals keeps it from being
                        // added again on every later frame.
                        arrivals.Add((i, paths[i][^1]));
                        // The counter must already be swollen on the very frame the coin vanishes.
                        poppedAtArrival &= counter.LocalScale.X > restScale.X * 1.1f;
                    }
                }
            }
        }
        finally
        {
            SoundBoard.Started -= OnPlay;
        }

        Assert.False(flight.IsPlaying);
        // One coin for each unit of the reward until the pool runs out.
        var flown = Math.Min(reward, flight.pool.Count);
        Assert.Equal(flown, arrivals.Count);
        Assert.Equal(flown, tings);
        Assert.Equal(flown, paths.Count(p => p.Count > 0));
        Assert.True(poppedAtArrival);
        Assert.Equal(restScale, counter.LocalScale);
        Assert.Equal(0, Shown(flight.pool));

        // Each springs from the payout's sum, bends away from the straight line, and ends on the counter's coin.
        Assert.All(arrivals, a =>
        {
            var path = paths[a.Coin];
            Assert.True(Vector2.Distance(path[0], from) < 130f, $"coin {a.Coin} started at {path[0]}, the sum is at {from}");
            Assert.True(path.Max(p => OffSegment(p, from, landing)) > 40f, $"coin {a.Coin} flew straight");
            Assert.True(Vector2.Distance(a.Last, landing) < 20f, $"coin {a.Coin} ended at {a.Last}, the counter is at {landing}");
        });
        // Unused slots hold 0 and are filtered out. As many different first frames as coins means
        // that no two set off together.
        Assert.Equal(flown, firstSeen.Where(f => f > 0).Distinct().Count());
    }

    // A count-up long enough that the coins land frames apart.
    private const float CountUpSeconds = 1.2f;

    [Theory]
    [InlineData(45, 2.5f, 112, "45 \u00D7 2.5X = 112")]
    [InlineData(13, 1.5f, 19, "13 \u00D7 1.5X = 19")]
    [InlineData(7, 0f, 0, "7 \u00D7 0.0X = 0")]
    public void The_payout_sum_reads_points_times_the_multiplier_is_the_reward(int points, float multiplier, int reward, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so the expected point shows that the text does not follow
        // the current culture. The reward is passed in already cut: 45 times 2.5 is 112.5 and
        // reads 112.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, UIController.PayoutSum(points, multiplier, reward));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(19)]
    [InlineData(7)]
    [InlineData(130)]
    public void A_win_shows_its_sum_before_the_count_up_and_the_counter_never_runs_ahead_of_the_coins(int reward)
    {
        const int coins = 40;
        var store = new RecordingStore();
        store.SetInt("Money", coins);
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(2f, 2f) }, store: store);
        game.StartLevel();
        game.ClearGates();
        using var tape = new EventTape(game.World);
        var ui = UIController.Instance;

        // 8 points from the lanes; the rest on the books so that points times 1.5X pays the reward.
        var points = (int)MathF.Ceiling(reward / 1.5f);
        // Looks for points whose product, cut to a whole number, is the reward: 19 starts at 13,
        // and 19.5 is cut to 19. A new case must be reachable this way: 2, 5, 8 and so on are
        // skipped by the cut and would keep the loop running.
        while ((int)(points * 1.5f) != reward)
        {
            points++;
        }

        // This may be negative: a reward of 7 needs 5 points, so the books start at -3 and the
        // lanes' 8 bring them to 5.
        game.Game._gameTotalPoints = points - 8;
        FinalPartController.Instance!.finalPlatforms[0].multiplier = 1.5f;
        game.PlaceLastGateBehind();

        // A coin lands when it goes from flying to hidden.
        var landed = 0;
        var flying = new bool[ui.coinFlight.pool.Count];
        var sumBeforePanel = false;
        var ahead = "";
        Assert.True(game.RunUntil(
            () =>
            {
                for (var i = 0; i < flying.Length; i++)
                {
                    var now = ui.coinFlight.pool[i].Enabled;
                    // Compares with the state of the previous look, so it must run before
                    // flying[i] is overwritten.
                    landed += flying[i] && !now ? 1 : 0;
                    flying[i] = now;
                }

                if (!ui.gameScorePart.Node.ActiveSelf)
                {
                    // Overwritten until the score panel opens, so it ends up holding the last look
                    // before that moment.
                    sumBeforePanel = ui.payoutSumPanel.ActiveInHierarchy;
                }

                // The counter shows no more than the share of the reward the coins that landed stand for.
                var shown = int.Parse(ui.coinText.Text, System.Globalization.CultureInfo.InvariantCulture) - coins;
                var flown = Math.Min(reward, ui.coinFlight.pool.Count);
                // Each landed coin stands for reward / flown. If 10 coins carried 130, three
                // landed would allow at most 39. The cast keeps the division from being cut, and
                // only the first offence is kept for the message.
                if (ahead == "" && shown > 0 && shown > (float)landed * reward / flown)
                {
                    ahead = $"{shown} counted with {landed} of {flown} coins landed";
                }

                // Both are needed: the coins must all be down before landed is compared with the
                // number flown.
                return tape.Names.Contains("GameEndedWithWinning") && !ui.coinFlight.IsPlaying;
            },
            60 * 40));

        Assert.True(sumBeforePanel, "the sum was not on screen before the score panel opened");
        Assert.Equal(UIController.PayoutSum(points, 1.5f, reward), ui.payoutSum.Text);
        Assert.True(ahead == "", ahead);
        Assert.Equal(Math.Min(reward, ui.coinFlight.pool.Count), landed);
        Assert.Equal(coins + reward, store.GetInt("Money"));
    }

    [Fact]
    public void A_win_throws_confetti_and_flies_coins_over_the_payout_and_pays_exactly_what_it_did()
    {
        const int coins = 40;
        var store = new RecordingStore();
        store.SetInt("Money", coins);
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(2f, 2f), UITimeBetweenPerScoreAdding = 0.02f }, store: store);
        game.StartLevel();
        game.ClearGates();
        using var tape = new EventTape(game.World);
        var ui = UIController.Instance;
        var confetti = ui.confetti;

        // Continue is drawn over the show: no piece can hide it.
        var canvas = confetti.Node.Parent!;
        // Siblings are drawn in order, so the smaller index lies underneath.
        Assert.True(confetti.Node.SiblingIndex < canvas.FindBelow("Continue").SiblingIndex);
        Assert.True(ui.coinFlight.Node.SiblingIndex < canvas.FindBelow("Continue").SiblingIndex);

        // 8 points from the lanes, 5 on the books: 13 at 1.5X pays 19.
        game.Game._gameTotalPoints = 5f;
        FinalPartController.Instance!.finalPlatforms[0].multiplier = 1.5f;
        game.PlaceLastGateBehind();
        var burstAt = -1f;
        var coinsSeen = 0;
        Assert.True(game.RunUntil(
            () =>
            {
                if (burstAt < 0f && Shown(confetti.pieces) > 0)
                {
                    // Entered once, on the first look that finds a piece; the whole set must be
                    // out by then, not trickling in.
                    burstAt = game.World.Time.TimeSinceStart;
                    Assert.True(ui.gameScorePart.Node.ActiveSelf);
                    Assert.Equal(confetti.pieces.Count, Shown(confetti.pieces));
                }

                // The peak is kept because the coins are hidden again by the end of the run.
                coinsSeen = Math.Max(coinsSeen, Shown(ui.coinFlight.pool));
                return tape.Names.Contains("GameEndedWithWinning") && !confetti.IsPlaying && !ui.coinFlight.IsPlaying;
            },
            60 * 40));

        Assert.True(burstAt > 0f);
        Assert.True(coinsSeen > 1);
        // The run ends only when the payout, the coins and the confetti are all done, so the upper
        // bound also demands that the first two do not outlast the confetti.
        Assert.InRange(game.World.Time.TimeSinceStart - burstAt, Confetti.LongestLife - 1f, Confetti.LongestLife + 0.1f);
        Assert.Equal(0, Shown(confetti.pieces));
        Assert.Equal(coins + 19, store.GetInt("Money"));
        Assert.Equal(19, store.GetInt("Score"));
        Assert.Equal((coins + 19).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.coinText.Text);
        Assert.Equal("+19", ui.gameScoreText.Text);
    }

    [Fact]
    public void A_lost_level_shows_no_confetti_and_no_coins()
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(2f, 2f) });
        game.StartLevel();
        game.ClearGates();
        var ui = UIController.Instance;
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        var shown = 0;
        Assert.True(game.RunUntil(() =>
        {
            // Summed over every look, so a single piece shown once is enough to fail the test.
            shown += Shown(ui.confetti.pieces) + Shown(ui.coinFlight.pool);
            return game.World.Find("Death Screen").ActiveSelf;
        }));
        game.StepSeconds(Confetti.LongestLife);

        Assert.True(game.Game.gameFailed);
        Assert.Equal(0, shown + Shown(ui.confetti.pieces) + Shown(ui.coinFlight.pool));
    }
}
