namespace DuoGates.Game.Core;

/// One gate of a level: its operation and the amount printed on it.
public struct ObstacleStruct
{
    public NormalObstacleType obstacleType;
    public int obstaclePoint;

    public ObstacleStruct(NormalObstacleType obstacleType, int obstaclePoint)
    {
        this.obstacleType = obstacleType;
        this.obstaclePoint = obstaclePoint;
    }
}
