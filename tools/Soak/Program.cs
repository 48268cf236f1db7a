/*
 * Puts each chosen level through one shared Soaker and prints what it found. Main settles whatever
 * can be refused (options, asset folder, level list, replay file) before the first level starts,
 * so status 2 means nothing was played. Each level then yields a LevelResult, which WriteTimeline
 * may save to disk and Report prints; the result carries the saved file's name from one to the
 * other, so they must run in that order. Failures, not warnings, decide between status 0 and 1.
 */
using System.Globalization;
using System.Text;
using Vortana.Harness;

namespace Vortana.Soak;

/// <summary>
/// The soak: every shipped level (or the ones named) played headless with random presses for a while, and a
/// report of what broke. Exit status 0 nothing found, 1 a failure in some level, 2 a bad command line.
/// </summary>
public static class Program
{
    const string Usage = """
        vortana soak: plays levels headless with random presses, drags and releases and reports what breaks

        dotnet run -c Release --project tools/Soak -- [options]

          --levels A,B,...   level templates by asset path ("Levels/Level 3", "LevelsXmas/Level 1"); repeatable;
                             default: every template under assets/Levels and assets/LevelsXmas
          --minutes M        simulated minutes per level (default 1; decimals allowed)
          --seconds S        simulated seconds per level (instead of --minutes)
          --seed N           the soak's seed (default 1): one seed gives the same run
          --out DIR          where the pointer timelines of failed levels are written (default: <temp>/vortana-soak)
          --assets DIR       an asset folder searched before the shipped assets/; repeatable
          --replay FILE      plays this pointer timeline (the --input format) instead of random presses: one
                             level, and --seed is the level's run seed that the failure report gave
          -h, --help         this text

        Exit status: 0 no failure, 1 some level failed, 2 a bad command line.

        """;

    public static int Main(string[] args)
    {
        var levels = new List<string>();
        var assetRoots = new List<string>();
        // Held in seconds whichever option sets it: --minutes and --seconds write the same
        // variable, so the later one on the command line wins.
        double seconds = 60;
        int seed = 1;
        string outDir = Path.Combine(Path.GetTempPath(), "vortana-soak");
        string? replayFile = null;
        bool timeGiven = false;
        var cl = new ArgReader(args);
        try
        {
            while (cl.Next(out var a))
                switch (a)
                {
                    // Returns as soon as it is read, so options after it go unchecked, while an
                    // unknown one before it has already ended in status 2.
                    case "-h": case "--help": Console.Out.Write(Usage); return 0;
                    case "--levels": levels.AddRange(cl.List()); break;
                    case "--minutes": seconds = 60 * ArgReader.Positive(a, cl.Value()); timeGiven = true; break;
                    case "--seconds": seconds = ArgReader.Positive(a, cl.Value()); timeGiven = true; break;
                    case "--seed": seed = ArgReader.Whole(a, cl.Value()); break;
                    case "--out": outDir = cl.Value(); break;
                    case "--assets": assetRoots.Add(Path.GetFullPath(cl.Value())); break;
                    case "--replay": replayFile = cl.Value(); break;
                    default: throw new UsageException($"unknown option '{a}' (--help lists them)");
                }
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("soak: " + e.Message);
            return 2;
        }

        string? shipped = HeadlessGame.FindShippedAssets();
        if (shipped == null)
        {
            Console.Error.WriteLine("soak: the shipped assets/ folder was not found (run from the checkout or its build output)");
            return 2;
        }
        assetRoots.Add(shipped);
        if (levels.Count == 0) levels.AddRange(HeadlessGame.ShippedLevels(shipped));
        // The soaker compares this path character for character with the one the game loaded; a
        // different spelling would count as a wrong-level failure.
        for (int i = 0; i < levels.Count; i++) levels[i] = HeadlessGame.NormalizeLevel(levels[i]);

        List<Step>? replay = null;
        if (replayFile != null)
        {
            // Checked after the default list is filled in, so --replay without --levels is refused
            // too, unless just one level is shipped.
            if (levels.Count != 1) { Console.Error.WriteLine("soak: --replay plays one level: name it with --levels"); return 2; }
            try { replay = TimelineFile.Parse(File.ReadAllText(replayFile), replayFile); }
            catch (FormatException e) { Console.Error.WriteLine("soak: --replay: " + e.Message); return 2; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"soak: --replay: cannot read {replayFile}: {e.Message}"); return 2; }
            // Without a given time the replay runs 600 frames past its last step. Steps are in
            // frame order, so a last step at frame 812 gives 1412 frames; an empty timeline gives
            // 600.
            if (!timeGiven)
                seconds = ((replay.Count > 0 ? replay[^1].Frame : 0) + 600) * Soaker.FrameTime;
        }

