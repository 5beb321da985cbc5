namespace DuoGates.Engine.UI;

/// <summary>Where a <see cref="UIText"/> sits horizontally within its rectangle.</summary>
public enum TextAlignment
{
    Center,
    Left,
    Right,
}
