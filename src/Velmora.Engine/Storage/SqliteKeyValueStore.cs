using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.Engine;

/// <summary>
/// The key-value store kept in one SQLite file. Every value lives in memory; writes change memory only,
/// and <see cref="Save"/> commits all changes since the last save in a single transaction (rollback
/// journal, full sync), so a process killed mid-save leaves the file with the old values or the new ones.
/// A file that is not a store of ours is moved aside with a warning and a fresh store takes its place.
/// Values are read with the rules of <see cref="StoredValue"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>"VLMS": marks the file as a store of ours, so a foreign database is never mistaken for one.</summary>
    private const int ApplicationId = 0x564C4D53;
    private const int SchemaVersion = 1;

    private static readonly string[] Columns = ["key", "kind", "value"];
    private static readonly string[] Sidecars = ["-journal", "-wal", "-shm"];

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedKeys = new(StringComparer.Ordinal);
    private readonly TimeSpan _busyTimeout;
    private SqliteConnection _connection;
    private bool _deletedAll;
    private bool _disposed;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <exception cref="IOException">The file exists but cannot be opened (locked by another process, no access).</exception>
    /// <param name="busyTimeout">How long a save waits for another process's lock before it gives up (whole seconds, at least one).</param>
    public SqliteKeyValueStore(string path, TimeSpan? busyTimeout = null)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        try
        {
            _connection = OpenStore();
        }
        catch (SqliteException exception)
        {
            // Callers don't compile against the SQLite package: a file they cannot open is an I/O failure to them.
            throw new IOException($"Cannot open the settings store {FilePath}: {exception.Message}", exception);
        }
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => _deletedAll || _changedKeys.Count > 0;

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
    /// changes stay pending for the next save: a game must not stop over a settings file.
    /// </summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!HasUnsavedChanges)
        {
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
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
        }
        catch (SqliteException exception)
        {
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
        _connection.Dispose();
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

    private SqliteConnection OpenStore()
    {
        SqliteConnection? connection = null;
        string problem;
        try
        {
            connection = Connect();
            problem = PrepareSchema(connection);
            if (problem.Length == 0)
            {
                LoadValues(connection);
                return connection;
            }
        }
        catch (SqliteException exception) when (IsDamage(exception))
        {
            problem = exception.Message;
        }

        // Only a file that reads as damaged or foreign gets here; a locked or unreadable one has
        // thrown above, because moving a file in use aside would lose its data.
        connection?.Dispose();
        _values.Clear();
        var movedTo = MoveAside();
        Log.Warning("[SqliteKeyValueStore] {0} is not a valid store ({1}); moved it to {2} and started a fresh one", FilePath, problem, movedTo);

        connection = Connect();
        problem = PrepareSchema(connection);
        if (problem.Length != 0)
        {
            connection.Dispose();
            throw new InvalidOperationException($"A fresh store at {FilePath} failed its own check: {problem}");
        }

        return connection;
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
            Execute(connection, "PRAGMA journal_mode = DELETE");
            Execute(connection, "PRAGMA synchronous = FULL");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Creates the schema in an empty file; returns what is wrong with the file, or "" when it is a store of ours.</summary>
    private static string PrepareSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return "integrity check: " + check;
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);

        if (applicationId == 0 && version == 0 && objects == 0)
        {
            Execute(connection, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Execute(connection, $"PRAGMA application_id = {ApplicationId}");
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            transaction.Commit();
            return string.Empty;
        }

        if (applicationId != ApplicationId)
        {
            return $"foreign database, application id {applicationId}";
        }

        if (version != SchemaVersion)
        {
            return $"schema version {version}, expected {SchemaVersion}";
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
            return "settings table has columns (" + string.Join(", ", names) + ")";
        }

        transaction.Commit();
        return string.Empty;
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
                // Left in the file untouched (a newer build may have written it); saves don't rewrite it.
                Log.Warning("[SqliteKeyValueStore] {0}: skipped key '{1}' with an unreadable value", FilePath, key);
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

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        File.Move(FilePath, target);
        // A journal left beside the old file must not be replayed into the fresh one.
        foreach (var suffix in Sidecars)
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix);
            }
        }

        return target;
    }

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
