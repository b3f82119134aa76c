/*
 * Exercises the SQLite-backed settings store against real files: staging and saving changes,
 * locking against other connections, newer versions, unreadable rows and writes from another
 * process. The usual pattern is to prepare a file through one store or a raw connection, act
 * through a store, then open another store on the same path to see what really reached the disk.
 * Raw connections play the part of outside programs, taking locks or writing rows and versions
 * directly. Where the store should report a problem, or stay quiet, a log capture is opened before
 * the store so that it also records the opening.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each test has its own folder and
    /// database and none sees another's keys.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public SqliteKeyValueStoreTests()
    {
        _path = _folder.File(SettingsLocation.FileName);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Changes_reach_the_file_only_on_Save()
    {
        // Two keys are stored so that one can go through DeleteKey and the other survives until
        // DeleteAll.
        using (var seed = new SqliteKeyValueStore(_path))
        {
            seed.SetInt("deleted", 1);
            seed.SetInt("cleared", 2);
            seed.Save();
        }

        using var store = new SqliteKeyValueStore(_path);
        store.SetString("written", "value");
        store.DeleteKey("deleted");
        Assert.True(store.HasUnsavedChanges);
        // The second store reads the file rather than the first store's pending changes, so it
        // must still see the old state: "written" absent and "deleted" present.
        using (var other = new SqliteKeyValueStore(_path))
        {
            Assert.False(other.HasKey("written"));
            Assert.Equal(1, other.GetInt("deleted"));
        }

        store.Save();
        Assert.False(store.HasUnsavedChanges);
        using (var other = new SqliteKeyValueStore(_path))
        {
            Assert.Equal("value", other.GetString("written"));
            Assert.False(other.HasKey("deleted"));
            Assert.Equal(2, other.GetInt("cleared"));
        }

        // DeleteAll is staged like any other change, so the file keeps "cleared" until the next
        // Save.
        store.DeleteAll();
        using (var other = new SqliteKeyValueStore(_path))
        {
            Assert.Equal(2, other.GetInt("cleared"));
        }

        store.Save();
        using (var other = new SqliteKeyValueStore(_path))
        {
            Assert.False(other.HasKey("cleared"));
            Assert.False(other.HasKey("written"));
        }
    }

    [Fact]
    public void Unsaved_changes_are_dropped_on_Dispose()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("saved", 1);
            store.Save();
            // One change overwrites a saved key and the next adds a new one, so both kinds of
            // pending change are seen to be dropped.
            store.SetInt("saved", 2);
            store.SetInt("unsaved", 3);
        }

        using var reopened = new SqliteKeyValueStore(_path);
        Assert.Equal(1, reopened.GetInt("saved"));
        Assert.False(reopened.HasKey("unsaved"));
    }

    [Fact]
    public void Opening_creates_missing_folders()
    {
        var nested = Path.Combine(_folder.Path, "a", "b", SettingsLocation.FileName);
        using (var store = new SqliteKeyValueStore(nested))
        {
            store.SetString("k", "v");
            store.Save();
        }

        using var reopened = new SqliteKeyValueStore(nested);
        Assert.Equal("v", reopened.GetString("k"));
    }

    [Fact]
    public void Dispose_releases_the_file()
    {
        // The handle check reads Linux's /proc. Without it the test fails with this message
        // instead of passing on an empty list.
        Assert.True(Directory.Exists("/proc/self/fd"), "needs /proc to list open files");
        var store = new SqliteKeyValueStore(_path);
        store.SetInt("k", 1);
        store.Save();
        // Finding handles while the store is open proves that the search works; otherwise the
        // empty result after Dispose would mean nothing.
        Assert.NotEmpty(OpenHandlesOf(_path));

        store.Dispose();
        Assert.Empty(OpenHandlesOf(_path));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_old_file_and_retries_next_time()
    {
        using var log = new LogCapture();
        // The one second given here keeps the blocked Save below from holding the test up for
        // long.
        using var store = new SqliteKeyValueStore(_path, TimeSpan.FromSeconds(1));
        store.SetInt("k", 1);
        store.Save();

        // The order of these three changes matters. The retry must end with "k" gone and "j" at 3,
        // which shows that DeleteAll removed what came before it but not what came after.
        store.SetInt("k", 2);
        store.DeleteAll();
        store.SetInt("j", 3);
        using (var holder = RawConnection(_path))
        {
            // A non-deferred transaction takes SQLite's write lock at once. A deferred one would
            // take it only at its first write, and the Save below would not be blocked.
            using var transaction = holder.BeginTransaction(deferred: false);
            store.Save();
            Assert.Contains(log.Of(LogLevel.Error), entry => entry.Message.Contains("[SqliteKeyValueStore] Save"));
            Assert.True(store.HasUnsavedChanges);
        }

        // Leaving the block disposed the transaction without a commit, which released the lock.
        // The file must still hold the value from the first Save.
        using (var other = new SqliteKeyValueStore(_path))
        {
            Assert.Equal(1, other.GetInt("k"));
        }

        // No change is made again before this call, so it can succeed only by writing what the
        // failed Save left pending.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        using var reopened = new SqliteKeyValueStore(_path);
        Assert.False(reopened.HasKey("k"));
        Assert.Equal(3, reopened.GetInt("j"));
    }

    [Fact]
    public void Another_process_holding_the_write_lock_neither_stops_the_store_opening_nor_gets_it_moved_aside()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("k", 1);
            store.Save();
        }

        using var log = new LogCapture();
        using (var holder = RawConnection(_path))
        {
            // The write lock is held for the whole time the store opens and reads, so opening must
            // manage without writing to the file.
            using var transaction = holder.BeginTransaction(deferred: false);
            using var store = new SqliteKeyValueStore(_path, TimeSpan.FromSeconds(1));
            Assert.True(store.IsStoring);
            Assert.Equal(1, store.GetInt("k"));
        }

        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void A_reader_of_the_file_blocks_neither_opening_nor_saving()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("k", 1);
            store.Save();
        }

        using var log = new LogCapture();
        using var reader = RawConnection(_path);
        // A deferred transaction gets its view of the database at its first read, so the query
        // below is part of the setup: it fixes the snapshot at value 1 before the store saves 2.
        using var snapshot = reader.BeginTransaction(deferred: true);
        Assert.Equal(1L, Scalar(reader, "SELECT value FROM settings WHERE key = 'k'"));

        using (var store = new SqliteKeyValueStore(_path, TimeSpan.FromSeconds(1)))
        {
            store.SetInt("k", 2);
            store.Save();
            Assert.False(store.HasUnsavedChanges);
        }

        // The reader keeps the view it began with; the game's save went through beside it.
        Assert.Equal(1L, Scalar(reader, "SELECT value FROM settings WHERE key = 'k'"));
        Assert.Empty(log.Entries);
        // The snapshot ends here; the store opened next reads the current state and finds 2.
        snapshot.Commit();
        using var reopened = new SqliteKeyValueStore(_path);
        Assert.Equal(2, reopened.GetInt("k"));
    }

    [Fact]
    public void A_store_of_a_newer_version_is_left_untouched_and_this_run_uses_defaults()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("k", 1);
            store.Save();
        }

        using (var raw = RawConnection(_path))
        {
            // Raising the schema version to 2 is enough to make the store treat the file as newer.
            Scalar(raw, "PRAGMA user_version = 2");
        }

        // The bytes are read after the raw connection has closed, so the later comparison covers
        // only what the store itself does.
        var before = File.ReadAllBytes(_path);
        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(_path))
        {
            Assert.False(store.IsStoring);
            Assert.Equal(0, store.GetInt("k"));
            store.SetInt("k", 5);
            store.Save();
            // Save does not throw here. The change stays pending and SaveProblem holds the reason.
            Assert.True(store.HasUnsavedChanges);
            Assert.Contains("newer version", store.SaveProblem);
        }

        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("newer version", warning.Message);
        Assert.Contains(_path, warning.Message);
        Assert.Equal(before, File.ReadAllBytes(_path));
        // Comparing the whole listing also rules out a copy moved aside and SQLite side files left
        // behind.
        Assert.Equal([_path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_row_this_build_cannot_read_reads_as_its_default_and_is_kept_aside_when_replaced()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("k", 1);
            store.Save();
        }

        using (var raw = RawConnection(_path))
        {
            // The two rows fail in different ways: one has kind 9 with a blob, the other a number
            // above the Int32 maximum of 2147483647.
            Scalar(raw, "INSERT INTO settings (key, kind, value) VALUES ('damaged', 9, x'00'), ('huge', 1, 9999999999)");
        }

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(_path))
        {
            Assert.False(store.HasKey("damaged"));
            Assert.False(store.HasKey("huge"));
            Assert.Equal(1, store.GetInt("k"));
            // Only "damaged" is given a new value. "huge" is left alone, to show that an
            // unreadable row stays in the table until something replaces it.
            store.SetInt("damaged", 2);
            store.Save();
        }

        // The count covers opening, the lookups and the save together: two bad rows give two
        // warnings.
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
        using (var reopened = new SqliteKeyValueStore(_path))
        {
            Assert.Equal(2, reopened.GetInt("damaged"));
        }

        using var check = RawConnection(_path);
        // The replaced row must be kept with its key, its kind and its raw bytes; hex turns the
        // single zero byte into "00".
        Assert.Equal("damaged|9|00", Scalar(check, "SELECT key || '|' || kind || '|' || hex(value) FROM damaged_settings"));
        Assert.Equal(9999999999L, Scalar(check, "SELECT value FROM settings WHERE key = 'huge'"));
    }

    [Fact]
    public void Values_written_by_another_process_survive_its_exit()
    {
        // Each run is a process that has exited before the next one starts, so the three values
        // must build up in the file. They cover non-ASCII text, a negative number and 0.25, which
        // a float holds exactly.
        StoreProbe.Run("write", _path, "string", "name", "Velmora ünï");
        StoreProbe.Run("write", _path, "int", "level", "-7");
        StoreProbe.Run("write", _path, "float", "volume", "0.25");

        using var store = new SqliteKeyValueStore(_path);
        Assert.Equal("Velmora ünï", store.GetString("name"));
        Assert.Equal(-7, store.GetInt("level"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. A pooled connection
    /// would stay open and could disturb later opens, moves and byte comparisons.
    /// </summary>
    private static SqliteConnection RawConnection(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Also runs statements that return no row; the result is then null and callers ignore it.
    /// SQLite integers come back as long, hence the 1L in the comparisons.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Each entry in /proc/self/fd is a link to what that descriptor has open. Matching by prefix
    /// also catches SQLite's side files, whose names are the database path plus a suffix such as
    /// "-wal".
    /// </summary>
    private static List<string> OpenHandlesOf(string path)
    {
        var handles = new List<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith(path, StringComparison.Ordinal))
                {
                    handles.Add(target);
                }
            }
            catch (IOException)
            {
                // The descriptor closed while we looked.
            }
        }

        return handles;
    }
}
