/*
 * Pins down what PrefStore promises in normal use: exact round trips, kinds that do not convert
 * into each other, exact keys, commits before events, and reads without allocation. Put, HasPut
 * and ReadsDefault share one set of values, so the tests over pairs of kinds can combine them
 * freely. RoundTrip checks a value in the store that set it and again after reopening, while
 * RawRow goes round the store and reads the file through its own SQLite connection. Each test
 * works in its own temporary folder.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Vortana.Engine.Tests.Preferences;

public sealed class PrefStoreTests(ITestOutputHelper output) : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public enum Kind { Int, Float, String }

    /// <summary>
    /// The stored values (42, 12.9f, "x") differ from the defaults that HasPut and ReadsDefault ask
    /// with (7, 7.5f, "dflt"), so a stored value and a fallback cannot be mistaken for each other.
    /// Change them together.
    /// </summary>
    static void Put(PrefStore s, Kind kind, string key)
    {
        switch (kind)
        {
            case Kind.Int: s.SetInt(key, 42); break;
            case Kind.Float: s.SetFloat(key, 12.9f); break;
            default: s.SetString(key, "x"); break;
        }
    }

    /// <summary>
    /// The exact float comparison is intended: 12.9f must come back as the very same float.
    /// </summary>
    static bool HasPut(PrefStore s, Kind kind, string key) => kind switch
    {
        Kind.Int => s.GetInt(key, 7) == 42,
        Kind.Float => s.GetFloat(key, 7.5f) == 12.9f,
        _ => s.GetString(key, "dflt") == "x",
    };

    static bool ReadsDefault(PrefStore s, Kind kind, string key) => kind switch
    {
        Kind.Int => s.GetInt(key, 7) == 7,
        Kind.Float => s.GetFloat(key, 7.5f) == 7.5f,
        _ => s.GetString(key, "dflt") == "dflt",
    };

    /// <summary>
    /// Gives the ordered pairs of different kinds: 3 times 3 less the 3 equal ones makes 6. Order
    /// matters, as Int then Float is another case than Float then Int.
    /// </summary>
    public static TheoryData<Kind, Kind> KindPairs()
    {
        var data = new TheoryData<Kind, Kind>();
        foreach (var a in Enum.GetValues<Kind>())
            foreach (var b in Enum.GetValues<Kind>())
                if (a != b) data.Add(a, b);
        return data;
    }

    /// <summary>Sets through one store, reads back from it, then again from a freshly opened one.</summary>
    void RoundTrip<T>(Action<PrefStore> set, Func<PrefStore, T> get, T expected)
    {
        // The block closes the first store, so the second one has to get the value from the file.
        using (var s = new PrefStore(_dir.Path))
        {
            set(s);
            Assert.Equal(expected, get(s));
        }
        using var reopened = new PrefStore(_dir.Path);
        Assert.Equal(expected, get(reopened));
    }

    /// <summary>
    /// The default of 99 is none of the tested values, so a lost value cannot pass, not even for 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips(int value) => RoundTrip(s => s.SetInt("n", value), s => s.GetInt("n", 99), value);

    [Theory]
    [InlineData("12.9")]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("0.33333334")]
    [InlineData("1E-45")] // float.Epsilon
    [InlineData("3.4028235E+38")]
    [InlineData("-3.4028235E+38")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("NaN")]
    public void Float_round_trips_bit_for_bit(string text)
    {
        var value = float.Parse(text, CultureInfo.InvariantCulture);
        // The bits are compared because 0 and -0 are equal as floats, and a lost sign would go
        // unnoticed.
        RoundTrip(s => s.SetFloat("f", value), s => BitConverter.SingleToInt32Bits(s.GetFloat("f", 99f)),
                  BitConverter.SingleToInt32Bits(value));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("中文进度 🎮")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("'; DROP TABLE prefs; --")]
    public void String_round_trips(string value) => RoundTrip(s => s.SetString("s", value), s => s.GetString("s", "dflt"), value);

    /// <summary>
    /// Each of these characters takes three bytes in UTF-8, so the value is about 600,000 bytes and
    /// spreads over many database pages.
    /// </summary>
    [Fact]
    public void Long_string_round_trips() =>
        RoundTrip(s => s.SetString("s", new string('齐', 200_000)), s => s.GetString("s"), new string('齐', 200_000));

    /// <summary>
    /// The default belongs to the call and is not remembered: the same missing key gives 0, then 5.
    /// HasKey at the end shows that asking with a default does not create the key.
    /// </summary>
    [Fact]
    public void Missing_key_reads_the_default_of_each_call()
    {
        using var s = new PrefStore(_dir.Path);
        Assert.Equal(0, s.GetInt("none"));
        Assert.Equal(5, s.GetInt("none", 5));
        Assert.Equal(0f, s.GetFloat("none"));
        Assert.Equal(2.5f, s.GetFloat("none", 2.5f));
        Assert.Equal("", s.GetString("none"));
        Assert.Equal("d", s.GetString("none", "d"));
        Assert.False(s.HasKey("none"));
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void Value_of_another_kind_reads_as_the_default(Kind stored, Kind read)
    {
        using var s = new PrefStore(_dir.Path);
        Put(s, stored, "a");
        Assert.True(ReadsDefault(s, read, "a"));
        // The mismatched read must leave the stored value as it was.
        Assert.True(HasPut(s, stored, "a"));
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void Overwrite_with_another_kind_replaces_value_and_kind(Kind first, Kind second)
    {
        using var s = new PrefStore(_dir.Path);
        Put(s, first, "a");
        Put(s, second, "a");
        Assert.True(HasPut(s, second, "a"));
        // A key holds one value of one kind: after the second set, the first kind reads as
        // missing.
        Assert.True(ReadsDefault(s, first, "a"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_stored_exactly()
    {
        // The keys differ only by case, are empty, have outer spaces, or hold quotes and SQL
        // wildcards, which would go wrong if keys were trimmed, folded or pasted into SQL.
        string[] keys = ["Key", "key", "KEY", "", " key ", "中文键", "🎮", "a'b\"c", "%_*", "x'; DROP TABLE prefs; --"];
        using (var s = new PrefStore(_dir.Path))
        {
            // All keys are set before any is read, so keys sharing a row would show: if case were
            // ignored, "Key" would read 2 instead of 0.
            for (var i = 0; i < keys.Length; i++) s.SetInt(keys[i], i);
            for (var i = 0; i < keys.Length; i++) Assert.Equal(i, s.GetInt(keys[i], -1));
            Assert.False(s.HasKey("kEY"));
        }

        // The file holds the keys as given (read here without the store).
        using var raw = new SqliteConnection($"Data Source={_dir.PrefsFile};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        var rows = new Dictionary<string, long>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                Assert.Equal(PrefStore.KindInt, r.GetInt64(1));
                // Add throws on a key it already has, so a duplicate row fails the test.
                rows.Add(r.GetString(0), r.GetInt64(2));
            }
        // The query sets no order, so both sides are sorted by ordinal value before they are
        // compared.
        Assert.Equal(keys.Select((k, i) => (k, (long)i)).OrderBy(p => p.k, StringComparer.Ordinal),
                     rows.Select(p => (p.Key, p.Value)).OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void DeleteKey_HasKey_DeleteAll()
    {
        using var s = new PrefStore(_dir.Path);
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        Assert.True(s.HasKey("a") && s.HasKey("b") && s.HasKey("c"));

        s.DeleteKey("a");
        // Deleting a key that was never set must pass quietly.
        s.DeleteKey("never-set");
        Assert.False(s.HasKey("a"));
        Assert.Equal(-1, s.GetInt("a", -1));
        Assert.True(s.HasKey("b"));

        s.DeleteAll();
        Assert.False(s.HasKey("b") || s.HasKey("c"));
        s.Save();
        s.SetInt("a", 4); // still usable
        Assert.Equal(4, s.GetInt("a"));
    }

    /// <summary>What the file holds under <paramref name="key"/>, read without the store (null: no row).</summary>
    string? RawRow(string key)
    {
        // Read-only keeps this check from changing the file, and without pooling the file is let
        // go as soon as the connection is disposed.
        using var raw = new SqliteConnection($"Data Source={_dir.PrefsFile};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        // Joins kind and value into one text such as 1:3 or 3:'x'. SQL's quote puts text in quotes
        // and leaves numbers bare, so the stored type shows as well. A NULL value gives the word
        // NULL, so a null result can only mean that there is no row.
        cmd.CommandText = "SELECT kind || ':' || quote(value) FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    }

    [Fact]
    public void OnSet_is_raised_after_the_value_is_committed()
    {
        using var s = new PrefStore(_dir.Path);
        var seen = new List<(string, object, string?)>();
        s.OnSet += (key, value) => seen.Add((key, value, RawRow(key))); // a second connection sees only committed data

        s.SetInt("i", 3);
        s.SetFloat("f", 1.5f);
        s.SetString("s", "x");

        // 1.5 is exact in binary, so it prints the same after widening to a double; 12.9f would
        // not.
        Assert.Equal([("i", (object)3, "1:3"), ("f", 1.5f, "2:1.5"), ("s", "x", "3:'x'")], seen);
    }

    [Fact]
    public void Reads_see_every_set_and_delete_at_once_and_the_file_holds_the_same()
    {
        using var s = new PrefStore(_dir.Path);
        s.SetInt("a", 1);
        s.SetInt("a", 2);
        Assert.Equal(2, s.GetInt("a"));
        Assert.Equal("1:2", RawRow("a"));
        s.SetString("a", "two");
        // The key now holds a string, so the int read falls back to 0.
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal("two", s.GetString("a"));
        Assert.Equal("3:'two'", RawRow("a"));
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.Null(RawRow("a"));
        s.SetFloat("b", 1f);
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        Assert.Null(RawRow("b"));
    }

    [Fact]
    public void Null_key_or_value_is_rejected_and_a_disposed_store_says_so()
    {
        // Disposed by hand, since the last check needs a closed store.
        var s = new PrefStore(_dir.Path);
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.SetString("a", null!));
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("a"));
    }

    [Fact]
    public void In_memory_store_follows_the_same_rules()
    {
        using var s = PrefStore.InMemory();
        Assert.Null(s.FilePath);
        s.SetFloat("f", 12.9f);
        Assert.Equal(12.9f, s.GetFloat("f"));
        // The float under "f" is not converted to 12: the rule on kinds holds without a file too.
        Assert.Equal(7, s.GetInt("f", 7));
    }

    [Fact]
    public void Reads_allocate_nothing()
    {
        using var s = new PrefStore(_dir.Path);
        s.SetInt("level", 12);
        s.SetFloat("volume", 0.5f);
        s.SetString("skins", "1,2");
        long sum = 0;
        void ReadAll()
        {
            // Covers a hit for each kind, a miss and, below, HasKey. GetString has to hand out a
            // string that already exists, as building one would allocate. Each round adds 12 + 1 +
            // 0 + 3 + 1 = 17 to the sum, which keeps the results in use.
            sum += s.GetInt("level") + s.GetInt("missing", 1) + (long)s.GetFloat("volume") + s.GetString("skins").Length;
            if (s.HasKey("level")) sum++;
        }
        // Warm-up rounds, so that work done only on the first calls is not measured.
        for (var i = 0; i < 200; i++) ReadAll();

        const int n = 2000;
        var before = AllocatedBytes.OnThisThread();
        for (var i = 0; i < n; i++) ReadAll();
        // Taken before the output line, which allocates itself.
        var bytes = AllocatedBytes.OnThisThread() - before;

        output.WriteLine($"{n} rounds of five reads: {bytes} bytes (sum {sum})");
        Assert.Equal(0, bytes);
    }
}
