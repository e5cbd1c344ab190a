using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrane.Engine.Storage;

/// <summary>
/// <see cref="IKeyValueStore"/> on one SQLite file. The whole table is read into memory when the store opens;
/// reads and writes touch only that copy, so they cost no I/O and reads allocate nothing. <see cref="Flush"/>
/// writes the keys changed since the last flush in one transaction. <see cref="Dispose"/> drops unflushed changes.
/// A flush that fails (a full disk) keeps the changes in memory and says why in <see cref="LastFlushFailure"/>; once
/// attached to a runtime, the store tries again every <see cref="FlushRetrySeconds"/> of frame time until it succeeds.
/// A file that is not a readable store is moved aside (<c>store.db.corrupt-&lt;UTC time&gt;</c>) with one warning,
/// and the store starts empty. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>
    /// How often, in seconds of frame time, an attached store retries a failed flush. A failing flush costs little (the
    /// journal write fails at once), but it is blocking file work on the main thread: every few seconds, not every frame.
    /// </summary>
    public const float FlushRetrySeconds = 3f;

    private static readonly string[] companionSuffixes = ["-journal", "-wal", "-shm"];

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly FlushRetry _retry;
    private readonly string _folder;
    private int _failedPending;
    private Runtime? _runtime;
    private bool _disposed;

    /// <summary>Opens (or creates, with its folder) the store file at <paramref name="filePath"/>.</summary>
    /// <exception cref="DataFolderException">A folder stands at the path, or the file cannot be created or written.</exception>
    /// <exception cref="SqliteException">The file exists but cannot be opened (locked, I/O error).</exception>
    public SqliteKeyValueStore(string filePath)
    {
        // Stryker disable once Statement : Path.GetFullPath refuses a null or empty path with the same exceptions
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        if (Directory.Exists(FilePath))
        {
            throw DataFolderException.FolderInTheWay(FilePath);
        }

        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _folder = string.IsNullOrEmpty(folder) ? FilePath : folder;
        _retry = new FlushRetry(this);

        _connection = TryOpen(out int errorCode) ?? RecoverFrom(errorCode);

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) "
            + "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    public string FilePath { get; }

    /// <summary>Keys set or deleted since the last successful <see cref="Flush"/>.</summary>
    public int PendingChangeCount => _changed.Count;

    public StoreFlushFailure? LastFlushFailure { get; private set; }

    public event Action? SaveStateChanged;

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out StoredValue value) && value.Text is null ? value.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out StoredValue value) && value.Text is not null ? value.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    public bool HasUnsavedChange(string key)
    {
        ThrowIfDisposed();
        return _changed.Contains(key);
    }

    public void SetInt(string key, int value) => Write(key, new StoredValue(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new StoredValue(0, value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        // Stryker disable once Statement : the dictionary refuses a null key with the same exception
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            _changed.Add(key);
        }
    }

    /// <summary>
    /// Writes every pending set and delete in one transaction; with nothing pending it does nothing. If SQLite
    /// fails (disk full, I/O error), nothing is written, the changes stay pending for the next flush and
    /// <see cref="LastFlushFailure"/> says why; the failure is logged once, not at every retry that fails the same
    /// way. Callers such as the quit handler have nothing better to do with an exception.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        // Stryker disable once Statement,Block : an empty transaction writes nothing to the file
        if (_changed.Count == 0)
        {
            return;
        }

        int pending = _changed.Count;
        StoreFlushFailure? failure = null;
        try
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            _delete.Transaction = transaction;
            foreach (string key in _changed)
            {
                if (_values.TryGetValue(key, out StoredValue value))
                {
                    _upsertKey.Value = key;
                    // Stryker disable once Conditional,Equality : the binder stores an int or a string by the value's own type; the declared type changes nothing
                    _upsertValue.SqliteType = value.Text is null ? SqliteType.Integer : SqliteType.Text;
                    _upsertValue.Value = value.Text is null ? value.Number : value.Text;
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            _changed.Clear();
        }
        catch (SqliteException ex)
        {
            // The message is SQLite's own ("database or disk is full"); values are bound, so none can appear in it.
            failure = new StoreFlushFailure(_folder, (ex.SqliteErrorCode & 0xFF) == raw.SQLITE_FULL, ex.Message);
        }

        Report(failure, pending);
    }

    /// <summary>
    /// Flushes when <paramref name="runtime"/> quits (its <see cref="Runtime.Quitting"/> event), and retries a failed
    /// flush in its frames, every <see cref="FlushRetrySeconds"/> of frame time. Dispose detaches.
    /// </summary>
    public void AttachTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ThrowIfDisposed();
        Detach();
        _runtime = runtime;
        runtime.Quitting += Flush;
        runtime.AddSystem(_retry);
    }

    /// <summary>
    /// Closes the file. Unflushed changes are dropped: only <see cref="Flush"/> makes a change durable. Changes a failed
    /// flush left pending are logged as lost.
    /// </summary>
    public void Dispose()
    {
        // Stryker disable once Statement,Block : every part tolerates a second dispose
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Detach();

        // Changes that never got through (rather than ones nobody flushed) are the user's data lost: say so.
        if (LastFlushFailure is not null && _changed.Count > 0)
        {
            Log.Error($"[Store] Closed with {_changed.Count} changes that could not be written: they are lost.");
        }

        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private static bool IsUnreadableStore(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB
            // Plain SQLITE_ERROR from our own fixed statements means the file holds a different schema.
            or raw.SQLITE_ERROR;

    /// <summary>Logs and raises <see cref="SaveStateChanged"/> when a flush changed what is kept only in memory, or why.</summary>
    private void Report(StoreFlushFailure? failure, int pending)
    {
        if (failure is null)
        {
            if (LastFlushFailure is null)
            {
                return;
            }

            LastFlushFailure = null;
            _failedPending = 0;
            Log.Info($"[Store] Flushed after an earlier failure: the {pending} changes kept in memory are on disk.");
        }
        else
        {
            // The pending set only grows while flushes fail, so an equal count means the same changes.
            if (failure.SameAs(LastFlushFailure) && pending == _failedPending)
            {
                return;
            }

            LastFlushFailure = failure;
            _failedPending = pending;
            Log.Error($"[Store] Flush failed, {pending} changes stay pending: {failure.Reason}");
        }

        SaveStateChanged?.Invoke();
    }

    private void Write(string key, StoredValue value)
    {
        ThrowIfDisposed();
        // Stryker disable once Statement : the dictionary refuses a null key with the same exception
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out StoredValue current) && current == value)
        {
            return;
        }

        _values[key] = value;
        _changed.Add(key);
    }

    /// <summary>Opens the file and loads the table; null (and the SQLite error) when the file is not a readable store.</summary>
    private SqliteConnection? TryOpen(out int errorCode)
    {
        CreateOwnerOnlyFileIfMissing();
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose; the store owns its one connection.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();

            // SQLite falls back to read-only on a file it may not write, and writes would then fail at every flush.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new DataFolderException(FilePath, DataFolderProblem.NotWritable, "the store file cannot be written (it is read-only).");
            }

            // Rollback journal with synchronous=FULL: a flush is on disk when Flush returns, and a crash at any
            // moment leaves the old or the new state (a hot journal is rolled back on the next open). WAL would buy
            // concurrent readers and fewer syncs, which one process flushing a small table now and then does not
            // need, and it keeps -wal/-shm files beside the store. secure_delete zeroes erased values in the file.
            Execute(connection, "PRAGMA journal_mode = DELETE; PRAGMA synchronous = FULL; PRAGMA secure_delete = ON;");
            if (!PassesQuickCheck(connection))
            {
                connection.Dispose();
                errorCode = raw.SQLITE_CORRUPT;
                return null;
            }

            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) "
                + "STRICT, WITHOUT ROWID;");
            Load(connection);
            errorCode = raw.SQLITE_OK;
            return connection;
        }
        catch (SqliteException ex) when (IsUnreadableStore(ex))
        {
            connection.Dispose();
            _values.Clear();
            errorCode = ex.SqliteErrorCode;
            return null;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection RecoverFrom(int errorCode)
    {
        string movedTo = MoveAside();
        // File names only: the full path holds the user's account name.
        Log.Warning($"[Store] {Path.GetFileName(FilePath)} is not a readable store (SQLite error {errorCode}); "
            + $"moved it to {Path.GetFileName(movedTo)} and started empty.");
        // Stryker disable once String : reached only if SQLite cannot open the empty file it has just created
        return TryOpen(out int again)
            ?? throw new InvalidOperationException($"A new store file could not be created (SQLite error {again}).");
    }

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        File.Move(FilePath, target);
        // A journal left beside the new file would be played back into it; it goes with the file it belongs to.
        foreach (string suffix in companionSuffixes)
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>The store holds personal values, so a new file is readable by its owner only (SQLite's journal copies the mode).</summary>
    private void CreateOwnerOnlyFileIfMissing()
    {
        if (File.Exists(FilePath))
        {
            return;
        }

        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        // An empty file is a valid empty database.
        try
        {
            using (new FileStream(FilePath, options))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw DataFolderException.NotWritable(FilePath, "the store file cannot be created", ex);
        }
    }

    private void Load(SqliteConnection connection)
    {
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM entries";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch (reader.GetValue(1))
            {
                case long number when number is >= int.MinValue and <= int.MaxValue:
                    _values[key] = new StoredValue((int)number, null);
                    break;
                case string text:
                    _values[key] = new StoredValue(0, text);
                    break;
                default:
                    // Not written by this store: it reads as absent and is replaced by the next write of its key.
                    break;
            }
        }
    }

    private static bool PassesQuickCheck(SqliteConnection connection)
    {
        using SqliteCommand check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        return check.ExecuteScalar() is "ok";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Detach()
    {
        if (_runtime is not null)
        {
            _runtime.Quitting -= Flush;
            _runtime.RemoveSystem(_retry);
            _runtime = null;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>An int when <see cref="Text"/> is null, else a string.</summary>
    private readonly record struct StoredValue(int Number, string? Text);
}
