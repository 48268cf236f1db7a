using Vortana.Engine;

namespace Vortana.Bench;

/// <summary>
/// The preference store as the game uses it: a file store holding a few dozen keys, read on every access (the
/// sound switch on every sound played, the level and money on every screen). Prints the time and managed bytes
/// per read for each kind, and the time per set (each set is committed to disk before it returns).
/// </summary>
public sealed class PrefsBench : IBench
{
    public string Name => "prefs";
    public string Description => "preference store on a file: us and bytes per read of each kind, ms per set";

    public void Run(string[] args)
    {
        int reads = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
        const int sets = 200;
        var dir = Directory.CreateTempSubdirectory("vortana-prefs-bench-").FullName;
        try
        {
            using var store = new PrefStore(dir);
            for (int i = 0; i < 40; i++) store.SetInt("key" + i, i);
            store.SetInt("VT_SOUND", 1);
            store.SetFloat("volume", 0.8f);
            store.SetString("VT_LIST_SKIN", "1,2,5,9");

            long sink = 0;
            void Ints() => sink += store.GetInt("VT_SOUND", 1);
            void Missing() => sink += store.GetInt("never-set", 1);
            void Floats() => sink += (long)store.GetFloat("volume");
            void Strings() => sink += store.GetString("VT_LIST_SKIN").Length;
            void Has() => sink += store.HasKey("key7") ? 1 : 0;

            Console.WriteLine($"prefs: a file store with 43 keys in {dir}, {reads} reads of each kind after a warm-up");
            foreach (var (name, read) in new (string, Action)[]
                     { ("GetInt", Ints), ("GetInt (missing key)", Missing), ("GetFloat", Floats), ("GetString", Strings), ("HasKey", Has) })
            {
                for (int i = 0; i < 2000; i++) read();
                var (seconds, bytes) = Measure.Run(reads, read);
                Console.WriteLine($"  {name,-21} {seconds * 1e6 / reads,7:0.000} us/read  {(double)bytes / reads,6:0.#} bytes/read");
            }

            int n = 0;
            var (setSeconds, setBytes) = Measure.Run(sets, () => store.SetInt("VT_MONEY", n++));
            Console.WriteLine($"  {"SetInt",-21} {setSeconds * 1e3 / sets,7:0.000} ms/set   {(double)setBytes / sets,6:0.#} bytes/set");
            Console.WriteLine($"  check: {sink}, VT_MONEY {store.GetInt("VT_MONEY")}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
