namespace DuoGates.Engine.Curves;

/// <summary>
/// A value over time drawn through keys with straight segments. Before the first key it holds the
/// first value and after the last key the last value, so a progress that overshoots stays put.
/// Immutable: one instance may be shared by any number of components and clones.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    /// <summary>Keys in strictly rising time order; at least one, all finite.</summary>
    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
            {
                throw new ArgumentException($"key {i} is not finite", nameof(keys));
            }

            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
            {
                throw new ArgumentException($"key {i} does not come after key {i - 1}", nameof(keys));
            }
        }

        _keys = (CurveKey[])keys.Clone();
    }

    /// <summary>The straight line from (0, 0) to (1, 1), flat outside.</summary>
    public static Curve Linear01 { get; } = new(new CurveKey(0, 0), new CurveKey(1, 1));

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A curve that is the same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0, value));

    /// <summary>The value at a time; NaN reads as the first key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // Curves here have a handful of keys: a forward scan beats a binary search.
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var t = (time - a.Time) / (b.Time - a.Time);
        return a.Value + ((b.Value - a.Value) * t);
    }
}
