using System.Security.Cryptography;
using System.Text.Json;
using DuoGates.Game.Scene;

namespace DuoGates.Replays;

/// What a replay must be played with to come out the same: this build of the game and these assets.
public static class GameBuild
{
    /// The asset files play reads; a replay keeps a hash of each.
    public static IReadOnlyList<string> PlayAssetFiles => GameAssets.FileNames;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Version => GameVersion.Text;

    /// File name and hash of each named file of the folder, in name order; a missing file has none.
    public static List<KeyValuePair<string, string>> AssetHashes(string assetDirectory, IEnumerable<string> files)
    {
        var hashes = new List<KeyValuePair<string, string>>();
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(assetDirectory, file);
            if (File.Exists(path))
            {
                hashes.Add(new(file, Hash(File.ReadAllBytes(path))));
            }
        }

        return hashes;
    }

    /// Every JSON file of the folder with its hash, in name order.
    public static List<KeyValuePair<string, string>> AllAssetHashes(string assetDirectory) =>
        AssetHashes(assetDirectory, Directory.GetFiles(assetDirectory, "*.json").Select(Path.GetFileName).OfType<string>());

    /// SHA-256 (hex) of the JSON's canonical form: what cannot change play (spacing, comments, the order
    /// of an object's keys, how a string is escaped) does not change the hash. Bytes that are not JSON
    /// are hashed as they are.
    public static string Hash(byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] canonical;
        try
        {
            using var doc = JsonDocument.Parse(json, Lenient);
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                WriteCanonical(writer, doc.RootElement);
            }

            canonical = buffer.ToArray();
        }
        catch (JsonException)
        {
            canonical = json;
        }

        return Convert.ToHexStringLower(SHA256.HashData(canonical));
    }

    /// The files whose hashes differ between a recording and now: "map-pools.json", or
    /// "skins.json (missing)" / "extra.json (new)" for a file on one side only.
    public static List<string> Changed(IReadOnlyList<KeyValuePair<string, string>> recorded, IReadOnlyList<KeyValuePair<string, string>> now)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(now);
        var current = now.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var (file, hash) in recorded)
        {
            if (!current.Remove(file, out var h))
            {
                changed.Add(file + " (missing)");
            }
            else if (h != hash)
            {
                changed.Add(file);
            }
        }

        foreach (var file in current.Keys.Order(StringComparer.Ordinal))
        {
            changed.Add(file + " (new)");
        }

        return changed;
    }

    private static void WriteCanonical(Utf8JsonWriter writer, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var property in element.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(property.Name);
                    WriteCanonical(writer, property.Value);
                }

                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in element.EnumerateArray())
                {
                    WriteCanonical(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                // Numbers keep their own text: 1 and 1.0 read the same, but nothing here guesses that.
                element.WriteTo(writer);
                break;
        }
    }
}
