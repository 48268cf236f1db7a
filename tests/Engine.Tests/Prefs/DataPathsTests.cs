/*
 * Checks where the preferences file ends up: the data folder comes from an absolute XDG value or
 * else from the home folder, and prefs.db is put inside it. PrefStore accepts either such a folder
 * or a file path.
 */
namespace Vortana.Engine.Tests.Preferences;

public class DataPathsTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/vortana")]
    [InlineData(null, "/home/u", "/home/u/.local/share/vortana")]
    [InlineData("", "/home/u", "/home/u/.local/share/vortana")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/vortana")] // XDG: relative values are ignored
    public void Data_dir_follows_XDG(string? xdgDataHome, string home, string expected) =>
        Assert.Equal(expected, DataPaths.Resolve(xdgDataHome, home));

    [Fact]
    public void Prefs_file_is_prefs_db_in_the_data_dir()
    {
        Assert.Equal("/d/vortana/prefs.db", DataPaths.PrefsFile("/d/vortana"));
        // The default depends on the machine's environment, so only its ending can be checked.
        Assert.EndsWith("vortana", DataPaths.DefaultDataDir());
    }

    [Fact]
    public void Store_takes_a_directory_or_a_file()
    {
        using var dir = new TempDir();
        // "sub" does not exist yet: the store has to create it.
        using (var byDir = new PrefStore(Path.Combine(dir.Path, "sub")))
            Assert.Equal(Path.Combine(dir.Path, "sub", "prefs.db"), byDir.FilePath);
        using var byFile = new PrefStore(Path.Combine(dir.Path, "other.db"));
        Assert.Equal(Path.Combine(dir.Path, "other.db"), byFile.FilePath);
        Assert.True(File.Exists(byFile.FilePath));
    }
}
