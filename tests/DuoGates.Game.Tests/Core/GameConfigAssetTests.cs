/*
 * Loads the shipped tuning file, then damages one field at a time and checks that loading fails
 * with an exact message. Each damaged copy is written to a temporary directory, so the shipped
 * file is only read.
 */
using System.Text.Json.Nodes;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Core;

public sealed class GameConfigAssetTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(GameScene.DefaultAssetDirectory, GameConfigAsset.FileName);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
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
        Assert.True(config.RedColor.Color.R > config.RedColor.Color.B);
        Assert.True(config.BlueColor.Color.B > config.BlueColor.Color.R);
    }

    /// <summary>
    /// Each row holds a field, its new value as JSON text, and the expected message. A null value
    /// removes the field. Text values need their own quotes, because the message repeats the value
    /// as JSON. The row for minScaleForDelay sets 20, equal to the shipped maximum, to show that
    /// equal is already too much; it must change if that maximum does.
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
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_field_is_one_clear_error_naming_it(string field, string? json, string message)
    {
        // Starting from the shipped file leaves one field wrong, so the error cannot come from
        // anything else.
        var root = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        if (json is null)
        {
            root.Remove(field);
        }
        else
        {
            root[field] = JsonNode.Parse(json);
        }

        // The file name must stay the same, since every expected message begins with it.
        var path = Path.Combine(_dir, GameConfigAsset.FileName);
        File.WriteAllText(path, root.ToJsonString());
        var error = Assert.Throws<AssetException>(() => GameConfigAsset.Load(path));
        Assert.Equal(message, error.Message);
    }
}
