using System.Numerics;

namespace DuoGates.Engine.Services;

/// <summary>
/// Deterministic random numbers from a seed over <see cref="System.Random"/>, for tests and simulations.
/// Floats are drawn the way the game's own source draws them (<see cref="ClosedRange"/>), both ends of
/// the range included.
/// </summary>
public sealed class SeededRandom : IRandom
{
    // 2^24 steps: every float in [0, 1] a 24-bit mantissa can hold evenly, both ends included.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public SeededRandom(int seed)
        : this(new Random(seed))
    {
    }

    /// <summary>Over a source of the caller's, for tests that need its extremes.</summary>
    internal SeededRandom(Random random)
    {
        _random = random;
    }

#pragma warning disable CA5394 // game randomness, not security
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) => ClosedRange(_random, minInclusive, maxInclusive);

    /// <summary>A uniform float in [minInclusive, maxInclusive] from one integer draw of the source.</summary>
    public static float ClosedRange(Random random, float minInclusive, float maxInclusive)
    {
        ArgumentNullException.ThrowIfNull(random);
        var t = random.Next(FloatSteps + 1) / (double)FloatSteps;
        var value = (float)(minInclusive + ((maxInclusive - minInclusive) * t));
        // Rounding must not step outside the closed range.
        return minInclusive <= maxInclusive
            ? Math.Clamp(value, minInclusive, maxInclusive)
            : Math.Clamp(value, maxInclusive, minInclusive);
    }

    public Vector2 InsideUnitCircle()
    {
        // Polar with a square-root radius keeps the density uniform over the disc.
        var angle = _random.NextDouble() * Math.PI * 2;
        var radius = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
#pragma warning restore CA5394
}
