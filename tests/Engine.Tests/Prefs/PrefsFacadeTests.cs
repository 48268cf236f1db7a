/*
 * Checks that the static Prefs calls go to a store belonging to the calling thread, and to an
 * in-memory one where none was set. Every test body that uses Prefs runs through OnNewThread, so
 * no store set on a reused test thread can leak in.
 */
namespace Vortana.Engine.Tests.Preferences;

public class PrefsFacadeTests
{
    /// <summary>Runs <paramref name="body"/> on a new thread (so it starts with no store set) and waits.</summary>
    static void OnNewThread(Action body)
    {
        // An exception that escapes a thread would end the whole test process, so it is kept here
        // and thrown again on the waiting thread.
        Exception? failure = null;
        var t = new Thread(() => { try { body(); } catch (Exception e) { failure = e; } });
        t.Start();
        t.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("on the worker thread: " + failure);
    }

    [Fact]
    public void Without_a_store_calls_go_to_an_in_memory_store() => OnNewThread(() =>
    {
        // Store stays null; the in-memory store is reached through Current.
        Assert.Null(Prefs.Store);
        Prefs.SetInt("a", 1);
        Prefs.SetFloat("b", 12.9f);
        Prefs.SetString("c", "三");
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal(12.9f, Prefs.GetFloat("b"));
        Assert.Equal("三", Prefs.GetString("c"));
        Assert.Equal(5, Prefs.GetInt("c", 5));
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Prefs.DeleteAll();
        Prefs.Save();
        Assert.False(Prefs.HasKey("b"));
        Assert.Null(Prefs.Current.FilePath);
    });

    [Fact]
    public void Calls_go_to_this_threads_store_only()
    {
        using var dir = new TempDir();
        using var store = new PrefStore(dir.Path);
        OnNewThread(() =>
        {
            Prefs.Store = store;
            Prefs.SetInt("mine", 7);
            Assert.Same(store, Prefs.Current);
            // A thread started from one that has a store does not inherit it.
            OnNewThread(() =>
            {
                Assert.Null(Prefs.Store);
                Assert.False(Prefs.HasKey("mine"));
            });
        });
        Assert.Equal(7, store.GetInt("mine"));
    }

    [Fact]
    public void Parallel_threads_do_not_see_each_others_values()
    {
        var failures = 0;
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => OnNewThread(() =>
        {
            for (var n = 0; n < 50; n++)
            {
                // n stays below 50, so the threads' values never overlap: thread 3 writes 3000 to
                // 3049.
                Prefs.SetInt("shared-key", i * 1000 + n);
                if (Prefs.GetInt("shared-key") != i * 1000 + n) Interlocked.Increment(ref failures);
            }
        }));
        Assert.Equal(0, failures);
    }
}
