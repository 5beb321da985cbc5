/*
 * Turns the skins JSON into a list of SkinDefinition values in file order, throwing at the first
 * entry that breaks a rule instead of returning a partial list. Load walks the array once, passing
 * the fields that need translating to Kind, Shape and ReadColor, and judges the number of skins
 * only after the walk. The helpers receive the open AssetReader and the path reached so far, so
 * that an error deep in an entry still names its exact field. No state survives a call.
 */
using System.Globalization;
using System.Text.Json;
using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// Loads and checks Assets/skins.json: one to <see cref="MaxSkins"/> skins, names unique and non-empty
/// (each name is also a store key, so none may be one of the game's own keys), prices 0 or more and
/// strictly ascending (the skin table is read in price order).
public static class SkinsAsset
{
    public const string FileName = "skins.json";

    /// Slots of the skin menu: two columns of three.
    public const int MaxSkins = 6;


    public static IReadOnlyList<SkinDefinition> Load(string path)
    {
        var reader = AssetReader.Open(path);
        var list = reader.Array(reader.Root, "skins");
        var skins = new List<SkinDefinition>();
        // Ordinal, like the dictionary SkinSystem fills with Add: names differing only in case are
        // two skins, and an exact repeat is refused here before it can throw there.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = AssetReader.Index("skins", index);
            var name = reader.String(item, "name", at);
            // A skin is stored under its bare name: named like a game key it would overwrite that value.
            if (StoreKeys.GameKeys.Contains(name))
            {
                throw reader.Error(AssetReader.Join(at, "name"), reader.Require(item, "name", at), "is one of the game's own store keys; choose another name");
            }

            if (!names.Add(name))
            {
                throw reader.Error(AssetReader.Join(at, "name"), reader.Require(item, "name", at), "another skin already has this name");
            }

            var price = reader.Int(item, "price", at);
            if (price < 0)
            {
                throw reader.Error(AssetReader.Join(at, "price"), reader.Require(item, "price", at), "must be 0 or more");
            }

            // Equal prices are refused too: after 100, another 100 throws and 101 passes.
            // SkinSystem takes the first price above the score as the next skin and the last price
            // as the highest, so both answers depend on this order. The count test keeps the first
            // entry from looking for a predecessor.
            if (skins.Count > 0 && price <= skins[^1].Price)
            {
                throw reader.Error(AssetReader.Join(at, "price"), reader.Require(item, "price", at),
                    "must be above the previous skin's price " + skins[^1].Price.ToString(CultureInfo.InvariantCulture));
            }

            var pictureAt = AssetReader.Join(at, "picture");
            var picture = reader.Require(item, "picture", at);
            var pictureShape = Shape(reader, picture, "shape", pictureAt, allowShirt: true);
            var pictureColor = ReadColor(reader, picture, "color", pictureAt);
            var kind = Kind(reader, item, at);
            // Read before the kind matters, so an object skin also needs a valid colour.
            var color = ReadColor(reader, item, "color", at);
            var objects = new List<SkinShape>();
            // A painting skin keeps the empty list, and an "objects" field on it is ignored.
            if (kind == SkinKind.Objects)
            {
                var objectsAt = AssetReader.Join(at, "objects");
                var array = reader.Array(item, "objects", at);
                var i = 0;
                foreach (var entry in array.EnumerateArray())
                {
                    // A shirt is accepted as a menu picture only, not as a worn piece. Repeats are
                    // kept: two hats give two entries.
                    objects.Add(ShapeValue(reader, entry, AssetReader.Index(objectsAt, i), allowShirt: false));
                    i++;
                }

                if (objects.Count == 0)
                {
                    throw reader.Error(objectsAt, array, "an object skin needs at least one object");
                }
            }

            skins.Add(new SkinDefinition(name, price, pictureShape, pictureColor, kind, color, objects));
            index++;
        }

        if (skins.Count == 0)
        {
            throw reader.Error("skins", list, "at least one skin is needed");
        }

        // Counted after the loop, so the message can give the full number; a faulty seventh entry
        // reports its own fault first.
        if (skins.Count > MaxSkins)
        {
            throw reader.Error("skins", $"{skins.Count} skins", $"the skin menu has room for {MaxSkins}");
        }

        return skins;
    }

    private static SkinKind Kind(AssetReader reader, JsonElement item, string at)
    {
        var kind = reader.String(item, "kind", at);
        // Matching is case-sensitive: "Painting" is refused.
        return kind switch
        {
            "painting" => SkinKind.Painting,
            "objects" => SkinKind.Objects,
            _ => throw reader.Error(AssetReader.Join(at, "kind"), reader.Require(item, "kind", at), "expected \"painting\" or \"objects\""),
        };
    }

    private static SkinShape Shape(AssetReader reader, JsonElement obj, string field, string at, bool allowShirt) =>
        ShapeValue(reader, reader.Require(obj, field, at), AssetReader.Join(at, field), allowShirt);

    private static SkinShape ShapeValue(AssetReader reader, JsonElement value, string fieldPath, bool allowShirt)
    {
        // A number, null or other non-string becomes null and falls to the last arm, getting the
        // same error as an unknown word.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return text switch
        {
            "shirt" when allowShirt => SkinShape.Shirt,
            "hat" => SkinShape.Hat,
            "cape" => SkinShape.Cape,
            "crown" => SkinShape.Crown,
            _ => throw reader.Error(fieldPath, value, allowShirt ? "expected \"shirt\", \"hat\", \"cape\" or \"crown\"" : "expected \"hat\", \"cape\" or \"crown\""),
        };
    }

    /// "#RRGGBB" or "#RRGGBBAA".
    private static Color ReadColor(AssetReader reader, JsonElement obj, string field, string at)
    {
        var value = reader.Require(obj, field, at);
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
        // Without the '#', 6 or 8 hex digits remain, which always fit in 32 bits. The style admits
        // no sign, spaces or "0x".
        if (text.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            if (text.Length == 7)
            {
                // Makes room for an opaque alpha: "#FF8000" parses to 0xFF8000, becomes
                // 0xFF8000FF, and splits into 255, 128, 0, 255.
                rgba = (rgba << 8) | 0xFF;
            }

            return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        throw reader.Error(AssetReader.Join(at, field), value, "expected a colour \"#RRGGBB\"");
    }
}
