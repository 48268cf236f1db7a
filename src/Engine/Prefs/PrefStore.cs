using System.Data;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vortana.Engine;

/// <summary>
/// The game's key-value store (what other engines call PlayerPrefs), kept in one SQLite file,
/// <c>&lt;dataDir&gt;/prefs.db</c>. Every set is committed before it returns (WAL journal,
/// <c>synchronous=FULL</c>), so an acknowledged set survives the process being killed. Nothing is
/// cached: every read asks the database. Each value is stored with its kind; a read of another kind
/// gives the default. A damaged file is renamed aside and a fresh store takes its place
/// (see docs/prefs.md). One instance may be used from several threads (calls are serialised).
/// </summary>
public sealed class PrefStore : IDisposable
{
    internal const long KindInt = 1, KindFloat = 2, KindString = 3;
    const int SqliteCorrupt = 11, SqliteNotADb = 26;
    static readonly object BoxedInt = KindInt, BoxedFloat = KindFloat, BoxedString = KindString;

    readonly object _gate = new();
    readonly string? _path; // null: in memory
    SqliteConnection? _conn;
    SqliteCommand _get = null!, _set = null!, _has = null!, _delete = null!, _deleteAll = null!;
    SqliteParameter _getKey = null!, _setKey = null!, _setKind = null!, _setValue = null!, _hasKey = null!, _deleteKey = null!;
    bool _disposed;

    /// <summary>Raised after each set has been committed, with the key and the (boxed) value.</summary>
    public event Action<string, object>? OnSet;

    /// <summary>Opens <c>prefs.db</c> in <see cref="DataPaths.DefaultDataDir"/>.</summary>
    public PrefStore() : this(DataPaths.DefaultDataDir()) { }

