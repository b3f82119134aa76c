using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.Engine;

/// <summary>
/// The key-value store kept in one SQLite file. Every value lives in memory; writes change memory only,
/// and <see cref="Save"/> commits all changes since the last save in a single transaction (write-ahead
/// log, full sync), so a process killed mid-save leaves the file with the old values or the new ones,
/// and other processes reading the file never block the game, nor the game them.
/// Opening only reads: it takes no write lock unless it has to create the schema in an empty file.
/// What cannot be used is never destroyed:
/// <list type="bullet">
/// <item>a file that is not a store of ours is moved aside with a warning and a fresh store takes its place;</item>
/// <item>a store written by a newer version, a damaged store that cannot be moved aside (read-only folder),
/// or one that cannot be read at all is left untouched: this run uses defaults, and says so;</item>
/// <item>a row this build cannot read reads as absent; when a new value replaces it, the old row is kept
/// in the table "damaged_settings" beside the settings.</item>
/// </list>
/// Values are read with the rules of <see cref="StoredValue"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>"VLMS": marks the file as a store of ours, so a foreign database is never mistaken for one.</summary>
    private const int ApplicationId = 0x564C4D53;
    private const int SchemaVersion = 1;

    private static readonly string[] Columns = ["key", "kind", "value"];

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _damagedKeys = new(StringComparer.Ordinal);
    private readonly TimeSpan _busyTimeout;
    private SqliteConnection? _connection;
    private bool _deletedAll;
    private bool _disposed;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="busyTimeout">How long a save waits for another process's write lock before it gives up (whole seconds, at least one).</param>
    public SqliteKeyValueStore(string path, TimeSpan? busyTimeout = null)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            _connection = OpenStore();
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            UseDefaults($"cannot be opened ({exception.Message})");
        }
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => _deletedAll || _changedKeys.Count > 0;

    /// <summary>False when this run works on defaults and leaves the file alone (see the class summary).</summary>
    public bool IsStoring => _connection is not null;

    /// <summary>Why the latest save did not reach the file, or why nothing is stored this run; null when all is stored.</summary>
    public string? SaveProblem { get; private set; }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var value) ? value.StringOr(defaultValue) : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var value) ? value.IntOr(defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var value) ? value.FloatOr(defaultValue) : defaultValue;

    public void SetString(string key, string value) => Set(key, StoredValue.OfString(value));

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public bool HasKey(string key) => TryGet(key, out _);

    public void DeleteKey(string key)
    {
        CheckOpen(key);
        if (_values.Remove(key))
        {
            _changedKeys.Add(key);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _changedKeys.Clear();
        _deletedAll = true;
    }

    /// <summary>
    /// Writes every change since the last save in one transaction. When the write fails (disk full,
    /// another process holding the lock) the error is logged, the file keeps its old values and the
    /// changes stay pending: every later save retries them, and <see cref="SaveProblem"/> says why they
    /// are not stored, for the game to tell the player at exit. A game must not stop over a settings file.
    /// </summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!HasUnsavedChanges)
        {
            return;
        }

        if (_connection is null)
        {
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
            KeepDamagedRows(_connection);
            if (_deletedAll)
            {
                Execute(_connection, "DELETE FROM settings");
            }

            using var upsert = _connection.CreateCommand();
            upsert.CommandText =
                "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);

            using var delete = _connection.CreateCommand();
            delete.CommandText = "DELETE FROM settings WHERE key = $key";
            var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var key in _changedKeys)
            {
                if (_values.TryGetValue(key, out var value))
                {
                    upsertKey.Value = key;
                    upsertKind.Value = (int)value.Kind;
                    upsertValue.Value = ToColumn(value);
                    upsert.ExecuteNonQuery();
                }
                else if (!_deletedAll)
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            _changedKeys.Clear();
            _deletedAll = false;
            _damagedKeys.Clear();
            SaveProblem = null;
        }
        catch (SqliteException exception)
        {
            SaveProblem = exception.Message;
            Log.Error("[SqliteKeyValueStore] Save - could not write {0}, changes kept for the next save: {1}", FilePath, exception.Message);
        }
    }

    /// <summary>Closes the file. Changes not saved are dropped.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _connection?.Dispose();
    }

    private bool TryGet(string key, out StoredValue value)
    {
        CheckOpen(key);
        return _values.TryGetValue(key, out value);
    }

    private void Set(string key, StoredValue value)
    {
        CheckOpen(key);
        _values[key] = value;
        _changedKeys.Add(key);
    }

    private void CheckOpen(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    /// <summary>The connection to use, or null when this run keeps to defaults (already said why).</summary>
    private SqliteConnection? OpenStore()
    {
        SqliteConnection? connection = null;
        string problem;
        try
        {
            connection = Connect();
            var state = Inspect(connection, out problem);
            switch (state)
            {
                case FileState.Ours:
                    LoadValues(connection);
                    UseWriteAheadLog(connection);
                    return connection;
                case FileState.Empty:
                    CreateSchema(connection);
                    UseWriteAheadLog(connection);
                    return connection;
                case FileState.Newer:
                    connection.Dispose();
                    UseDefaults($"was written by a newer version of the game ({problem}); it is left untouched");
                    return null;
            }
        }
        catch (SqliteException exception) when (IsDamage(exception))
        {
            problem = exception.Message;
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            // Only a file still in rollback mode can keep a reader out; moving it aside would lose its data.
            connection?.Dispose();
            UseDefaults($"is locked by another process ({exception.Message})");
            return null;
        }
        catch
        {
            connection?.Dispose();
            throw;
        }

        // Only a file that reads as damaged or foreign gets here.
        connection?.Dispose();
        _values.Clear();
        _damagedKeys.Clear();
        string movedTo;
        try
        {
            movedTo = MoveAside();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            UseDefaults($"is not a valid store ({problem}) and cannot be moved aside ({exception.Message}); it is left untouched");
            return null;
        }

        Log.Warning("[SqliteKeyValueStore] {0} is not a valid store ({1}); moved it to {2} and started a fresh one", FilePath, problem, movedTo);
        connection = Connect();
        try
        {
            CreateSchema(connection);
            UseWriteAheadLog(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>This run keeps its values in memory only: every read gets its default until the game sets it.</summary>
    private void UseDefaults(string why)
    {
        _values.Clear();
        _damagedKeys.Clear();
        SaveProblem = $"{FilePath} {why}";
        Log.Warning("[SqliteKeyValueStore] {0}: playing with default settings, and nothing will be stored this run", SaveProblem);
    }

    private SqliteConnection Connect()
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous = FULL");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Write-ahead logging lets other processes read while the game writes and the game read while
    /// they do. Turning it on once needs the file to itself; when another process is reading an
    /// older store, this run stays in rollback mode and a later one switches.
    /// </summary>
    private void UseWriteAheadLog(SqliteConnection connection)
    {
        var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode"), CultureInfo.InvariantCulture);
        if (string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        // Asked once, without waiting: start-up must not stall on someone else's read.
        Execute(connection, "PRAGMA busy_timeout = 0");
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            Log.Message("[SqliteKeyValueStore] {0} stays in rollback mode this run: {1}", FilePath, exception.Message);
        }
        finally
        {
            Execute(connection, $"PRAGMA busy_timeout = {(int)Math.Max(1000, _busyTimeout.TotalMilliseconds)}");
        }
    }

    private enum FileState
    {
        Ours,
        Empty,
        Newer,
        NotOurs,
    }

    /// <summary>What the file is, read in one read transaction (no write lock).</summary>
    private static FileState Inspect(SqliteConnection connection, out string problem)
    {
        using var transaction = connection.BeginTransaction(deferred: true);
        problem = string.Empty;
        var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            problem = "integrity check: " + check;
            return FileState.NotOurs;
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);

        if (applicationId == 0 && version == 0 && objects == 0)
        {
            return FileState.Empty;
        }

        if (applicationId != ApplicationId)
        {
            problem = $"foreign database, application id {applicationId}";
            return FileState.NotOurs;
        }

        if (version > SchemaVersion)
        {
            problem = $"schema version {version}, this build reads {SchemaVersion}";
            return FileState.Newer;
        }

        if (version != SchemaVersion)
        {
            problem = $"schema version {version}, expected {SchemaVersion}";
            return FileState.NotOurs;
        }

        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
        var names = new List<string>();
        using (var reader = columns.ExecuteReader())
        {
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }
        }

        if (!names.SequenceEqual(Columns, StringComparer.Ordinal))
        {
            problem = "settings table has columns (" + string.Join(", ", names) + ")";
            return FileState.NotOurs;
        }

        return FileState.Ours;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        Execute(connection, $"PRAGMA application_id = {ApplicationId}");
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        transaction.Commit();
    }

    /// <summary>Before a save replaces or deletes rows this build could not read, copies them aside, so no damaged original is lost.</summary>
    private void KeepDamagedRows(SqliteConnection connection)
    {
        var replaced = _deletedAll ? _damagedKeys.ToList() : _damagedKeys.Where(_changedKeys.Contains).ToList();
        if (replaced.Count == 0)
        {
            return;
        }

        Execute(connection, "CREATE TABLE IF NOT EXISTS damaged_settings (key TEXT NOT NULL, kind, value, replaced_utc TEXT NOT NULL)");
        using var copy = connection.CreateCommand();
        copy.CommandText = "INSERT INTO damaged_settings (key, kind, value, replaced_utc) SELECT key, kind, value, $now FROM settings WHERE key = $key";
        copy.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        var key = copy.Parameters.Add("$key", SqliteType.Text);
        foreach (var name in replaced)
        {
            key.Value = name;
            copy.ExecuteNonQuery();
        }
    }

    private void LoadValues(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (FromColumns(reader.GetInt64(1), reader.GetValue(2)) is { } value)
            {
                _values[key] = value;
            }
            else
            {
                // Reads as absent, so the game starts it afresh; the row is kept aside once a save replaces it.
                _damagedKeys.Add(key);
                Log.Warning("[SqliteKeyValueStore] {0}: key '{1}' holds an unreadable value; it reads as its default", FilePath, key);
            }
        }
    }

    private static object ToColumn(StoredValue value) => value.Kind switch
    {
        StoredValueKind.String => value.Text!,
        StoredValueKind.Int => (long)value.IntValue,
        // SQLite turns NaN into NULL; NULL in a float row therefore reads back as NaN.
        _ => float.IsNaN(value.FloatValue) ? DBNull.Value : (double)value.FloatValue,
    };

    private static StoredValue? FromColumns(long kind, object column) => (kind, column) switch
    {
        ((long)StoredValueKind.String, string text) => StoredValue.OfString(text),
        ((long)StoredValueKind.Int, long number) when number is >= int.MinValue and <= int.MaxValue => StoredValue.OfInt((int)number),
        ((long)StoredValueKind.Float, double number) => StoredValue.OfFloat((float)number),
        ((long)StoredValueKind.Float, DBNull) => StoredValue.OfFloat(float.NaN),
        _ => null,
    };

    private string MoveAside() => DamagedDatabaseFile.MoveAside(FilePath);

    private static bool IsDamage(SqliteException exception) =>
        exception.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
