/*
 * Feeds SimulationTally hand-made results and pins its Describe text, first while empty, where
 * rate and mean read 0.0, then after four levels.
 */
using DuoGates.Commands;
using DuoGates.Play;

namespace DuoGates.Game.Tests.Program;

public sealed class SimulationTallyTests
{
    [Fact]
    public void Fails_count_only_as_levels_and_a_win_with_no_platform_hit_is_listed_before_the_row()
    {
        var tally = new SimulationTally();
        Assert.Equal("win rate 0.0 %, mean points 0.0, multipliers 1.0X 0 | 1.5X 0 | 2.0X 0 | 2.5X 0 | 3.0X 0 | 3.5X 0 | 4.0X 0 | 4.5X 0", tally.Describe());

        tally.Add(new LevelResult(1, Won: true, Points: 40, Multiplier: 4.5f, Reward: 180, Coins: 180, Score: 180, Frames: 2000));
        tally.Add(new LevelResult(2, Won: false, Points: 90, Multiplier: 0, Reward: 0, Coins: 180, Score: 180, Frames: 900));
        tally.Add(new LevelResult(2, Won: true, Points: 3, Multiplier: 0, Reward: 0, Coins: 180, Score: 180, Frames: 2100));
        tally.Add(new LevelResult(3, Won: true, Points: 20, Multiplier: 4.5f, Reward: 90, Coins: 270, Score: 270, Frames: 2100));

        Assert.Equal((4, 3), (tally.Levels, tally.Won));
        // Three wins in four levels give 75.0 %. The mean covers wins only, (40 + 3 + 20) / 3 =
        // 21.0, so the failed level's 90 points are left out.
        Assert.Equal("win rate 75.0 %, mean points 21.0, multipliers 0.0X 1 | 1.0X 0 | 1.5X 0 | 2.0X 0 | 2.5X 0 | 3.0X 0 | 3.5X 0 | 4.0X 0 | 4.5X 2", tally.Describe());
    }
}
