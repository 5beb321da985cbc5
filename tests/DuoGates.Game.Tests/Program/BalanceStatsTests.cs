/*
 * Checks the numbers behind the balance report against known answers: score intervals, the
 * comparison of two runs, the verdicts on the balance targets, the loading of those targets and
 * the hash of an asset. Rows come from the Row helper rather than from played games, so each
 * expected percentage can be counted by hand. The targets test writes its file into a private copy
 * of the assets.
 */
using DuoGates.Balance;
using DuoGates.Game.Core;
using DuoGates.Game.Tests.Support;
using DuoGates.Replays;

namespace DuoGates.Game.Tests.Program;

/// The report's statistics and verdicts on rows made by hand, where the right answer is known.
public sealed class BalanceStatsTests
{
    /// <summary>
    /// The band uses the 95 % score formula, with z squared about 3.84. For 0 of 10 the top is 3.84
    /// / 13.84 = 0.2775, and for 2 of 2 the bottom is 2 / 5.84 = 0.3424. Nothing played must give
    /// the whole range 0 to 1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0.3424, 1.0)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(81, 263, 0.2553, 0.3662)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void The_score_band_of_a_rate_is_wilsons(int won, int played, double low, double high)
    {
        var band = BalanceStats.Wilson(won, played);

        Assert.Equal(low, band.Low, 4);
        Assert.Equal(high, band.High, 4);
    }

    [Fact]
    public void The_interval_of_a_difference_of_rates_is_newcombes_score_interval()
    {
        // Newcombe's worked example: 56 of 70 against 48 of 80, a difference of 0.2 within 0.0524..0.3339.
        var ci = BalanceStats.RateDifference(48, 80, 56, 70);

        Assert.Equal(0.0524, ci.Low, 4);
        Assert.Equal(0.3339, ci.High, 4);
        // Swapping the sides mirrors the interval, so the old upper end returns as the new lower
        // end with its sign turned.
        var reversed = BalanceStats.RateDifference(56, 70, 48, 80);
        Assert.Equal(-0.3339, reversed.Low, 4);
    }

