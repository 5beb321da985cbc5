using System.Numerics;

namespace DuoGates.Engine.Services;

/// <summary>Deterministic random numbers from a seed, for tests and simulations.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random _random;

    public SeededRandom(int seed)
    {
#pragma warning disable CA5394 // game randomness, not security
        _random = new Random(seed);
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)_random.NextDouble());

    public Vector2 InsideUnitCircle()
    {
        // Polar with a square-root radius keeps the density uniform over the disc.
        var angle = _random.NextDouble() * Math.PI * 2;
        var radius = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
#pragma warning restore CA5394
}
