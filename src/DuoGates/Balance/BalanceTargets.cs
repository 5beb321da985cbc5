/*
 * Turns the optional JSON file of an assets folder into one immutable set of balance goals, and
 * words a win-rate goal as text. Load opens the file, takes each section apart with the small
 * typed readers below it, and fills what is absent from Defaults. Those readers share one pattern:
 * an absent field yields the fallback, while a present one must pass a range or name check or
 * raise the reader's error with its path. Percentages stay on a 0 to 100 scale throughout, unlike
 * the 0 to 1 rates of BalanceStats.
 */
using System.Globalization;
using System.Text.Json;
using DuoGates.Bots;
using DuoGates.Game.Core;

namespace DuoGates.Balance;

/// A bot's win rate that must lie within Min..Max (percent), over all its levels or on every seed.
public sealed record WinRateTarget(string Bot, double Min, double Max, bool EverySeed);

/// What the shipped tuning aims at, as the README states it; `balance-targets.json` in the assets
/// folder overrides any of it. Percentages are 0 to 100.
public sealed record BalanceTargets(
    IReadOnlyList<WinRateTarget> WinRates,
    string TopMultiplierBot,
    double TopMultiplierMaxShare,
    string SkinsBot,
    int SkinsWithinLevels,
    int SkinsMaxLevelsBetween,
    string EarlyLossBot,
    double EarlySeconds,
    double EarlyLossMaxShare)
{
    public const string FileName = "balance-targets.json";

    /// <summary>
    /// The arguments are positional, so their order carries the meaning: top multiplier at most 10
    /// % of wins, skins within 40 levels and at most 12 apart, and at most 10 % of losses in the
    /// first 5 seconds.
    /// </summary>
    public static BalanceTargets Defaults { get; } = new(
        [new WinRateTarget(BotNames.Balanced, 60, 80, EverySeed: true), new WinRateTarget(BotNames.Idle, 0, 10, EverySeed: false)],
        BotNames.Balanced, 10,
        BotNames.Balanced, 40, 12,
        BotNames.Balanced, 5, 10);

    /// The targets of an assets folder: its file where there is one, each missing field the default.
    /// A bad field is an AssetException naming file, field and value.
    public static BalanceTargets Load(string assetDirectory)
    {
        var path = Path.Combine(assetDirectory, FileName);
        if (!File.Exists(path))
        {
            return Defaults;
        }

        var reader = AssetReader.Open(path);
        var root = reader.Root;
        var d = Defaults;
        // A winRate list replaces the default list as a whole and is not merged by bot. An empty
        // list therefore leaves no win-rate target at all.
        var winRates = root.TryGetProperty("winRate", out var list) ? ReadWinRates(reader, list) : d.WinRates;
        var top = Section(reader, "topMultiplier");
        var skins = Section(reader, "skins");
        var early = Section(reader, "earlyLosses");
        // Each section is unwrapped anew for every field, under a new name because pattern
        // variables of one statement share a scope. An absent section and an absent field inside a
        // present one both end at the same default.
        return new BalanceTargets(
            winRates,
            top is { } t ? Bot(reader, t, "topMultiplier", d.TopMultiplierBot) : d.TopMultiplierBot,
            top is { } t2 ? Percent(reader, t2, "maxShareOfWins", "topMultiplier", d.TopMultiplierMaxShare) : d.TopMultiplierMaxShare,
            skins is { } s ? Bot(reader, s, "skins", d.SkinsBot) : d.SkinsBot,
            skins is { } s2 ? Levels(reader, s2, "allWithinLevels", "skins", d.SkinsWithinLevels) : d.SkinsWithinLevels,
            skins is { } s3 ? Levels(reader, s3, "maxLevelsBetween", "skins", d.SkinsMaxLevelsBetween) : d.SkinsMaxLevelsBetween,
            early is { } e ? Bot(reader, e, "earlyLosses", d.EarlyLossBot) : d.EarlyLossBot,
            early is { } e2 ? Seconds(reader, e2, "earlyLosses", d.EarlySeconds) : d.EarlySeconds,
            early is { } e3 ? Percent(reader, e3, "maxShareOfLosses", "earlyLosses", d.EarlyLossMaxShare) : d.EarlyLossMaxShare);
    }

    private static List<WinRateTarget> ReadWinRates(AssetReader reader, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw reader.Error("winRate", list, "expected a list of { \"bot\", \"min\", \"max\", \"everySeed\" }");
        }

        var read = new List<WinRateTarget>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index goes into the error path and advances once per entry, so a message points
            // at the entry that is wrong.
            var at = AssetReader.Index("winRate", i++);
            // A missing bound falls back to the end of the scale and not to Defaults: an entry
            // with only min 60 means 60 to 100.
            var min = Percent(reader, item, "min", at, 0);
            var max = Percent(reader, item, "max", at, 100);
            if (min > max)
            {
                // Require finds min here, because a missing min reads as 0 and can't exceed a max
                // that was already checked to be 0 or more.
                throw reader.Error(AssetReader.Join(at, "min"), reader.Require(item, "min", at), "must not be above max");
            }

            // Bot gets no fallback here, so an entry without a bot is an error, while a missing
            // everySeed reads as false.
            read.Add(new WinRateTarget(Bot(reader, item, at), min, max, OptionalBool(reader, item, "everySeed", at)));
        }

        return read;
    }

    /// <summary>
    /// Null means the section is absent and its defaults apply. A section that is present but not
    /// an object, JSON null included, is an error and doesn't count as absent.
    /// </summary>
    private static JsonElement? Section(AssetReader reader, string name)
    {
        if (!reader.Root.TryGetProperty(name, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Object ? value : throw reader.Error(name, value, "expected an object");
    }

    /// <summary>
    /// The fallback decides whether the field is optional: with one, a missing bot yields it
    /// unchecked; with null, the read goes on to the reader and the name must be in BotNames.All.
    /// </summary>
    private static string Bot(AssetReader reader, JsonElement obj, string at, string? fallback = null)
    {
        if (fallback is not null && !obj.TryGetProperty("bot", out _))
        {
            return fallback;
        }

        var bot = reader.String(obj, "bot", at);
        return BotNames.All.Contains(bot)
            ? bot
            : throw reader.Error(AssetReader.Join(at, "bot"), reader.Require(obj, "bot", at), "expected one of " + string.Join(", ", BotNames.All));
    }

    private static double Percent(AssetReader reader, JsonElement obj, string field, string at, double fallback)
    {
        if (!obj.TryGetProperty(field, out _))
        {
            return fallback;
        }

        var value = reader.Float(obj, field, at);
        // The range pattern is also false for NaN, so only a real number from 0 to 100 gets
        // through.
        return value is >= 0 and <= 100
            ? value
            : throw reader.Error(AssetReader.Join(at, field), reader.Require(obj, field, at), "a percentage: must be 0 to 100");
    }

    private static int Levels(AssetReader reader, JsonElement obj, string field, string at, int fallback)
    {
        if (!obj.TryGetProperty(field, out _))
        {
            return fallback;
        }

        var value = reader.Int(obj, field, at);
        return value is >= 1 and <= 100_000
            ? value
            : throw reader.Error(AssetReader.Join(at, field), reader.Require(obj, field, at), "a number of levels: must be 1 to 100000");
    }

    private static double Seconds(AssetReader reader, JsonElement obj, string at, double fallback)
    {
        if (!obj.TryGetProperty("seconds", out _))
        {
            return fallback;
        }

        var value = reader.Float(obj, "seconds", at);
        // Zero is refused but fractions are allowed, so 0.5 passes; the upper limit of 600 is
        // included.
        return value is > 0 and <= 600
            ? value
            : throw reader.Error(AssetReader.Join(at, "seconds"), reader.Require(obj, "seconds", at), "must be above 0 and at most 600");
    }

    private static bool OptionalBool(AssetReader reader, JsonElement obj, string field, string at) =>
        obj.TryGetProperty(field, out _) && reader.Bool(obj, field, at);

    /// "balanced wins 60–80 % on every seed"
    public static string Describe(WinRateTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The lower bound is tested first, so 0 to 10 reads "at most 10 %", 60 to 100 reads "at
        // least 60 %", and 0 to 100 reads "at most 100 %".
        var range = target.Min <= 0
            ? string.Create(CultureInfo.InvariantCulture, $"at most {target.Max:0.#} %")
            : target.Max >= 100
                ? string.Create(CultureInfo.InvariantCulture, $"at least {target.Min:0.#} %")
                : string.Create(CultureInfo.InvariantCulture, $"{target.Min:0.#}–{target.Max:0.#} %");
        return $"{target.Bot} wins {range}{(target.EverySeed ? " on every seed" : "")}";
    }
}
