using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DuoGates.Services;

/// <summary>
/// The store's read, kept compiled on the open connection and driven through the SQLite API directly:
/// the key is bound from a reused UTF-8 buffer, so a read allocates nothing (the game reads keys often).
/// </summary>
internal sealed class PreparedLookup : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private byte[] _key = new byte[64];

    public PreparedLookup(SqliteConnection connection)
    {
        _db = connection.Handle!;
        var rc = raw.sqlite3_prepare_v2(_db, "SELECT value FROM settings WHERE key = ?1;", out _statement);
        SqliteException.ThrowExceptionForRC(rc, _db);
    }

    /// <summary>The stored value of <paramref name="key"/>; false when the key was never written.</summary>
    /// <exception cref="SqliteException">The database could not be read.</exception>
    public bool TryRead(string key, out long value)
    {
        var length = Encoding.UTF8.GetMaxByteCount(key.Length);
        if (length > _key.Length)
        {
            _key = new byte[length];
        }

        length = Encoding.UTF8.GetBytes(key, _key);
        try
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(_statement, 1, _key.AsSpan(0, length)), _db);
            var rc = raw.sqlite3_step(_statement);
            if (rc == raw.SQLITE_ROW)
            {
                value = raw.sqlite3_column_int64(_statement, 0);
                return true;
            }

            SqliteException.ThrowExceptionForRC(rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc, _db);
            value = 0;
            return false;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public void Dispose() => _statement.Dispose();
}
