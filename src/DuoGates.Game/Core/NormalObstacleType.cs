namespace DuoGates.Game.Core;

/// The operation of a gate. "Weight" is the width component of a size, "Height" the height.
public enum NormalObstacleType
{
    AddWeight = 0,
    ExtractWeight = 1,
    MultiplyWeight = 2,
    DivideWeight = 3,
    AddHeight = 4,
    ExtractHeight = 5,
    MultiplyHeight = 6,
    DivideHeight = 7,
    Destroyer = 8,
    PartRemover = 9,
    Nothing = 10,
}
