/*
 * Checks how SkinsAsset.Load reads skins.json: the shipped file, a file with as many skins as are
 * allowed, and files with one thing wrong. The faulty files are built from one valid entry, Good,
 * whose text is repeated or altered by plain string replacement, and are written to a temporary
 * folder that lives as long as the test. The menu test instead goes through a copy of the assets
 * and a whole GameWorld, to see the result on screen. The last test ties the reserved names to the
 * constants that define the store's keys.
 */
using System.Globalization;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Progress;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Progress;

public sealed class SkinsAssetTests : IDisposable
{
    /// <summary>
    /// Skins changes this text by searching for "A" in quotes and for "price": 5, spacing included.
    /// Alter either here and the replacement silently finds nothing, leaving copies with equal
    /// names or prices.
    /// </summary>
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
            // Strictly above, so two skins at the same price fail too, the same rule the loader
            // applies to bad data below.
            Assert.True(skins[i].Price > skins[i - 1].Price);
        }
    }

    [Fact]
    public void As_many_skins_as_the_asset_allows_all_lie_inside_the_skin_menus_panel()
    {
        using var assets = new AssetCopy();
        // The entries are put in by replacement because the raw string is full of braces, which
        // interpolation would need escaped.
        assets.Write(SkinsAsset.FileName, """{ "skins": [ SIX ] }""".Replace("SIX", Skins(SkinsAsset.MaxSkins), StringComparison.Ordinal));
        var store = new RecordingStore();
        store.SetInt("Score", 1000);
        using var g = new GameWorld(store: store, assetDirectory: assets.Path);
        // The menu is opened first, since the buttons are checked for being active as well as for
        // their place.
        g.Click(g.World.Find("Skins Button"));

        g.World.Find("Skin Menu").FindBelow("Panel").GetComponent<RectTransform>()!.GetScreenRect(out var panelMin, out var panelMax);
        for (var i = 1; i <= SkinsAsset.MaxSkins; i++)
        {
            var button = g.World.Find("Skin S" + i.ToString(CultureInfo.InvariantCulture));
            Assert.True(button.ActiveInHierarchy);
            button.GetComponent<RectTransform>()!.GetScreenRect(out var min, out var max);
            // Both corners are compared on both axes, so a button that sticks out on one side only
            // is still caught.
            Assert.True(min.X >= panelMin.X && min.Y >= panelMin.Y && max.X <= panelMax.X && max.Y <= panelMax.Y, $"skin {i} lies outside the panel");
        }
    }

    /// <summary>
    /// One more than the limit, seven while the limit is 6; the row that uses it also expects the 6
    /// in the message.
    /// </summary>
    private static string Seven() => Skins(SkinsAsset.MaxSkins + 1);

    /// <summary>
    /// Names run S1, S2 and on, prices 10, 20 and on, so the entries pass the rules on unique names
    /// and rising prices and only their number is under test.
    /// </summary>
    private static string Skins(int count) => string.Join(", ", Enumerable.Range(1, count).Select(i =>
        Good.Replace("\"A\"", $"\"S{i}\"", StringComparison.Ordinal).Replace("\"price\": 5", $"\"price\": {i * 10}", StringComparison.Ordinal)));

    /// <summary>
    /// GOOD and SEVEN are filled in by the test body. Some rows break more than one rule and so fix
    /// the order of checks: GOOD twice repeats both name and price, and the name is reported; the
    /// entries without a picture are reported for their name or price.
    /// </summary>
    [Theory]
    [InlineData("""{ "skins": [] }""", "skins", "at least one")]
    [InlineData("""{ "skins": [ { "price": 5 } ] }""", "skins[0].name", "missing")]
    [InlineData("""{ "skins": [ GOOD, GOOD ] }""", "skins[1].name", "already")]
    [InlineData("""{ "skins": [ { "name": "Score", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ GOOD, { "name": "Money", "price": 6 } ] }""", "skins[1].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "Level", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "total_level", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "Sound", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "Vibration", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "Volume", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ { "name": "WindowX", "price": 5 } ] }""", "skins[0].name", "store keys")]
    [InlineData("""{ "skins": [ GOOD, { "name": "WindowFullscreen", "price": 6 } ] }""", "skins[1].name", "store keys")]
    [InlineData("""{ "skins": [ SEVEN ] }""", "skins", "room for 6")]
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
        File.WriteAllText(path, json.Replace("GOOD", Good, StringComparison.Ordinal).Replace("SEVEN", Seven(), StringComparison.Ordinal));

        var error = Assert.Throws<AssetException>(() => SkinsAsset.Load(path));

        // The name alone, without the temporary folder in front of it.
        Assert.Equal("skins.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// Every key named in StoreKeys and WindowStoreKeys is reserved: a key added to either without the list
    /// would let a skin overwrite it.
    [Fact]
    public void Every_stored_key_is_reserved_from_skin_names()
    {
        // Reflection picks up the public string constants of both classes, so a new key is covered
        // without a change here.
        var keys = typeof(StoreKeys).GetFields().Concat(typeof(WindowStoreKeys).GetFields())
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // Assert.All passes on an empty list, so this line proves that the search found keys,
        // those of the window among them.
        Assert.Contains("WindowX", keys);
        Assert.All(keys, key => Assert.Contains(key, StoreKeys.GameKeys));
    }
}
