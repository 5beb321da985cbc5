/*
 * Checks the coin, score and level counters against the store behind a GameWorld: values are put
 * in the store first, then changed through the game's own classes and read back.
 */
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Progress;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Progress;

public class CountersTests
{
    /// <summary>
    /// The last two rows would wrap around in plain int arithmetic: 2147483637 + 19 is 9 too many,
    /// so the sum stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 19, 19)]
    [InlineData(5, -7, -2)]
    [InlineData(int.MaxValue - 10, 19, int.MaxValue)]
    [InlineData(int.MinValue + 3, -19, int.MinValue)]
    public void Coins_and_score_add_up_in_the_store_and_stop_at_the_32_bit_bounds(int stored, int reward, int expected)
    {
        using var game = new GameWorld();
        game.Store.SetInt("Money", stored);
        game.Store.SetInt("Score", stored);
        MoneySystem.Instance.AddPoint(reward);
        ScoreSystem.Instance.AddPoint(reward);
        Assert.Equal(expected, game.Store.GetInt("Money"));
        Assert.Equal(expected, game.Store.GetInt("Score"));
        Assert.Equal(expected, MoneySystem.TotalPoints);
        Assert.Equal(expected, ScoreSystem.TotalPoints);
    }

    [Fact]
    public void Erasing_the_player_cache_reads_as_a_first_launch()
    {
        using var game = new GameWorld();
        // Both values start above zero, so an erase that did nothing would fail.
        game.Store.SetInt("Money", 40);
        game.Store.SetInt("Level", 3);
        GameController.RemovePlayerCache();
        Assert.Equal(0, MoneySystem.TotalPoints);
        Assert.Equal(0, GameController.LevelIndex);
    }
}
