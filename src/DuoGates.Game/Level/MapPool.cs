using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// One pool of gate rows as four parallel lists; row k is entry k of each list.
public sealed class MapPool
{
    public MapPool(List<NormalObstacleType> leftTypes, List<int> leftPoints, List<NormalObstacleType> rightTypes, List<int> rightPoints)
    {
        LeftTypes = leftTypes;
        LeftPoints = leftPoints;
        RightTypes = rightTypes;
        RightPoints = rightPoints;
    }

    public IReadOnlyList<NormalObstacleType> LeftTypes { get; }

    public IReadOnlyList<int> LeftPoints { get; }

    public IReadOnlyList<NormalObstacleType> RightTypes { get; }

    public IReadOnlyList<int> RightPoints { get; }

    public int RowCount => LeftTypes.Count;

    /// Row k: entry k of each list.
    public GateRow Row(int k) =>
        new(new ObstacleStruct(LeftTypes[k], LeftPoints[k]), new ObstacleStruct(RightTypes[k], RightPoints[k]));
}
