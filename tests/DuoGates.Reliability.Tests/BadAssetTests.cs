/*
 * Runs the program's simulate command against a temporary copy of the asset files with one of them
 * altered, and judges it by exit status and output. Cases that must be refused go through Expect,
 * which also checks that the store was not created; a smaller group checks the wording of the
 * reason. Two further tests use extreme values that must be accepted and require the levels to
 * finish with status 0. Mutate edits a copy by field path, and each run gets its own data folder.
 */
using System.Text.Json.Nodes;
using DuoGates.Game.Scene;
using DuoGates.Reliability.Tests.Support;

namespace DuoGates.Reliability.Tests;

/// Each kind of invalid asset, one mutation of a copy of the real Assets folder at a time: one line naming
/// file, field and value, status 2, and nothing written to the data folder's store.
public sealed class BadAssetTests
{
    /// <summary>
    /// Compared as plain text before any parsing. It is not valid JSON, so it cannot clash with a
    /// value that a case wants to write.
    /// </summary>
    private const string Remove = "(remove)";
    /// <summary>
    /// Drives both the copying and the whole-file cases, so a file added here gets both.
    /// </summary>
    private static readonly string[] Files = ["game-config.json", "map-pools.json", "skins.json", "promo.json"];

    /// File, field path, the JSON put there (or Remove), and the value the message must show.
    public static TheoryData<string, string, string, string> FieldCases => new()
    {
        { "game-config.json", "durationOfAnimation", Remove, "(missing)" },
        { "game-config.json", "amplitude", "\"two\"", "\"two\"" },
        { "game-config.json", "durationOfAnimation", "-1", "-1" },
        { "game-config.json", "minScaleForDelay", "25", "25" },
        { "game-config.json", "startPoint.x", "true", "true" },
        { "game-config.json", "redColor", "\"#GG0000\"", "\"#GG0000\"" },
        { "map-pools.json", "obstacleAmount", Remove, "(missing)" },
        { "map-pools.json", "pools[1].leftObstacleTypes[2]", "\"Teleport\"", "\"Teleport\"" },
        { "map-pools.json", "pools[0].leftObstaclePoints[0]", "\"three\"", "\"three\"" },
        { "map-pools.json", "pools[0].leftObstaclePoints[7]", "0", "0" },
        { "map-pools.json", "pools[0].rightObstaclePoints[0]", Remove, "(11 entries)" },
        { "skins.json", "skins[0].price", Remove, "(missing)" },
        { "skins.json", "skins[1].price", "\"cheap\"", "\"cheap\"" },
        { "skins.json", "skins[2].price", "-5", "-5" },
        { "skins.json", "skins[0].kind", "\"magic\"", "\"magic\"" },
        { "promo.json", "slotCount", Remove, "(missing)" },
        { "promo.json", "slotCount", "99", "99" },
        { "promo.json", "gameLinks", "5", "5" },
        { "promo.json", "ImagesURL[0]", "\"ftp://example.com/a.png\"", "\"ftp://example.com/a.png\"" },
        { "promo.json", "ImagesURL", "\"x\"", "\"x\"" },

        // Values that parse but would break the game: out of the range declared for them.
        { "game-config.json", "speedOfObstacles", "0", "0" },
        { "game-config.json", "speedOfObstacles", "1e-30", "1e-30" },
        { "game-config.json", "speedOfFinalPart", "1e300", "1e300" },
        { "game-config.json", "distanceBetweenObstacle", "1e30", "1e30" },
        { "game-config.json", "cameraAnimDuration", "1e9", "1e9" },
        { "game-config.json", "uiTimeBetweenPerScoreAdding", "100", "100" },
        { "game-config.json", "ballPower", "2147483647", "2147483647" },
        { "game-config.json", "startPoint.x", "2.5", "2.5" },
        { "map-pools.json", "obstacleAmount", "2147483647", "2147483647" },
        { "map-pools.json", "obstacleAmount", "1000000", "1000000" },
        { "map-pools.json", "pools[0].leftObstaclePoints[0]", "1000000", "1000000" },
        { "map-pools.json", "pools[1].rightObstaclePoints[2]", "2147483647", "2147483647" },
        { "map-pools.json", "pools[2].leftObstaclePoints[1]", "-2147483648", "-2147483648" },
        { "promo.json", "gameLinks", "\"http://example.com/links.txt\"", "\"http://example.com/links.txt\"" },
        { "promo.json", "ImagesURL[1]", LongLink, LongLink[..57] + "..." },
    };

