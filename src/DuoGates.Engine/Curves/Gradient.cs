namespace DuoGates.Engine.Curves;

/// <summary>
/// A colour over time: the colour channels follow the colour keys and alpha follows its own keys,
/// each blended linearly and held flat beyond its first and last key. Immutable and shareable.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] _colors;
    private readonly GradientAlphaKey[] _alphas;

    /// <summary>At least one key of each kind, each list in strictly rising time order.</summary>
    public Gradient(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        if (colors.Length == 0 || alphas.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one colour key and one alpha key");
        }

        for (var i = 0; i < colors.Length; i++)
        {
            CheckTime(colors[i].Time, i > 0 ? colors[i - 1].Time : float.NegativeInfinity, i, nameof(colors));
        }

        for (var i = 0; i < alphas.Length; i++)
        {
            CheckTime(alphas[i].Time, i > 0 ? alphas[i - 1].Time : float.NegativeInfinity, i, nameof(alphas));
            if (!float.IsFinite(alphas[i].Alpha))
            {
                throw new ArgumentException($"alpha key {i} is not finite", nameof(alphas));
            }
        }

        _colors = (GradientColorKey[])colors.Clone();
        _alphas = (GradientAlphaKey[])alphas.Clone();
    }

    /// <summary>From one colour at time 0 to another at time 1, alpha included.</summary>
    public static Gradient Between(Color from, Color to) => new(
        [new GradientColorKey(0, from), new GradientColorKey(1, to)],
        [new GradientAlphaKey(0, from.A), new GradientAlphaKey(1, to.A)]);

    /// <summary>The colour at a time; NaN reads as the first keys.</summary>
    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float time)
    {
        var keys = _colors;
        if (!(time > keys[0].Time))
        {
            return keys[0].Color;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Color;
        }

        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var t = (time - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
        return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, t);
    }

    private float EvaluateAlpha(float time)
    {
        var keys = _alphas;
        if (!(time > keys[0].Time))
        {
            return keys[0].Alpha;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Alpha;
        }

        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var t = (time - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
        return keys[i - 1].Alpha + ((keys[i].Alpha - keys[i - 1].Alpha) * t);
    }

    private static void CheckTime(float time, float previous, int index, string list)
    {
        if (!float.IsFinite(time))
        {
            throw new ArgumentException($"key {index} has no finite time", list);
        }

        if (time <= previous)
        {
            throw new ArgumentException($"key {index} does not come after key {index - 1}", list);
        }
    }
}
