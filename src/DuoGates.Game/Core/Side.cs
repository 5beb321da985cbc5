namespace DuoGates.Game.Core;

/// A character position. The numbers are fixed, like those of every shared enum of the game.
public enum Side
{
    Left = 0,
    Middle = 1,
    Right = 2,
    Boss = 3,
    Null = 4,
}
