namespace DuoGates.Game.Core;

/// Which local axes of a body part stretch with the width.
public enum ScaleMode
{
    X = 0,
    Y = 1,
    Z = 2,
    XY = 3,
    XZ = 4,
    YZ = 5,
    XYZ = 6,
    NoScaling = 7,
}
