using System.Text;
using System.Text.Json;

namespace DuoGates.Play;

/// What one played level came to, as `simulate` prints it.
public sealed record LevelResult(int Level, bool Won, float Points, float Multiplier, int Reward, int Coins, int Score, long Frames)
{
    /// The one JSON line `simulate` and `replay` print for the level.
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteString("result", Won ? "won" : "failed");
            json.WriteNumber("points", Points);
            json.WriteNumber("multiplier", Multiplier);
            json.WriteNumber("reward", Reward);
            json.WriteNumber("coins", Coins);
            json.WriteNumber("score", Score);
            json.WriteNumber("frames", Frames);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
