using System.Globalization;
using DuoGates.Engine.Services;
using Microsoft.Data.Sqlite;

namespace DuoGates.Services;

/// <summary>
/// The settings store on disk: settings.db in the data folder, one row per key. Every write is its own
/// committed transaction (WAL, synchronous FULL), so a crash or a kill right after a write keeps it.
/// A file that is not a usable database is moved aside and the store starts empty; a folder it cannot
/// write to makes it keep the values in memory for this run. Either way it warns once and never throws
/// at the game.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly ILog _log;
    private SqliteConnection? _connection;
    private PreparedLookup? _lookup;
    private SqliteCommand? _set;
    private SqliteCommand? _deleteAll;
    private SqliteParameter? _setKey;
    private SqliteParameter? _setValue;

    // Non-null once the file cannot be used: the values live here for the rest of the run.
    private Dictionary<string, int>? _memory;
    private bool _disposed;

    public SqliteSettingsStore(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        OpenOrRecover();
    }

    public string FilePath { get; }

    /// <summary>False when the values are kept in memory only (the file could not be written).</summary>
    public bool IsPersistent => _memory is null;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_memory is null)
        {
            try
            {
                return _lookup!.TryRead(key, out var stored) ? Narrow(stored) : 0;
            }
            catch (SqliteException e)
            {
                SwitchToMemory("reading", e);
            }
        }

        return _memory!.TryGetValue(key, out var value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_memory is null)
        {
            try
            {
                _setKey!.Value = key;
                _setValue!.Value = value;
                _set!.ExecuteNonQuery();
                return;
            }
            catch (SqliteException e)
            {
                SwitchToMemory("writing", e);
            }
        }

        _memory![key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_memory is null)
        {
            try
            {
                return _lookup!.TryRead(key, out _);
            }
            catch (SqliteException e)
            {
                SwitchToMemory("reading", e);
            }
        }

        return _memory!.ContainsKey(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_memory is null)
        {
            try
            {
                _deleteAll!.ExecuteNonQuery();
                return;
            }
            catch (SqliteException e)
            {
                SwitchToMemory("erasing", e);
            }
        }

        _memory!.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        CloseConnection();
    }

    private static int Narrow(long stored) => (int)Math.Clamp(stored, int.MinValue, int.MaxValue);

    private void OpenOrRecover()
    {
        string problem;
        try
        {
            Open();
            return;
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            problem = e.Message;
        }
        catch (SettingsFileException e) when (e.Corrupt)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is SqliteException or SettingsFileException)
        {
            FallBackToMemory(e.Message);
            return;
        }

        CloseConnection();
        string movedTo;
        try
        {
            movedTo = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FallBackToMemory($"it is not a usable database ({problem}) and could not be moved aside ({e.Message})");
            return;
        }

        try
        {
            Open();
            _log.Warning($"settings: {FilePath} was not a usable database ({problem}); moved it to {movedTo} and started with empty settings");
        }
        catch (Exception e) when (e is SqliteException or SettingsFileException)
        {
            FallBackToMemory($"it was moved to {movedTo} as unusable ({problem}), and a new one could not be made ({e.Message})");
        }
    }

    private void Open()
    {
        // Decided before SQLite opens it: opening a file that is no database can discard its journal files.
        if (HasForeignHeader())
        {
            throw new SettingsFileException("the file is not an SQLite database", corrupt: true);
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing the store really closes the file.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            throw new SettingsFileException("the file or its folder is read-only", corrupt: false);
        }

        // Look before changing anything: a file we end up moving aside stays as we found it.
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new SettingsFileException($"integrity check: {check}", corrupt: true);
        }

        var tableMissing = !HasOurTable();
        var mode = Scalar("PRAGMA journal_mode=WAL;") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new SettingsFileException($"could not switch to write-ahead logging (journal mode {mode})", corrupt: false);
        }

        Execute("PRAGMA synchronous=FULL;");
        // A second game instance may hold the lock for a moment; the reads that bypass the command layer
        // need SQLite's own wait for that.
        Execute("PRAGMA busy_timeout=5000;");
        if (tableMissing)
        {
            Execute("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;");
        }

        PrepareCommands();
    }

    private bool HasForeignHeader()
    {
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return false;
            }

            Span<byte> header = stackalloc byte[16];
            return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing or unreadable: opening it tells the rest.
            return false;
        }
    }

    // Another program's tables may share the file; a "settings" table that is not ours may not.
    private bool HasOurTable()
    {
        using var info = _connection!.CreateCommand();
        info.CommandText = "SELECT type FROM sqlite_master WHERE name = $name;";
        info.Parameters.AddWithValue("$name", "settings");
        var type = info.ExecuteScalar() as string;
        if (type is null)
        {
            return false;
        }

        if (type != "table")
        {
            throw new SettingsFileException($"\"settings\" is a {type}, not a table", corrupt: true);
        }

        using var columns = _connection.CreateCommand();
        columns.CommandText = "SELECT name, type, pk FROM pragma_table_info($name) ORDER BY cid;";
        columns.Parameters.AddWithValue("$name", "settings");
        using var reader = columns.ExecuteReader();
        var shape = new List<string>();
        while (reader.Read())
        {
            shape.Add(string.Create(CultureInfo.InvariantCulture, $"{reader.GetString(0)} {reader.GetString(1).ToUpperInvariant()} {reader.GetInt64(2)}"));
        }

        if (shape.Count != 2 || shape[0] != "key TEXT 1" || shape[1] != "value INTEGER 0")
        {
            throw new SettingsFileException($"the \"settings\" table has other columns ({string.Join(", ", shape)})", corrupt: true);
        }

        return true;
    }

    private void PrepareCommands()
    {
        _lookup = new PreparedLookup(_connection!);
        _set = _connection!.CreateCommand();
        _set.CommandText = "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        _setKey = _set.Parameters.Add("$key", SqliteType.Text);
        _setValue = _set.Parameters.Add("$value", SqliteType.Integer);
        _setKey.Value = "";
        _setValue.Value = 0;
        _set.Prepare();
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM settings;";
        _deleteAll.Prepare();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsCorruption(SqliteException e)
    {
        var primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase;
    }

    // Keeps the unusable file (and its journal files) next to the new one, for whoever wants to look.
    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.corrupt-{stamp}-{n}");
        }

        File.Move(FilePath, target);
        foreach (var suffix in JournalSuffixes)
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix);
            }
        }

        return target;
    }

    private static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    private void FallBackToMemory(string reason)
    {
        CloseConnection();
        _memory = ReadWhatWeCan();
        _log.Warning($"settings: cannot write {FilePath} ({reason}); settings are kept in memory for this run and will not be saved");
    }

    // The file went bad during play (disk gone, folder made read-only): keep playing from memory,
    // starting from what the file still holds so nothing seen so far goes backwards.
    private void SwitchToMemory(string doing, SqliteException e)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            ReadAll(_connection!, values);
        }
        catch (SqliteException)
        {
        }

        CloseConnection();
        _memory = values;
        _log.Warning($"settings: {doing} {FilePath} failed ({e.Message}); settings are kept in memory for the rest of this run and will not be saved");
    }

    // A read-only folder may still hold the player's progress: read it without touching the folder.
    private Dictionary<string, int> ReadWhatWeCan()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
        {
            return values;
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(FilePath).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            ReadAll(connection, values);
        }
        catch (SqliteException)
        {
            values.Clear();
        }

        return values;
    }

    private static void ReadAll(SqliteConnection connection, Dictionary<string, int> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            into[reader.GetString(0)] = Narrow(reader.GetInt64(1));
        }
    }

    private void CloseConnection()
    {
        _lookup?.Dispose();
        _lookup = null;
        _set?.Dispose();
        _deleteAll?.Dispose();
        _set = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }
}
