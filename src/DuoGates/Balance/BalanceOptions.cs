namespace DuoGates.Balance;

/// A balance run: the levels, seeds and bots to play, where to write, how many workers; with
/// CompareAssetsDir, every bot and seed is played again with those assets (A/B). Command is the
/// command line as given, kept in run.json.
public sealed record BalanceOptions(int Levels, int FirstSeed, int LastSeed, IReadOnlyList<string> Bots, string OutDir, int Workers)
{
    public string? CompareAssetsDir { get; init; }

    public string Command { get; init; } = "duogates balance";

    public int Seeds => LastSeed - FirstSeed + 1;
}
