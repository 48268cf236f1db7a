using Vortana.Engine;

namespace Vortana.Soak.Tests;

/// <summary>
/// Each of the soak's detectors fires on the fault it is there for, with the right kind and the frame it
/// happened on, and a clean run of the same level reports nothing. Short runs of one campaign level with no fight.
/// </summary>
public sealed class SoakDetectorTests
{
    // A room with no fight (yet: its boss comes later), so the hero stays in play for the whole run; in a fight
    // the random presses soon win or lose it and the rest of the run is the result screen.
    const string Level = "Levels/Level 10";
    const double Seconds = 30;
    const int Seed = 1;
    /// <summary>Past the Play tap and the level's start, so the hero is well in play; off the soak's half-second beat.</summary>
    const long FaultFrame = 247;

    static readonly string Assets = FindAssets();

    static (LevelResult result, FaultPlanter? planter) Soak(Fault fault)
    {
        FaultPlanter? planter = null;
        var soaker = new Soaker(new[] { Assets });
        if (fault != Fault.None)
            soaker.AfterSceneLoad = rt =>
            {
                var node = new Node("PlantedFault");
                node.DontDestroyOnLoad();
                planter = node.AddComponent<FaultPlanter>();
                planter.Fault = fault;
                planter.FromFrame = FaultFrame;
            };
        var result = soaker.Run(Level, Seed, Seconds, replay: null);
        return (result, planter);
    }

    static string Describe(LevelResult r)
    {
        var lines = new List<string>();
        foreach (var f in r.Failures) lines.Add($"{f.Kind} at {f.Frame} x{f.Count}: {f.Message}");
        return lines.Count == 0 ? "(no failures)" : string.Join("\n", lines);
    }

    [Fact]
    public void A_clean_run_reports_nothing_and_still_plays_and_probes()
    {
        var (r, _) = Soak(Fault.None);
        Assert.True(r.Failures.Count == 0, Describe(r));
        Assert.Equal((long)Math.Round(Seconds * 60), r.Frames);
        // The run really played: the hero was in play, shot, and was probed (so a cannot-shoot could be judged).
        Assert.True(r.PlayFrames > r.Frames / 2, $"in play {r.PlayFrames} of {r.Frames} frames");
        Assert.True(r.Shots > 0, "no shot in the whole run");
        Assert.True(r.Probes > 0, "no probe in the whole run");
    }

    // Fault, the kind the soak must report, and the fewest frames after the fault first acted that the report
    // may come: at once for what is seen in the frame itself; past 3 real seconds for a slow motion; past three
    // probes, each a 20-frame drag and a 120-frame watch, for a hero that cannot shoot.
    public static TheoryData<Fault, string, long> Faults => new()
    {
        { Fault.ThrowingStep, "exception", 0 },
        { Fault.InputHandlerThrow, "exception", 0 },   // the runtime catches it and logs it; the frame goes on
        { Fault.ErrorLine, "error", 0 },
        { Fault.NonFiniteHero, "non-finite", 0 },
        { Fault.SlowMotionLeft, "slow-motion-left", 3 * 60 - 1 },
        { Fault.DeafHero, "cannot-shoot", Soaker.ProbeAttempts * (20 + 120) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_reported_with_its_kind_and_frame(Fault fault, string kind, long notBefore)
    {
        var (r, planter) = Soak(fault);
        Assert.NotNull(planter);
        Assert.True(planter!.FiredAt >= FaultFrame, $"the fault never acted (fired at {planter.FiredAt})");

        var found = r.Failures.Find(f => f.Kind == kind);
        Assert.True(found != null, $"no '{kind}' failure; the soak reported:\n{Describe(r)}");
        if (notBefore == 0) Assert.Equal(planter.FiredAt, found!.Frame);
        else Assert.InRange(found!.Frame, planter.FiredAt + notBefore, r.Frames);
        Assert.False(string.IsNullOrWhiteSpace(found.Message));
        if (kind == "cannot-shoot") Assert.True(r.Probes >= Soaker.ProbeAttempts, $"{r.Probes} probes");
        // One fault, one kind of report: no other detector mistakes it for something else.
        Assert.True(r.Failures.Count == 1, Describe(r));
    }

    [Theory]
    [InlineData(Fault.ThrowingStep, "Update of FaultPlanter on 'PlantedFault' threw InvalidOperationException: planted fault")]
    [InlineData(Fault.InputHandlerThrow, "input dispatch threw InvalidOperationException (fault 1): planted fault")]
    public void A_throw_names_the_exception_and_where_it_came_from(Fault fault, string expected)
    {
        var (r, _) = Soak(fault);
        var found = r.Failures.Find(f => f.Kind == "exception");
        Assert.True(found != null, Describe(r));
        Assert.Contains(expected, found!.Message);
    }

    // A hero out of this world is not played on: the level ends there.
    [Theory]
    [InlineData(Fault.NonFiniteHero)]
    public void A_broken_frame_ends_the_level_at_that_frame(Fault fault)
    {
        var (r, planter) = Soak(fault);
        Assert.True(r.Failures.Count == 1, Describe(r));
        Assert.Equal(planter!.FiredAt, r.Frames);
        if (fault == Fault.NonFiniteHero) Assert.Contains("NaN", r.Failures[0].Message);
    }

    static string FindAssets([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets")) && File.Exists(Path.Combine(d.FullName, "Vortana.slnx")))
                return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("repository root with assets/ not found");
    }
}
