namespace DuoGates.Balance;

/// A range a measured value lies in with 95 % confidence.
public readonly record struct Interval(double Low, double High);

/// The statistics of the report: score intervals for rates and their differences, and a bootstrap
/// over seeds for the rest.
public static class BalanceStats
{
    /// The normal quantile of a two-sided 95 % interval.
    public const double Z95 = 1.959963984540054;

    /// Wilson's score interval of a rate (0 to 1). Unlike the plain normal one it stays within 0..1 and
    /// is honest about a level played twice: 2 of 2 won is 34 % to 100 %, not 100 %.
    public static Interval Wilson(int successes, int trials)
    {
        if (trials <= 0)
        {
            return new Interval(0, 1);
        }

        double n = trials;
        var p = successes / n;
        var z2 = Z95 * Z95;
        var centre = (p + (z2 / (2 * n))) / (1 + (z2 / n));
        var half = Z95 / (1 + (z2 / n)) * Math.Sqrt((p * (1 - p) / n) + (z2 / (4 * n * n)));
        return new Interval(Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// Newcombe's score interval of the difference of two rates, b minus a (each as 0 to 1).
    public static Interval RateDifference(int successesA, int trialsA, int successesB, int trialsB)
    {
        var pa = trialsA == 0 ? 0 : (double)successesA / trialsA;
        var pb = trialsB == 0 ? 0 : (double)successesB / trialsB;
        var a = Wilson(successesA, trialsA);
        var b = Wilson(successesB, trialsB);
        var d = pb - pa;
        var low = d - Math.Sqrt(Square(pb - b.Low) + Square(a.High - pa));
        var high = d + Math.Sqrt(Square(b.High - pb) + Square(pa - a.Low));
        return new Interval(Math.Max(-1, low), Math.Min(1, high));
    }

    /// The 2.5 and 97.5 percentiles of <paramref name="statistic"/> over seeds drawn again with
    /// replacement. The statistic sees the indices of the drawn seeds, so a paired statistic (the same
    /// seeds under two asset sets) keeps its pairs. Fixed draws: the same rows give the same interval.
    public static Interval Bootstrap(int seeds, Func<IReadOnlyList<int>, double> statistic, int resamples = 2000)
    {
        ArgumentNullException.ThrowIfNull(statistic);
        if (seeds <= 0)
        {
            return new Interval(double.NaN, double.NaN);
        }

        var random = new Random(20270104);
        var drawn = new int[seeds];
        var values = new List<double>(resamples);
        for (var r = 0; r < resamples; r++)
        {
            for (var i = 0; i < seeds; i++)
            {
                drawn[i] = random.Next(seeds);
            }

            var value = statistic(drawn);
            if (!double.IsNaN(value))
            {
                values.Add(value);
            }
        }

        if (values.Count == 0)
        {
            return new Interval(double.NaN, double.NaN);
        }

        values.Sort();
        return new Interval(Quantile(values, 0.025), Quantile(values, 0.975));
    }

    /// Linear between the two nearest values, as spreadsheets do.
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        var at = q * (sorted.Count - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    private static double Square(double x) => x * x;
}
