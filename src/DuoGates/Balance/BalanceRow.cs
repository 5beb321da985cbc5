using System.Globalization;
using System.Text.Json;

namespace DuoGates.Balance;

/// One level played in a balance run: who played, with which seed, and the line `simulate` printed for it.
public sealed record BalanceRow(string Bot, int Seed, int Played, int Level, bool Won, float Points, float Multiplier, int Reward, int Coins, int Score, long Frames)
{
    /// Rows of gates the lanes had passed when the level ended, read from the worker's event trace.
    public int? GateRows { get; init; }

    public const string CsvHeader = "bot,seed,played,level,result,points,multiplier,reward,coins,score,frames";

    public static BalanceRow FromSimulateLine(string bot, int seed, int played, string line)
    {
        using var json = JsonDocument.Parse(line);
        var e = json.RootElement;
        return new BalanceRow(
            bot,
            seed,
            played,
            e.GetProperty("level").GetInt32(),
            e.GetProperty("result").GetString() == "won",
            e.GetProperty("points").GetSingle(),
            e.GetProperty("multiplier").GetSingle(),
            e.GetProperty("reward").GetInt32(),
            e.GetProperty("coins").GetInt32(),
            e.GetProperty("score").GetInt32(),
            e.GetProperty("frames").GetInt64());
    }

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Bot},{Seed},{Played},{Level},{(Won ? "won" : "failed")},{Points},{Multiplier},{Reward},{Coins},{Score},{Frames}");
}
