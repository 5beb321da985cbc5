using System.Globalization;
using System.Text.Json;

namespace DuoGates.Balance;

/// What made a report: the game's version, the command line, when, how many workers and the hash of
/// every asset file (of the compared assets too, in an A/B run). Written as run.json beside the CSV.
public sealed record RunRecord(
    string Version,
    string Command,
    DateTimeOffset Date,
    int Workers,
    IReadOnlyList<KeyValuePair<string, string>> Assets,
    IReadOnlyList<KeyValuePair<string, string>>? CompareAssets)
{
    public const string FileName = "run.json";

    public string DateText => Date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public void Write(string path)
    {
        using var file = File.Create(path);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("version", Version);
        json.WriteString("command", Command);
        json.WriteString("date", DateText);
        json.WriteNumber("workers", Workers);
        WriteHashes(json, "assets", Assets);
        if (CompareAssets is not null)
        {
            WriteHashes(json, "compareAssets", CompareAssets);
        }

        json.WriteEndObject();
    }

    private static void WriteHashes(Utf8JsonWriter json, string name, IReadOnlyList<KeyValuePair<string, string>> hashes)
    {
        json.WriteStartObject(name);
        foreach (var (file, hash) in hashes)
        {
            json.WriteString(file, hash);
        }

        json.WriteEndObject();
    }
}
