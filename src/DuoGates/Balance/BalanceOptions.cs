/*
 * Groups the settings of one balance run into a single record.
 */
namespace DuoGates.Balance;

public sealed record BalanceOptions(int Levels, int FirstSeed, int LastSeed, IReadOnlyList<string> Bots, string OutDir, int Workers);
