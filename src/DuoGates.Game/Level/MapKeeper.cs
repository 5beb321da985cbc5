using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// Holds the three pools of gate rows and draws a fresh map for every level start.
public sealed class MapKeeper : Component
{
    public static MapKeeper? Instance { get; private set; }

    [EditorField] public MapConfig map = new();
    [EditorField] public int obstacleAmount;

    [EditorField] public List<NormalObstacleType> leftObstacleTypes = [];
    [EditorField] public List<int> leftObstaclePoints = [];
    [EditorField] public List<NormalObstacleType> rightObstacleTypes = [];
    [EditorField] public List<int> rightObstaclePoints = [];

    [EditorField] public List<NormalObstacleType> leftObstacleTypes2 = [];
    [EditorField] public List<int> leftObstaclePoints2 = [];
    [EditorField] public List<NormalObstacleType> rightObstacleTypes2 = [];
    [EditorField] public List<int> rightObstaclePoints2 = [];

    [EditorField] public List<NormalObstacleType> leftObstacleTypes3 = [];
    [EditorField] public List<int> leftObstaclePoints3 = [];
    [EditorField] public List<NormalObstacleType> rightObstacleTypes3 = [];
    [EditorField] public List<int> rightObstaclePoints3 = [];

    /// Fills the lists of `map` with `obstacleAmount` rows drawn with replacement and returns `map` itself.
    /// Pool 1 is taken for r in 0..60, pool 2 for 61..80, pool 3 for 81..99.
    public MapConfig GetMap()
    {
        map.leftObstacleTypes = [];
        map.leftObstaclePoint = [];
        map.rightObstacleTypes = [];
        map.rightObstaclePoint = [];
        var drawn = map.Rows;
        for (var n = 0; n < obstacleAmount; n++)
        {
            var r = Platform.Random.Range(0, 100);
            drawn.Add(DrawRow(r <= 60 ? Pool1 : r <= 80 ? Pool2 : Pool3));
        }

        return map;
    }

    /// Fills the pools from a loaded asset.
    public void SetPools(MapPools pools)
    {
        obstacleAmount = pools.ObstacleAmount;
        Copy(pools.Pool1, Pool1);
        Copy(pools.Pool2, Pool2);
        Copy(pools.Pool3, Pool3);
    }

    protected override void OnCreate()
    {
        // The holder survives reloads, yet every load of the scene builds a new one. Without this the
        // old holders would pile up, one per level played; the newest one wins.
        var older = Instance;
        if (older is not null && older != this && older.Node.World == Node.World && !older.Node.IsDestroyed)
        {
            Node.Destroy(older.Node);
        }

        Instance = this;
        Node.KeepAliveAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private GateRowLists Pool1 => new(leftObstacleTypes, leftObstaclePoints, rightObstacleTypes, rightObstaclePoints);

    private GateRowLists Pool2 => new(leftObstacleTypes2, leftObstaclePoints2, rightObstacleTypes2, rightObstaclePoints2);

    private GateRowLists Pool3 => new(leftObstacleTypes3, leftObstaclePoints3, rightObstacleTypes3, rightObstaclePoints3);

    private static GateRow DrawRow(GateRowLists pool)
    {
        if (pool.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pool), "a gate pool has no rows");
        }

        return pool[Platform.Random.Range(0, pool.Count)];
    }

    private static void Copy(MapPool pool, GateRowLists into)
    {
        into.Clear();
        for (var k = 0; k < pool.RowCount; k++)
        {
            into.Add(pool.Row(k));
        }
    }
}
