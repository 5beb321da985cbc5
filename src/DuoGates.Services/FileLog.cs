using System.Globalization;
using System.Text;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// The developer log: every line is appended to duogates.log in the data folder with its UTC time and
/// level; warnings also go to the console (standard error, so `simulate` keeps standard output for its
/// JSON). Each line reaches the file in one write, and past a size the file is rotated while the game
/// runs, keeping a few old ones. A file that cannot be written only costs the file: the log never throws
/// at the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "duogates.log";

    /// Past this size the log moves to duogates.log.1 (the older ones one number up) and a new one starts.
    public const long RotateAtBytes = 1 << 20;

    /// How many rotated files are kept besides the current one.
    public const int KeptFiles = 3;

    private const int StampLength = 24;

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly long _rotateAt;
    private FileStream? _file;
    private byte[] _buffer = new byte[256];
    private char[] _chars = new char[256];

    public FileLog(string folder, TextWriter? console = null)
        : this(folder, console, RotateAtBytes)
    {
    }

    /// <summary>
    /// As the other constructor, rotating past <paramref name="rotateAtBytes"/>. Without
    /// <paramref name="tellOwnFailure"/>, a file that cannot be opened is not told on the console: the
    /// caller says once for the whole data folder.
    /// </summary>
    public FileLog(string folder, TextWriter? console, long rotateAtBytes, bool tellOwnFailure = true)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _console = console ?? Console.Error;
        _rotateAt = rotateAtBytes;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > _rotateAt)
            {
                Rotate();
            }

            _file = OpenFile();
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            _file = null;
            OpenProblem = FileFault.Describe(e);
            Write(tellOwnFailure ? "WARN" : "INFO", $"log: cannot write {FilePath} ({OpenProblem}); warnings go on to the console only");
        }
    }

    /// <summary>Why the file could not be opened at start; null when it was.</summary>
    public string? OpenProblem { get; }

    public string FilePath { get; }

    /// <summary>False once the file could not be written; warnings still reach the console.</summary>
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

    private FileStream OpenFile() =>
        new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void Rotate()
    {
        for (var n = KeptFiles - 1; n >= 1; n--)
        {
            var older = Numbered(n);
            if (File.Exists(older))
            {
                File.Move(older, Numbered(n + 1), overwrite: true);
            }
        }

        File.Move(FilePath, Numbered(1), overwrite: true);
    }

    private string Numbered(int n) => FilePath + "." + n.ToString(CultureInfo.InvariantCulture);

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            // Put together in a buffer kept for the next line: the game logs while it plays.
            var length = Compose(level, message ?? "");
            if (level == "WARN")
            {
                ToConsole(new string(_chars, 0, length));
            }

            if (_file is null)
            {
                return;
            }

            try
            {
                AppendLine(_chars.AsSpan(0, length));
            }
            catch (Exception e) when (FileFault.IsWriteFault(e))
            {
                var broken = _file;
                _file = null;
                if (broken is not null)
                {
                    DisposeQuietly(broken);
                }

                ToConsole($"{new string(_chars, 0, StampLength)} WARN log: writing {FilePath} failed ({FileFault.Describe(e)}); warnings go on to the console only");
            }
        }
    }

    // "<UTC time> <level> <message>", the message on one line: a newline inside would read as a second entry.
    private int Compose(string level, string message)
    {
        var most = StampLength + level.Length + 2 + (2 * message.Length);
        if (most > _chars.Length)
        {
            _chars = new char[Math.Max(most, _chars.Length * 2)];
        }

        var line = _chars.AsSpan();
        DateTime.UtcNow.TryFormat(line, out var n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        line[n++] = ' ';
        level.CopyTo(line[n..]);
        n += level.Length;
        line[n++] = ' ';
        foreach (var c in message)
        {
            if (c is '\r' or '\n')
            {
                line[n++] = '\\';
                line[n++] = c == '\r' ? 'r' : 'n';
            }
            else
            {
                line[n++] = c;
            }
        }

        return n;
    }

    // The whole line in one write to a file opened for appending: nothing can land inside it.
    private void AppendLine(ReadOnlySpan<char> line)
    {
        var length = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (length > _buffer.Length)
        {
            _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[written++] = (byte)'\n';
        _file!.Write(_buffer, 0, written);
        if (_file.Length > _rotateAt)
        {
            _file.Dispose();
            _file = null;
            Rotate();
            _file = OpenFile();
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private static void DisposeQuietly(FileStream file)
    {
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
        }
    }
}
