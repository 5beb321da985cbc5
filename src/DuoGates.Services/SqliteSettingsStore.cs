using System.Globalization;
using DuoGates.Engine.Services;
using Microsoft.Data.Sqlite;

namespace DuoGates.Services;

/// <summary>
/// The settings store on disk: settings.db in the data folder, one row per key. Every write is its own
/// committed transaction (WAL, synchronous FULL), so a crash or a kill right after a write keeps it;
/// writes that belong together share one (<see cref="WriteTogether"/>).
/// A file that is not a usable database is moved aside and the store starts empty. When the file cannot
/// be read or written (read-only, disk full, gone), the run goes on from the values kept in memory, the
/// problem is told once, and every later change tries again to save what is not saved yet. It never throws
/// at the game.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private const int SqlitePermission = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private readonly ILog _log;
    private SqliteConnection? _connection;
    private PreparedLookup? _lookup;
    private SqliteCommand? _set;
    private SqliteCommand? _add;
    private SqliteCommand? _deleteAll;
    private SqliteParameter? _setKey;
    private SqliteParameter? _setValue;
    private SqliteParameter? _addKey;
    private SqliteParameter? _addAmount;

    // Every value this run knows, so a file that fails mid-run never makes progress go backwards.
    private readonly Dictionary<string, int> _known = new(StringComparer.Ordinal);

    // Changes made while the file could not be written; saved at the next change that can.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    // Counters added to while the file failed keep what was added, not the total this run saw, so the
    // retry adds it on top of whatever another writer stored meanwhile.
    private readonly Dictionary<string, long> _unsavedAdds = new(StringComparer.Ordinal);
    private readonly List<(string Key, int Total)> _savedTotals = [];
    private bool _erasedUnsaved;
    private bool _disposed;

    // Inside WriteTogether: whether its transaction is open, and what it has written so far, which
    // becomes unsaved as a whole if the transaction cannot be committed.
    private bool _together;
    private bool _inTransaction;
    private readonly List<(string Key, bool Added, long Amount)> _writtenTogether = [];

    /// <summary>
    /// Loads SQLite and runs one statement in memory: what the first open costs beyond the file itself,
    /// paid ahead (a start does it on a worker while it checks its assets). Touches no folder.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        _ = command.ExecuteScalar();
    }

    public SqliteSettingsStore(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        OpenOrRecover();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>False while the values are kept in memory only (the file cannot be written now).</summary>
    public bool IsPersistent => SaveProblem is null;

    /// <summary>Why progress cannot be saved right now, in a few words ("disk full"); null while it can.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True once any write of this run failed, even if a later one saved it after all.</summary>
    public bool AnyWriteFailed { get; private set; }

    /// <summary>Where an unusable file found at start was moved; null when none was.</summary>
    public string? MovedAsideTo { get; private set; }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SaveProblem is null)
        {
            try
            {
                if (!_lookup!.TryRead(key, out var stored))
                {
                    return 0;
                }

                var read = Narrow(stored);
                Remember(key, read);
                return read;
            }
            catch (SqliteException e)
            {
                GoOffline("reading", e);
            }
        }

        return _known.TryGetValue(key, out var value) ? value : 0;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SaveProblem is null)
        {
            try
            {
                return _lookup!.TryRead(key, out _);
            }
            catch (SqliteException e)
            {
                GoOffline("reading", e);
            }
        }

        return _known.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SaveProblem is null)
        {
            try
            {
                _setKey!.Value = key;
                _setValue!.Value = value;
                _set!.ExecuteNonQuery();
                Remember(key, value);
                WrittenTogether(key, added: false, value);
                return;
            }
            catch (SqliteException e)
            {
                GoOffline("writing", e);
            }
        }

        Remember(key, value);
        KeepUnsaved(key, added: false, value);
        RetryUnlessTogether();
    }

    /// <summary>One statement adds and stops at the 32-bit bounds: no other writer can slip in between.</summary>
    public int AddInt(string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SaveProblem is null)
        {
            try
            {
                _addKey!.Value = key;
                _addAmount!.Value = amount;
                var total = Narrow((long)_add!.ExecuteScalar()!);
                Remember(key, total);
                WrittenTogether(key, added: true, amount);
                return total;
            }
            catch (SqliteException e)
            {
                GoOffline("writing", e);
            }
        }

        var value = (int)Math.Clamp((_known.TryGetValue(key, out var known) ? known : 0L) + amount, int.MinValue, int.MaxValue);
        Remember(key, value);
        KeepUnsaved(key, added: true, amount);
        RetryUnlessTogether();
        return _known[key];
    }

    /// <summary>
    /// One transaction around <paramref name="writes"/> (BEGIN IMMEDIATE ... COMMIT), so a kill keeps
    /// all of its values or none. When it cannot be committed, everything it wrote is kept in memory and
    /// saved together later, as any failed write is.
    /// </summary>
    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_together)
        {
            writes();
            return;
        }

        _together = true;
        if (SaveProblem is null)
        {
            try
            {
                Execute("BEGIN IMMEDIATE;");
                _inTransaction = true;
            }
            catch (SqliteException e)
            {
                GoOffline("writing", e);
            }
        }

        try
        {
            writes();
        }
        finally
        {
            _together = false;
            if (_inTransaction)
            {
                try
                {
                    Execute("COMMIT;");
                    _inTransaction = false;
                    _writtenTogether.Clear();
                }
                catch (SqliteException e)
                {
                    TryRollback();
                    GoOffline("writing", e);
                }
            }

            if (SaveProblem is not null)
            {
                RetrySaving();
            }
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SaveProblem is null)
        {
            try
            {
                _deleteAll!.ExecuteNonQuery();
                _known.Clear();
                return;
            }
            catch (SqliteException e)
            {
                GoOffline("erasing", e);
            }
        }

        _known.Clear();
        _unsaved.Clear();
        _unsavedAdds.Clear();
        _erasedUnsaved = true;
        RetryUnlessTogether();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // A last try, so space freed while the game ran still gets what was earned meanwhile.
        if (_unsaved.Count > 0 || _unsavedAdds.Count > 0 || _erasedUnsaved)
        {
            RetrySaving();
            if (SaveProblem is not null)
            {
                _log.Info($"settings: {_unsaved.Count + _unsavedAdds.Count} changed values could not be saved in {Folder} ({SaveProblem})");
            }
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
            ReadAll(_connection!, _known);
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
            FallBackToMemory(e.Message, e);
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
            FallBackToMemory($"it is not a usable database ({problem}) and could not be moved aside ({e.Message})", e);
            return;
        }

        MovedAsideTo = movedTo;
        try
        {
            Open();
            _log.Warning($"settings: {FilePath} was not a usable database ({problem}); moved it to {movedTo} and started with empty settings");
        }
        catch (Exception e) when (e is SqliteException or SettingsFileException)
        {
            FallBackToMemory($"it was moved to {movedTo} as unusable ({problem}), and a new one could not be made ({e.Message})", e);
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
        _add = _connection.CreateCommand();
        _add.CommandText = "INSERT INTO settings (key, value) VALUES ($key, $amount) ON CONFLICT (key) DO UPDATE SET value = "
            + "MAX(-2147483648, MIN(2147483647, value + excluded.value)) RETURNING value;";
        _addKey = _add.Parameters.Add("$key", SqliteType.Text);
        _addAmount = _add.Parameters.Add("$amount", SqliteType.Integer);
        _addKey.Value = "";
        _addAmount.Value = 0;
        _add.Prepare();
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

    private void FallBackToMemory(string reason, Exception cause)
    {
        CloseConnection();
        ReadWhatWeCan(_known);
        SaveProblem = Describe(cause);
        _log.Warning($"settings: progress can't be saved in {Folder}: {SaveProblem} (cannot write {FilePath}: {reason}); it is kept in memory and saved once the folder takes writes again");
    }

    // The file went bad during play (disk full, folder made read-only): keep playing from what this run
    // knows, so nothing seen so far goes backwards, and try again at the next change.
    private void GoOffline(string doing, SqliteException e)
    {
        CloseConnection();
        if (_inTransaction)
        {
            // Closing rolled the open transaction back: what it had written is unsaved now, all of it.
            _inTransaction = false;
            foreach (var (key, added, amount) in _writtenTogether)
            {
                KeepUnsaved(key, added, amount);
            }

            _writtenTogether.Clear();
        }

        SaveProblem = Describe(e);
        _log.Warning($"settings: progress can't be saved in {Folder}: {SaveProblem} ({doing} {FilePath} failed: {e.Message}); it is kept in memory and saved at the next change that can");
    }

    // Writes every change made since the file failed, in one transaction, or none of them.
    private void RetrySaving()
    {
        try
        {
            if (_connection is null)
            {
                Open();
            }

            Execute("BEGIN IMMEDIATE;");
            try
            {
                if (_erasedUnsaved)
                {
                    _deleteAll!.ExecuteNonQuery();
                }

                foreach (var key in _unsaved)
                {
                    _setKey!.Value = key;
                    _setValue!.Value = _known[key];
                    _set!.ExecuteNonQuery();
                }

                foreach (var (key, added) in _unsavedAdds)
                {
                    _addKey!.Value = key;
                    _addAmount!.Value = Math.Clamp(added, int.MinValue, int.MaxValue);
                    _savedTotals.Add((key, Narrow((long)_add!.ExecuteScalar()!)));
                }

                Execute("COMMIT;");
            }
            catch (SqliteException)
            {
                TryRollback();
                throw;
            }
        }
        catch (Exception e) when (e is SqliteException or SettingsFileException)
        {
            _savedTotals.Clear();
            CloseConnection();
            AnyWriteFailed = true;
            return;
        }

        foreach (var (key, total) in _savedTotals)
        {
            Remember(key, total);
        }

        _savedTotals.Clear();
        _unsaved.Clear();
        _unsavedAdds.Clear();
        _erasedUnsaved = false;
        SaveProblem = null;
        _log.Info($"settings: saving in {Folder} works again; what was kept in memory is saved");
    }

    private void TryRollback()
    {
        try
        {
            Execute("ROLLBACK;");
        }
        catch (SqliteException)
        {
        }
    }

    private void Remember(string key, int value) => _known[key] = value;

    private void WrittenTogether(string key, bool added, long amount)
    {
        if (_inTransaction)
        {
            _writtenTogether.Add((key, added, amount));
        }
    }

    // A value set is saved as it stands; an amount added is saved as an addition on top of the file's.
    private void KeepUnsaved(string key, bool added, long amount)
    {
        if (!added)
        {
            _unsavedAdds.Remove(key);
            _unsaved.Add(key);
        }
        else if (!_unsaved.Contains(key))
        {
            _unsavedAdds[key] = (_unsavedAdds.TryGetValue(key, out var before) ? before : 0L) + amount;
        }
    }

    // Writes that belong together are retried together, once they are all made.
    private void RetryUnlessTogether()
    {
        if (!_together)
        {
            RetrySaving();
        }
    }

    /// The cause in a player's words, for the line on the console and the notice in the window.
    private string Describe(Exception e)
    {
        if (File.Exists(Folder))
        {
            return $"{Folder} is a file, not a folder";
        }

        if (Directory.Exists(FilePath))
        {
            return $"{FileName} is a folder";
        }

        if (e is SettingsFileException)
        {
            return e.Message;
        }

        if (e is SqliteException sqlite)
        {
            var code = sqlite.SqliteErrorCode & 0xFF;
            if (code == SqliteFull || (code is SqliteIoError or SqliteCantOpen && IsDiskFull()))
            {
                return "disk full";
            }

            switch (code)
            {
                case SqliteReadOnly:
                    return "the file or its folder is read-only";
                case SqlitePermission:
                    return "permission denied";
                case SqliteIoError:
                    return "the disk reported an error";
                case SqliteCantOpen when FilePath.Length >= 4096 || HasOverlongName(FilePath):
                    return "the path is too long";
                case SqliteCantOpen when FolderRefusesWrites():
                    return "the folder is read-only";
                case SqliteCantOpen:
                    return "the file cannot be opened";
            }
        }

        return e.Message;
    }

    // SQLite reports a disk that cannot take its side files as an I/O error rather than as full.
    private bool IsDiskFull()
    {
        try
        {
            return new DriveInfo(Directory.Exists(Folder) ? Folder : Path.GetDirectoryName(Folder) ?? Folder).AvailableFreeSpace < MinimumFreeBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private const long MinimumFreeBytes = 64 * 1024;

    // SQLite cannot make its side files in a folder that takes no new files.
    private bool FolderRefusesWrites()
    {
        try
        {
            using var probe = new FileStream(Path.Combine(Folder, ".write-probe"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Directory.Exists(Folder);
        }
    }

    private static bool HasOverlongName(string path)
    {
        foreach (var part in path.Split(Path.DirectorySeparatorChar))
        {
            if (System.Text.Encoding.UTF8.GetByteCount(part) > 255)
            {
                return true;
            }
        }

        return false;
    }

    // A read-only folder may still hold the player's progress: read it without touching the folder.
    private void ReadWhatWeCan(Dictionary<string, int> into)
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        // A crash leaves the last saved values in the write-ahead log, which reading the file alone misses.
        if (File.Exists(FilePath + "-wal") && ReadThroughACopy(into))
        {
            return;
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
            ReadAll(connection, into);
        }
        catch (SqliteException)
        {
            into.Clear();
        }
    }

    // The file and its log copied to a temporary folder, where SQLite may replay the log as it opens.
    private bool ReadThroughACopy(Dictionary<string, int> into)
    {
        string copy;
        try
        {
            copy = Directory.CreateTempSubdirectory("duogates-settings-").FullName;
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            return false;
        }

        try
        {
            var file = Path.Combine(copy, FileName);
            File.Copy(FilePath, file);
            File.Copy(FilePath + "-wal", file + "-wal");
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString();
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            ReadAll(connection, into);
            return true;
        }
        catch (Exception e) when (e is SqliteException || FileFault.IsWriteFault(e))
        {
            into.Clear();
            return false;
        }
        finally
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (FileFault.IsWriteFault(e))
            {
            }
        }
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
        _add?.Dispose();
        _deleteAll?.Dispose();
        _set = _add = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }
}
