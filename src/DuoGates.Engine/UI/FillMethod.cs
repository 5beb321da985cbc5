namespace DuoGates.Engine.UI;

/// <summary>How a <see cref="UIImage"/> shows only part of itself according to its fill amount.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