    [Fact]
    public void The_comparison_finds_a_shift_every_seed_shows_and_none_where_there_is_none()
    {
        var a = new List<BalanceRow>();
        for (var seed = 1; seed <= 4; seed++)
        {
            for (var played = 1; played <= 10; played++)
            {
                // Seed 2 loses four of its ten levels and the other seeds three, so 27 of 40 are
                // won. The seeds differ in wins and rewards, which gives the resampling something
                // to vary.
                var won = (played + seed) % 3 != 0;
                a.Add(Row("balanced", seed, played, won, reward: won ? 20 + (seed * played % 7) : 0));
            }
        }

        var same = Comparison.Compare(a, a, ["balanced"], 5);
        // A metric without anything to measure gives NaN, which is unequal to 0 and needs its own
        // branch.
        Assert.All(same, r => Assert.True(double.IsNaN(r.Diff) || (r.Diff == 0 && !r.Significant), r.ToCsv()));

        // Every level of B pays 10 more: the bootstrap over seeds sees exactly that in every resample.
        var b = a.Select(r => r with { Reward = r.Reward + 10 }).ToList();
        var reward = Comparison.Compare(a, b, ["balanced"], 5).Single(r => r.Metric == "mean_reward");
        Assert.Equal(10, reward.Diff, 9);
        // The interval has no width only if a resample draws the same seeds for both sides. The
        // seeds' own means differ, so separate draws would spread it.
        Assert.Equal(10, reward.Ci.Low, 9);
        Assert.Equal(10, reward.Ci.High, 9);

        // B wins every level: the win rate rises by a third of the levels, far outside the seeds' luck.
        var allWon = a.Select(r => r with { Won = true, Points = 10 }).ToList();
        // The rate rises from 27/40 to 40/40, a difference of 0.325, which must lie strictly
        // inside its interval.
        var rate = Comparison.Compare(a, allWon, ["balanced"], 5).Single(r => r.Metric == "win_rate");
        Assert.True(rate.Significant && rate.Ci.Low < rate.Diff && rate.Diff < rate.Ci.High, rate.ToCsv());
        Assert.StartsWith("balanced,win_rate,", rate.ToCsv(), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_target_gets_its_verdict_from_the_rows()
    {
        var rows = new List<BalanceRow>();
        // Balanced: seed 1 wins 7 of 10, seed 2 only 5 of 10; two of its twelve wins at the top multiplier; two of
        // its eight losses within 5 s (300 frames); the score climbs 40 a level.
        for (var seed = 1; seed <= 2; seed++)
        {
            for (var played = 1; played <= 10; played++)
            {
                // The wins come first, so level 10 is lost on both seeds and carries the short 250
                // frames below.
                var won = played <= (seed == 1 ? 7 : 5);
                var multiplier = won && seed == 1 && played <= 2 ? BotMeasures.TopMultiplier : 2f;
                var frames = !won && played == 10 ? 250 : 2000;
                rows.Add(Row("balanced", seed, played, won, multiplier: multiplier, frames: frames, score: 40 * played));
            }
        }

        // Idle: 1 of 20 won.
        for (var played = 1; played <= 20; played++)
        {
            rows.Add(Row("idle", 1, played, won: played == 3));
        }

        // At 40 a level, Sunset is passed at level 3 (120) and Mint met exactly at level 5 (200).
        // TopHat would need 420, and ten levels give 400.
        var skins = new List<SkinPrice> { new("Sunset", 100), new("Mint", 200), new("TopHat", 420) };

        var verdicts = TargetCheck.Judge(rows, BalanceTargets.Defaults, skins);

        // Pooled, balanced wins 12 of 20, which is 60 %, but the target is judged seed by seed and
        // seed 2 fails it. Idle passes on its rate of 5 % even though its band reaches above 10 %.
        Assert.Equal(
            [
                "FAIL balanced wins 60–80 % on every seed: seed 1 70.0 %, seed 2 50.0 %",
                "PASS idle wins at most 10 %: 5.0 % (1 of 20; 95 % 0.9–23.6 %)",
                "FAIL balanced wins at the top multiplier (4.5X) at most 10 % of wins: 16.7 % (2 of 12 wins)",
                "NOT MEASURED balanced reaches every skin within 40 levels played, at most 12 apart (median over seeds): levels played to Sunset 3, Mint 5, TopHat not reached; 10 levels a seed played, 40 judge it",
                "FAIL balanced loses at most 10 % of its lost levels in their first 5 s: 25.0 % (2 of 8 losses)",
            ],
            verdicts.Select(v => v.ToString()));
    }

    [Fact]
    public void The_targets_file_overrides_what_it_names_and_a_bad_field_is_one_line_naming_it()
    {
        using var copy = new AssetCopy();
        copy.Write(BalanceTargets.FileName, """{ "winRate": [ { "bot": "random", "min": 20 } ], "earlyLosses": { "seconds": 8 } }""");

        var targets = BalanceTargets.Load(copy.Path);

        // The list in the file replaces the default list instead of adding to it, and the max it
        // leaves out becomes 100.
        Assert.Equal([new WinRateTarget("random", 20, 100, false)], targets.WinRates);
        // Overriding is by field: seconds becomes 8 while the share beside it keeps its default of
        // 10.
        Assert.Equal((8, 10), (targets.EarlySeconds, targets.EarlyLossMaxShare));
        Assert.Equal(BalanceTargets.Defaults.SkinsWithinLevels, targets.SkinsWithinLevels);

        copy.Write(BalanceTargets.FileName, """{ "topMultiplier": { "maxShareOfWins": 140 } }""");
        var e = Assert.Throws<AssetException>(() => BalanceTargets.Load(copy.Path));
        Assert.Equal("balance-targets.json: field 'topMultiplier.maxShareOfWins' = 140: a percentage: must be 0 to 100", e.Message);
    }

    /// <summary>
    /// The first pair differs in spacing, key order, a comment, a trailing comma and an escaped x,
    /// and must hash alike. Array order and values do count, and text cut short must not hash like
    /// the whole.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":[1,2,{"c":"x"}]}""", "{ \"b\": [1, 2, { \"c\": \"\\u0078\" }], // note\n  \"a\": 1, }", true)]
    [InlineData("""{"a":1,"b":[1,2]}""", """{"a":1,"b":[2,1]}""", false)]
    [InlineData("""{"a":1}""", """{"a":2}""", false)]
    [InlineData("""{"a":1}""", """{"a":1""", false)]
    public void An_asset_hash_ignores_what_cannot_alter_play(string first, string second, bool same)
    {
        var a = GameBuild.Hash(System.Text.Encoding.UTF8.GetBytes(first));
        var b = GameBuild.Hash(System.Text.Encoding.UTF8.GetBytes(second));

        Assert.Equal(same, a == b);
    }

    /// <summary>
    /// The level equals the played number. A loss gets 0 points and multiplier 0 whatever
    /// multiplier is passed, but keeps the reward it is given.
    /// </summary>
    private static BalanceRow Row(string bot, int seed, int played, bool won, float multiplier = 1.5f, int reward = 0, long frames = 2000, int score = 0) =>
        new(bot, seed, played, played, won, won ? 10 : 0, won ? multiplier : 0, reward, 0, score, frames);
}
