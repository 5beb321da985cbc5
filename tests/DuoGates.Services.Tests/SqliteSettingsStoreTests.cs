/*
 * Checks SqliteSettingsStore against real files: saving and reopening, sharing one file between
 * stores, killed processes, damaged databases, unusable folders, full disks and clamped counters.
 * A typical test prepares the folder, runs a store on it, and then opens a second store or queries
 * the file through Sql to see what really reached the disk. The shared log is how tests count
 * warnings, so helper stores whose messages don't matter get a log of their own. WriteUnusable
 * builds the damaged files, and WriteUntilTheDiskRefuses drives a store into its memory mode.
 */
using DuoGates.Engine.Services;
using Microsoft.Data.Sqlite;

namespace DuoGates.Services.Tests;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start empty
    /// and Dispose runs after each case.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The int bounds must come back unchanged, and the key full of quotes and SQL must be stored
    /// as plain text. Reading "money" gives 0 while "Money" holds 120, so keys are told apart by
    /// case.
    /// </summary>
    [Fact]
    public void Values_survive_closing_and_reopening_and_unwritten_keys_read_zero()
    {
        using (var store = new SqliteSettingsStore(_folder.Path, _log))
        {
            Assert.Equal(0, store.GetInt("Money"));
            Assert.False(store.HasKey("Money"));
            store.SetInt("Money", 5);
            store.SetInt("Money", 120);
            store.SetInt("Level", int.MaxValue);
            store.SetInt("Score", int.MinValue);
            store.SetInt("it's \"quoted\"; DROP TABLE settings;--", 7);
        }

        // SQLite removes the write-ahead log when the last connection closes cleanly, so a log
        // still here would mean that a connection stayed open.
        Assert.False(File.Exists(_folder.File("settings.db-wal")), "closing should checkpoint and release the file");
        using var reopened = new SqliteSettingsStore(_folder.Path, _log);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.True(reopened.HasKey("Money"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Level"));
        Assert.Equal(int.MinValue, reopened.GetInt("Score"));
        Assert.Equal(7, reopened.GetInt("it's \"quoted\"; DROP TABLE settings;--"));
        Assert.Equal(0, reopened.GetInt("money"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Vibration is written after the erase and must survive reopening, while the two earlier keys
    /// must stay gone.
    /// </summary>
    [Fact]
    public void DeleteAll_erases_every_key_for_good()
    {
        using (var store = new SqliteSettingsStore(_folder.Path, _log))
        {
            store.SetInt("Level", 4);
            store.SetInt("Sound", 1);
            store.DeleteAll();
            Assert.False(store.HasKey("Level"));
            store.SetInt("Vibration", 1);
        }

        using var reopened = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(0, reopened.GetInt("Level"));
        Assert.False(reopened.HasKey("Sound"));
        Assert.Equal(1, reopened.GetInt("Vibration"));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes()
    {
        using var first = new SqliteSettingsStore(_folder.Path, _log);
        using var second = new SqliteSettingsStore(_folder.Path, _log);
        first.SetInt("Money", 10);
        Assert.Equal(10, second.GetInt("Money"));
        second.SetInt("Money", 11);
        // The first store wrote 10 itself, so an answer from its own remembered value would be 10;
        // it has to notice the 11 from the other store.
        Assert.Equal(11, first.GetInt("Money"));
    }

    /// <summary>
    /// Another connection holds the write lock for about 300 ms. SetInt has to wait for it: giving
    /// up would switch the store to memory and log a warning, which the last checks rule out.
    /// </summary>
    [Fact]
    public async Task A_write_waits_for_another_instance_that_holds_the_lock_instead_of_giving_up()
    {
        using var store = new SqliteSettingsStore(_folder.Path, _log);
        using var other = new SqliteConnection($"Data Source={_folder.File("settings.db")};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock at once. The insert relies on the settings table
        // already being there, so the store has to be opened first.
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE; INSERT INTO settings (key, value) VALUES ('Score', 1);";
            begin.ExecuteNonQuery();
        }

        // The commit runs on another thread because SetInt blocks this one while it waits for the
        // lock.
        var release = Task.Run(async () =>
        {
            await Task.Delay(300);
            using var commit = other.CreateCommand();
            commit.CommandText = "COMMIT;";
            commit.ExecuteNonQuery();
        });
        store.SetInt("Money", 5);
        // Awaiting brings out an exception from the commit and keeps the connection from being
        // disposed while the task still uses it.
        await release;

        Assert.True(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Money"));
        Assert.Equal(1, store.GetInt("Score"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it_returned()
    {
        using (var child = ChildProcess.Start(ChildProcess.WriteThenWait, _folder.Path, "Money", "4242"))
        {
            // Blocks until the child reports that SetInt has returned. Killing it earlier could
            // hit the middle of the write and would prove nothing.
            var line = child.StandardOutput.ReadLine();
            child.Kill(); // SIGKILL on Unix: no finalizers, no checkpoint, no close
            child.WaitForExit();
            Assert.True(line == ChildProcess.Written, $"child said \"{line}\": {child.StandardError.ReadToEnd()}");
        }

        // A clean close would have removed the log, so its presence shows that the child really
        // died with the store open. The store opened next has to recover 4242 from what was left.
        Assert.True(File.Exists(_folder.File("settings.db-wal")), "the killed writer should have left its log behind");
        using var store = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(4242, store.GetInt("Money"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The child adds 5 to Score inside WriteTogether, reports, and waits before touching Money.
    /// The kill leaves the transaction uncommitted, so both keys must read 10; a result of 15 and
    /// 10 would be half a pair.
    /// </summary>
    [Fact]
    public void A_kill_between_the_halves_of_a_pair_keeps_neither()
    {
        using (var before = new SqliteSettingsStore(_folder.Path, _log))
        {
            before.SetInt("Score", 10);
            before.SetInt("Money", 10);
        }

        using (var child = ChildProcess.Start(ChildProcess.HalfAPairThenWait, _folder.Path, "Score", "Money"))
        {
            var line = child.StandardOutput.ReadLine();
            child.Kill();
            child.WaitForExit();
            Assert.True(line == ChildProcess.Written, $"child said \"{line}\": {child.StandardError.ReadToEnd()}");
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal((10, 10), (store.GetInt("Score"), store.GetInt("Money")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_pair_written_on_a_full_disk_is_kept_whole_in_memory_and_saved_whole_later()
    {
        // TryMount gives null where no small disk can be mounted, and the test ends there. The
        // disk is declared before the stores so that it is disposed after them.
        using var disk = SmallDisk.TryMount(_folder.Path, "256k");
        if (disk is null)
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.WriteTogether(() =>
        {
            store.AddInt("Score", 100);
            store.AddInt("Money", 100);
        });
        WriteUntilTheDiskRefuses(store, disk);

        // The store is in memory mode by now, so this pair makes 107 and 107 there, while the file
        // keeps 100 and 100.
        store.WriteTogether(() =>
        {
            store.AddInt("Score", 7);
            store.AddInt("Money", 7);
        });
        Assert.Equal((107, 107), (store.GetInt("Score"), store.GetInt("Money")));
        // A second store reads the file itself, which shows that neither half of the failed pair
        // reached it.
        using (var meanwhile = new SqliteSettingsStore(_folder.Path, new RecordingLog()))
        {
            Assert.Equal((100, 100), (meanwhile.GetInt("Score"), meanwhile.GetInt("Money")));
        }

        disk.Free();
        // Changing an unrelated key is enough to make the store try the file again and write the
        // kept pair with it.
        store.SetInt("Sound", 1);
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal((107, 107), (reopened.GetInt("Score"), reopened.GetInt("Money")));
    }

    /// <summary>
    /// In the column lists the number after the type is 1 for the primary key column and 0 for the
    /// others: a table keyed on its value reads "key TEXT 0, value INTEGER 1".
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        // what the file is, and what the warning says was wrong with it
        { "random bytes", "the file is not an SQLite database" },
        { "random bytes beside a write-ahead log", "the file is not an SQLite database" },
        { "random bytes beside every side file", "the file is not an SQLite database" },
        { "a few bytes", "the file is not an SQLite database" },
        { "truncated", "SQLite Error 11: 'database disk image is malformed'." },
        { "our table with other columns", "the \"settings\" table has other columns (key TEXT 1, value TEXT 0, extra INTEGER 0)" },
        { "a view named like our table", "\"settings\" is a view, not a table" },
        { "a two-column table of other types", "the \"settings\" table has other columns (key INTEGER 1, value TEXT 0)" },
        { "a two-column table keyed on the value", "the \"settings\" table has other columns (key TEXT 0, value INTEGER 1)" },
        { "a text value column", "the \"settings\" table has other columns (key TEXT 1, value TEXT 0)" },
        { "an integer key column", "the \"settings\" table has other columns (key INTEGER 1, value INTEGER 0)" },
    };

    /// <summary>
    /// The damaged file has to be kept byte for byte under a new name with its side files, while a
    /// fresh database takes its place and saves normally.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string kind, string why)
    {
        var path = _folder.File("settings.db");
        WriteUnusable(kind, path);
        // Read before the store opens, because afterwards this path belongs to the new database.
        var original = File.ReadAllBytes(path);

        using (var store = new SqliteSettingsStore(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.GetInt("Level"));
            store.SetInt("Level", 2);
            Assert.Matches(@"settings\.db\.corrupt-\d{14}$", store.MovedAsideTo);
        }

        var moved = Directory.GetFiles(_folder.Path, "settings.db.corrupt-*");
        // Side files share the prefix of the moved database, so they are filtered out to leave the
        // one main file.
        var kept = Assert.Single(moved, f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal));
        Assert.Matches(@"settings\.db\.corrupt-\d{14}$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));
        // The wording of the kind decides what is expected here: names ending in "log" or "file"
        // come with a write-ahead log, and those ending in "file" with the other side files too. A
        // new kind must keep to that.
        Assert.Equal(kind.EndsWith("log", StringComparison.Ordinal) || kind.EndsWith("file", StringComparison.Ordinal), File.Exists(kept + "-wal"));
        Assert.Equal(kind.EndsWith("file", StringComparison.Ordinal), File.Exists(kept + "-shm") && File.Exists(kept + "-journal"));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.GetFileName(kept), warning.Message, StringComparison.Ordinal);
        // The closing bracket is left out of the expected text, so the message may add details
        // after the reason.
        Assert.Contains($"was not a usable database ({why}", warning.Message, StringComparison.Ordinal);

        using var reopened = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(2, reopened.GetInt("Level"));
        // The log is shared with the first store, so a single line means that reopening the new
        // database gave no further warning.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_file_moved_aside_never_lands_on_one_kept_before_nor_on_its_log()
    {
        // Files kept from earlier starts in this second and the next few: one only a log left, one plain.
        var path = _folder.File("settings.db");
        // The name carries a UTC time in seconds. Preparing five consecutive seconds keeps the
        // names taken even if the clock moves on before the store opens.
        for (var s = 0; s < 5; s++)
        {
            var stamp = DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText($"{path}.corrupt-{stamp}-wal", "an old log");
            File.WriteAllText($"{path}.corrupt-{stamp}-2", "an old file");
        }

        WriteUnusable("random bytes", path);
        using var store = new SqliteSettingsStore(_folder.Path, _log);

        // The plain name has a leftover log, which SQLite would take as belonging to the moved
        // file, and "-2" is taken by a file. The first free name is therefore "-3".
        Assert.Matches(@"settings\.db\.corrupt-\d{14}-3$", store.MovedAsideTo);
        // 8192 is the size WriteUnusable gives its random file, so this is the damaged file and
        // not one of the old ones.
        Assert.Equal(8192, new FileInfo(store.MovedAsideTo!).Length);
    }

    public static TheoryData<string, Action<SqliteSettingsStore>> NullKeys => new()
    {
        { "WriteTogether", s => s.WriteTogether(null!) },
        { "GetInt", s => s.GetInt(null!) },
        { "HasKey", s => s.HasKey(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "AddInt", s => s.AddInt(null!, 1) },
    };

    /// <summary>
    /// For WriteTogether the null is the action and for the others it is the key. The store must
    /// still be persistent afterwards: a wrong argument is the caller's error and must not count as
    /// a failed write.
    /// </summary>
    [Theory]
    [MemberData(nameof(NullKeys))]
    public void A_missing_key_is_refused_before_the_file_is_touched(string call, Action<SqliteSettingsStore> use)
    {
        using var store = new SqliteSettingsStore(_folder.Path, _log);

        var refused = Record.Exception(() => use(store));

        Assert.True(refused is ArgumentNullException, $"{call}: {refused?.GetType().Name ?? "taken"}");
        Assert.True(store.IsPersistent);
        Assert.Throws<ArgumentNullException>(() => new SqliteSettingsStore(null!, _log));
        Assert.Throws<ArgumentNullException>(() => new SqliteSettingsStore(_folder.Path, null!));
    }

    /// <summary>
    /// A valid database without a settings table is not damaged, so it must not be moved aside: the
    /// store adds its table next to notes and leaves that row alone.
    /// </summary>
    [Fact]
    public void A_database_with_other_tables_gets_our_table_added_and_keeps_its_own()
    {
        var path = _folder.File("settings.db");
        Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('keep me');");

        using (var store = new SqliteSettingsStore(_folder.Path, _log))
        {
            store.SetInt("Score", 30);
        }

        using var reopened = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(30, reopened.GetInt("Score"));
        Assert.Equal("keep me", Sql(path, "SELECT text FROM notes;"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Two sets and an erase all work in memory, yet there is one warning for the whole run, and no
    /// file may appear in the folder.
    /// </summary>
    [Fact]
    public void A_read_only_empty_folder_plays_from_memory_and_says_so_once()
    {
        _folder.MakeReadOnly();

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        Assert.False(store.IsPersistent);
        Assert.Equal("the folder is read-only", store.SaveProblem);
        store.SetInt("Money", 3);
        store.SetInt("Money", 4);
        Assert.Equal(4, store.GetInt("Money"));
        Assert.True(store.HasKey("Money"));
        store.DeleteAll();
        Assert.False(store.HasKey("Money"));
        var warning = Assert.Single(_log.Lines);
        Assert.Contains("in memory", warning.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// Level 9 comes from the file. Setting 10 changes what this store answers, though nothing can
    /// be written. The one log line belongs to the second store, as the first could save.
    /// </summary>
    [Fact]
    public void A_read_only_folder_still_shows_the_progress_already_saved_there()
    {
        using (var store = new SqliteSettingsStore(_folder.Path, _log))
        {
            store.SetInt("Level", 9);
        }

        _folder.MakeReadOnly();
        using var readOnly = new SqliteSettingsStore(_folder.Path, _log);
        Assert.False(readOnly.IsPersistent);
        Assert.Equal(9, readOnly.GetInt("Level"));
        readOnly.SetInt("Level", 10);
        Assert.Equal(10, readOnly.GetInt("Level"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_read_only_folder_still_shows_what_a_crash_left_in_the_write_ahead_log()
    {
        // A game killed mid-run: its last values are in the log only, not yet in the file.
        using var crashed = new TempFolder();
        // The files are copied while the store is open, since closing it would move the values
        // into the database and delete the log. The -shm file is not copied: SQLite would have to
        // recreate it to read the log, which a read-only folder does not allow.
        using (var running = new SqliteSettingsStore(_folder.Path, new RecordingLog()))
        {
            running.SetInt("Level", 7);
            running.AddInt("Money", 40);
            foreach (var name in new[] { "settings.db", "settings.db-wal" })
            {
                File.Copy(_folder.File(name), crashed.File(name));
            }
        }

        crashed.MakeReadOnly();
        // ToList fixes names and sizes now. Without it the query would run at the comparison below
        // and see the folder after the store had used it.
        var before = Directory.GetFiles(crashed.Path).Order(StringComparer.Ordinal).Select(f => (f, new FileInfo(f).Length)).ToList();

        // The copy it reads through goes to the temporary folder, and away again.
        using var temporary = new TempFolder();
        // On Unix, .NET takes its temporary folder from TMPDIR. The variable belongs to the whole
        // process, so the old value is put back even when the constructor throws.
        var tmp = Environment.GetEnvironmentVariable("TMPDIR");
        Environment.SetEnvironmentVariable("TMPDIR", temporary.Path);
        SqliteSettingsStore store;
        try
        {
            store = new SqliteSettingsStore(crashed.Path, _log);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", tmp);
        }

        using (store)
        {
            Assert.False(store.IsPersistent);
            Assert.Equal((7, 40), (store.GetInt("Level"), store.GetInt("Money")));
        }

        Assert.Equal(before, Directory.GetFiles(crashed.Path).Order(StringComparer.Ordinal).Select(f => (f, new FileInfo(f).Length)));
        // Checked after the store is disposed: by then the copy it read through has to be gone.
        Assert.Empty(Directory.GetFileSystemEntries(temporary.Path));
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// {folder} stands for a path known at run time; the test fills it in before comparing.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file where the folder should be", "{folder} is a file, not a folder" },
        { "a folder where the file should be", "settings.db is a folder" },
        { "a name longer than a disk allows", "the path is too long" },
        { "a path longer than the system allows", "the path is too long" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_the_store_cannot_use_is_told_in_a_players_words(string kind, string words)
    {
        // Common file systems allow 255 bytes in a name, so 256 letters are one too many. The long
        // path keeps its parts at 250, within that limit, but 17 of them with separators come to
        // 4267 characters, beyond the 4096 Linux accepts.
        var folder = kind switch
        {
            "a name longer than a disk allows" => Path.Combine(_folder.Path, new string('n', 256)),
            "a path longer than the system allows" => Path.Combine([_folder.Path, .. Enumerable.Repeat(new string('p', 250), 17)]),
            _ => _folder.File("data"),
        };
        // The two long paths need nothing on disk, so the remaining kinds alone are prepared here.
        if (kind == "a file where the folder should be")
        {
            File.WriteAllText(folder, "not a folder");
        }
        else if (kind == "a folder where the file should be")
        {
            Directory.CreateDirectory(Path.Combine(folder, "settings.db"));
        }

        using var store = new SqliteSettingsStore(folder, _log);

        Assert.Equal(words.Replace("{folder}", folder, StringComparison.Ordinal), store.SaveProblem);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void An_unusable_file_in_a_read_only_folder_is_left_where_it_is_and_play_goes_on()
    {
        // The file has to be written before the folder turns read-only.
        WriteUnusable("random bytes", _folder.File("settings.db"));
        _folder.MakeReadOnly();

        using var store = new SqliteSettingsStore(_folder.Path, _log);

        Assert.False(store.IsPersistent);
        // With no right to rename in the folder, the store must leave the file in place and report
        // no new name; the size below shows that it was not overwritten either.
        Assert.Null(store.MovedAsideTo);
        Assert.Contains("it is not a usable database (the file is not an SQLite database) and could not be moved", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        Assert.Equal(8192, new FileInfo(_folder.File("settings.db")).Length);
    }

    [Fact]
    public void A_file_that_stops_taking_writes_mid_run_keeps_the_run_going_from_memory()
    {
        // Only root can make an open file refuse writes (chattr +i); permission bits do not reach open files.
        if (Environment.UserName != "root")
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Level", 3);
        string[] files = [_folder.File("settings.db"), _folder.File("settings.db-wal")];
        TempFolder.Run("chattr", ["+i", .. files]);
        try
        {
            // The first set fails and is reported. The second goes to memory without another
            // warning, and Level, saved earlier, must still read 3.
            store.SetInt("Money", 9);
            store.SetInt("Money", 10);
            Assert.False(store.IsPersistent);
            Assert.Equal(10, store.GetInt("Money"));
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Contains("kept in memory", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        }
        finally
        {
            // Immutable files can't be deleted, so the flag is cleared even if a check fails;
            // otherwise the folder could not be cleaned up.
            TempFolder.Run("chattr", ["-i", .. files]);
        }
    }

    /// <summary>
    /// A null means that no row is stored, and the count starts from 0. The sum is formed first and
    /// limited afterwards: -5,000,000,000 plus 10 is still below the range and gives int.MinValue,
    /// whereas limiting the stored value first would give -2,147,483,638. Negative totals such as
    /// 10 - 25 = -15 are kept.
    /// </summary>
    public static TheoryData<long?, int, int> Additions => new()
    {
        { null, 5, 5 },
        { 10, -25, -15 },
        { int.MaxValue - 1, 1, int.MaxValue },
        { int.MaxValue, 1, int.MaxValue },
        { int.MaxValue, 1000, int.MaxValue },
        { 5_000_000_000, 1, int.MaxValue },
        { int.MinValue, -1, int.MinValue },
        { -5_000_000_000, 10, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Adding_to_a_counter_stops_at_the_32_bit_bounds_whatever_the_file_held(long? stored, int amount, int expected)
    {
        if (stored is { } value)
        {
            // Opening a store and saving an unrelated key creates the table, so that the raw
            // insert below has somewhere to go.
            using (var create = new SqliteSettingsStore(_folder.Path, _log))
            {
                create.SetInt("other", 1);
            }

            // Written behind the store's back because SetInt takes an int and could not store
            // values such as 5,000,000,000.
            Sql(_folder.File("settings.db"), $"INSERT INTO settings (key, value) VALUES ('Level', {value});");
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(expected, store.AddInt("Level", amount));
        Assert.Equal(expected, store.GetInt("Level"));
        // Reads the raw value, so an out-of-range number left in the file would show even though
        // GetInt limits its answer.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Sql(_folder.File("settings.db"), "SELECT value FROM settings WHERE key = 'Level';"));
    }

    /// <summary>
    /// Four workers with a store each add 3 a total of 250 times: 4 × 250 × 3 = 3000. Reading and
    /// writing must happen as one step, or two stores could start from the same number and lose an
    /// addition.
    /// </summary>
    [Fact]
    public void Two_stores_adding_to_one_counter_at_once_lose_no_increment()
    {
        using (var create = new SqliteSettingsStore(_folder.Path, _log))
        {
            create.SetInt("Money", 0);
        }

        Parallel.For(0, 4, _ =>
        {
            using var store = new SqliteSettingsStore(_folder.Path, new RecordingLog());
            for (var i = 0; i < 250; i++)
            {
                store.AddInt("Money", 3);
            }
        });

        using var reopened = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(3000, reopened.GetInt("Money"));
    }

    // Fills the small disk, then writes until the store gives up on the file.
    private static void WriteUntilTheDiskRefuses(SqliteSettingsStore store, SmallDisk disk)
    {
        disk.Fill();
        // The next write after filling need not be the one that fails, so new keys are added until
        // the store gives up. The limit of 300 ends the loop if it doesn't, and the caller's
        // checks then fail instead of hanging.
        for (var i = 0; i < 300 && store.IsPersistent; i++)
        {
            store.SetInt("padding " + i, i);
        }
    }

    /// <summary>
    /// The store must keep the failed change as "add 50" and not as a total of 150. The other
    /// writer brings the file from 100 to 110, and the next addition then gives 110 + 50 + 7 = 167;
    /// writing back the total would lose the other 10.
    /// </summary>
    [Fact]
    public void Coins_added_while_the_file_failed_land_on_top_of_what_another_writer_stored_meanwhile()
    {
        using var disk = SmallDisk.TryMount(_folder.Path, "256k");
        if (disk is null)
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.AddInt("Money", 100);
        WriteUntilTheDiskRefuses(store, disk);

        store.AddInt("Money", 50);
        disk.Free();
        using (var other = new SqliteSettingsStore(_folder.Path, new RecordingLog()))
        {
            other.AddInt("Money", 10);
        }

        Assert.Equal(167, store.AddInt("Money", 7));
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal(167, reopened.GetInt("Money"));
    }

    [Fact]
    public void A_disk_that_fills_mid_run_is_told_once_and_what_was_earned_meanwhile_lands_once_space_is_back()
    {
        using var disk = SmallDisk.TryMount(_folder.Path, "256k");
        if (disk is null)
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Level", 1);
        store.AddInt("Money", 100);
        // The refused padding write is what produces the one warning; the additions after it must
        // not add a second.
        WriteUntilTheDiskRefuses(store, disk);

        Assert.Equal("disk full", store.SaveProblem);
        store.AddInt("Money", 50);
        store.AddInt("Level", 1);
        Assert.Equal(150, store.GetInt("Money"));
        Assert.True(store.AnyWriteFailed);
        var warning = Assert.Single(_log.Lines);
        Assert.Contains(_folder.Path, warning.Message, StringComparison.Ordinal);
        Assert.Contains("disk full", warning.Message, StringComparison.Ordinal);

        // Money goes from 100 to 150 in memory and to 157 with this last addition, which also
        // carries Level 2 to disk.
        disk.Free();
        store.AddInt("Money", 7);
        Assert.Null(store.SaveProblem);

        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal(157, reopened.GetInt("Money"));
        Assert.Equal(2, reopened.GetInt("Level"));
    }

    /// <summary>
    /// The two cases differ in which call meets the broken file first, HasKey or GetInt, since both
    /// have to switch to memory by themselves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_that_fails_during_play_is_handled_like_a_failed_write(bool askedFirstWhetherAKeyIsThere)
    {
        using (var create = new SqliteSettingsStore(_folder.Path, _log))
        {
            create.SetInt("Money", 40);
            create.SetInt("Sound", 1);
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        Assert.Equal(40, store.GetInt("Money"));

        // The disk hands back zeros where the file was: every read of it now fails.
        var saved = new Dictionary<string, byte[]>();
        // The side files are overwritten too, as SQLite could otherwise still serve pages from the
        // log. Lengths stay the same and the old bytes are kept for putting back.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var path = _folder.File("settings.db" + suffix);
            saved[path] = File.ReadAllBytes(path);
            File.WriteAllBytes(path, new byte[saved[path].Length]);
        }

        if (askedFirstWhetherAKeyIsThere)
        {
            Assert.True(store.HasKey("Money"));
        }
        else
        {
            // This store has not been asked for Sound before, yet it must answer 1 and not 0 when
            // the file can no longer be read.
            Assert.Equal(1, store.GetInt("Sound"));
        }

        Assert.NotNull(store.SaveProblem);
        Assert.Contains($"(reading {_folder.File("settings.db")} failed: ", _log.Lines[0].Message, StringComparison.Ordinal);
        Assert.True(store.HasKey("Money"));
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Contains("kept in memory", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        foreach (var (path, bytes) in saved)
        {
            File.WriteAllBytes(path, bytes);
        }

        // Once the file is free again, the next change saves.
        store.AddInt("Money", 2);
        // The addition is made on the 40 read before the failure, so the reopened store must find
        // 42.
        Assert.Null(store.SaveProblem);
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal(42, reopened.GetInt("Money"));
    }

    /// <summary>
    /// Money is still on disk when the erase fails. Once writes work, the kept erase has to be
    /// applied before the kept Sound; the other way round it would wipe Sound as well.
    /// </summary>
    [Fact]
    public void An_erase_that_fails_during_play_still_erases_for_the_run_and_on_disk_once_it_can()
    {
        // Only root can make an open file refuse writes (chattr +i); permission bits do not reach open files.
        if (Environment.UserName != "root")
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Money", 9);
        string[] files = [_folder.File("settings.db"), _folder.File("settings.db-wal")];
        TempFolder.Run("chattr", ["+i", .. files]);
        try
        {
            store.DeleteAll();
            Assert.False(store.HasKey("Money"));
            store.SetInt("Sound", 1);
            Assert.NotNull(store.SaveProblem);
        }
        finally
        {
            TempFolder.Run("chattr", ["-i", .. files]);
        }

        // This change triggers the retry, so three things reach the file with it: the erase, Sound
        // and Vibration.
        store.SetInt("Vibration", 1);
        Assert.Null(store.SaveProblem);
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.False(reopened.HasKey("Money"));
        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.Equal(1, reopened.GetInt("Vibration"));
    }

    /// <summary>
    /// Builds one kind of damaged database at the path. The names must match the rows of
    /// UnusableFiles, and a name without a case throws, so a new row can't pass untested.
    /// </summary>
    private static void WriteUnusable(string kind, string path)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "random bytes beside every side file":
                WriteUnusable("random bytes", path);
                foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                {
                    File.WriteAllBytes(path + suffix, [1, 2, 3, 4]);
                }

                break;
            case "a few bytes":
                // Six bytes are fewer than the 16-byte text that opens an SQLite file, so this is
                // a beginning that matches and then stops.
                File.WriteAllBytes(path, "SQLite"u8.ToArray());
                break;
            case "random bytes beside a write-ahead log":
                WriteUnusable("random bytes", path);
                File.WriteAllBytes(path + "-wal", [1, 2, 3, 4]);
                break;
            case "truncated":
                // Needs 2000 rows so that the file has many pages, and a closed store so that they
                // are in the database and not in its log. Cutting it in half leaves a valid header
                // that promises more pages than exist, hence "malformed" and not "not a database".
                using (var store = new SqliteSettingsStore(Path.GetDirectoryName(path)!, new RecordingLog()))
                {
                    for (var i = 0; i < 2000; i++)
                    {
                        store.SetInt("key number " + i, i);
                    }
                }

                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "our table with other columns":
                Sql(path, "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT, extra INTEGER);");
                break;
            case "a two-column table of other types":
                Sql(path, "CREATE TABLE settings (key INTEGER PRIMARY KEY, value TEXT);");
                break;
            case "a two-column table keyed on the value":
                Sql(path, "CREATE TABLE settings (key TEXT, value INTEGER PRIMARY KEY);");
                break;
            case "a text value column":
                Sql(path, "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT);");
                break;
            case "an integer key column":
                Sql(path, "CREATE TABLE settings (key INTEGER PRIMARY KEY, value INTEGER);");
                break;
            case "a view named like our table":
                // The view has the expected column names, so what gives it away is being a view.
                Sql(path, "CREATE VIEW settings AS SELECT 1 AS key, 2 AS value;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Runs SQL past the store and returns the first column of the first row as text, or null if
    /// there is no row. Opening creates a missing file, which the table cases of WriteUnusable rely
    /// on. Pooling is off so that disposing really closes the file; a pooled connection would keep
    /// it open while a store tries to move it or clear its log.
    /// </summary>
    private static string? Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
