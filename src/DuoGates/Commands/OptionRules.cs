using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using DuoGates.Bots;

namespace DuoGates.Commands;

/// What the commands' options share: their value parsers with messages a player can read, the rule
/// against blank paths, and the options more than one command declares.
internal static class OptionRules
{
    /// Who plays, for the commands that let a bot play.
    public static Option<string> Bot()
    {
        var bot = new Option<string>("--bot") { Description = "Who plays: a bot that balances the lanes, one that never touches, or one that drags at random", DefaultValueFactory = _ => "balanced" };
        bot.AcceptOnlyFromAmong(BotNames.All);
        return bot;
    }

    public static Option<int?> Seed() => new("--seed")
    {
        Description = "Seed of the game's random numbers and of the random bot (default: a fresh one)",
        CustomParser = WholeNumber,
    };

    /// An empty or blank path would quietly mean "the default" or "here": refuse it instead.
    public static void NamesSomething(Option option, string what) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError($"{option.Name} must name {what}, not an empty text");
        }
    });

    /// As for an option: a blank file argument is refused by the parser, before any window opens.
    public static void NamesSomething(Argument argument, string what) => argument.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError($"the {argument.Name} must name {what}, not an empty text");
        }
    });

    // The parser's own message names a .NET type; say what is expected instead.
    public static int? WholeNumber(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        result.AddError($"{OptionName(result)} expects a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
        return null;
    }

    public static float Seconds(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        result.AddError($"{OptionName(result)} expects a number of seconds, not '{text}'");
        return 0;
    }

    /// A value that does not even parse is reported by the parser itself; validators only judge parsed ones.
    public static bool TryGetValue<T>(OptionResult result, out T value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "the value";
}
