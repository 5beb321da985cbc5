using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// One row of gates: the gate on the left lane and the gate on the right lane, met at the same distance.
public readonly record struct GateRow(ObstacleStruct Left, ObstacleStruct Right);

/// Four parallel lists of gate rows (types and points per lane), read and written a row at a time, so no
/// code has to keep four indexes in step.
internal readonly record struct GateRowLists(
    List<NormalObstacleType> LeftTypes,
    List<int> LeftPoints,
    List<NormalObstacleType> RightTypes,
    List<int> RightPoints)
{
    public int Count => LeftTypes.Count;

    public GateRow this[int k] =>
        new(new ObstacleStruct(LeftTypes[k], LeftPoints[k]), new ObstacleStruct(RightTypes[k], RightPoints[k]));

    public void Add(GateRow row)
    {
        LeftTypes.Add(row.Left.obstacleType);
        LeftPoints.Add(row.Left.obstaclePoint);
        RightTypes.Add(row.Right.obstacleType);
        RightPoints.Add(row.Right.obstaclePoint);
    }

    public void Clear()
    {
        LeftTypes.Clear();
        LeftPoints.Clear();
        RightTypes.Clear();
        RightPoints.Clear();
    }
}
