using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Engine.Platform;

/// <summary>
/// The persistent store of strings and integers under string keys, one SQLite file in the data
/// folder. Reads are served from memory; every write goes through to the file at once (WAL, so a
/// crash of the game loses nothing already written), and <see cref="Save"/> retries writes that
/// failed and checkpoints the log so the data also survives a power cut.
/// </summary>
/// <remarks>
/// One value per key, as the phone's preference store keeps it: setting an integer replaces a
/// string under the same key and the other way round, and reading a key as the other kind gives the
/// caller's default. Callers that write several keys which only make sense together use
/// <see cref="Transaction"/>, which lands all of them or none. A value of a kind this store never
/// writes (a blob, a real, an integer past 32 bits, a text that is not UTF-8, NULL) is held as it
/// is, byte for byte: it reads as absent through the typed getters, but <see cref="HasKey"/> sees it
/// and <see cref="TryGetStoredValue"/> gives it whole, so a caller can keep it aside before writing
/// over it. The file and its write-ahead log are private to the user (0600) whatever the umask.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "store.sqlite";

    private static readonly object s_defaultLock = new();
    private static KeyValueStore? s_default;

    private readonly object m_lock = new();
    private readonly SqliteConnection m_connection;
    // Values are boxed int or string, the two kinds the store writes, or a StoredValue of another
    // kind found in the file.
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    // Changes not yet in the file because a write failed; null marks a deletion.
    private readonly Dictionary<string, object?> m_pending = new(StringComparer.Ordinal);
    private bool m_pendingDeleteAll;
    private bool m_disposed;

    private KeyValueStore(SqliteConnection connection, string? path)
    {
        m_connection = connection;
        Path = path;
    }

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>
    /// The store game code uses. The host opens it from the data folder at start
    /// (<see cref="OpenDefault"/>); until then it is an in-memory store, so headless runs and tests
    /// work without touching the disk.
    /// </summary>
    public static KeyValueStore Default
    {
        get
        {
            lock (s_defaultLock) return s_default ??= InMemory();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_defaultLock) s_default = value;
        }
    }

    /// <summary>Opens the store file in <see cref="Application.DataPath"/> and makes it the default.</summary>
    public static KeyValueStore OpenDefault()
    {
        var store = Open(System.IO.Path.Combine(Application.DataPath, FileName));
        Default = store;
        return store;
    }

    /// <summary>Saves the default store if one was opened; used when the application quits. False when it could not be saved.</summary>
    internal static bool SaveDefaultIfOpen()
    {
        KeyValueStore? store;
        lock (s_defaultLock) store = s_default;
        return store == null || store.Save();
    }

    /// <summary>A store that lives only as long as the object (tests, headless runs).</summary>
    public static KeyValueStore InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        return Initialise(connection, null);
    }

    /// <summary>
    /// Opens (or creates) the store file at <paramref name="path"/>.
    /// </summary>
    /// <exception cref="KeyValueStoreCorruptException">The file exists but is not a readable store; it is left untouched.</exception>
    /// <exception cref="KeyValueStoreException">The file cannot be opened or created.</exception>
    public static KeyValueStore Open(string path) => Open(path, busyTimeoutSeconds: 2);

    // Another program holding the file locked makes a write wait this long before it is kept as
    // pending instead; the game's main thread must not hang on it. Tests open a file the way SQLite
    // opens one it may not write (read only) through <paramref name="mode"/>.
    internal static KeyValueStore Open(string path, int busyTimeoutSeconds, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = System.IO.Path.GetFullPath(path);
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, PrivateFolder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new KeyValueStoreException(fullPath, $"The folder of the key-value store '{fullPath}' cannot be created: {ex.Message}", ex);
        }

        CreatePrivate(fullPath);

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = mode,
            // Without pooling the file is really closed on Dispose, so it can be reopened, moved or
            // inspected by the player straight away.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        var store = Initialise(new SqliteConnection(builder.ToString()), fullPath);
        try
        {
            store.ProveWritable();
        }
        catch
        {
            store.Dispose();
            throw;
        }
        NarrowToPrivate(fullPath);
        return store;
    }

    /// <summary>
    /// SQLite opens a file it may not write (read-only, immutable, on a read-only mount) for reading
    /// without a word, and then every write fails: the game would play on with nothing kept. A write
    /// of nothing, rolled back, finds that out before anything relies on the store, and leaves the
    /// file as it was.
    /// </summary>
    private void ProveWritable()
    {
        try
        {
            Execute("BEGIN IMMEDIATE;");
            // Beginning is allowed on a file opened for reading; a write, even of nothing, is not.
            try { Execute("DELETE FROM entries WHERE 0;"); }
            finally { Execute("ROLLBACK;"); }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 5 /* SQLITE_BUSY */)
        {
            // Another program holds it for now; writes wait and are retried, as during play.
            Log.Warning($"Key-value store '{Path}': another program is writing it ({ex.Message}); changes are retried until it lets go.");
        }
        catch (SqliteException ex)
        {
            throw new KeyValueStoreException(Path ?? ":memory:",
                $"The key-value store '{Path}' cannot be written ({ex.Message}). Check that the file is not read-only or locked against changes " +
                "and that its folder is writable, or give the game another data folder with --data-dir.", ex);
        }
    }

    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = PrivateFile | UnixFileMode.UserExecute;

    /// <summary>
    /// The store holds the player's profile and device id: a new file is created 0600 before SQLite
    /// opens it (SQLite gives its -wal and -shm files the mode of the database file).
    /// </summary>
    private static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = PrivateFile,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it between the check and the creation; it is narrowed once it opens.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new KeyValueStoreException(path, $"The key-value store '{path}' cannot be created ({ex.Message}). Check that its folder is writable.", ex);
        }
    }

    /// <summary>A file or log an older build left open to others is narrowed, once it is known to be a store.</summary>
    private static void NarrowToPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
        {
            try
            {
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~PrivateFile) != 0) File.SetUnixFileMode(file, PrivateFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Key-value store: '{file}' is readable by others and cannot be made private ({ex.Message}).");
            }
        }
    }

    private static KeyValueStore Initialise(SqliteConnection connection, string? path)
    {
        var store = new KeyValueStore(connection, path);
        try
        {
            connection.Open();
            // Everything is read before anything is written (the switch to WAL rewrites the header),
            // so a file found damaged is left exactly as it was.
            using (var find = connection.CreateCommand())
            {
                find.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'entries';";
                if (Convert.ToInt64(find.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0) store.LoadAll();
            }
            store.Execute("PRAGMA journal_mode=WAL;");
            store.Execute("PRAGMA synchronous=NORMAL;");
            store.Execute("CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, value);");
            return store;
        }
        catch (KeyValueStoreCorruptException)
        {
            connection.Dispose();
            throw;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            string where = path ?? ":memory:";
            if (IsCorruption(ex))
                throw new KeyValueStoreCorruptException(where, ex);
            throw new KeyValueStoreException(where,
                $"The key-value store '{where}' cannot be opened ({ex.Message}). Check that the file and its folder are writable and not used by another program.", ex);
        }
    }

    private static bool IsCorruption(SqliteException ex) =>
        ex.SqliteErrorCode is 26 /* SQLITE_NOTADB */ or 11 /* SQLITE_CORRUPT */;

    private void LoadAll()
    {
        using var command = m_connection.CreateCommand();
        // A text is read as its bytes, so one that is not UTF-8 is kept exactly rather than decoded with losses.
        command.CommandText = "SELECT key, typeof(key), typeof(value), CASE typeof(value) WHEN 'text' THEN CAST(value AS BLOB) ELSE value END FROM entries;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // The table says keys are texts, but a file written by another program can hold anything;
            // a row that no key can name cannot be read, written or kept aside.
            if (reader.GetString(1) != "text")
                throw new KeyValueStoreCorruptException(Path ?? ":memory:", $"a key is {reader.GetString(1)}, not a text");
            string key = reader.GetString(0);
            var value = reader.GetString(2) switch
            {
                "integer" => StoredValue.Of(reader.GetInt64(3)),
                "real" => StoredValue.Of(reader.GetDouble(3)),
                "text" => StoredValue.TextOf(reader.GetFieldValue<byte[]>(3)),
                "blob" => StoredValue.BlobOf(reader.GetFieldValue<byte[]>(3)),
                _ => StoredValue.Null,
            };
            object held = Hold(value);
            if (held is StoredValue)
                Log.Warning($"Key-value store: the value under '{key}' is {value}, which the game does not read; it is kept as it is.");
            m_values[key] = held;
        }
    }

    /// <summary>What the store holds in memory for a value: an int or a string when it is one, else the value itself.</summary>
    internal static object Hold(StoredValue value) =>
        value.TryGetInt(out int number) ? number : value.TryGetText(out string? text) ? text : value;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock) return m_values.ContainsKey(key);
    }

    /// <summary>The string under <paramref name="key"/>; the default when absent or an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock) return m_values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    /// <summary>The integer under <paramref name="key"/>; the default when absent or a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock) return m_values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    /// <summary>
    /// The value under <paramref name="key"/> exactly as the file holds it, whatever its kind; false
    /// when the key is absent.
    /// </summary>
    public bool TryGetStoredValue(string key, [NotNullWhen(true)] out StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            value = m_values.TryGetValue(key, out var held) ? StoredValue.From(held) : null;
            return value != null;
        }
    }

    /// <summary>Writes a value as it is, whatever its kind (used to keep a value aside byte for byte).</summary>
    public void SetStoredValue(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Apply([new Change(key, Hold(value))], deleteAll: false);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Apply([new Change(key, value)], deleteAll: false);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Apply([new Change(key, value)], deleteAll: false);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Apply([new Change(key, null)], deleteAll: false);
    }

    public void DeleteAll() => Apply([], deleteAll: true);

    /// <summary>
    /// Runs <paramref name="write"/> against a batch and lands its changes together: all of them in
    /// memory and in one file transaction, or, when <paramref name="write"/> throws, none of them.
    /// </summary>
    public void Transaction(Action<KeyValueBatch> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var batch = new KeyValueBatch(this);
        // The callback runs outside the lock, so it may read the store or wait on other threads.
        try { write(batch); }
        finally { batch.Close(); }
        Apply(batch.Changes, batch.DeletesAll);
    }

    /// <summary>
    /// Makes everything written so far durable: writes that failed earlier are retried in one
    /// transaction and the write-ahead log is checkpointed into the file. Returns false (and logs)
    /// when the file cannot be written; the values stay in memory for the next attempt.
    /// </summary>
    public bool Save()
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            if (!TryFlushPending()) return false;
            if (Path == null) return true;
            try
            {
                Execute("PRAGMA wal_checkpoint(TRUNCATE);");
                return true;
            }
            catch (SqliteException ex)
            {
                Log.Error($"Key-value store '{Path}': saving failed ({ex.Message}).");
                return false;
            }
        }
    }

    /// <summary>True while changes are held in memory only, because writing them to the file failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (m_lock) return m_pendingDeleteAll || m_pending.Count > 0;
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            TryFlushPending();
            m_disposed = true;
            m_connection.Dispose();
        }
        lock (s_defaultLock)
        {
            if (ReferenceEquals(s_default, this)) s_default = null;
        }
    }

    internal bool TryPeek(string key, out object? value)
    {
        lock (m_lock)
        {
            bool found = m_values.TryGetValue(key, out var stored);
            value = stored;
            return found;
        }
    }

    internal readonly record struct Change(string Key, object? Value);

    private void Apply(IReadOnlyCollection<Change> changes, bool deleteAll)
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            if (deleteAll)
            {
                m_values.Clear();
                m_pending.Clear();
                m_pendingDeleteAll = true;
            }
            foreach (var change in changes)
            {
                if (change.Value == null) m_values.Remove(change.Key);
                else m_values[change.Key] = change.Value;
                m_pending[change.Key] = change.Value;
            }
            TryFlushPending();
        }
    }

    // Everything pending goes in one transaction, so a batch that could not be written earlier is
    // still written as a whole later.
    private bool TryFlushPending()
    {
        if (!m_pendingDeleteAll && m_pending.Count == 0) return true;
        try
        {
            using var transaction = m_connection.BeginTransaction();
            if (m_pendingDeleteAll) Execute("DELETE FROM entries;", transaction);
            using var upsert = m_connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
            // A text kept as bytes (not UTF-8) goes in as a blob cast to text, which SQLite does not re-encode.
            using var upsertRawText = m_connection.CreateCommand();
            upsertRawText.Transaction = transaction;
            upsertRawText.CommandText = "INSERT INTO entries (key, value) VALUES ($key, CAST($value AS TEXT)) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            var rawTextKey = upsertRawText.Parameters.Add("$key", SqliteType.Text);
            var rawTextValue = upsertRawText.Parameters.Add("$value", SqliteType.Blob);
            using var delete = m_connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE key = $key;";
            var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var (key, value) in m_pending)
            {
                if (value == null)
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                if (value is StoredValue { Kind: StoredValueKind.Text } rawText)
                {
                    rawTextKey.Value = key;
                    rawTextValue.Value = rawText.Bytes.ToArray();
                    upsertRawText.ExecuteNonQuery();
                    continue;
                }
                upsertKey.Value = key;
                (upsertValue.SqliteType, upsertValue.Value) = value switch
                {
                    int number => (SqliteType.Integer, (long)number),
                    string text => (SqliteType.Text, text),
                    StoredValue stored => stored.Kind switch
                    {
                        StoredValueKind.Integer => (SqliteType.Integer, stored.AsInt64()),
                        StoredValueKind.Real => (SqliteType.Real, stored.AsDouble()),
                        StoredValueKind.Blob => (SqliteType.Blob, stored.Bytes.ToArray()),
                        _ => (SqliteType.Text, (object)DBNull.Value),
                    },
                    _ => throw new InvalidOperationException($"the store holds a {value.GetType().Name}"),
                };
                upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            m_pending.Clear();
            m_pendingDeleteAll = false;
            return true;
        }
        catch (SqliteException ex)
        {
            string hint = IsCorruption(ex) ? " The file is damaged; it is left as it is." : string.Empty;
            Log.Error($"Key-value store '{Path ?? ":memory:"}': writing failed ({ex.Message}); the change is kept in memory and retried on the next save.{hint}");
            return false;
        }
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = m_connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_disposed, this);
}

