using System.Globalization;

namespace DuoGates.Game.Core;

/// The valid range and unit of one tuning value, written beside it; the asset check enforces it on the
/// value as the game holds it (after conversion to float, so 1e300 is refused as not finite).
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TuningAttribute(double min, double max, string unit) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    public string Unit { get; } = unit;

    /// The value must also be a whole number (sizes are whole points).
    public bool Whole { get; init; }

    public bool Accepts(double value) => double.IsFinite(value) && value >= Min && value <= Max && (!Whole || Math.Floor(value) == value);

    /// What the range asks, for the error line; a field held as an integer is whole by its type.
    public string Describe(bool wholeByType) =>
        string.Create(CultureInfo.InvariantCulture, $"must be {(Whole || wholeByType ? "a whole number" : "a number")} from {Min} to {Max} {Unit}");
}
