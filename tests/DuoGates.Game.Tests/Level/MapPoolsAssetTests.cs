/*
 * Checks that MapPoolsAsset.Load accepts the shipped pool file and a small valid one, and turns a
 * faulty file into a single-line AssetException naming the faulty field. Json assembles the text
 * of a file from an amount and pool snippets, Write puts it in a temporary folder under the
 * expected file name, and Load reads it back. The bad files are made by damaging one spot of
 * GoodPool or of the surrounding object.
 */
using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Level;

public sealed class MapPoolsAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case writes to its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-pools-").FullName;

    /// <summary>
    /// Two rows that pass every check. The amount is 0 for Nothing and Destroyer, while the other
    /// types carry a positive one.
    /// </summary>
    private const string GoodPool = """
        { "leftObstacleTypes": ["AddWeight", "Nothing"], "leftObstaclePoints": [3, 0],
          "rightObstacleTypes": ["DivideHeight", "Destroyer"], "rightObstaclePoints": [2, 0] }
        """;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Guards the shipped data itself: editing the pools so that one is empty or a right gate is
    /// Nothing fails here.
    /// </summary>
    [Fact]
    public void The_shipped_pools_load_and_every_row_has_a_right_gate()
    {
        var pools = MapPoolsAsset.Load(Path.Combine(GameScene.DefaultAssetDirectory, MapPoolsAsset.FileName));

        Assert.True(pools.ObstacleAmount >= 1);
        foreach (var pool in new[] { pools.Pool1, pools.Pool2, pools.Pool3 })
        {
            Assert.True(pool.RowCount > 0);
            Assert.DoesNotContain(NormalObstacleType.Nothing, pool.RightTypes);
        }

        // The spicy pool is where the hazards live.
        Assert.Contains(NormalObstacleType.Destroyer, pools.Pool3.LeftTypes.Concat(pools.Pool3.RightTypes));
        Assert.Contains(NormalObstacleType.PartRemover, pools.Pool3.LeftTypes.Concat(pools.Pool3.RightTypes));
    }

    [Fact]
    public void A_valid_file_is_read_row_by_row()
    {
        var pools = MapPoolsAsset.Load(Write(Json(12, GoodPool, GoodPool, GoodPool)));
        Assert.Equal(12, pools.ObstacleAmount);
        Assert.Equal([NormalObstacleType.AddWeight, NormalObstacleType.Nothing], pools.Pool2.LeftTypes);
        Assert.Equal([2, 0], pools.Pool3.RightPoints);
    }

    /// <summary>
    /// Pairs a faulty file with the field path the error must name. Replace returns the text
    /// unchanged when it finds no match, so rewording GoodPool can turn a bad file into a valid
    /// one. Cutting "[3, 0]" to "[3]" in the third pool leaves one amount for two types, reported
    /// as pools[2].leftObstaclePoints.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Json(0, GoodPool, GoodPool, GoodPool), "obstacleAmount" },
        { Json(12, GoodPool, GoodPool), "pools" },
        { Json(12, GoodPool, GoodPool, GoodPool.Replace("[3, 0]", "[3]", StringComparison.Ordinal)), "pools[2].leftObstaclePoints" },
        { Json(12, GoodPool, """{ "leftObstacleTypes": [], "leftObstaclePoints": [], "rightObstacleTypes": [], "rightObstaclePoints": [] }""", GoodPool), "pools[1].leftObstacleTypes" },
        { Json(12, GoodPool.Replace("\"AddWeight\"", "\"AddWidth\"", StringComparison.Ordinal), GoodPool, GoodPool), "pools[0].leftObstacleTypes[0]" },
        { Json(12, GoodPool.Replace("\"AddWeight\"", "0", StringComparison.Ordinal), GoodPool, GoodPool), "pools[0].leftObstacleTypes[0]" },
        { Json(12, GoodPool, GoodPool.Replace("[2, 0]", "[0, 0]", StringComparison.Ordinal), GoodPool), "pools[1].rightObstaclePoints[0]" },
        { Json(12, GoodPool, GoodPool, GoodPool.Replace("\"Destroyer\"", "\"Nothing\"", StringComparison.Ordinal)), "pools[2].rightObstacleTypes[1]" },
        { Json(12, GoodPool.Replace("[3, 0]", "[3, \"x\"]", StringComparison.Ordinal), GoodPool, GoodPool), "pools[0].leftObstaclePoints[1]" },
        { """{ "pools": [] }""", "obstacleAmount" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_one_clear_error_naming_the_field(string json, string field)
    {
        var e = Assert.Throws<AssetException>(() => MapPoolsAsset.Load(Write(json)));
        Assert.Equal(field, e.Field);
        Assert.StartsWith(MapPoolsAsset.FileName + ": field '" + field + "'", e.Message, StringComparison.Ordinal);
        // A parser's own message may span lines, so this keeps the error to one.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Joins the snippets as raw text without checking them, which lets broken pools or too few of
    /// them through.
    /// </summary>
    private static string Json(int amount, params string[] pools) =>
        "{ \"obstacleAmount\": " + amount + ", \"pools\": [" + string.Join(",", pools) + "] }";

    private string Write(string json)
    {
        var path = Path.Combine(_folder, MapPoolsAsset.FileName);
        System.IO.File.WriteAllText(path, json);
        return path;
    }
}
