using System.Numerics;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>The game's random numbers over <see cref="System.Random"/>; seeded for repeatable runs.</summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random _random;

    public SystemRandom(int? seed = null)
    {
#pragma warning disable CA5394 // game randomness, not security
        _random = seed is { } value ? new Random(value) : new Random();
    }

    /// <summary>
    /// The generator of <paramref name="seed"/> after <paramref name="draws"/> draws: where a replayed
    /// level that was not the first of its run picks up. Every draw of a seeded generator is one sample.
    /// </summary>
    public SystemRandom(int seed, long draws)
        : this(seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        for (long i = 0; i < draws; i++)
        {
            _random.Next();
        }

        Draws = draws;
    }

    /// <summary>Samples taken from the generator so far.</summary>
    public long Draws { get; private set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        // A range wider than int.MaxValue takes two samples.
        Draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        return SeededRandom.ClosedRange(_random, minInclusive, maxInclusive);
    }

    public Vector2 InsideUnitCircle()
    {
        // A square-root radius keeps the density even over the disc.
        Draws += 2;
        var angle = _random.NextDouble() * Math.PI * 2;
        var radius = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
#pragma warning restore CA5394
}
