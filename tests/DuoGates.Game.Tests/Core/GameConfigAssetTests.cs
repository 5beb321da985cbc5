/*
 * Checks how the tuning file is loaded: the shipped file must be accepted, and a copy with one
 * changed field must give either the exact colour or one exact error message. The tests parse the
 * shipped JSON, alter a single field, write the result to a temporary directory and load it from
 * there. Starting from the shipped file keeps the other fields as they are, so an error can be put
 * down to the field under test. The numeric range rule is also tested directly on TuningAttribute,
 * without a file.
 */
using System.Text.Json.Nodes;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Core;

public sealed class GameConfigAssetTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(GameScene.DefaultAssetDirectory, GameConfigAsset.FileName);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// directory and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("duogates-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_tuning_loads_with_its_colours_as_materials()
    {
        var config = GameConfigAsset.Load(Shipped);
        Assert.True(config.MinScaleForDelay < config.MaxScaleForDelay);
        Assert.True(config.BallPower >= 1);
        Assert.Equal(1f, config.RedColor.Color.A);
        // Comparing the channels proves that red and blue were not swapped on the way in, without
        // tying the test to exact shades.
        Assert.True(config.RedColor.Color.R > config.RedColor.Color.B);
        Assert.True(config.BlueColor.Color.B > config.BlueColor.Color.R);
    }

    /// <summary>
    /// The refused neighbours are the closest doubles outside the range: -double.Epsilon lies just
    /// below 0 and BitIncrement(1000.0) just above 1000. The value 2.5 appears twice to show that
    /// only the whole-number flag turns it away.
    /// </summary>
    public static TheoryData<double, bool, bool> RangeEnds => new()
    {
        // value, whole-number field, accepted by a range of 0 to 1000
        { 0, false, true },
        { 1000, false, true },
        { 0, true, true },
        { 1000, true, true },
        { -double.Epsilon, false, false },
        { Math.BitIncrement(1000.0), false, false },
        { double.NaN, false, false },
        { double.PositiveInfinity, false, false },
        { double.NegativeInfinity, false, false },
        { 2.5, false, true },
        { 2.5, true, false },
        { 999.999, true, false },
    };

    [Theory]
    [MemberData(nameof(RangeEnds))]
    public void A_tuning_range_takes_its_ends_and_nothing_past_them(double value, bool whole, bool accepted) =>
        Assert.Equal(accepted, new TuningAttribute(0, 1000, "points") { Whole = whole }.Accepts(value));

    [Theory]
    [InlineData("redColor", "#102030")]
    [InlineData("blueColor", "#FFFE01")]
    public void A_gate_colour_keeps_each_of_its_three_bytes(string field, string written)
    {
        var root = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        root[field] = written;
        var path = Path.Combine(_dir, GameConfigAsset.FileName);
        File.WriteAllText(path, root.ToJsonString());

        var config = GameConfigAsset.Load(path);

        // The slice drops the leading '#', so "#102030" becomes the bytes 16, 32 and 48. Three
        // different values expose swapped channels, which a grey would hide.
        var bytes = Convert.FromHexString(written[1..]);
        Assert.Equal(Color.FromBytes(bytes[0], bytes[1], bytes[2]), (field == "redColor" ? config.RedColor : config.BlueColor).Color);
    }

    /// <summary>
    /// The second item is raw JSON text, so a string value carries its own quotes, and null means
    /// that the field is removed. The minScaleForDelay row sets it equal to the maximum of 20,
    /// which shows that the limit is strict. The startPoint rows replace the whole object, and
    /// their errors name the inner field, such as startPoint.y.
    /// </summary>
    public static TheoryData<string, string?, string> BadValues => new()
    {
        { "delayMax", null, "game-config.json: field 'delayMax' = (missing): required field is missing" },
        { "durationOfAnimation", "-0.1", "game-config.json: field 'durationOfAnimation' = -0.1: must be 0 or more" },
        { "speedOfObstacles", "\"fast\"", "game-config.json: field 'speedOfObstacles' = \"fast\": expected a number" },
        { "ballPower", "0", "game-config.json: field 'ballPower' = 0: must be a whole number from 1 to 1000 points" },
        { "ballPower", "2.5", "game-config.json: field 'ballPower' = 2.5: expected a whole number" },
        { "redColor", "\"red\"", "game-config.json: field 'redColor' = \"red\": expected a colour written #RRGGBB" },
        { "blueColor", "\"#12345\"", "game-config.json: field 'blueColor' = \"#12345\": expected a colour written #RRGGBB" },
        { "minScaleForDelay", "20", "game-config.json: field 'minScaleForDelay' = 20: must be below maxScaleForDelay (20)" },
        { "startPoint", "{\"x\": 2}", "game-config.json: field 'startPoint.y' = (missing): required field is missing" },
        { "startPoint", "{\"x\": 2, \"y\": 1001}", "game-config.json: field 'startPoint.y' = 1001: must be a whole number from 0 to 1000 points" },
        { "startPoint", "{\"x\": 2, \"y\": 2.5}", "game-config.json: field 'startPoint.y' = 2.5: must be a whole number from 0 to 1000 points" },
        { "startPoint", "{\"x\": -1, \"y\": 2}", "game-config.json: field 'startPoint.x' = -1: must be a whole number from 0 to 1000 points" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_field_is_one_clear_error_naming_it(string field, string? json, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        if (json is null)
        {
            root.Remove(field);
        }
        else
        {
            root[field] = JsonNode.Parse(json);
        }

        var path = Path.Combine(_dir, GameConfigAsset.FileName);
        File.WriteAllText(path, root.ToJsonString());
        var error = Assert.Throws<AssetException>(() => GameConfigAsset.Load(path));
        // The whole message is compared, so it must start with the bare file name and not with the
        // temporary path.
        Assert.Equal(message, error.Message);
    }
}
