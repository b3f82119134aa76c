using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.Engine;

/// <summary>
/// The local services' event log: a SQLite file of its own (<see cref="FileName"/> in the data folder),
/// one row per event. The frame only appends to memory; once per frame <see cref="EndFrame"/> hands the
/// frame's rows to a background writer (a bounded queue), which writes what it has in one transaction.
/// A slow, full, read-only or locked disk therefore never stalls a frame: the writer keeps the rows and
/// tries again, the failure is logged once (on the main thread, where the log's listeners are), and rows
/// already in the file stay there. A file that is not an event store (damaged, foreign) is moved aside
/// beside it and a fresh one started; one written by a newer version is left untouched and this run's
/// rows are not stored. Both are said once, as warnings.
/// </summary>
public sealed class EventStore : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>"VLME": marks the file as an event store of ours.</summary>
    private const int ApplicationId = 0x564C4D45;

    /// <summary>Files of earlier builds carry version 0 and read the same.</summary>
    private const int SchemaVersion = 1;

    private static readonly string[] Columns = ["id", "time_utc", "session", "sdk", "name", "parameters"];

    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(500);

    private const int QueueCapacity = 256;

    private readonly BlockingCollection<List<EventRow>> _batches;
    private List<EventRow> _unqueued = new();
    private readonly Thread _writer;
    private readonly int _maxHeldRows;
    private readonly int? _maxPageCount;
    private readonly TimeSpan _busyTimeout;
    private volatile string? _failure;
    private readonly ConcurrentQueue<string> _warnings = new();
    private volatile bool _newer;
    private int _droppedRows;
    private long _writtenRows;
    private string? _reportedFailure;
    private int _reportedDropped;
    private bool _disposed;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="session">Names this run in every row.</param>
    /// <param name="maxHeldRows">Rows kept in memory while the disk refuses them; beyond this the oldest are dropped (counted, logged).</param>
    /// <param name="maxPageCount">Caps the file's size in pages (a full disk, for tests).</param>
    public EventStore(string path, string session, int maxHeldRows = 20_000, TimeSpan? busyTimeout = null, int? maxPageCount = null)
    {
        FilePath = Path.GetFullPath(path);
        Session = session;
        _maxHeldRows = Math.Max(1, maxHeldRows);
        _maxPageCount = maxPageCount;
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(1);
        _batches = new BlockingCollection<List<EventRow>>(boundedCapacity: QueueCapacity);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "EventStore writer" };
        _writer.Start();
    }

    public string FilePath { get; }
    public string Session { get; }

    /// <summary>Rows the writer has committed to the file.</summary>
    public long WrittenRows => Interlocked.Read(ref _writtenRows);

    /// <summary>Rows given up because the disk refused them for too long.</summary>
    public int DroppedRows => Volatile.Read(ref _droppedRows);

    /// <summary>Adds a row to this frame's batch (main thread).</summary>
    public void Append(string sdk, string name, string parametersJson)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _unqueued.Add(new EventRow(0, time, Session, sdk, name, parametersJson));
    }

    /// <summary>Once per frame (main thread): hands the frame's rows to the writer and reports its failures.</summary>
    public void EndFrame()
    {
        if (_disposed)
        {
            return;
        }

        // The rows wait here while the writer's queue is full; the list itself is handed over, never copied.
        if (_unqueued.Count > 0 && _batches.Count < QueueCapacity && _batches.TryAdd(_unqueued))
        {
            _unqueued = new List<EventRow>();
        }
        else
        {
            DropOldest(_unqueued);
        }

        ReportWriterState();
    }

    /// <summary>Hands over what is left, gives the writer a moment to write it, and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        EndFrame();
        if (_unqueued.Count > 0)
        {
            // The queue was full: wait briefly rather than lose the last rows.
            _batches.TryAdd(_unqueued, TimeSpan.FromSeconds(2));
            _unqueued = new List<EventRow>();
        }

        _disposed = true;
        _batches.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        ReportWriterState();
    }

    /// <summary>Every row of the store at <paramref name="path"/>, in the order they were written.</summary>
    /// <exception cref="IOException">The file is not an event store or cannot be read.</exception>
    public static IReadOnlyList<EventRow> ReadAll(string path)
    {
        var rows = new List<EventRow>();
        if (!File.Exists(path))
        {
            return rows;
        }

        try
        {
            try
            {
                ReadInto(path, rows, SqliteOpenMode.ReadOnly);
            }
            catch (SqliteException exception) when (exception.SqliteErrorCode == SQLitePCL.raw.SQLITE_READONLY)
            {
                // A writer killed mid-transaction leaves a journal that must be rolled back before the
                // file can be read, and a read-only connection may not do that: reopen to roll it back.
                rows.Clear();
                ReadInto(path, rows, SqliteOpenMode.ReadWrite);
            }
        }
        catch (SqliteException exception)
        {
            throw new IOException($"Cannot read the event store {path}: {exception.Message}", exception);
        }
        catch (InvalidOperationException exception)
        {
            // A damaged row: a column that should hold text or a number holds NULL.
            throw new IOException($"Cannot read the event store {path}: a damaged row after id {(rows.Count > 0 ? rows[^1].Id : 0)} ({exception.Message})", exception);
        }

        return rows;
    }

    private static void ReadInto(string path, List<EventRow> rows, SqliteOpenMode mode)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        // A writer killed before its first write leaves an empty file: no rows yet, not damage.
        if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0)
        {
            return;
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, time_utc, session, sdk, name, parameters FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new EventRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        }
    }

    private void ReportWriterState()
    {
        while (_warnings.TryDequeue(out var warning))
        {
            Log.Warning("[EventStore] {0}", warning);
        }

        var failure = _failure;
        if (failure != _reportedFailure)
        {
            if (failure is not null)
            {
                Log.Error("[EventStore] cannot write {0}, rows are kept and retried: {1}", FilePath, failure);
            }
            else
            {
                Log.Message("[EventStore] writing {0} again", FilePath);
            }

            _reportedFailure = failure;
        }

        var dropped = DroppedRows;
        if (dropped > 0 && _reportedDropped == 0 && !_newer)
        {
            Log.Warning("[EventStore] more than {0} rows waited for the disk; the oldest are being dropped", _maxHeldRows);
        }

        _reportedDropped = dropped;
    }

    private void WriteLoop()
    {
        var held = new List<EventRow>();
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                var completed = false;
                if (held.Count == 0)
                {
                    // Nothing pending: sleep until a batch arrives.
                    if (!_batches.TryTake(out var first, Timeout.Infinite))
                    {
                        break;
                    }

                    held.AddRange(first);
                }
                else if (_batches.TryTake(out var next, RetryDelay))
                {
                    held.AddRange(next);
                }
                else if (_batches.IsAddingCompleted)
                {
                    completed = true;
                }

                while (_batches.TryTake(out var more))
                {
                    held.AddRange(more);
                }

                DropOldest(held);
                if (_newer)
                {
                    // Said once when found; the rows of this run have nowhere to go.
                    Interlocked.Add(ref _droppedRows, held.Count);
                    held.Clear();
                    continue;
                }

                try
                {
                    connection ??= Open();
                    if (connection is null)
                    {
                        continue;
                    }

                    Write(connection, held);
                    Interlocked.Add(ref _writtenRows, held.Count);
                    held.Clear();
                    _failure = null;
                }
                catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
                {
                    _failure = exception.Message;
                    connection?.Dispose();
                    connection = null;
                    if (completed)
                    {
                        break;
                    }
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private void DropOldest(List<EventRow> held)
    {
        var excess = held.Count - _maxHeldRows;
        if (excess > 0)
        {
            held.RemoveRange(0, excess);
            Interlocked.Add(ref _droppedRows, excess);
        }
    }

    /// <summary>The connection to write with, or null when the file is a newer version's (left untouched).</summary>
    private SqliteConnection? Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var connection = Connect();
        try
        {
            string? problem;
            try
            {
                problem = Inspect(connection);
            }
            catch (SqliteException exception) when (exception.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
            {
                problem = exception.Message;
            }

            if (_newer)
            {
                connection.Dispose();
                _warnings.Enqueue($"{FilePath} {problem}; it is left untouched and this run's events are not stored");
                return null;
            }

            if (problem is not null)
            {
                connection.Dispose();
                var movedTo = MoveAside();
                _warnings.Enqueue($"{FilePath} is not an event store ({problem}); moved it to {movedTo} and started a fresh one");
                connection = Connect();
            }

            Execute(connection,
                "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, time_utc TEXT NOT NULL, session TEXT NOT NULL, " +
                "sdk TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)");
            Execute(connection, $"PRAGMA application_id = {ApplicationId}");
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(int)_busyTimeout.TotalMilliseconds}");
            if (_maxPageCount is { } pages)
            {
                Execute(connection, $"PRAGMA max_page_count = {pages}");
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Why the file is not an event store this build may write to, or null (ours, or empty).</summary>
    private string? Inspect(SqliteConnection connection)
    {
        var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return "integrity check: " + check;
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (applicationId == 0 && objects == 0)
        {
            return null;
        }

        if (applicationId != ApplicationId)
        {
            return $"foreign database, application id {applicationId}";
        }

        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            _newer = true;
            return $"was written by a newer version of the game (schema version {version}, this build writes {SchemaVersion})";
        }

        var names = new List<string>();
        using (var columns = connection.CreateCommand())
        {
            columns.CommandText = "SELECT name FROM pragma_table_info('events') ORDER BY cid";
            using var reader = columns.ExecuteReader();
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }
        }

        return names.SequenceEqual(Columns, StringComparer.Ordinal) ? null : "events table has columns (" + string.Join(", ", names) + ")";
    }

    private string MoveAside() => DamagedDatabaseFile.MoveAside(FilePath);

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Write(SqliteConnection connection, List<EventRow> rows)
    {
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO events (time_utc, session, sdk, name, parameters) VALUES ($time, $session, $sdk, $name, $parameters)";
        var time = insert.Parameters.Add("$time", SqliteType.Text);
        var session = insert.Parameters.Add("$session", SqliteType.Text);
        var sdk = insert.Parameters.Add("$sdk", SqliteType.Text);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var parameters = insert.Parameters.Add("$parameters", SqliteType.Text);
        foreach (var row in rows)
        {
            time.Value = row.TimeUtc;
            session.Value = row.Session;
            sdk.Value = row.Sdk;
            name.Value = row.Name;
            parameters.Value = row.Parameters;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