/// <summary>
/// The changes of one <see cref="KeyValueStore.Transaction"/>. Reads see the batch's own changes
/// over the store's values.
/// </summary>
public sealed class KeyValueBatch
{
    private readonly KeyValueStore m_store;
    private readonly Dictionary<string, KeyValueStore.Change> m_changes = new(StringComparer.Ordinal);
    private bool m_closed;

    internal KeyValueBatch(KeyValueStore store) => m_store = store;

    internal IReadOnlyCollection<KeyValueStore.Change> Changes => m_changes.Values;
    internal bool DeletesAll { get; private set; }

    public bool HasKey(string key) => TryRead(key, out var value) && value != null;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, out var value) && value is string text ? text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, out var value) && value is int number ? number : defaultValue;

    /// <summary>The value under <paramref name="key"/> as the batch would leave it, whatever its kind.</summary>
    public bool TryGetStoredValue(string key, [NotNullWhen(true)] out StoredValue? value)
    {
        value = TryRead(key, out var held) && held != null ? StoredValue.From(held) : null;
        return value != null;
    }

    /// <summary>Writes a value as it is, whatever its kind.</summary>
    public void SetStoredValue(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Stage(key, KeyValueStore.Hold(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Stage(key, value);
    }

    public void SetInt(string key, int value) => Stage(key, value);

    public void DeleteKey(string key) => Stage(key, null);

    public void DeleteAll()
    {
        ThrowIfClosed();
        m_changes.Clear();
        DeletesAll = true;
    }

    internal void Close() => m_closed = true;

    private void Stage(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfClosed();
        m_changes[key] = new KeyValueStore.Change(key, value);
    }

    private bool TryRead(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_changes.TryGetValue(key, out var change))
        {
            value = change.Value;
            return true;
        }
        if (DeletesAll)
        {
            value = null;
            return false;
        }
        return m_store.TryPeek(key, out value);
    }

    // A batch kept past its transaction would otherwise swallow writes silently.
    private void ThrowIfClosed()
    {
        if (m_closed) throw new InvalidOperationException("This batch's transaction has ended; write through the store or a new transaction.");
    }
}

/// <summary>The key-value store file cannot be opened.</summary>
public class KeyValueStoreException : IOException
{
    public KeyValueStoreException(string path, string message, Exception? inner = null) : base(message, inner) => Path = path;

    /// <summary>The store file concerned.</summary>
    public string Path { get; }
}

/// <summary>
/// The key-value store file exists but is not a readable database. It is never deleted or
/// overwritten by the store: the player's data may still be recoverable from it.
/// </summary>
public sealed class KeyValueStoreCorruptException : KeyValueStoreException
{
    public KeyValueStoreCorruptException(string path, Exception inner) : this(path, inner.Message, inner)
    {
    }

    /// <param name="reason">What is wrong with the file, as the message gives it.</param>
    public KeyValueStoreCorruptException(string path, string reason, Exception? inner = null)
        : base(path,
            $"The key-value store '{path}' is damaged or is not a database ({reason}). It has been left untouched. " +
            "Move it aside (or delete it) to start with an empty store, or put back a backup copy.", inner)
    {
    }
}
