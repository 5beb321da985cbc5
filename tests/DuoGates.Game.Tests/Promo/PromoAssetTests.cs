/*
 * Checks how PromoAsset.Load reads promo.json, both the shipped copy and small files written for
 * one case. Good files are compared value by value; bad ones must raise an AssetException that
 * names the file and the field. Write puts a case's JSON into the test's temporary folder, and
 * FindShipped locates the real asset.
 */
using DuoGates.Game.Core;
using DuoGates.Game.Promo;

namespace DuoGates.Game.Tests.Promo;

public sealed class PromoAssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and Write
    /// can reuse the same file name.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("promo-asset-").FullName;

    [Fact]
    public void The_shipped_asset_loads_with_empty_addresses()
    {
        var asset = PromoAsset.Load(FindShipped());
        Assert.Equal("", asset.GameLinks);
        Assert.InRange(asset.SlotCount, 1, PromoAsset.MaxSlots);
        // There may be fewer addresses than slots, but not more.
        Assert.True(asset.ImagesUrl.Count <= asset.SlotCount);
        Assert.All(asset.ImagesUrl, url => Assert.Equal("", url));
    }

    [Fact]
    public void Addresses_and_slots_are_read_as_given()
    {
        var asset = PromoAsset.Load(Write("""
            { "gameLinks": "https://promo.example/links.txt",
              "ImagesURL": ["https://promo.example/a.png", ""], "slotCount": 4 }
            """));
        Assert.Equal("https://promo.example/links.txt", asset.GameLinks);
        // The empty entry stays in the list, so an address keeps the index of its slot.
        Assert.Equal(["https://promo.example/a.png", ""], asset.ImagesUrl);
        Assert.Equal(4, asset.SlotCount);
    }

    /// <summary>
    /// Each row breaks one rule and gives the field to blame with a part of the message. A bad list
    /// entry is named with its index, such as ImagesURL[1], while a list that is too long is blamed
    /// on the whole field.
    /// </summary>
    [Theory]
    [InlineData("""{ "gameLinks": "", "ImagesURL": [] }""", "slotCount", "required field is missing")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": [], "slotCount": 0 }""", "slotCount", "must be 1 to")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": [], "slotCount": 2.5 }""", "slotCount", "whole number")]
    [InlineData("""{ "ImagesURL": [], "slotCount": 2 }""", "gameLinks", "required field is missing")]
    [InlineData("""{ "gameLinks": "javascript:alert('https')", "ImagesURL": [], "slotCount": 2 }""", "gameLinks", "https address")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": "", "slotCount": 2 }""", "ImagesURL", "expected a list")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": ["", "", ""], "slotCount": 2 }""", "ImagesURL", "3 entries for 2 slots")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": ["", 7], "slotCount": 2 }""", "ImagesURL[1]", "expected a string")]
    [InlineData("""{ "gameLinks": "", "ImagesURL": ["file:///etc/passwd"], "slotCount": 2 }""", "ImagesURL[0]", "https address")]
    [InlineData("""{ "gameLinks": "http://promo.example/links.txt", "ImagesURL": [], "slotCount": 2 }""", "gameLinks", "offer links must be https")]
    public void Bad_values_name_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<AssetException>(() => PromoAsset.Load(Write(json)));
        // The exception carries the bare file name, although Load was given a full path.
        Assert.Equal("promo.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The message must fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Uses the real asset's file name, since the bad-value cases expect promo.json in the
    /// exception. Returns the full path for Load.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_folder, PromoAsset.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    // Copied next to the tests with the game; the source tree when run from elsewhere.
    private static string FindShipped()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Assets", PromoAsset.FileName);
        if (File.Exists(copied))
        {
            return copied;
        }

        // Climbs from the output folder towards the root, trying the source path under each
        // folder. Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "DuoGates.Game", "Assets", PromoAsset.FileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        // Fails loudly, so a missing asset cannot pass for a test with nothing to check.
        throw new FileNotFoundException("the shipped promo.json was not found above " + AppContext.BaseDirectory);
    }
}
