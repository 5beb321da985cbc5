using System.Globalization;
using System.Text;
using DuoGates.Game.Scene;
using DuoGates.Play;

namespace DuoGates.Commands;

/// <summary>
/// What a designer checks after a retune, over the levels of one simulate run: the share won, the mean
/// points of a won level and how many wins paid out at each multiplier of the final row.
/// </summary>
public sealed class SimulationTally
{
    // Every platform of the row is listed, reached or not, so a multiplier that never pays shows as 0.
    private readonly SortedDictionary<float, int> _wins = [];
    private double _points;

    public SimulationTally()
    {
        for (var i = 0; i < FinalStretchBuilder.AmountOfPlatform; i++)
        {
            _wins[1f + (FinalStretchBuilder.DiffBetweenMultiplier * i)] = 0;
        }
    }

    public int Levels { get; private set; }

    public int Won { get; private set; }

    public void Add(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Levels++;
        if (!result.Won)
        {
            return;
        }

        Won++;
        _points += result.Points;
        _wins[result.Multiplier] = _wins.GetValueOrDefault(result.Multiplier) + 1;
    }

    /// <summary>"win rate 73.3 %, mean points 40.7, multipliers 1.0X 3 | 1.5X 21 | …" (a win with no platform hit is 0.0X).</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"win rate {(Levels == 0 ? 0 : 100.0 * Won / Levels):0.0} %, ");
        text.Append(CultureInfo.InvariantCulture, $"mean points {(Won == 0 ? 0 : _points / Won):0.0}, multipliers ");
        var first = true;
        foreach (var (multiplier, wins) in _wins)
        {
            text.Append(first ? "" : " | ").Append(CultureInfo.InvariantCulture, $"{multiplier:0.0}X {wins}");
            first = false;
        }

        return text.ToString();
    }
}
