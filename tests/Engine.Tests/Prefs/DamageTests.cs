// Seeded garbage for damaged files (left as it was; to move to the engine's Rng).
#pragma warning disable RS0030

namespace Vortana.Engine.Tests.Preferences;

/// <summary>
/// Each case puts a broken prefs.db in place and checks what PrefStore does with it: the old bytes
/// must survive under a prefs.db.damaged-* name, one warning must be logged, and the store must go
/// on with a fresh file. xUnit builds a new instance for each case, so each has its own folder.
/// </summary>
public sealed class DamageTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A real store file with some keys, closed (so everything is in prefs.db itself).</summary>
    byte[] RealFile()
    {
        // The store must be closed before the bytes are read. 400 values of 100 characters come to
        // over 40,000 bytes, so the file is long enough for the overwrite at offset 8192.
        using (var s = new PrefStore(_dir.Path))
            for (var i = 0; i < 400; i++) s.SetString("key" + i, new string('v', 100));
        return File.ReadAllBytes(_dir.PrefsFile);
    }

    byte[] Damaged(string how)
    {
        switch (how)
        {
            case "garbage":
                var bytes = new byte[16384];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1).NextBytes(bytes);
                return bytes;
            case "text":
                return "this is not a database\n"u8.ToArray();
            case "truncated to half":
                var real = RealFile();
                return real[..(real.Length / 2)];
            case "truncated inside the header":
                // An SQLite header is 100 bytes long, so 60 bytes cut it short.
                return RealFile()[..60];
            case "header zeroed":
                var zeroed = RealFile();
                // An SQLite file starts with a 16-byte format signature; only that is wiped, and
                // the pages stay intact.
                Array.Clear(zeroed, 0, 16);
                return zeroed;
            case "page overwritten":
                var page = RealFile();
                // Overwrites bytes 8192 to 12287 and leaves the header good, so the damage shows
                // only to a store that looks further into the file.
                new Random(2).NextBytes(page.AsSpan(4096 * 2, 4096));
                return page;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>The damaged files set aside (their journal files beside them are not counted).</summary>
    string[] AsideFiles() => Directory.GetFiles(_dir.Path, "prefs.db.damaged-*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("garbage")]
    [InlineData("text")]
    [InlineData("truncated to half")]
    [InlineData("truncated inside the header")]
    [InlineData("header zeroed")]
    [InlineData("page overwritten")]
    public void Damaged_file_is_kept_aside_and_a_fresh_store_opens(string how)
    {
        var damaged = Damaged(how);
        // Replaces whatever file Damaged left behind while building its bytes.
        File.WriteAllBytes(_dir.PrefsFile, damaged);

        // Opened before the store, because the warning is written while the store opens.
        using var log = new LogCapture(_dir.Path);
        using var s = new PrefStore(_dir.Path);

        var aside = Assert.Single(AsideFiles());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: prefs:", line);
        Assert.Contains(aside, line);

        // key1 was in the files made by RealFile, so this shows that nothing was carried over from
        // the damaged file.
        Assert.False(s.HasKey("key1"));
        s.SetInt("fresh", 1);
        Assert.Equal(1, s.GetInt("fresh"));
        // The store has to be closed before the file is opened again; the using then disposes it a
        // second time, which must do no harm.
        s.Dispose();
        using var reopened = new PrefStore(_dir.Path); // the fresh file is sound: no second move, no second line
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(AsideFiles());
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Damage_found_while_running_keeps_the_file_aside_and_this_runs_values_in_a_fresh_one()
    {
        // Called only for the file it leaves in the folder.
        RealFile();
        using var log = new LogCapture(_dir.Path);
        using (var s = new PrefStore(_dir.Path))
        {
            Assert.True(s.HasKey("key1"));
            s.SetInt("level", 7);

            // Garbage of the same length replaces the content under the open store, so the file's
            // size gives no hint.
            var garbage = new byte[new FileInfo(_dir.PrefsFile).Length];
            new Random(3).NextBytes(garbage);
            File.WriteAllBytes(_dir.PrefsFile, garbage);
            // Pages still held in memory could otherwise hide the garbage from the next write.
            s.DropPageCache();

            s.SetInt("after", 2); // no crash: the write finds the damage, and the run's values move to a fresh file
            Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(AsideFiles())));
            // 402 is the 400 keys from RealFile plus "level" and "after", so the write that met
            // the damage is counted too.
            Assert.Contains("with this run's 402 values", Assert.Single(log.Lines));
            Assert.Null(s.SaveProblem);
            Assert.Equal(2, s.GetInt("after"));
            Assert.Equal(7, s.GetInt("level"));
        }
        // Reading through a new store shows that the values reached the fresh file and not just
        // memory; key399 dates from before this store was opened.
        using var reopened = new PrefStore(_dir.Path);
        Assert.Equal(2, reopened.GetInt("after"));
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.Equal(new string('v', 100), reopened.GetString("key399"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Empty_file_is_a_new_store_not_damage()
    {
        // SQLite takes a zero-byte file for an empty database, so nothing is set aside or logged.
        File.WriteAllBytes(_dir.PrefsFile, []);
        using var log = new LogCapture(_dir.Path);
        using var s = new PrefStore(_dir.Path);
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Empty(AsideFiles());
        Assert.Empty(log.Lines);
    }
}
