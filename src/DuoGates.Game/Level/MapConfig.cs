using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// The drawn map of one level: per lane, the operation and amount of each gate, nearest first.
/// MapKeeper refills the same object at every level start.
public sealed class MapConfig
{
    public List<NormalObstacleType> leftObstacleTypes = [];
    public List<int> leftObstaclePoint = [];
    public List<NormalObstacleType> rightObstacleTypes = [];
    public List<int> rightObstaclePoint = [];

    /// A new list on every call, so the obstacle field can keep what it read.
    public List<ObstacleStruct> leftSideObstacles => Combine(leftObstacleTypes, leftObstaclePoint);

    public List<ObstacleStruct> rightSideObstacles => Combine(rightObstacleTypes, rightObstaclePoint);

    /// The four lists as rows, for the keeper that draws them.
    internal GateRowLists Rows => new(leftObstacleTypes, leftObstaclePoint, rightObstacleTypes, rightObstaclePoint);

    // A points list shorter than its types list throws ArgumentOutOfRangeException from the indexer.
    private static List<ObstacleStruct> Combine(List<NormalObstacleType> types, List<int> points)
    {
        var result = new List<ObstacleStruct>(types.Count);
        for (var i = 0; i < types.Count; i++)
        {
            result.Add(new ObstacleStruct(types[i], points[i]));
        }

        return result;
    }
}
