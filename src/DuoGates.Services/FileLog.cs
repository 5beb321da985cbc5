using System.Globalization;
using System.Text;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// The developer log: every line goes to the console (standard error, so `simulate` keeps standard output
/// for its JSON) and is appended to duogates.log in the data folder with its UTC time and level. A file
/// that cannot be written only costs the file: the log never throws at the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "duogates.log";

    // Past this size the old log is kept once as duogates.log.1 and a new one started.
    private const long RotateAtBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private StreamWriter? _file;

    public FileLog(string folder, TextWriter? console = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _console = console ?? Console.Error;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > RotateAtBytes)
            {
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            }

            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write("WARN", $"log: cannot write {FilePath} ({e.Message}); logging to the console only");
        }
    }

    public string FilePath { get; }

    /// <summary>False once the file could not be written; the console still gets every line.</summary>
    public bool WritesFile => _file is not null;

    public void Info(string message) => Write("INFO", message);

    public void Warning(string message) => Write("WARN", message);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(string level, string message)
    {
        // One message, one line: a newline inside would read as a second entry.
        var flat = (message ?? "").Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level} {flat}";
        lock (_gate)
        {
            try
            {
                _console.WriteLine(line);
            }
            catch (IOException)
            {
            }

            if (_file is null)
            {
                return;
            }

            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var broken = _file;
                _file = null;
                DisposeQuietly(broken);
                try
                {
                    _console.WriteLine($"{stamp} WARN log: writing {FilePath} failed ({e.Message}); logging to the console only");
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static void DisposeQuietly(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
