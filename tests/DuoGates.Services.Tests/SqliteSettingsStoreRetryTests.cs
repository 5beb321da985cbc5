/*
 * Checks what SqliteSettingsStore does with changes made while its file refuses writes. The tests
 * open a store on a temporary folder, make the database and its log immutable through Freeze,
 * change values, thaw the files and then compare a second store's view of the disk with the
 * expected sums. The shared log counts the messages of the store under test; helper stores write
 * to logs of their own. Files have to be thawed before the folder is deleted, which is why Frozen
 * is disposable. Freezing needs root, so those tests return early for other users.
 */
using DuoGates.Engine.Services;

namespace DuoGates.Services.Tests;

/// While the file refuses writes the store plays from memory; what it kept must land on disk exactly once,
/// erases included, whenever the file takes writes again (at a later change or when the game closes).
public sealed class SqliteSettingsStoreRetryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Money is 100 on disk, gains 50 and 5 while frozen (155 in memory) and 7 after the thaw, so
    /// 162 must be saved. Replaying a kept addition twice would give more, and losing one would
    /// give less. Coins gets 8 and is then set to 20, so a set has to replace the addition kept
    /// before it.
    /// </summary>
    [Fact]
    public void A_failed_retry_then_a_success_saves_everything_once()
    {
        if (!CanFreeze())
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Level", 1);
        store.AddInt("Money", 100);
        using (var other = new SqliteSettingsStore(_folder.Path, new RecordingLog()))
        {
            other.SetInt("Score", 40);
            other.SetInt("Vibration", 1);
        }

        // These reads happen before the freeze on purpose: the later checks expect the same
        // answers once the file can't be used, including values another store wrote.
        Assert.Equal(40, store.GetInt("Score"));
        Assert.True(store.HasKey("Vibration"));
        Assert.Equal(0, store.GetInt("Hint"));
        using (Freeze())
        {
            store.AddInt("Money", 50);
            store.AddInt("Coins", 8);
            store.SetInt("Coins", 20);
            store.SetInt("Sound", 1);
            store.AddInt("Money", 5);
            Assert.Equal("the disk reported an error", store.SaveProblem);

            // Read from the file before it failed, so it does not go back to nothing now.
            Assert.Equal(40, store.GetInt("Score"));
            Assert.False(store.HasKey("Hint"));
            Assert.Equal(155, store.GetInt("Money"));
        }

        store.AddInt("Money", 7);
        Assert.True(store.IsPersistent);
        store.Dispose();

        // Five failed changes and one recovery make two lines: the first failure and the return to
        // saving.
        Assert.Equal(2, _log.Lines.Count);
        Assert.StartsWith($"settings: progress can't be saved in {_folder.Path}: the disk reported an error (writing {_folder.File("settings.db")} failed: ", _log.Lines[0].Message, StringComparison.Ordinal);
        Assert.Equal($"settings: saving in {_folder.Path} works again; what was kept in memory is saved", _log.Lines[1].Message);
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal((1, 162, 20, 1, 40), (reopened.GetInt("Level"), reopened.GetInt("Money"), reopened.GetInt("Coins"), reopened.GetInt("Sound"), reopened.GetInt("Score")));
    }

    /// <summary>
    /// Score is on disk, Money and Coins exist in memory alone, and the erase comes after them.
    /// Replaying has to keep that order: the erase removes Score from the file and drops the two
    /// kept changes, while Sound, set after the erase, must survive it.
    /// </summary>
    [Fact]
    public void An_erase_while_offline_drops_what_was_changed_before_it_and_only_that()
    {
        if (!CanFreeze())
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Hint", 1);
        store.DeleteAll();
        store.SetInt("Score", 30);
        Assert.Empty(_log.Lines);
        using (Freeze())
        {
            store.SetInt("Money", 9);
            // Hint was erased while the file still worked, so falling back to memory must not
            // bring it back.
            Assert.Equal((false, 0), (store.HasKey("Hint"), store.GetInt("Hint")));
            Assert.Contains($"(writing {_folder.File("settings.db")} failed: ", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
            store.AddInt("Coins", 5);
            store.DeleteAll();
            store.SetInt("Sound", 1);
            Assert.False(store.HasKey("Score"));
        }

        store.SetInt("Level", 2);
        store.SetInt("Vibration", 1);
        store.Dispose();

        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal(
            [("Hint", false), ("Score", false), ("Money", false), ("Coins", false), ("Sound", true), ("Level", true), ("Vibration", true)],
            new[] { "Hint", "Score", "Money", "Coins", "Sound", "Level", "Vibration" }.Select(k => (k, reopened.HasKey(k))));
        Assert.Equal(2, reopened.GetInt("Level"));
    }

    /// <summary>
    /// The failed erase leaves Money on disk. Repeating it after the thaw must reach the file
    /// directly, which is why a second store looks while the first is still open: closing the first
    /// can't be what saved it.
    /// </summary>
    [Fact]
    public void An_erase_made_once_the_file_takes_writes_again_is_saved_at_once()
    {
        if (!CanFreeze())
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Money", 9);
        using (Freeze())
        {
            store.DeleteAll();
            Assert.Contains($"(erasing {_folder.File("settings.db")} failed: ", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        }

        store.DeleteAll();

        Assert.True(store.IsPersistent);
        using var other = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.False(other.HasKey("Money"));
    }

    /// <summary>
    /// Score and Money hold 100 on disk and gain 50 in a pair that can't commit, so 150 each is
    /// expected after the next pair, together with Hint 4 and Sound 1. The nested WriteTogether in
    /// the first pair checks that an inner call joins the outer one.
    /// </summary>
    [Fact]
    public void A_pair_that_fails_to_commit_is_saved_whole_and_once_with_the_next_pair()
    {
        if (!CanFreeze())
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.WriteTogether(() =>
        {
            store.AddInt("Score", 100);
            store.WriteTogether(() => store.AddInt("Money", 100));
            store.SetInt("Hint", 10);
        });
        using (Freeze())
        {
            store.WriteTogether(() =>
            {
                store.AddInt("Score", 50);
                store.AddInt("Money", 50);
                store.SetInt("Hint", 4);
            });
            Assert.NotNull(store.SaveProblem);
            Assert.Contains($"(writing {_folder.File("settings.db")} failed: ", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
            store.SetInt("Sound", 1);
        }

        // Written the moment the pair is done, not at some later change.
        store.WriteTogether(() => store.SetInt("Level", 2));

        Assert.True(store.IsPersistent);
        using var other = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal((150, 150, 4, 1, 2), (other.GetInt("Score"), other.GetInt("Money"), other.GetInt("Hint"), other.GetInt("Sound"), other.GetInt("Level")));
        // Closing also saves what is pending, so a leftover addition would show here as 200
        // instead of 150.
        store.Dispose();
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        Assert.Equal((150, 150), (reopened.GetInt("Score"), reopened.GetInt("Money")));
    }

    /// <summary>
    /// With the file writable again, closing saves Level 5 and logs the recovery. With it still
    /// frozen, Level and Money are two unsaved values, so the message says 2 and the disk keeps
    /// Level 4 and no Money.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_with_unsaved_values_saves_them_or_says_how_many_were_lost(bool writableAgain)
    {
        if (!CanFreeze())
        {
            return;
        }

        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.SetInt("Level", 4);
        using var frozen = Freeze();
        store.SetInt("Level", 5);
        if (writableAgain)
        {
            frozen.Dispose();
        }
        else
        {
            store.AddInt("Money", 3);
        }

        // The second Dispose must do nothing: a repeated save or message would break the count of
        // two log lines below.
        store.Dispose();
        store.Dispose();
        // The immutable flag has to go before the files are opened again; where the thaw came
        // earlier, this call has no effect.
        frozen.Dispose();

        var last = _log.Lines[^1].Message;
        using var reopened = new SqliteSettingsStore(_folder.Path, new RecordingLog());
        if (writableAgain)
        {
            Assert.StartsWith("settings: saving in ", last, StringComparison.Ordinal);
            Assert.Equal(5, reopened.GetInt("Level"));
        }
        else
        {
            Assert.Equal($"settings: 2 changed values could not be saved in {_folder.Path} (the disk reported an error)", last);
            Assert.Equal((4, false), (reopened.GetInt("Level"), reopened.HasKey("Money")));
        }

        Assert.Equal(2, _log.Lines.Count);
    }

    public static TheoryData<string, Action<SqliteSettingsStore>> Calls => new()
    {
        { "GetInt", s => s.GetInt("Level") },
        { "HasKey", s => s.HasKey("Level") },
        { "SetInt", s => s.SetInt("Level", 1) },
        { "AddInt", s => s.AddInt("Level", 1) },
        { "DeleteAll", s => s.DeleteAll() },
        { "WriteTogether", s => s.WriteTogether(() => s.SetInt("Level", 1)) },
    };

    /// <summary>
    /// A call that returns without an exception is reported as "taken", meaning the closed store
    /// accepted a change it could no longer save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_closed_store_refuses_every_call_rather_than_drop_it(string call, Action<SqliteSettingsStore> use)
    {
        using var store = new SqliteSettingsStore(_folder.Path, _log);
        store.Dispose();

        var refused = Record.Exception(() => use(store));

        Assert.True(refused is ObjectDisposedException, $"{call}: {refused?.GetType().Name ?? "taken"}");
    }

    [Fact]
    public void A_settings_file_made_read_only_plays_from_what_it_holds_and_says_why()
    {
        if (!CanFreeze())
        {
            return;
        }

        using (var first = new SqliteSettingsStore(_folder.Path, new RecordingLog()))
        {
            first.SetInt("Level", 6);
        }

        // Freezes the database alone, since the clean close above removed its log. It happens
        // before the store opens, so the store meets the problem at opening and not at a first
        // write. Being declared first, it is also released last, after the store has closed.
        using var frozen = new Frozen(_folder.File("settings.db"));
        using var store = new SqliteSettingsStore(_folder.Path, _log);

        Assert.Equal("the file or its folder is read-only", store.SaveProblem);
        Assert.Equal(6, store.GetInt("Level"));
        Assert.Contains("(cannot write " + _folder.File("settings.db") + ": the file or its folder is read-only)", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
    }

    // Only root can make an open file refuse writes (chattr +i, which SQLite sees as an I/O error);
    // permission bits do not reach open files.
    private static bool CanFreeze() => Environment.UserName == "root";

    private Frozen Freeze() => new(_folder.File("settings.db"), _folder.File("settings.db-wal"));

    private sealed class Frozen : IDisposable
    {
        private readonly string[] _files;
        /// <summary>
        /// Makes a second Dispose harmless, since a test may thaw early and the using declaration
        /// disposes once more at the end.
        /// </summary>
        private bool _thawed;

        public Frozen(params string[] files)
        {
            _files = files;
            TempFolder.Run("chattr", ["+i", .. files]);
        }

        public void Dispose()
        {
            if (!_thawed)
            {
                _thawed = true;
                TempFolder.Run("chattr", ["-i", .. _files]);
            }
        }
    }
}
