/*
 * Checks how EventStore brings appended rows into a SQLite file, and what it does when the file is
 * locked, full, damaged or written by a newer version. Rows are appended and frames ended on the
 * test's thread while a background writer works, so tests poll WrittenRows, DroppedRows or the
 * captured log through WaitUntil before they assert. AppendFrame makes a frame of rows, and Raw
 * and MakeDamaged prepare files by going around the store. Most tests finish by reading the file
 * back with ReadAll and comparing names and order.
 */
using Microsoft.Data.Sqlite;
using Velmora.Engine.Tests.Storage;

namespace Velmora.Engine.Tests.Sdk;

public class EventStoreTests
{
    /// <summary>Waits for the background writer; the bound only keeps a broken writer from hanging the run.</summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        // Calls the condition once more after the loop, so it must stay true once it has been
        // true, and one that also ends a frame must bear being repeated.
        Assert.True(condition());
    }

    /// <summary>
    /// Appends count rows as one frame. The index i restarts at 0 with each call, and
    /// parameterBytes sets the padding that controls how much room a row takes.
    /// </summary>
    private static void AppendFrame(EventStore store, string name, int count, int parameterBytes = 8)
    {
        for (var i = 0; i < count; i++)
        {
            store.Append("analytics", name, "{\"i\":" + i + ",\"pad\":\"" + new string('p', parameterBytes) + "\"}");
        }

        store.EndFrame();
    }

    [Fact]
    public void Rows_go_to_the_file_in_order_with_their_session_service_name_and_parameters()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        using (var store = new EventStore(path, "session-a"))
        {
            AppendFrame(store, "first", 2);
            AppendFrame(store, "second", 1);
            // No EndFrame follows this row, so it reaches the file only if disposing the store
            // writes out what is still waiting.
            store.Append("ads", "last", "{}");
        }

        var rows = EventStore.ReadAll(path);
        Assert.Equal(["analytics first", "analytics first", "analytics second", "ads last"], rows.Select(r => r.Sdk + " " + r.Name));
        Assert.Equal([1L, 2L, 3L, 4L], rows.Select(r => r.Id));
        Assert.All(rows, r => Assert.Equal("session-a", r.Session));
        // Ids start at 1 but the list at 0: rows[1] is the second row of "first", with i = 1 and
        // the default padding of eight characters.
        Assert.Equal("{\"i\":1,\"pad\":\"pppppppp\"}", rows[1].Parameters);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", rows[0].TimeUtc);

        // A second run adds to the same file.
        using (var again = new EventStore(path, "session-b"))
        {
            AppendFrame(again, "next", 1);
        }

        Assert.Equal(["session-a", "session-b"], EventStore.ReadAll(path).Select(r => r.Session).Distinct());
    }

    [Fact]
    public void A_locked_file_holds_the_rows_back_logs_once_and_writes_them_all_once_it_is_free()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        using var logs = new LogCapture();
        // The short busy timeout makes a write to the locked file give up after about 50 ms, so
        // failures show up within the test's frames.
        using var store = new EventStore(path, "s", busyTimeout: TimeSpan.FromMilliseconds(50));
        AppendFrame(store, "before", 3);
        WaitUntil(() => store.WrittenRows == 3);

        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the file at the end of this block.
        using (var locker = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            locker.Open();
            using (var begin = locker.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }

            for (var frame = 0; frame < 40; frame++)
            {
                AppendFrame(store, "during", 1);
                Thread.Sleep(20);
            }

            // Frames keep ending while the test waits for the first error. The ten frames after it
            // give a repeated error the chance to appear before Single is checked.
            WaitUntil(() => { store.EndFrame(); return logs.Of(LogLevel.Error).Any(); });
            for (var frame = 0; frame < 10; frame++)
            {
                store.EndFrame();
                Thread.Sleep(20);
            }

            Assert.Single(logs.Of(LogLevel.Error));
            Assert.Contains("[EventStore] cannot write", logs.Of(LogLevel.Error).Single().Message);
            Assert.Equal(3, store.WrittenRows);
        }

        // 3 rows from before the lock plus 40 held during it make 43, so nothing was dropped or
        // written twice.
        WaitUntil(() => { store.EndFrame(); return store.WrittenRows == 43; });
        store.EndFrame();
        Assert.Contains(logs.Of(LogLevel.Message), l => l.Message.StartsWith("[EventStore] writing", StringComparison.Ordinal));
        Assert.Equal([.. Enumerable.Repeat("before", 3), .. Enumerable.Repeat("during", 40)], EventStore.ReadAll(path).Select(r => r.Name));
    }

    [Fact]
    public void A_full_disk_keeps_what_was_stored_and_logs_once_however_long_it_lasts()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        using var logs = new LogCapture();
        using (var store = new EventStore(path, "s", maxPageCount: 4))
        {
            AppendFrame(store, "fits", 2);
            WaitUntil(() => store.WrittenRows == 2);

            // 40 rows with 1000 characters of padding are over 40,000 bytes, more than the four
            // allowed pages can hold.
            AppendFrame(store, "too_big", 40, parameterBytes: 1000);
            WaitUntil(() => { store.EndFrame(); return logs.Of(LogLevel.Error).Any(); });
            for (var frame = 0; frame < 30; frame++)
            {
                AppendFrame(store, "small", 1);
                Thread.Sleep(20);
            }

            Assert.Single(logs.Of(LogLevel.Error));
            Assert.Contains("full", logs.Of(LogLevel.Error).Single().Message, StringComparison.OrdinalIgnoreCase);
        }

        // Read after the store is disposed, so this also shows that closing adds none of the
        // refused rows.
        Assert.Equal(["fits", "fits"], EventStore.ReadAll(path).Select(r => r.Name));
    }

    [Fact]
    public void Rows_beyond_the_held_limit_drop_the_oldest_with_one_warning()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        using var logs = new LogCapture();
        using var store = new EventStore(path, "s", maxHeldRows: 5, busyTimeout: TimeSpan.FromMilliseconds(50));
        AppendFrame(store, "kept", 1);
        // "kept" has to be in the file before the lock is taken; otherwise it would be held too
        // and count towards the limit of five.
        WaitUntil(() => store.WrittenRows == 1);

        using (var locker = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            locker.Open();
            using var begin = locker.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
            for (var i = 0; i < 20; i++)
            {
                store.Append("analytics", "held" + i, "{}");
            }

            store.EndFrame();
            // 20 held rows against a limit of 5 drop the oldest 15, held0 to held14. The remaining
            // five and "kept" make the six written rows below.
            WaitUntil(() => { store.EndFrame(); return store.DroppedRows == 15; });
            store.EndFrame();
        }

        WaitUntil(() => store.WrittenRows == 6);
        Assert.Equal(["kept", "held15", "held16", "held17", "held18", "held19"], EventStore.ReadAll(path).Select(r => r.Name));
        Assert.Single(logs.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Each name needs a case in MakeDamaged. That switch has no default, so an unknown name would
    /// create no file and the test would fail when it reads the original bytes.
    /// </summary>
    public static TheoryData<string> DamagedStores => ["text", "foreign database", "our id, other columns", "damaged pages"];

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_moved_aside_with_one_warning_and_a_fresh_one_takes_the_rows(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        MakeDamaged(kind, path);
        // Taken after the damage and before the store opens the file, so the copy moved aside can
        // be compared byte for byte.
        var original = File.ReadAllBytes(path);

        using var logs = new LogCapture();
        using (var store = new EventStore(path, "s"))
        {
            AppendFrame(store, "after", 3);
            WaitUntil(() => store.WrittenRows == 3);
            store.EndFrame();
        }

        Assert.Equal(["after", "after", "after"], EventStore.ReadAll(path).Select(row => row.Name));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, EventStore.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(logs.Of(LogLevel.Warning));
        Assert.Contains(aside, warning.Message);
        Assert.Empty(logs.Of(LogLevel.Error));
    }

    [Fact]
    public void A_store_of_a_newer_version_is_left_untouched_and_the_run_says_once_that_its_events_are_not_stored()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        using (var store = new EventStore(path, "old"))
        {
            AppendFrame(store, "before", 2);
            WaitUntil(() => store.WrittenRows == 2);
        }

        Raw(path, "PRAGMA user_version = 9");
        // Read after the version was changed, because that change is itself written into the file.
        var before = File.ReadAllBytes(path);
        using var logs = new LogCapture();
        using (var store = new EventStore(path, "new"))
        {
            for (var frame = 0; frame < 5; frame++)
            {
                AppendFrame(store, "lost", 2);
                Thread.Sleep(20);
            }

            // Five frames of two rows are counted as dropped, since this store writes nothing.
            WaitUntil(() => store.DroppedRows == 10);
            store.EndFrame();
            Assert.Equal(0, store.WrittenRows);
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // Nothing else may lie in the folder, so the file was neither moved aside nor joined by a
        // new one.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
        var warning = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("newer version", warning.Message);
    }

    private static void MakeDamaged(string kind, string path)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "not a database, just text that is long enough to be read as a header......");
                break;
            case "foreign database":
                Raw(path, "CREATE TABLE other (x)");
                break;
            case "our id, other columns":
                // The id and the table name match while the columns do not, so this damage cannot
                // be noticed from the id alone.
                Raw(path, "CREATE TABLE events (id INTEGER PRIMARY KEY, what TEXT); PRAGMA application_id = 1447841093");
                break;
            case "damaged pages":
                using (var store = new EventStore(path, "s"))
                {
                    for (var frame = 0; frame < 20; frame++)
                    {
                        AppendFrame(store, "old", 50, parameterBytes: 200);
                    }

                    WaitUntil(() => store.WrittenRows == 1000);
                }

                // The store is closed by now, with 20 * 50 = 1000 rows on disk. That makes the
                // file far longer than the 8192 bytes spared below, 4096 at the start and 4096 at
                // the end.
                var bytes = File.ReadAllBytes(path);
                // Past the header: the pages of the table itself.
                new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 8192));
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    /// <summary>
    /// Runs SQL on the file directly, creating it if it is missing. Pooling is off so that no
    /// handle stays open when the caller next reads the file or opens a store on it.
    /// </summary>
    private static void Raw(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_file_that_is_not_an_event_store_reads_as_an_io_failure()
    {
        using var folder = new TempFolder();
        var path = folder.File(EventStore.FileName);
        File.WriteAllText(path, "not a database, just text that is long enough to be read as a header......");
        Assert.Throws<IOException>(() => EventStore.ReadAll(path));
        // A missing file counts as a store without rows, unlike one with foreign content, which
        // throws.
        Assert.Empty(EventStore.ReadAll(folder.File("missing.db")));
    }
}
