/*
 * Ties the bot names used on the command line to their classes; a new bot needs its constant, its
 * entry in All and its case in Create.
 */
namespace DuoGates.Bots;

public static class BotNames
{
    public const string Balanced = "balanced";
    public const string Idle = "idle";
    public const string Random = "random";

    public static readonly string[] All = [Balanced, Idle, Random];

    public static IBot Create(string name, int seed) => name switch
    {
        Balanced => new BalancedBot(),
        Idle => new IdleBot(),
        Random => new RandomBot(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such bot"),
    };
}
