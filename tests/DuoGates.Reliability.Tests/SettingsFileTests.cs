/*
 * Puts an unusable settings file, or a read-only folder, in front of the real desktop services and
 * plays two levels on them. Prepare sets up the case and tells the test which of two outcomes to
 * expect: play from memory with the folder untouched, or the bad file set aside and a fresh store
 * written. The services must be disposed before the files are examined and the store is reopened.
 */
using DuoGates.Game.Core;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;
using Microsoft.Data.Sqlite;

namespace DuoGates.Reliability.Tests;

/// A settings.db that is not ours or not usable: the game starts, warns once, leaves the file aside and plays.
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's files.
    /// </summary>
    private readonly TempFolder _folder = new("duogates-settings-");

    /// <summary>
    /// These strings are also the case labels in Prepare; one without a label there ends in its
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> BadFiles => ["random bytes", "truncated", "another program's schema", "empty but locked folder"];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_game_starts_warns_once_keeps_the_file_aside_and_plays(string kind)
    {
        var path = _folder.File(SqliteSettingsStore.FileName);
        var readOnly = Prepare(kind, path);
        // Taken before the game opens the folder, as the reference for the byte comparisons below.
        // It is null for the read-only folder, where no file was written.
        var original = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var console = new StringWriter();

        int coins;
        // Play is disposed first, then the services, so the store is closed before its files are
        // read again.
        using (var desktop = DesktopServices.Create(_folder.Path, seed: 3, console: console))
        using (var play = new HeadlessPlay(desktop.Services))
        {
            play.PlayLevels(2);
            coins = desktop.Services.Store.GetInt("Money");
            Assert.Equal(play.Levels[^1].Coins, coins);
            // A win is needed here because the reopened store is later expected to hold a level
            // count of at least 1.
            Assert.Contains(play.Levels, l => l.Won);
        }

        var warnings = console.ToString().Split('\n').Where(l => l.Contains("settings:", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);

        if (readOnly)
        {
            // Nothing could be moved or written: the folder is as it was, the run played from memory.
            Assert.Contains("in memory", warnings[0], StringComparison.Ordinal);
            Assert.Equal(original, File.Exists(path) ? File.ReadAllBytes(path) : null);
            return;
        }

        // SQLite's -wal and -shm companions can match the pattern too, so they are filtered out
        // before Single demands exactly one file.
        var aside = Directory.GetFiles(_folder.Path, SqliteSettingsStore.FileName + ".corrupt-*")
            .Single(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), warnings[0], StringComparison.Ordinal);

        // The fresh store kept what this run earned.
        var log = new DuoGates.Engine.Services.RecordingLog();
        using var reopened = new SqliteSettingsStore(_folder.Path, log);
        Assert.Equal(coins, reopened.GetInt("Money"));
        Assert.True(reopened.GetInt(StoreKeys.TotalLevel) >= 1);
        // An empty log shows that the replacement store opens without a warning of its own.
        Assert.Empty(log.Lines);
    }

    /// Writes the bad file; true when the folder was made read-only instead.
    private bool Prepare(string kind, string path)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[16384];
                // The fixed seed gives the same bytes on each run.
                new Random(17).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                return false;
            case "truncated":
                // Thousands of keys make the file large enough that cutting it to a third loses
                // real content. The store is closed before the cut.
                using (var store = new SqliteSettingsStore(_folder.Path, new DuoGates.Engine.Services.RecordingLog()))
                {
                    for (var i = 0; i < 3000; i++)
                    {
                        store.SetInt("padding " + i, i);
                    }

                    store.SetInt("Money", 77);
                }

                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 3);
                }

                return false;
            case "another program's schema":
                // Without pooling, disposing the connection really closes the file, so no handle
                // is left when the game opens it.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE settings (name TEXT, json BLOB, updated REAL); INSERT INTO settings VALUES ('theme', x'7B7D', 1.5);";
                    command.ExecuteNonQuery();
                }

                return false;
            case "empty but locked folder":
                _folder.MakeReadOnly();
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
