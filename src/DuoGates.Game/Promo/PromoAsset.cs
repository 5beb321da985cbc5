using System.Text.Json;
using DuoGates.Game.Core;

namespace DuoGates.Game.Promo;

/// The offer panel's addresses and slot count (Assets/promo.json). Empty addresses are allowed: the
/// panel then shows its placeholders and downloads nothing.
public sealed class PromoAsset
{
    public const string FileName = "promo.json";

    /// Slots the panel has room for.
    public const int MaxSlots = 6;

    private PromoAsset(string gameLinks, IReadOnlyList<string> imagesUrl, int slotCount)
    {
        GameLinks = gameLinks;
        ImagesUrl = imagesUrl;
        SlotCount = slotCount;
    }

    /// Address of the link list text, or "" for none.
    public string GameLinks { get; }

    /// Address of each slot's banner picture ("" for none); never more entries than slots.
    public IReadOnlyList<string> ImagesUrl { get; }

    public int SlotCount { get; }

    public static PromoAsset Load(string path)
    {
        var reader = AssetReader.Open(path);
        var root = reader.Root;

        var slotCount = reader.Int(root, "slotCount");
        if (slotCount < 1 || slotCount > MaxSlots)
        {
            throw reader.Error("slotCount", reader.Require(root, "slotCount", ""), $"must be 1 to {MaxSlots}");
        }

        var gameLinks = reader.String(root, "gameLinks", allowEmpty: true);
        CheckAddress(reader, "gameLinks", reader.Require(root, "gameLinks", ""), gameLinks);

        var list = reader.Array(root, "ImagesURL");
        if (list.GetArrayLength() > slotCount)
        {
            throw reader.Error("ImagesURL", list, $"has {list.GetArrayLength()} entries for {slotCount} slots");
        }

        var images = new List<string>();
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var field = AssetReader.Index("ImagesURL", i);
            if (entry.ValueKind != JsonValueKind.String)
            {
                throw reader.Error(field, entry, "expected a string");
            }

            var address = entry.GetString() ?? "";
            CheckAddress(reader, field, entry, address);
            images.Add(address);
            i++;
        }

        return new PromoAsset(gameLinks, images, slotCount);
    }

    /// Longer addresses are refused by browsers and servers alike.
    public const int MaxAddressLength = 2048;

    // Offer links and their pictures come over https only, as the link opener will only open those;
    // plain http is left to this machine's own loopback, where a local test server speaks it. "" means
    // no download.
    private static void CheckAddress(AssetReader reader, string field, JsonElement value, string address)
    {
        if (address.Length == 0)
        {
            return;
        }

        if (address.Length > MaxAddressLength)
        {
            throw reader.Error(field, value, $"the address is too long: {address.Length} characters where {MaxAddressLength} is the most");
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw reader.Error(field, value, "expected an absolute https address, or \"\"");
        }

        if (uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback)
        {
            throw reader.Error(field, value, "offer links must be https");
        }
    }
}
