/*
 * Appends game events to a file, each as a JSON object with its UTC time. An event method opens
 * the object and writes its own fields, then Finish closes it, sends the line to the file and
 * clears the shared _line and _writer for the next event. Nothing locks these two, so calls must
 * not overlap.
 */
using System.Globalization;
using System.Text.Json;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Analytics on the desktop: one JSON object per line in analytics.jsonl in the data folder. A file that
/// cannot be written is reported once in the log and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly ILog _log;
    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _writer;
    /// <summary>
    /// Opened by the first event, and null again after a failed write, so the next event tries to
    /// open it anew.
    /// </summary>
    private FileStream? _file;
    private bool _warned;

    public JsonLinesAnalytics(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        _writer = new Utf8JsonWriter(_line);
    }

    public string FilePath { get; }

    public void LevelStarted(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _writer.WriteStartObject();
        _writer.WriteString("event", "level_started");
        _writer.WriteString("level", level);
        Finish();
    }

    public void LevelFinished(bool completed, float score)
    {
        _writer.WriteStartObject();
        _writer.WriteString("event", "level_finished");
        _writer.WriteBoolean("completed", completed);
        _writer.WritePropertyName("score");
        if (float.IsFinite(score))
        {
            // Always with a decimal point, so a reader sees a float score even when it is whole.
            var text = score.ToString("R", CultureInfo.InvariantCulture);
            // A score of 12 gives "12" and becomes "12.0"; "0.5" and "1E+16" stay as they are.
            if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            {
                text += ".0";
            }

            // Written raw because the writer's own number formatting would drop the added ".0".
            _writer.WriteRawValue(text);
        }
        else
        {
            // JSON has no NaN or infinity, so such a score is recorded as null.
            _writer.WriteNullValue();
        }

        Finish();
    }

    public void Dispose()
    {
        _writer.Dispose();
        _file?.Dispose();
        _file = null;
    }

    private void Finish()
    {
        _writer.WriteString("utc", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        _writer.WriteEndObject();
        // The writer buffers its output, so it must be flushed into _line before the newline is
        // added, or the newline would come ahead of the object.
        _writer.Flush();
        _line.WriteByte((byte)'\n');
        try
        {
            _file ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"analytics: cannot write {FilePath} ({e.Message}); events are not recorded");
            }
        }
        finally
        {
            // Runs after a failure too, so a lost event does not leak into the next line. The
            // writer needs its reset because it refuses a second top-level object.
            _line.SetLength(0);
            _writer.Reset();
        }
    }
}
