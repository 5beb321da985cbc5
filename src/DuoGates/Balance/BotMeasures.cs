using DuoGates.Game.Scene;

namespace DuoGates.Balance;

/// What the report counts over one bot's rows: wins, wins at the top multiplier, losses in the first
/// seconds of a level, and the means a designer reads.
public sealed class BotMeasures
{
    /// Frames of a level's first second, as simulate steps them.
    public const int FramesPerSecond = 60;

    public BotMeasures(IEnumerable<BalanceRow> rows, double earlySeconds)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var earlyFrames = (long)Math.Round(earlySeconds * FramesPerSecond);
        double points = 0;
        double reward = 0;
        foreach (var row in rows)
        {
            Levels++;
            reward += row.Reward;
            if (row.Won)
            {
                Won++;
                points += row.Points;
                if (row.Multiplier >= TopMultiplier)
                {
                    TopWins++;
                }
            }
            else if (row.Frames <= earlyFrames)
            {
                EarlyLosses++;
            }
        }

        MeanPoints = Won == 0 ? double.NaN : points / Won;
        MeanReward = Levels == 0 ? double.NaN : reward / Levels;
    }

    /// The multiplier of the last platform of the row.
    public static float TopMultiplier => 1f + (FinalStretchBuilder.DiffBetweenMultiplier * (FinalStretchBuilder.AmountOfPlatform - 1));

    public int Levels { get; }

    public int Won { get; }

    public int Lost => Levels - Won;

    public int TopWins { get; }

    public int EarlyLosses { get; }

    /// Points of a won level, on average (NaN without a win).
    public double MeanPoints { get; }

    /// Reward of a level, won or lost, on average.
    public double MeanReward { get; }

    public double WinRate => Levels == 0 ? double.NaN : (double)Won / Levels;

    public double TopShare => Won == 0 ? double.NaN : (double)TopWins / Won;

    public double EarlyLossShare => Lost == 0 ? double.NaN : (double)EarlyLosses / Lost;
}