    /// <summary>
    /// 3022 characters with its quotes. The message is expected to keep the first 57, opening quote
    /// included, and add three dots, 60 in all. FieldCases may use this field although it is
    /// declared later, because that property builds its data on each access; as an initialized
    /// static field it would read null here.
    /// </summary>
    private static readonly string LongLink = "\"https://example.com/" + new string('a', 3000) + "\"";

    public static TheoryData<string, string, string> WholeFileCases
    {
        get
        {
            var cases = new TheoryData<string, string, string>();
            foreach (var file in Files)
            {
                // The array and the object are never closed, so parsing fails before any field can
                // be named; "(file)" stands in the field's place.
                cases.Add(file, "{ \"pools\": [1, 2", "(file)");
                cases.Add(file, "", "(file)");
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void A_bad_field_is_one_line_naming_file_field_and_value_and_status_2(string file, string field, string json, string shown)
    {
        using var assets = CopyOfAssets();
        var path = assets.File(file);
        File.WriteAllText(path, Mutate(File.ReadAllText(path), field, json));
        // A removed array element has no index left to report, so the message names the array:
        // removing pools[0].rightObstaclePoints[0] is reported as pools[0].rightObstaclePoints
        // with its 11 remaining entries. LastIndexOf keeps the earlier [0].
        var reported = field.EndsWith(']') && json == Remove ? field[..field.LastIndexOf('[')] : field;

        // The closing colon and space pin the end of the shown value, so extra text after it fails
        // the test.
        Expect(assets.Path, $"duogates: {file}: field '{reported}' = {shown}: ");
    }

    [Theory]
    [MemberData(nameof(WholeFileCases))]
    public void A_file_that_is_not_json_or_empty_is_one_line_and_status_2(string file, string text, string field)
    {
        using var assets = CopyOfAssets();
        File.WriteAllText(assets.File(file), text);

        Expect(assets.Path, $"duogates: {file}: field '{field}' = ");
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so "(long)" is swapped for LongLink in
    /// the body.
    /// </summary>
    [Theory]
    [InlineData("speedOfObstacles", "1e300", "must be a number from 0.1 to 100 world units per second")]
    [InlineData("gameLinks", "\"http://example.com/links.txt\"", "offer links must be https")]
    [InlineData("ImagesURL[0]", "(long)", "the address is too long")]
    public void A_value_out_of_range_says_what_the_range_is(string field, string json, string problem)
    {
        using var assets = CopyOfAssets();
        // Any field other than speedOfObstacles is looked up in promo.json; a case for another
        // file needs this choice extended.
        var file = field == "speedOfObstacles" ? "game-config.json" : "promo.json";
        var path = assets.File(file);
        File.WriteAllText(path, Mutate(File.ReadAllText(path), field, json == "(long)" ? LongLink : json));
        using var data = new TempFolder("duogates-nodata-");

        var (status, _, errors) = ProgramRun.Run(TimeSpan.FromSeconds(60), "simulate", "--assets-dir", assets.Path, "--data-dir", data.Path);

        Assert.Equal(2, status);
        Assert.Contains(problem, errors.Trim(), StringComparison.Ordinal);
    }

    /// A duration inside its range but far below a frame plays: the tweens take it in one update.
    [Theory]
    [InlineData("uiFadeLoopAnimationDuration")]
    [InlineData("uiMoveAnimationDuration")]
    [InlineData("durationOfAnimation")]
    public void A_tiny_duration_is_played(string field)
    {
        using var assets = CopyOfAssets();
        var path = assets.File("game-config.json");
        File.WriteAllText(path, Mutate(File.ReadAllText(path), field, "1e-30"));
        using var data = new TempFolder("duogates-nodata-");

        var (status, output, errors) = ProgramRun.Run(TimeSpan.FromSeconds(90), "simulate", "--levels", "2", "--seed", "3", "--assets-dir", assets.Path, "--data-dir", data.Path);

        Assert.True(status == 0, errors);
        // The last non-empty line of output is the summary, and its count shows that both levels
        // were played.
        Assert.StartsWith("summary: levels 2,", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    /// Every gate amount a hundred times larger (within the 100 a gate may have): runners grow to millions,
    /// and every level still ends, paid out, within the frames a level may last.
    [Fact]
    public void Gate_amounts_a_hundred_times_larger_still_end_every_level()
    {
        using var assets = CopyOfAssets();
        var path = assets.File("map-pools.json");
        var pools = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var pool in pools["pools"]!.AsArray())
        {
            foreach (var side in new[] { "leftObstaclePoints", "rightObstaclePoints" })
            {
                var points = pool![side]!.AsArray();
                for (var i = 0; i < points.Count; i++)
                {
                    // The product is capped at 100, so every positive amount ends at exactly 100:
                    // 1 becomes 100, and 3 becomes 300, then 100.
                    points[i] = Math.Min(points[i]!.GetValue<int>() * 100, 100);
                }
            }
        }

        File.WriteAllText(path, pools.ToJsonString());
        using var data = new TempFolder("duogates-nodata-");

        var (status, output, errors) = ProgramRun.Run(TimeSpan.FromSeconds(120), "simulate", "--levels", "3", "--seed", "3", "--assets-dir", assets.Path, "--data-dir", data.Path);

        Assert.True(status == 0, errors);
        Assert.StartsWith("summary: levels 3,", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks the whole contract of a refused asset: status 2, nothing on standard output, one
    /// error line with the given start, and no store. The reason after that start is not compared.
    /// </summary>
    private static void Expect(string assetsDir, string start)
    {
        // A fresh folder, so a settings.db found in it could only come from this run.
        using var data = new TempFolder("duogates-nodata-");
        var (status, output, errors) = ProgramRun.Run(TimeSpan.FromSeconds(60), "simulate", "--levels", "1", "--assets-dir", assetsDir, "--data-dir", data.Path);

        Assert.Equal(2, status);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line, StringComparison.Ordinal);
        // " at " marks a stack trace frame. The wording of an error message must therefore avoid
        // that word between spaces too.
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data.Path, "settings.db")), "a bad asset must leave the store untouched");
    }

    /// <summary>
    /// The caller owns the folder and disposes it. Mutations touch this copy, never the real
    /// assets.
    /// </summary>
    private static TempFolder CopyOfAssets()
    {
        var folder = new TempFolder("duogates-assets-");
        foreach (var file in Files)
        {
            File.Copy(Path.Combine(GameScene.DefaultAssetDirectory, file), folder.File(file));
        }

        return folder;
    }

    /// Sets (or removes) the value at a path such as "pools[1].leftObstacleTypes[2]".
    private static string Mutate(string text, string path, string json)
    {
        var root = JsonNode.Parse(text)!;
        // Gives each index a step of its own: "pools[1].leftObstacleTypes[2]" becomes "pools",
        // "[1]", "leftObstacleTypes", "[2]".
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        var node = root;
        // Stops one step early, so node is the container of the value; replacing or removing has
        // to be done through the container.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = Child(node, steps[i]);
        }

        var last = steps[^1];
        // Null means removal from here on. JsonNode.Parse also returns null for the JSON text
        // null, so such a case would remove the field as well.
        var value = json == Remove ? null : JsonNode.Parse(json);
        if (last.StartsWith('['))
        {
            var array = node.AsArray();
            var index = int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            if (value is null)
            {
                array.RemoveAt(index);
            }
            else
            {
                array[index] = value;
            }
        }
        else if (value is null)
        {
            // A misspelled name fails here, instead of leaving the file unchanged and the case
            // testing nothing.
            Assert.True(node.AsObject().Remove(last), $"no field {path} to remove");
        }
        else
        {
            // Assigning through the indexer adds the property when it is absent, so the name is
            // not checked here.
            node[last] = value;
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Follows one step down, by index or by name. A missing property throws with its name, so a
    /// wrong path in a case shows up before the program is run.
    /// </summary>
    private static JsonNode Child(JsonNode node, string step) => step.StartsWith('[')
        ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
        : node[step] ?? throw new InvalidOperationException("no field " + step);
}