    /// <summary>
    /// Opens (or creates) the store. <paramref name="dataDirOrFile"/> is the data directory (the file
    /// is <c>prefs.db</c> inside it, the directory is created) or, when it ends in <c>.db</c> or names
    /// an existing file, the database file itself.
    /// </summary>
    public PrefStore(string dataDirOrFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirOrFile);
        var full = Path.GetFullPath(dataDirOrFile);
        _path = full.EndsWith(".db", StringComparison.OrdinalIgnoreCase) || File.Exists(full)
            ? full
            : DataPaths.PrefsFile(full);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        try { Open(); }
        catch (Exception ex) when (IsDamage(ex)) { Close(); ReplaceDamaged(ex); }
        catch { Close(); throw; } // not damage (no permission, disk full, ...): the caller decides
    }

    PrefStore(bool _) { Open(); }

    /// <summary>A store in a private SQLite <c>:memory:</c> database: same rules, nothing on disk.</summary>
    public static PrefStore InMemory() => new(true);

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            try
            {
                using var r = Find(key);
                return r.Read() && r.GetInt64(0) == KindInt ? r.GetInt32(1) : defaultValue;
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); return defaultValue; }
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            try
            {
                using var r = Find(key);
                if (!r.Read() || r.GetInt64(0) != KindFloat) return defaultValue;
                return r.IsDBNull(1) ? float.NaN : (float)r.GetDouble(1); // SQLite keeps NaN as NULL
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); return defaultValue; }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            try
            {
                using var r = Find(key);
                return r.Read() && r.GetInt64(0) == KindString ? r.GetString(1) : defaultValue;
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); return defaultValue; }
        }
    }

    public void SetInt(string key, int value)
    {
        object boxed = value;
        Set(key, BoxedInt, boxed, boxed);
    }

    /// <summary>Stored as REAL (float to double is exact, so the value reads back bit for bit; NaN reads back as NaN).</summary>
    public void SetFloat(string key, float value) =>
        Set(key, BoxedFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, BoxedString, value, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            try
            {
                ReadyFor(key);
                _hasKey.Value = key;
                using var r = _has.ExecuteReader(CommandBehavior.SingleRow);
                return r.Read();
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); return false; }
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            try
            {
                ReadyFor(key);
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); } // the fresh store has no keys
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            try
            {
                ReadyFor("");
                _deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException ex) when (IsDamage(ex)) { Recover(ex); }
        }
    }

    /// <summary>Does nothing: every set is already durable when it returns.</summary>
    public void Save() { }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Close();
        }
    }

    /// <summary>Test hook: drops the connection's page cache, so the next read sees the file as it is now.</summary>
    internal void DropPageCache()
    {
        lock (_gate) Exec("PRAGMA shrink_memory");
    }

    void Set(string key, object kind, object dbValue, object eventValue)
    {
        lock (_gate)
        {
            ReadyFor(key);
            try { Write(key, kind, dbValue); }
            catch (SqliteException ex) when (IsDamage(ex))
            {
                Recover(ex);
                Write(key, kind, dbValue); // into the fresh store, so the set is still durable when we return
            }
        }
        OnSet?.Invoke(key, eventValue);
    }

    void Write(string key, object kind, object dbValue)
    {
        _setKey.Value = key;
        _setKind.Value = kind;
        _setValue.Value = dbValue;
        _set.ExecuteNonQuery(); // one autocommit transaction: committed (and fsynced) before this returns
    }

    SqliteDataReader Find(string key)
    {
        ReadyFor(key);
        _getKey.Value = key;
        return _get.ExecuteReader(CommandBehavior.SingleRow);
    }

    void ReadyFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    void Open()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = _path ?? ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a disposed store really closes the file (it may be renamed aside or deleted)
        };
        _conn = new SqliteConnection(cs.ToString());
        _conn.Open();
        if (_path is not null)
        {
            // quick_check reads every page: a prefs file is small, and damage is found here, not mid-game.
            var check = Scalar("PRAGMA quick_check(1)") as string;
            if (check != "ok") throw new DamagedFileException("quick_check: " + check);
            Exec("PRAGMA journal_mode=WAL");
            Exec("PRAGMA synchronous=FULL");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");

        _get = Command("SELECT kind, value FROM prefs WHERE key = $key", out _getKey);
        _has = Command("SELECT 1 FROM prefs WHERE key = $key", out _hasKey);
        _delete = Command("DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _deleteAll = Command("DELETE FROM prefs");
        _set = Command("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                       "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", out _setKey);
        _setKind = _set.Parameters.Add("$kind", SqliteType.Integer);
        _setValue = _set.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // INTEGER, REAL, TEXT or NULL, from the value
        foreach (var c in new[] { _get, _has, _delete, _deleteAll, _set }) c.Prepare();
    }

    SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var cmd = Command(sql);
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        return cmd;
    }

    SqliteCommand Command(string sql)
    {
        var cmd = _conn!.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    void Exec(string sql)
    {
        using var cmd = _conn!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = _conn!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void Close()
    {
        foreach (var c in new[] { _get, _set, _has, _delete, _deleteAll }) c?.Dispose();
        _conn?.Dispose();
        _conn = null;
    }

    /// <summary>Damage found while the game runs: same rule as at open, and the game goes on.</summary>
    void Recover(Exception cause)
    {
        if (_path is null) throw new InvalidOperationException("in-memory preference store failed", cause);
        Close();
        ReplaceDamaged(cause);
    }

    void ReplaceDamaged(Exception cause)
    {
        var path = _path!;
        var stamped = path + ".damaged-" + Platform.Platform.Now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var aside = stamped;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{stamped}-{n}";
        if (File.Exists(path)) File.Move(path, aside);
        // The journal files belong to the damaged file; left here they would be replayed into the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        Open();
        var reason = cause.Message.ReplaceLineEndings(" ");
        Log.Warn($"prefs: {path} was damaged ({reason}); kept it as {aside} and started a fresh store");
    }

    static bool IsDamage(Exception ex) =>
        ex is DamagedFileException ||
        ex is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADb;

    sealed class DamagedFileException(string message) : Exception(message);
}
