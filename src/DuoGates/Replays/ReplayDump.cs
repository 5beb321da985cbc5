/*
 * Prints a replay as lines of JSON, a header first and then the frames in recorded order. Write
 * keeps one buffer and one JSON writer for the whole dump; Header and Input only add to what is
 * being built, and the local Line sends it to the output and empties both for the next. Each
 * frame's input is written in full rather than as changes, so a line can be read without those
 * before it. The output is neither flushed nor closed here.
 */
using System.Text;
using System.Text.Json;
using DuoGates.Engine.Input;

namespace DuoGates.Replays;

/// A replay as text: the start and the recorded results as one JSON line, then one JSON line per frame,
/// `{"frame","dt","screen","input"}`, for reading, diffing and scripts.
public static class ReplayDump
{
    public static void Write(Replay replay, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(output);
        var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        // The flush must come first, or JSON still held by the writer would miss the buffer. The
        // reset lets the writer begin another top-level value, which it otherwise refuses after
        // the first.
        void Line()
        {
            json.Flush();
            output.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            buffer.SetLength(0);
            json.Reset(buffer);
        }

        Header(json, replay);
        Line();
        var number = 0;
        foreach (var frame in replay.Frames)
        {
            json.WriteStartObject();
            // Frames count from 1, as in the message of ReplayFile.CheckForWindow.
            json.WriteNumber("frame", ++number);
            // The writer throws on NaN or infinity; ReplayFile.Decode refuses such floats, so a
            // decoded replay does not run into that.
            json.WriteNumber("dt", frame.DeltaSeconds);
            json.WriteStartObject("screen");
            json.WriteNumber("width", frame.ScreenWidth);
            json.WriteNumber("height", frame.ScreenHeight);
            json.WriteBoolean("fitted", frame.ScreenFitted);
            json.WriteEndObject();
            Input(json, frame.Input);
            json.WriteEndObject();
            Line();
        }
    }

    private static void Header(Utf8JsonWriter json, Replay replay)
    {
        var s = replay.Start;
        json.WriteStartObject();
        // The format this build reads and writes, not a value kept in the replay; Decode accepts
        // no other.
        json.WriteNumber("format", ReplayFile.FormatVersion);
        json.WriteString("version", s.GameVersion);
        json.WriteStartObject("assets");
        foreach (var (file, hash) in s.AssetHashes)
        {
            json.WriteString(file, hash);
        }

        json.WriteEndObject();
        json.WriteNumber("seed", s.Seed);
        json.WriteNumber("draws", s.RandomDraws);
        json.WriteNumber("clockSeconds", s.ClockSeconds);
        json.WriteNumber("clockFrames", s.ClockFrames);
        json.WriteNumber("direction", s.Direction);
        json.WriteStartObject("store");
        foreach (var (key, value) in s.Store)
        {
            json.WriteNumber(key, value);
        }

        json.WriteEndObject();
        json.WriteStartArray("results");
        foreach (var r in replay.Results)
        {
            // Same names and order as LevelResult.ToJson, so these entries can be compared with
            // the lines `simulate` prints.
            json.WriteStartObject();
            json.WriteNumber("level", r.Level);
            json.WriteString("result", r.Won ? "won" : "failed");
            json.WriteNumber("points", r.Points);
            json.WriteNumber("multiplier", r.Multiplier);
            json.WriteNumber("reward", r.Reward);
            json.WriteNumber("coins", r.Coins);
            json.WriteNumber("score", r.Score);
            json.WriteNumber("frames", r.Frames);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteNumber("frames", replay.Frames.Count);
        json.WriteEndObject();
    }

    private static void Input(Utf8JsonWriter json, InputFrame input)
    {
        json.WriteStartObject("input");
        json.WriteStartArray("pointer");
        json.WriteNumberValue(input.PointerPosition.X);
        json.WriteNumberValue(input.PointerPosition.Y);
        json.WriteEndArray();
        json.WriteBoolean("held", input.PointerHeld);
        json.WriteStartArray("touches");
        foreach (var touch in input.Touches)
        {
            json.WriteStartObject();
            json.WriteNumber("id", touch.Id);
            json.WriteNumber("x", touch.Position.X);
            json.WriteNumber("y", touch.Position.Y);
            json.WriteString("phase", touch.Phase.ToString());
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteNumber("drag", input.Actions.Drag);
        json.WriteStartArray("actions");
        foreach (var action in Enum.GetValues<InputActions>())
        {
            // A value of several bits is listed only when all of them are pressed. A zero value
            // would pass the mask test on any frame, hence the exclusion of None.
            if (action != InputActions.None && (input.Actions.Pressed & action) == action)
            {
                json.WriteStringValue(action.ToString());
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
