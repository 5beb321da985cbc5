namespace DuoGates.Game.Core;

/// The world axis the track runs along; only X is played end to end.
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
