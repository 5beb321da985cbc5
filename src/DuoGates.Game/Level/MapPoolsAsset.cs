/*
 * Turns the map-pools JSON into a MapPools object, or throws an error naming the offending field
 * and value. Load checks the row amount and the number of pools, then ReadPool reads each pool's
 * four lists and checks them against each other. Single entries are checked while they are read,
 * list lengths next and whole rows last, because a row can be put together only when the lists are
 * equally long. The result is built after these checks, so a bad file yields no partly filled
 * pools.
 */
using System.Globalization;
using System.Text.Json;
using DuoGates.Game.Core;

namespace DuoGates.Game.Level;

/// Loads Assets/map-pools.json: the number of rows per level and three pools, each as four lists of equal length.
public static class MapPoolsAsset
{
    public const string FileName = "map-pools.json";

    /// <summary>
    /// The order matters: ReadPool picks names by index, 0 and 1 for the left lane's types and
    /// amounts, 2 and 3 for the right lane's.
    /// </summary>
    private static readonly string[] ListNames = ["leftObstacleTypes", "leftObstaclePoints", "rightObstacleTypes", "rightObstaclePoints"];

    public static MapPools Load(string path)
    {
        var reader = AssetReader.Open(path);
        var root = reader.Root;

        var amount = reader.Int(root, "obstacleAmount");
        if (amount < 1 || amount > MapPools.MaxObstacleAmount)
        {
            throw reader.Error("obstacleAmount", amount.ToString(CultureInfo.InvariantCulture),
                $"a level draws 1 to {MapPools.MaxObstacleAmount} rows");
        }

        var pools = reader.Array(root, "pools");
        // MapPools has exactly three slots, each with its own draw chance, so a missing or extra
        // pool is refused rather than ignored.
        if (pools.GetArrayLength() != 3)
        {
            throw reader.Error("pools", "(" + pools.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " pools)", "expected exactly 3 pools");
        }

        return new MapPools(amount, ReadPool(reader, pools[0], "pools[0]"), ReadPool(reader, pools[1], "pools[1]"), ReadPool(reader, pools[2], "pools[2]"));
    }

    private static MapPool ReadPool(AssetReader reader, JsonElement pool, string path)
    {
        var leftTypes = ReadTypes(reader, pool, ListNames[0], path);
        var leftPoints = ReadPoints(reader, pool, ListNames[1], path);
        var rightTypes = ReadTypes(reader, pool, ListNames[2], path);
        var rightPoints = ReadPoints(reader, pool, ListNames[3], path);

        // The other lists are measured against this one, so four empty lists would pass the length
        // checks and MapKeeper would throw only when it drew from the pool.
        if (leftTypes.Count == 0)
        {
            throw reader.Error(AssetReader.Join(path, ListNames[0]), "[]", "a pool needs at least 1 row");
        }

        // Must come before the rows are built: RowCount follows leftObstacleTypes alone, so a
        // shorter list would fail on an index and the extra entries of a longer one would go
        // unread.
        CheckLength(reader, path, ListNames[1], leftPoints.Count, leftTypes.Count);
        CheckLength(reader, path, ListNames[2], rightTypes.Count, leftTypes.Count);
        CheckLength(reader, path, ListNames[3], rightPoints.Count, leftTypes.Count);

        var result = new MapPool(leftTypes, leftPoints, rightTypes, rightPoints);
        for (var k = 0; k < result.RowCount; k++)
        {
            var row = result.Row(k);
            CheckDivide(reader, path, ListNames[1], k, row.Left);
            CheckDivide(reader, path, ListNames[3], k, row.Right);

            // The finish of a level is measured from the last right-lane gate, so every row must put one there.
            if (row.Right.obstacleType == NormalObstacleType.Nothing)
            {
                throw reader.Error(AssetReader.Index(AssetReader.Join(path, ListNames[2]), k), "\"Nothing\"",
                    "every row needs a real gate on the right lane (the level's finish is measured from the last right gate)");
            }
        }

        return result;
    }

    private static List<NormalObstacleType> ReadTypes(AssetReader reader, JsonElement pool, string field, string path)
    {
        var list = reader.Array(pool, field, path);
        var result = new List<NormalObstacleType>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            result.Add(reader.EnumValue<NormalObstacleType>(item, AssetReader.Index(AssetReader.Join(path, field), i)));
            i++;
        }

        return result;
    }

    private static List<int> ReadPoints(AssetReader reader, JsonElement pool, string field, string path)
    {
        var list = reader.Array(pool, field, path);
        var result = new List<int>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = AssetReader.Index(AssetReader.Join(path, field), i);
            var points = reader.IntValue(item, at);
            // Applies to every gate type, even those that show no amount; 0 and 100 pass, -1 and
            // 101 are refused.
            if (points < 0 || points > MapPools.MaxGatePoints)
            {
                throw reader.Error(at, item, $"a gate's amount must be 0 to {MapPools.MaxGatePoints} points");
            }

            result.Add(points);
            i++;
        }

        return result;
    }

    private static void CheckLength(AssetReader reader, string path, string field, int count, int expected)
    {
        if (count != expected)
        {
            throw reader.Error(AssetReader.Join(path, field), "(" + count.ToString(CultureInfo.InvariantCulture) + " entries)",
                "must have as many entries as leftObstacleTypes (" + expected.ToString(CultureInfo.InvariantCulture) + ")");
        }
    }

    private static void CheckDivide(AssetReader reader, string path, string pointsField, int k, ObstacleStruct gate)
    {
        // The two divide types form one pattern, so the zero test covers both: DivideHeight with 0
        // is refused, while DivideHeight with 2 and AddWeight with 0 pass.
        if (gate.obstaclePoint == 0 && gate.obstacleType is NormalObstacleType.DivideWeight or NormalObstacleType.DivideHeight)
        {
            throw reader.Error(AssetReader.Index(AssetReader.Join(path, pointsField), k), "0", "a divide gate cannot have the amount 0");
        }
    }
}
