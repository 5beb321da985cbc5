namespace DuoGates.Game.Core;

/// A character position. Numbers are fixed: editor data stores them.
public enum Side
{
    Left = 0,
    Middle = 1,
    Right = 2,
    Boss = 3,
    Null = 4,
}
