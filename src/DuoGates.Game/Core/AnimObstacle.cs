namespace DuoGates.Game.Core;

/// Rotation behaviour of a spinning gate part. The third value is named type3 but is stored as 2.
public enum AnimObstacle
{
    type0 = 0,
    type1 = 1,
    type3 = 2,
}
