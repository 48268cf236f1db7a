/*
 * Checks what PrefStore does when it cannot write its file, or finds rows it cannot use. Arrange
 * builds one bad situation and says whether the old progress should still be readable; the theory
 * then opens a store, changes values, and compares the folder with a snapshot from before. Another
 * test takes write access away in the middle of a run. The rest cover values that do not fit their
 * kind and a folder with a misleading name. Unwritable makes paths read-only and has to be undone
 * before the temporary folder is deleted.
 */
using Microsoft.Data.Sqlite;

namespace Vortana.Engine.Tests.Preferences;

/// <summary>Files the store cannot write: the game plays on from memory, says so once, and leaves them as they are.</summary>
public sealed class SaveProblemTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly Unwritable _locks = new();

    public void Dispose()
    {
        // The locks go first: files in a folder that is still read-only could not be deleted.
        _locks.Dispose();
        _dir.Dispose();
    }

    /// <summary>A real store file holding level 5, closed.</summary>
    void SavedProgress()
    {
        using var s = new PrefStore(_dir.Path);
        s.SetInt("level", 5);
        s.SetString("skins", "1,3");
    }

    /// <summary>
    /// Runs SQL on prefs.db without the store, creating the file if it is missing. This is how the
    /// tests get tables and rows that the store itself would not write.
    /// </summary>
    void Raw(string sql)
    {
        using var c = new SqliteConnection($"Data Source={_dir.PrefsFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Everything in the data folder, each file with its bytes (folders as "dir").</summary>
    Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(_dir.Path, p),
            p => Directory.Exists(p) ? "dir" : Convert.ToHexString(File.ReadAllBytes(p)));

    /// <summary>Sets up one case; returns whether the stored progress (level 5) should still read back.</summary>
    bool Arrange(string setup)
    {
        switch (setup)
        {
            case "prefs.db is a folder":
                // Makes prefs.db itself a folder, and one that is not empty, so the snapshot has
                // something inside it to compare.
                Directory.CreateDirectory(Path.Combine(_dir.PrefsFile, "inside"));
                return false;
            case "read-only file":
                SavedProgress();
                _locks.Make(_dir.PrefsFile);
                return true;
            case "read-only folder":
                SavedProgress();
                // Locked only after the progress is saved, since the store has to write its file
                // first.
                _locks.Make(_dir.Path);
                return true;
            case "read-only folder, no file yet":
                _locks.Make(_dir.Path);
                return false;
            case "another program's table":
                // The table has the store's name but other columns. Its 'level' row also holds 5,
                // yet must not be taken for progress, hence false.
                Raw("CREATE TABLE prefs (name TEXT PRIMARY KEY, score INTEGER); INSERT INTO prefs VALUES ('level', 5)");
                return false;
            case "our columns without a unique key":
                // The columns match, so the rows can be read (true), but without a unique key on
                // key SQLite refuses an ON CONFLICT upsert, so nothing can be saved.
                Raw("CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('level', 1, 5), ('skins', 3, '1,3')");
                return true;
            case "damaged file in a read-only folder":
                File.WriteAllText(_dir.PrefsFile, "this is not a database, and it cannot be moved aside\n");
                _locks.Make(_dir.Path);
                return false;
            default: throw new ArgumentException(setup);
        }
    }

    [SkippableTheory]
    [InlineData("prefs.db is a folder", "is a folder, not a file")]
    [InlineData("read-only file", "is read-only")]
    [InlineData("read-only folder", "cannot be opened for writing")]
    [InlineData("read-only folder, no file yet", "cannot be created")]
    [InlineData("another program's table", "holds a prefs table of another layout (columns name, score)")]
    [InlineData("our columns without a unique key", "ON CONFLICT clause does not match")]
    [InlineData("damaged file in a read-only folder", "is damaged (SQLite Error 26: 'file is not a database'.) and could not be set aside")]
    public void A_file_that_cannot_be_written_is_left_alone_and_the_store_plays_on_from_memory(string setup, string why)
    {
        var progressShows = Arrange(setup);
        // Taken after Arrange and before the store opens, so anything the store does to the folder
        // counts as a change.
        var before = Snapshot();
        using var log = new LogCapture(_dir.Path);   // this test's own folder: other tests log about theirs meanwhile

        using (var s = new PrefStore(_dir.Path))
        {
            Assert.Contains(why, s.SaveProblem);
            Assert.Contains(_dir.PrefsFile, s.SaveProblem);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("warning: prefs: progress cannot be saved: ", line);
            Assert.Contains(why, line);

            // Without readable progress these are the defaults of a call that names none: 0 and
            // the empty string.
            Assert.Equal(progressShows ? 5 : 0, s.GetInt("level"));
            Assert.Equal(progressShows ? "1,3" : "", s.GetString("skins"));
            var raised = 0;
            // Subscribed after opening, when the problem has already been logged, so the failed
            // saves below must not raise it again.
            s.SaveProblemFound += _ => raised++;
            var seen = new List<string>();
            s.OnSet += (key, _) => seen.Add(key);
            s.SetInt("level", 6);
            s.SetFloat("volume", 0.5f);
            s.DeleteKey("skins");
            Assert.Equal(6, s.GetInt("level"));
            Assert.Equal(0.5f, s.GetFloat("volume"));
            Assert.False(s.HasKey("skins"));
            // Sets raise OnSet even though nothing reaches the file; DeleteKey does not raise it.
            Assert.Equal(["level", "volume"], seen);
            Assert.Equal(0, raised); // said once already, when it opened
            Assert.Single(log.Lines);
        }
        // Compared after the store is closed, so a journal file left behind would show up too.
        Assert.Equal(before, Snapshot());
    }

    [SkippableFact]
    public void Saving_that_fails_in_play_is_said_once_and_the_run_goes_on_from_memory()
    {
        using var log = new LogCapture(_dir.Path);   // this test's own folder: other tests log about theirs meanwhile
        using var s = new PrefStore(_dir.Path);
        // This set still reaches the file, so the store starts out healthy and the failure comes
        // later.
        s.SetInt("level", 5);
        var problems = new List<string>();
        s.SaveProblemFound += problems.Add;
        _locks.MakeEvenForOpenFiles(_dir.PrefsFile + "-wal"); // as a full disk would: the next commit cannot be written
        // Both files are locked so that a write can go neither to the journal nor to the database.
        _locks.MakeEvenForOpenFiles(_dir.PrefsFile);

        // Four changes in a row that cannot be saved: the first brings up the problem, the others
        // must stay silent.
        s.SetInt("level", 6);
        s.SetString("name", "x");
        s.DeleteAll();
        s.SetInt("money", 250);

        var problem = Assert.Single(problems);
        Assert.Equal(problem, s.SaveProblem);
        Assert.Contains(_dir.PrefsFile, problem);
        Assert.Single(log.Lines);
        Assert.Equal(250, s.GetInt("money"));
        // DeleteAll has to hold in memory as well, though the file could not be changed.
        Assert.False(s.HasKey("level"));
    }

    [Fact]
    public void Values_of_the_right_kind_that_do_not_fit_it_read_as_the_default()
    {
        SavedProgress();
        // The columns are key, kind (1 int, 2 float, 3 string) and value. 'huge' is far above the
        // int range, 'tiny' is one below int.MinValue, and 9e999 overflows a double to infinity.
        Raw("""
            INSERT INTO prefs VALUES ('huge', 1, 1099511627776), ('tiny', 1, -2147483649), ('null int', 1, NULL),
              ('text int', 1, '12'), ('real int', 1, 2.5), ('far float', 2, 1e300), ('text float', 2, 'x'),
              ('null string', 3, NULL), ('blob string', 3, x'00ff'), ('int string', 3, 7), ('kind 9', 9, 1),
              ('edge int', 1, 2147483647), ('inf float', 2, 9e999), ('nan float', 2, NULL)
            """);
        var before = File.ReadAllBytes(_dir.PrefsFile);

        using (var s = new PrefStore(_dir.Path))
        {
            Assert.Null(s.SaveProblem);
            // Nothing is converted to make it fit: '12' is not parsed and 2.5 is not rounded.
            foreach (var key in new[] { "huge", "tiny", "null int", "text int", "real int" }) Assert.Equal(-1, s.GetInt(key, -1));
            // 1e300 is finite but beyond float's range of about 3.4E38, so it reads as the default
            // and not as infinity.
            foreach (var key in new[] { "far float", "text float" }) Assert.Equal(-1f, s.GetFloat(key, -1f));
            foreach (var key in new[] { "null string", "blob string", "int string", "kind 9" }) Assert.Equal("d", s.GetString(key, "d"));
            Assert.True(s.HasKey("huge")); // the row is there; only its value cannot be read
            Assert.Equal(int.MaxValue, s.GetInt("edge int"));
            Assert.Equal(float.PositiveInfinity, s.GetFloat("inf float"));
            // SQLite stores NaN as NULL, so NULL under the float kind means NaN, while under int
            // or string it gives the default.
            Assert.True(float.IsNaN(s.GetFloat("nan float", 1f)));
            Assert.Equal(5, s.GetInt("level"));
        }
        Assert.Equal(before, File.ReadAllBytes(_dir.PrefsFile)); // reading them changed nothing
    }

    [Fact]
    public void A_data_folder_whose_name_ends_in_db_is_a_folder()
    {
        // A path ending in .db can also name a file to create, so the folder has to exist before
        // the store is opened.
        var data = Path.Combine(_dir.Path, "save.db");
        Directory.CreateDirectory(data);
        using (var s = new PrefStore(data))
        {
            Assert.Equal(Path.Combine(data, "prefs.db"), s.FilePath);
            Assert.Null(s.SaveProblem);
            s.SetInt("level", 3);
        }
        using var reopened = new PrefStore(data);
        Assert.Equal(3, reopened.GetInt("level"));
    }
}
