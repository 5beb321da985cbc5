using System.Globalization;
using System.Text;

namespace DuoGates.Balance;

public enum Verdict
{
    Pass,
    Fail,

    /// The run cannot tell: the bot did not play, or too few levels were played to judge.
    NotMeasured,
}

/// One target of the tuning, what the run measured for it and whether that meets it.
public sealed record TargetVerdict(string Target, Verdict Result, string Measured)
{
    public string Label => Result switch
    {
        Verdict.Pass => "PASS",
        Verdict.Fail => "FAIL",
        _ => "NOT MEASURED",
    };

    /// "PASS idle wins at most 10 %: 7.3 %"
    public override string ToString() => $"{Label} {Target}: {Measured}";
}

/// A skin and the score that earns it.
public sealed record SkinPrice(string Name, int Price);

/// Holds a run's rows against the targets.
public static class TargetCheck
{
    public static List<TargetVerdict> Judge(IReadOnlyList<BalanceRow> rows, BalanceTargets targets, IReadOnlyList<SkinPrice> skins)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(skins);
        var verdicts = new List<TargetVerdict>();
        foreach (var target in targets.WinRates)
        {
            verdicts.Add(WinRate(rows, target));
        }

        verdicts.Add(TopMultiplier(rows, targets));
        verdicts.Add(Skins(rows, targets, skins));
        verdicts.Add(EarlyLosses(rows, targets));
        return verdicts;
    }

    /// Per seed of the bot: the played count at which the score first reaches each price (null: never).
    public static List<int?[]> SkinReach(IReadOnlyList<BalanceRow> rows, string bot, IReadOnlyList<SkinPrice> skins)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(skins);
        var reach = new List<int?[]>();
        foreach (var seed in rows.Where(r => r.Bot == bot).GroupBy(r => r.Seed).OrderBy(g => g.Key))
        {
            var at = new int?[skins.Count];
            foreach (var row in seed.OrderBy(r => r.Played))
            {
                for (var s = 0; s < skins.Count; s++)
                {
                    if (at[s] is null && row.Score >= skins[s].Price)
                    {
                        at[s] = row.Played;
                    }
                }
            }

            reach.Add(at);
        }

        return reach;
    }

    private static TargetVerdict WinRate(IReadOnlyList<BalanceRow> rows, WinRateTarget target)
    {
        var name = BalanceTargets.Describe(target);
        var mine = rows.Where(r => r.Bot == target.Bot).ToList();
        if (mine.Count == 0)
        {
            return new TargetVerdict(name, Verdict.NotMeasured, $"the {target.Bot} bot did not play in this run");
        }

        bool Within(double rate) => rate * 100 >= target.Min - 1e-9 && rate * 100 <= target.Max + 1e-9;
        if (!target.EverySeed)
        {
            var all = new BotMeasures(mine, 0);
            return new TargetVerdict(name, Within(all.WinRate) ? Verdict.Pass : Verdict.Fail, Percent(all.WinRate) + Band(all.Won, all.Levels));
        }

        var text = new StringBuilder();
        var pass = true;
        foreach (var seed in mine.GroupBy(r => r.Seed).OrderBy(g => g.Key))
        {
            var m = new BotMeasures(seed, 0);
            pass &= Within(m.WinRate);
            text.Append(text.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"seed {seed.Key} {Percent(m.WinRate)}");
        }

        return new TargetVerdict(name, pass ? Verdict.Pass : Verdict.Fail, text.ToString());
    }

    private static TargetVerdict TopMultiplier(IReadOnlyList<BalanceRow> rows, BalanceTargets targets)
    {
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{targets.TopMultiplierBot} wins at the top multiplier ({BotMeasures.TopMultiplier:0.0}X) at most {targets.TopMultiplierMaxShare:0.#} % of wins");
        var m = new BotMeasures(rows.Where(r => r.Bot == targets.TopMultiplierBot), 0);
        if (m.Won == 0)
        {
            return new TargetVerdict(name, Verdict.NotMeasured, m.Levels == 0 ? $"the {targets.TopMultiplierBot} bot did not play in this run" : "no level won");
        }

        var pass = m.TopShare * 100 <= targets.TopMultiplierMaxShare + 1e-9;
        return new TargetVerdict(name, pass ? Verdict.Pass : Verdict.Fail,
            string.Create(CultureInfo.InvariantCulture, $"{Percent(m.TopShare)} ({m.TopWins} of {m.Won} wins)"));
    }

    private static TargetVerdict Skins(IReadOnlyList<BalanceRow> rows, BalanceTargets targets, IReadOnlyList<SkinPrice> skins)
    {
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{targets.SkinsBot} reaches every skin within {targets.SkinsWithinLevels} levels played, at most {targets.SkinsMaxLevelsBetween} apart (median over seeds)");
        var reach = SkinReach(rows, targets.SkinsBot, skins);
        if (reach.Count == 0 || skins.Count == 0)
        {
            return new TargetVerdict(name, Verdict.NotMeasured, skins.Count == 0 ? "no skins" : $"the {targets.SkinsBot} bot did not play in this run");
        }

        var played = rows.Where(r => r.Bot == targets.SkinsBot).Max(r => r.Played);
        var medians = new int?[skins.Count];
        for (var s = 0; s < skins.Count; s++)
        {
            // A seed that never reached the skin counts as later than any that did.
            var at = reach.Select(r => r[s] ?? int.MaxValue).Order().ToList();
            var median = at[(at.Count - 1) / 2];
            medians[s] = median == int.MaxValue ? null : median;
        }

        var fail = false;
        var previous = 0;
        var text = new StringBuilder("levels played to ");
        for (var s = 0; s < skins.Count; s++)
        {
            text.Append(s == 0 ? "" : ", ").Append(skins[s].Name).Append(' ');
            if (medians[s] is not { } m)
            {
                text.Append("not reached");
                continue;
            }

            fail |= m > targets.SkinsWithinLevels || m - previous > targets.SkinsMaxLevelsBetween;
            previous = m;
            text.Append(m.ToString(CultureInfo.InvariantCulture));
        }

        var unreached = medians.Any(m => m is null);
        if (!fail && unreached && played < targets.SkinsWithinLevels)
        {
            // Later skins might still come in time: the run stopped short of the levels that judge it.
            return new TargetVerdict(name, Verdict.NotMeasured,
                text.Append(CultureInfo.InvariantCulture, $"; {played} levels a seed played, {targets.SkinsWithinLevels} judge it").ToString());
        }

        return new TargetVerdict(name, fail || unreached ? Verdict.Fail : Verdict.Pass, text.ToString());
    }

    private static TargetVerdict EarlyLosses(IReadOnlyList<BalanceRow> rows, BalanceTargets targets)
    {
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{targets.EarlyLossBot} loses at most {targets.EarlyLossMaxShare:0.#} % of its lost levels in their first {targets.EarlySeconds:0.#} s");
        var m = new BotMeasures(rows.Where(r => r.Bot == targets.EarlyLossBot), targets.EarlySeconds);
        if (m.Levels == 0)
        {
            return new TargetVerdict(name, Verdict.NotMeasured, $"the {targets.EarlyLossBot} bot did not play in this run");
        }

        if (m.Lost == 0)
        {
            return new TargetVerdict(name, Verdict.Pass, "no level lost");
        }

        var pass = m.EarlyLossShare * 100 <= targets.EarlyLossMaxShare + 1e-9;
        return new TargetVerdict(name, pass ? Verdict.Pass : Verdict.Fail,
            string.Create(CultureInfo.InvariantCulture, $"{Percent(m.EarlyLossShare)} ({m.EarlyLosses} of {m.Lost} losses)"));
    }

    private static string Percent(double rate) => string.Create(CultureInfo.InvariantCulture, $"{rate * 100:0.0} %");

    private static string Band(int won, int levels)
    {
        var band = BalanceStats.Wilson(won, levels);
        return string.Create(CultureInfo.InvariantCulture, $" ({won} of {levels}; 95 % {band.Low * 100:0.0}–{band.High * 100:0.0} %)");
    }
}
