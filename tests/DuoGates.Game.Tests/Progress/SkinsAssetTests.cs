using DuoGates.Game.Core;
using DuoGates.Game.Progress;
using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Progress;

public sealed class SkinsAssetTests : IDisposable
{
    private const string Good = """{ "name": "A", "price": 5, "picture": { "shape": "shirt", "color": "#102030" }, "kind": "painting", "color": "#FF0000" }""";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "duogates-skins-" + Guid.NewGuid().ToString("N"));

    public SkinsAssetTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_skins_load_in_ascending_price_with_both_kinds()
    {
        var skins = SkinsAsset.Load(Path.Combine(GameScene.DefaultAssetDirectory, SkinsAsset.FileName));

        Assert.True(skins.Count >= 4);
        Assert.Contains(skins, s => s.Kind == SkinKind.Painting);
        Assert.Contains(skins, s => s.Kind == SkinKind.Objects && s.Objects.Count > 0);
        for (var i = 1; i < skins.Count; i++)
        {
            Assert.True(skins[i].Price > skins[i - 1].Price);
        }
    }

    [Theory]
    [InlineData("""{ "skins": [] }""", "skins", "at least one")]
    [InlineData("""{ "skins": [ { "price": 5 } ] }""", "skins[0].name", "missing")]
    [InlineData("""{ "skins": [ GOOD, GOOD ] }""", "skins[1].name", "already")]
    [InlineData("""{ "skins": [ { "name": "A", "price": -1 } ] }""", "skins[0].price", "0 or more")]
    [InlineData("""{ "skins": [ GOOD, { "name": "B", "price": 5 } ] }""", "skins[1].price", "above the previous")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 5, "picture": { "shape": "boot", "color": "#102030" } } ] }""", "skins[0].picture.shape", "expected")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 5, "picture": { "shape": "hat", "color": "red" } } ] }""", "skins[0].picture.color", "colour")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 5, "picture": { "shape": "hat", "color": "#102030" }, "kind": "magic" } ] }""", "skins[0].kind", "painting")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 5, "picture": { "shape": "hat", "color": "#102030" }, "kind": "objects", "color": "#102030", "objects": [ "shirt" ] } ] }""", "skins[0].objects[0]", "expected")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 5, "picture": { "shape": "hat", "color": "#102030" }, "kind": "objects", "color": "#102030", "objects": [] } ] }""", "skins[0].objects", "at least one")]
    public void Bad_data_is_one_error_naming_the_file_and_the_field(string json, string field, string problem)
    {
        var path = Path.Combine(_folder, SkinsAsset.FileName);
        File.WriteAllText(path, json.Replace("GOOD", Good, StringComparison.Ordinal));

        var error = Assert.Throws<AssetException>(() => SkinsAsset.Load(path));

        Assert.Equal("skins.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
