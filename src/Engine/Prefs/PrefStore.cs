using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vortana.Engine;

/// <summary>
/// The game's key-value store (what other engines call PlayerPrefs), kept in one SQLite file,
/// <c>&lt;dataDir&gt;/prefs.db</c>. Reads are answered from an in-memory mirror of the file, loaded when the
/// store opens and updated by every set before it returns, so a read sees exactly what is stored and allocates
/// nothing. Every set is also committed to the file before it returns (WAL journal, <c>synchronous=FULL</c>),
/// so an acknowledged set survives the process being killed. Each value is kept with its kind; a read of
/// another kind, or of a value that does not fit its kind, gives the default. A damaged file is renamed aside
/// and a fresh store takes its place; a file that cannot be written (a folder, read-only, another program's
/// table) is left untouched and the store runs from memory, saying so once (<see cref="SaveProblem"/>).
/// See docs/prefs.md. One instance may be used from several threads (calls are serialised).
/// </summary>
public sealed class PrefStore : IDisposable
{
    internal const long KindInt = 1, KindFloat = 2, KindString = 3;
    /// <summary>A row the store cannot read (unknown kind, or a value that does not fit its kind): every read gives the default.</summary>
    const long KindUnreadable = 0;
    const int SqliteCorrupt = 11, SqliteNotADb = 26;
    static readonly object BoxedInt = KindInt, BoxedFloat = KindFloat, BoxedString = KindString;

    readonly record struct Entry(long Kind, int Int, float Float, string? Text);

    readonly object _gate = new();
    readonly string? _path; // null: in memory
    readonly Dictionary<string, Entry> _mirror = new(StringComparer.Ordinal);
    SqliteConnection? _conn; // null: nothing is written (an in-memory store, or saving has stopped)
    SqliteCommand? _set, _delete, _deleteAll;
    SqliteParameter _setKey = null!, _setKind = null!, _setValue = null!, _deleteKey = null!;
    string? _saveProblem;
    bool _disposed;

    /// <summary>Raised after each set has been committed (or, once saving has stopped, kept in memory), with the key and the (boxed) value.</summary>
    public event Action<string, object>? OnSet;

    /// <summary>
    /// Raised once, with <see cref="SaveProblem"/>, when saving stops while the store is in use (disk full, file
    /// made read-only). A problem found while opening is not raised: read <see cref="SaveProblem"/> after opening.
    /// </summary>
    public event Action<string>? SaveProblemFound;

    /// <summary>Opens <c>prefs.db</c> in <see cref="DataPaths.DefaultDataDir"/>.</summary>
    public PrefStore() : this(DataPaths.DefaultDataDir()) { }