        // Run resets the per-level fields at its start, so one instance serves the whole list, one
        // level at a time.
        var soaker = new Soaker(assetRoots.ToArray());
        var results = new List<LevelResult>();
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: {0} level(s), {1:0.##} simulated minutes each, seed {2}{3}",
            levels.Count, seconds / 60, seed, replay != null ? $", replaying {replayFile}" : ""));
        foreach (var level in levels)
        {
            LevelResult r;
            try { r = soaker.Run(level, seed, seconds, replay); }
            catch (Exception e)
            {
                // The soaker already keeps a level's faults to that level; this is the last guard.
                r = new LevelResult { Path = level, Seed = seed };
                r.Failures.Add(new Failure { Kind = "exception", Frame = 0, Message = $"the soak of this level threw {e.GetType().Name}: {e.Message}" });
            }
            // A replay's steps are already in the file it was read from, so only random runs are
            // saved.
            if (r.Failures.Count > 0 && replay == null) WriteTimeline(r, outDir, seed);
            Report(r, seed, replay != null);
            results.Add(r);
        }

        int failed = results.Count(r => r.Failures.Count > 0);
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak: {0} of {1} level(s) failed; {2} presses, {3} shots, {4:0.#} simulated minutes in {5:0.#} s",
            failed, results.Count, results.Sum(r => r.Presses), results.Sum(r => r.Shots),
            results.Sum(r => r.SimulatedSeconds) / 60, results.Sum(r => r.RealSeconds)));
        return failed > 0 ? 1 : 0;
    }

    static void WriteTimeline(LevelResult r, string outDir, int seed)
    {
        // Each failure holds the frame where its kind was first seen, so this is the latest of
        // those first sightings. Max throws on an empty list, so the caller must have checked that
        // there is a failure.
        long last = r.Failures.Max(f => f.Frame);
        // "Levels/Level 3" with soak seed 1 becomes Levels_Level-3.seed1.txt; a later failing run
        // of the same level and seed overwrites it.
        var name = r.Path.Replace('/', '_').Replace(' ', '-') + ".seed" + seed.ToString(CultureInfo.InvariantCulture) + ".txt";
        try
        {
            Directory.CreateDirectory(outDir);
            var file = Path.GetFullPath(Path.Combine(outDir, name));
            var sb = new StringBuilder();
            sb.Append("# soak of ").Append(r.Path).Append(", seed ").Append(seed.ToString(CultureInfo.InvariantCulture))
              .Append(" (level run seed ").Append(r.Seed.ToString(CultureInfo.InvariantCulture)).Append("), up to frame ")
              .Append(last.ToString(CultureInfo.InvariantCulture)).Append('\n');
            // Line breaks in a message become spaces, or its second line would lose the leading #
            // and be read as a step.
            foreach (var f in r.Failures)
                sb.Append("# ").Append(f.Kind).Append(" at frame ").Append(f.Frame.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(f.Message.Replace('\n', ' ')).Append('\n');
            foreach (var s in r.Timeline)
                if (s.Frame <= last) sb.Append(s.ToLine()).Append('\n');
            File.WriteAllText(file, sb.ToString());
            // Set only once the write has succeeded; after a failed one it stays null and Report
            // prints no replay commands.
            r.TimelineFile = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"soak: cannot write the timeline of {r.Path} to {outDir}: {e.Message}");
        }
    }

    static void Report(LevelResult r, int seed, bool replaying)
    {
        var ic = CultureInfo.InvariantCulture;
        // Placeholders go by index, not position: play minutes and runs are the last two
        // arguments, {9} and {10}. Real time stays 0 for a level with no route, hence the guard on
        // the speed, which is simulated over real seconds: 60 in 2 prints 30x.
        Console.Out.WriteLine(string.Format(ic, "{0}: {1} {2:0.##} simulated min ({9:0.##} in play, {10} runs), {3} presses, {4} shots, {5} probes, {6} warnings, {7:0.0} s real ({8:0}x)",
            r.Path, r.Failures.Count == 0 ? "ok" : "FAILED", r.SimulatedSeconds / 60, r.Presses, r.Shots, r.Probes, r.WarningCount,
            r.RealSeconds, r.RealSeconds > 0 ? r.SimulatedSeconds / r.RealSeconds : 0, r.PlayFrames * Soaker.FrameTime / 60, r.Runs));
        foreach (var w in r.Warnings) Console.Out.WriteLine("    warning: " + w);
        foreach (var f in r.Failures)
        {
            Console.Out.WriteLine(string.Format(ic, "  FAILURE {0} at frame {1} (seed {2}, level run seed {3}){4}: {5}",
                f.Kind, f.Frame, seed, r.Seed, f.Count > 1 ? $", {f.Count} times" : "", f.Message));
            // Empty when the failure came before any pointer step, as with a level that has no
            // route.
            if (f.Excerpt.Count > 0)
            {
                Console.Out.WriteLine("    the last presses before it (--input format):");
                foreach (var l in f.Excerpt) Console.Out.WriteLine("      " + l);
            }
            if (f.RecentEvents.Count > 0)
            {
                Console.Out.WriteLine("    the last game events:");
                foreach (var l in f.RecentEvents) Console.Out.WriteLine("      " + l);
            }
        }
        if (r.TimelineFile != null && !replaying)
        {
            long last = r.Failures.Max(f => f.Frame);
            // Sixty frames past the last failure, rounded up to whole seconds so the replay does
            // not stop short of it: frame 812 gives 872 frames, 14.53 s at 60 frames a second,
            // printed as 15.
            double secs = Math.Ceiling((last + 60) * Soaker.FrameTime);
            Console.Out.WriteLine("    timeline: " + r.TimelineFile);
            // Passes the level's run seed, not the soak seed: with --replay the soaker takes the
            // seed as given, while a random run first mixes it with the path.
            Console.Out.WriteLine(string.Format(ic, "    replay: dotnet run -c Release --project tools/Soak -- --levels \"{0}\" --seed {1} --seconds {2} --replay \"{3}\"",
                r.Path, r.Seed, secs, r.TimelineFile));
            if (r.Route?.AppCommand(r.Seed, r.TimelineFile, last + 60) is { } app)
                Console.Out.WriteLine("    in the game: " + app);
        }
    }
}
