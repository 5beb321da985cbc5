using System.Globalization;
using System.Text.Json;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Analytics on the desktop: one JSON object per line in analytics.jsonl in the data folder. A file that
/// cannot be written (full disk, size limit, read-only) is reported once in the log; the events of the
/// rest of the run are dropped and the game goes on: nothing here ever throws at the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly ILog _log;
    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _writer;
    private FileStream? _file;
    private bool _broken;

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

    /// <summary>
    /// Records nothing from now on and tells nothing: for a data folder already known to take no files,
    /// whose one line on the console has been said.
    /// </summary>
    public void TurnOff() => _broken = true;

    /// <summary>False once a write failed: the events of the rest of the run are not recorded.</summary>
    public bool Records => !_broken;

    public void Dispose()
    {
        _writer.Dispose();
        CloseQuietly(_file);
        _file = null;
    }

    private void Finish()
    {
        _writer.WriteString("utc", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        _writer.WriteEndObject();
        _writer.Flush();
        _line.WriteByte((byte)'\n');
        try
        {
            if (!_broken)
            {
                _file ??= OpenFile();
                _file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            }
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            // Once: a full disk would fail every later event the same way, and a half-written line must
            // not get more lines glued to it.
            _broken = true;
            CloseQuietly(_file);
            _file = null;
            _log.Warning($"analytics: cannot write {FilePath} ({FileFault.Describe(e)}); events are not recorded for the rest of this run");
        }
        finally
        {
            _line.SetLength(0);
            _writer.Reset();
        }
    }

    // Unbuffered, so each line goes out in one write and closing has nothing left to flush. A line cut
    // short by an earlier run (a full disk, a kill) is ended first, so it spoils no line after it.
    private FileStream OpenFile()
    {
        var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        try
        {
            if (file.Length > 0 && !EndsWithNewline())
            {
                file.Write("\n"u8);
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }

        return file;
    }

    private bool EndsWithNewline()
    {
        using var read = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (read.Length == 0)
        {
            return true;
        }

        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == '\n';
    }

    private static void CloseQuietly(FileStream? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
        }
    }
}
