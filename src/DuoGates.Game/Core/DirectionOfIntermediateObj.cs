namespace DuoGates.Game.Core;

/// Direction of the player's drag, and so of the flying blocks.
public enum DirectionOfIntermediateObj
{
    Right = 0,
    Left = 1,
    Null = 2,
}
