using System.Numerics;

namespace DuoGates.Game.Core;

/// Pure helpers: the gate arithmetic, the scale vector of a body part, the side swap of the drag control
/// and two linear interval mappings.
public static class Utilities
{
    public static Side GetOtherSide(Side side) => side == Side.Right ? Side.Left : Side.Right;

    /// The largest size a gate can give: past 2^24 a float no longer holds every whole number, so taking
    /// one unit off would leave the size unchanged and a runner would send for ever.
    public const float MaxPoint = 16_777_216f;

    /// The size after a gate. What a zero or negative size means is the caller's affair; each component
    /// saturates at ±MaxPoint instead of running off. Products and quotients drop their fraction, so
    /// whole sizes stay whole.
    public static Vector2 NormalObstacleToPoint(NormalObstacleType obstacleType, Vector2 input, int amount)
    {
        var result = Apply(obstacleType, input, amount);
        return new Vector2(Math.Clamp(result.X, -MaxPoint, MaxPoint), Math.Clamp(result.Y, -MaxPoint, MaxPoint));
    }

    private static Vector2 Apply(NormalObstacleType obstacleType, Vector2 input, int amount)
    {
        var a = (float)amount;
        var x = input.X;
        var y = input.Y;
        return obstacleType switch
        {
            NormalObstacleType.AddWeight => new Vector2(x + a, y),
            NormalObstacleType.ExtractWeight => new Vector2(x - a, y),
            NormalObstacleType.MultiplyWeight => new Vector2(Truncate(x * a), y),
            NormalObstacleType.DivideWeight => new Vector2(Truncate(x / a), y),
            NormalObstacleType.AddHeight => new Vector2(x, y + a),
            NormalObstacleType.ExtractHeight => new Vector2(x, y - a),
            NormalObstacleType.MultiplyHeight => new Vector2(x, Truncate(y * a)),
            NormalObstacleType.DivideHeight => new Vector2(x, Truncate(y / a)),
            NormalObstacleType.Destroyer => new Vector2(-1f, -1f),
            NormalObstacleType.PartRemover => new Vector2(x, y - a),
            _ => Vector2.Zero,
        };
    }

    /// The value on each axis the mode names, 1 on the others.
    public static Vector3 ScaleModeToVector(ScaleMode mode, float value) => mode switch
    {
        ScaleMode.X => new Vector3(value, 1f, 1f),
        ScaleMode.Y => new Vector3(1f, value, 1f),
        ScaleMode.Z => new Vector3(1f, 1f, value),
        ScaleMode.XY => new Vector3(value, value, 1f),
        ScaleMode.XZ => new Vector3(value, 1f, value),
        ScaleMode.YZ => new Vector3(1f, value, value),
        ScaleMode.XYZ => new Vector3(value, value, value),
        ScaleMode.NoScaling => Vector3.One,
        _ => Vector3.Zero,
    };

    public static Vector3 AxisConverter(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        Axis.Z => Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    /// Maps normalMin..normalMax onto intervalMin..intervalMax; values outside the range map outside.
    public static float ConvertFloatToInterval(float value, float normalMin, float normalMax, float intervalMin, float intervalMax)
    {
        var r = (intervalMax - intervalMin) / (normalMax - normalMin);
        return intervalMin + ((value - normalMin) * r);
    }

    /// Like ConvertFloatToInterval, but normalMin lands on intervalMax.
    public static float ConvertFloatToIntervalReversed(float value, float normalMin, float normalMax, float intervalMin, float intervalMax)
    {
        var r = (intervalMax - intervalMin) / (normalMax - normalMin);
        return intervalMax - ((value - normalMin) * r);
    }

    // A value beyond the 32-bit range has no whole-number meaning; the conversion below saturates.
    private static float Truncate(float v) => (int)v;
}
