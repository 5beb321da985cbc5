using System.Numerics;

namespace DuoGates.Engine.Services;

/// <summary>The game's pseudo-random numbers; seeded in tests and simulations.</summary>
public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A uniform point inside the unit circle.</summary>
    Vector2 InsideUnitCircle();
}