    /// <summary>
    /// Opens (or creates) the store. <paramref name="dataDirOrFile"/> is the data directory (the file is
    /// <c>prefs.db</c> inside it, the directory is created) or, when it ends in <c>.db</c> or names an existing
    /// file, the database file itself; an existing directory is always the data directory, whatever its name.
    /// Never throws for a file it cannot use: see <see cref="SaveProblem"/>.
    /// </summary>
    public PrefStore(string dataDirOrFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirOrFile);
        var full = Path.GetFullPath(dataDirOrFile);
        _path = !Directory.Exists(full) && (full.EndsWith(".db", StringComparison.OrdinalIgnoreCase) || File.Exists(full))
            ? full
            : DataPaths.PrefsFile(full);
        OpenFile();
    }

    PrefStore(bool _) { }

    /// <summary>A store that lives in memory only: same rules, nothing on disk.</summary>
    public static PrefStore InMemory() => new(true);

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// Null while every set is saved. Otherwise why progress is no longer saved (one line, naming the file): the
    /// store then keeps every change in memory for the rest of the run and leaves the file as it is.
    /// </summary>
    public string? SaveProblem => Volatile.Read(ref _saveProblem);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            ReadyFor(key);
            return _mirror.TryGetValue(key, out var e) && e.Kind == KindInt ? e.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            ReadyFor(key);
            return _mirror.TryGetValue(key, out var e) && e.Kind == KindFloat ? e.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            ReadyFor(key);
            return _mirror.TryGetValue(key, out var e) && e.Kind == KindString ? e.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        object boxed = value;
        Set(key, new Entry(KindInt, value, 0, null), BoxedInt, boxed, boxed);
    }

    // NaN goes to the file as NULL (SQLite has no NaN REAL) and reads back as NaN.
    static object FloatForFile(float v) => float.IsNaN(v) ? DBNull.Value : (double)v;

    /// <summary>Stored as REAL (float to double is exact, so the value reads back bit for bit; NaN reads back as NaN).</summary>
    public void SetFloat(string key, float value) =>
        Set(key, new Entry(KindFloat, 0, value, null), BoxedFloat, FloatForFile(value), value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(KindString, 0, 0, value), BoxedString, value, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ReadyFor(key);
            return _mirror.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        string? problem;
        lock (_gate)
        {
            ReadyFor(key);
            _mirror.Remove(key);
            problem = Persist(static (s, k) => { s._deleteKey.Value = k; s._delete!.ExecuteNonQuery(); }, key);
        }
        Announce(problem);
    }

    public void DeleteAll()
    {
        string? problem;
        lock (_gate)
        {
            ReadyFor("");
            _mirror.Clear();
            problem = Persist(static (s, _) => s._deleteAll!.ExecuteNonQuery(), "");
        }
        Announce(problem);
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

    /// <summary>Test hook: drops the connection's page cache, so the next write sees the file as it is now.</summary>
    internal void DropPageCache()
    {
        lock (_gate) if (_conn != null) Exec("PRAGMA shrink_memory");
    }

    void Set(string key, Entry entry, object kind, object dbValue, object eventValue)
    {
        string? problem;
        lock (_gate)
        {
            ReadyFor(key);
            _mirror[key] = entry;
            if (_conn != null)
            {
                _setKind.Value = kind; // read by the write below (kept out of a closure: sets run in play)
                _setValue.Value = dbValue;
            }
            problem = Persist(static (s, k) => s.WriteSet(k), key);
        }
        Announce(problem);
        OnSet?.Invoke(key, eventValue);
    }

    void WriteSet(string key)
    {
        _setKey.Value = key;
        _set!.ExecuteNonQuery(); // one autocommit transaction: committed (and fsynced) before this returns
    }

    /// <summary>
    /// Writes one change (already made in the mirror) to the file. Damage: the file is set aside and the mirror
    /// written into a fresh one. Anything else (disk full, no permission): saving stops for the run. Returns
    /// the problem to announce when saving has just stopped.
    /// </summary>
    string? Persist(Action<PrefStore, string> write, string key)
    {
        if (_conn is null) return null;
        try
        {
            write(this, key);
            return null;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            return RecoverWhileRunning(ex);
        }
        catch (Exception ex)
        {
            Close();
            return StopSaving(Describe(ex));
        }
    }

    void Announce(string? problem)
    {
        if (problem != null) SaveProblemFound?.Invoke(problem);
    }

    void ReadyFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    // ---- opening ----

    /// <summary>Opens the file, or sets it aside when damaged, or leaves it alone and runs from memory.</summary>
    void OpenFile()
    {
        var path = _path!;
        Exception damage;
        try
        {
            if (Directory.Exists(path)) throw new UnusableFileException($"{path} is a folder, not a file");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opened for writing once, without writing: a read-only file is found before SQLite leaves its side files beside it.
            if (File.Exists(path)) new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
            Open(load: true);
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            Close();
            damage = ex;
        }
        catch (Exception ex)
        {
            Close();
            StopSaving(Describe(ex));
            if (_mirror.Count == 0) LoadReadOnly();
            return;
        }

        _mirror.Clear(); // rows read before the damage showed are not trusted
        string aside;
        try { aside = MoveAside(); }
        catch (Exception ex)
        {
            StopSaving($"{path} is damaged ({Reason(damage)}) and could not be set aside: {ex.Message}");
            return;
        }
        try
        {
            Open(load: false);
            Log.Warn($"prefs: {path} was damaged ({Reason(damage)}); kept it as {aside} and started a fresh store");
        }
        catch (Exception ex)
        {
            Close();
            StopSaving(Describe(ex));
        }
    }

    /// <summary>
    /// Connects, checks the file, loads the mirror, then makes sure the file can be written before switching it to
    /// WAL: nothing is written to a file that turns out to be unusable.
    /// </summary>
    void Open(bool load)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a disposed store really closes the file (it may be renamed aside or deleted)
        };
        _conn = new SqliteConnection(cs.ToString());
        _conn.Open();
        // quick_check reads every page: a prefs file is small, and damage is found here, not mid-game.
        var check = Scalar("PRAGMA quick_check(1)") as string;
        if (check != "ok") throw new DamagedFileException("quick_check: " + check);

        if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is long and > 0)
        {
            CheckLayout();
            if (load) Load(_conn);
        }
        else Exec("CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");

        _delete = Command("DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _deleteAll = Command("DELETE FROM prefs");
        _set = Command("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                       "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", out _setKey);
        _setKind = _set.Parameters.Add("$kind", SqliteType.Integer);
        _setValue = _set.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // INTEGER, REAL, TEXT or NULL, from the value
        foreach (var c in new[] { _delete, _deleteAll, _set }) c.Prepare();

        // A write that changes nothing, rolled back: fails on a read-only file or folder, leaves the file as it was.
        Exec("BEGIN IMMEDIATE");
        try { Exec("DELETE FROM prefs WHERE key IS NULL"); }
        finally { Exec("ROLLBACK"); }

        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
    }

    void CheckLayout()
    {
        var columns = new List<string>();
        using (var cmd = _conn!.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.Contains("key") || !columns.Contains("kind") || !columns.Contains("value"))
            throw new UnusableFileException($"{_path} holds a prefs table of another layout (columns {string.Join(", ", columns)})");
    }

    /// <summary>Reads every row into the mirror, each checked against its kind.</summary>
    void Load(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            var key = r.GetString(0);
            var kind = r.GetValue(1) is long k ? k : KindUnreadable;
            _mirror[key] = Decode(kind, r.GetValue(2));
        }
    }

    /// <summary>
    /// A value as the store reads it: an int kept as an INTEGER in the int range, a float as a REAL in the float
    /// range (NULL is NaN), a string as TEXT. Anything else (out of range, empty, of another type) reads as the default.
    /// </summary>
    static Entry Decode(long kind, object value)
    {
        switch (kind)
        {
            case KindInt when value is long l && l is >= int.MinValue and <= int.MaxValue:
                return new Entry(KindInt, (int)l, 0, null);
            case KindFloat when value is DBNull:
                return new Entry(KindFloat, 0, float.NaN, null);
            case KindFloat when value is double d && (float.IsFinite((float)d) || double.IsInfinity(d)):
                return new Entry(KindFloat, 0, (float)d, null);
            case KindString when value is string s:
                return new Entry(KindString, 0, 0, s);
            default:
                return new Entry(KindUnreadable, 0, 0, null);
        }
    }

    /// <summary>
    /// The file cannot be written: read what it holds, if SQLite can read it without writing anything (a
    /// read-only folder leaves no room for the WAL's side files, hence the immutable read), so the player's
    /// progress still shows.
    /// </summary>
    void LoadReadOnly()
    {
        var path = _path!;
        if (!File.Exists(path)) return;
        var plain = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        var immutable = new SqliteConnectionStringBuilder
            { DataSource = new Uri(path).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        // Sets still in a WAL need the plain read (which may leave a -shm beside it); otherwise nothing is created.
        var wal = new FileInfo(path + "-wal");
        string[] sources = wal.Exists && wal.Length > 0 ? [plain, immutable] : [immutable, plain];
        foreach (var source in sources)
        {
            try
            {
                using var conn = new SqliteConnection(source);
                conn.Open();
                _mirror.Clear();
                Load(conn);
                return;
            }
            catch (Exception)
            {
                _mirror.Clear(); // unreadable this way: try the next, or start empty
            }
        }
    }

    // ---- damage and save problems ----

    /// <summary>Damage found by a write while the game runs: the file is set aside and this run's values go into a fresh one.</summary>
    string? RecoverWhileRunning(Exception cause)
    {
        var path = _path!;
        Close(checkpoint: false);
        string aside;
        try { aside = MoveAside(); }
        catch (Exception ex)
        {
            return StopSaving($"{path} is damaged ({Reason(cause)}) and could not be set aside: {ex.Message}");
        }
        try
        {
            Open(load: false);
            int n = Rewrite();
            Log.Warn($"prefs: {path} was damaged ({Reason(cause)}); kept it as {aside} and started a fresh store with this run's {n} values");
            return null;
        }
        catch (Exception ex)
        {
            Close();
            return StopSaving(Describe(ex));
        }
    }

    /// <summary>Writes every readable value of the mirror into the (fresh) file in one transaction; drops the unreadable ones.</summary>
    int Rewrite()
    {
        var unreadable = new List<string>();
        using var tx = _conn!.BeginTransaction();
        _set!.Transaction = tx;
        try
        {
            foreach (var (key, e) in _mirror)
            {
                switch (e.Kind)
                {
                    case KindInt: _setKind.Value = BoxedInt; _setValue.Value = e.Int; break;
                    case KindFloat: _setKind.Value = BoxedFloat; _setValue.Value = FloatForFile(e.Float); break;
                    case KindString: _setKind.Value = BoxedString; _setValue.Value = e.Text; break;
                    default: unreadable.Add(key); continue;
                }
                WriteSet(key);
            }
            tx.Commit();
        }
        finally { _set.Transaction = null; }
        foreach (var key in unreadable) _mirror.Remove(key);
        return _mirror.Count;
    }

    /// <summary>Renames the damaged file, and its journal files with it, to a free <c>.damaged-&lt;time&gt;</c> name.</summary>
    string MoveAside()
    {
        var path = _path!;
        var stamped = path + ".damaged-" + Platform.Platform.Now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var aside = stamped;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{stamped}-{n}";
        if (File.Exists(path)) File.Move(path, aside);
        // The journal files belong to the damaged file; left here they would be replayed into the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    /// <summary>Saving stops for the rest of the run; said once in the log. Returns the problem the first time.</summary>
    string? StopSaving(string problem)
    {
        if (_saveProblem != null) return null;
        Volatile.Write(ref _saveProblem, problem);
        Log.Warn($"prefs: progress cannot be saved: {problem}; this run keeps its changes in memory and changes nothing on disk");
        return problem;
    }

    string Describe(Exception ex) => ex switch
    {
        UnusableFileException => ex.Message,
        UnauthorizedAccessException when File.Exists(_path) => $"{_path} is read-only",
        SqliteException { SqliteErrorCode: 8 } => $"{_path} is read-only",
        SqliteException { SqliteErrorCode: 14 } when File.Exists(_path) => $"{_path} cannot be opened for writing (is its folder read-only?)",
        SqliteException { SqliteErrorCode: 14 } => $"{_path} cannot be created (is its folder read-only?)",
        SqliteException { SqliteErrorCode: 13 } => $"the disk holding {_path} is full",
        _ => $"{_path}: {Reason(ex)}",
    };

    static string Reason(Exception ex) => ex.Message.ReplaceLineEndings(" ");

    static bool IsDamage(Exception ex) =>
        ex is DamagedFileException ||
        ex is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADb;

    // ---- SQLite plumbing ----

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

    const int DbConfigNoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    /// <summary>
    /// Closes the connection. <paramref name="checkpoint"/> false: the WAL is not copied into the file on the way
    /// out (a damaged file is set aside as it was, its WAL beside it).
    /// </summary>
    void Close(bool checkpoint = true)
    {
        foreach (var c in new[] { _set, _delete, _deleteAll }) c?.Dispose();
        _set = _delete = _deleteAll = null;
        if (!checkpoint && _conn?.Handle is { } handle) SQLitePCL.raw.sqlite3_db_config(handle, DbConfigNoCheckpointOnClose, 1, out _);
        try { _conn?.Dispose(); }
        catch (Exception) { } // closing a file that has failed must not fail the game
        _conn = null;
    }

    sealed class DamagedFileException(string message) : Exception(message);
    sealed class UnusableFileException(string message) : Exception(message);
}
