/*
 * Checks when clip events fire, and on which components. A Rig plays clips whose events call
 * methods on its EventSink, which records the calls in order, so a test drives Play, Speed and Run
 * and then compares the recorded list. Event times lie between the 0.1 s frame steps, which keeps
 * rounding from deciding whether a frame has reached an event. The remaining tests cover several
 * receivers, a method nobody has, and a receiver added late.
 */
using Vortana.Engine.Animation;

namespace Vortana.Engine.Tests.Animation;

public class AnimationEventTests
{
    // "Once" plays through; "Loop" loops, with an event at 0 and an int argument passed to a method that takes none.
    static readonly string Controller = $$"""
    {
      "layers": [ { "states": [
        { "name": "Once", "clip": {{Rig.ArmClip("Once", events: """{ "time": 0.25, "call": "Say", "string": "a" }, { "time": 0.55, "call": "Hit" }""")}} },
        { "name": "Loop", "loop": true, "clip": {{Rig.ArmClip("Loop", loop: true, events: """{ "time": 0, "call": "Step", "int": 7 }, { "time": 0.35, "call": "Count", "int": 1 }, { "time": 0.85, "call": "Amount", "float": 0.5 }""")}} }
      ] } ]
    }
    """;

    public static TheoryData<string, string[]> Cases => new()
    {
        { "a clip played through fires each event once", new[] { "Say:a", "Hit" } },
        { "a looping clip fires every event once per pass, the one at 0 included", new[] { "Step", "Count:1", "Amount:0.5", "Step", "Count:1", "Amount:0.5", "Step", "Count:1" } },
        { "one long frame over a loop boundary fires every pass it jumped", new[] { "Step", "Count:1", "Amount:0.5", "Step", "Count:1" } },
        { "played at a normalised time, only the events ahead fire", new[] { "Hit" } },
        { "jumping with Play past an event fires nothing", Array.Empty<string>() },
        { "playing the same time again is a new pass", new[] { "Hit", "Hit" } },
        { "an event that plays another state ends the old clip's events", new[] { "Say:a" } },
    };

    /// <summary>
    /// The scenario text is both the test's title and the switch key, so a row in Cases and its
    /// case label must match to the letter; a mismatch throws in the default branch instead of
    /// passing unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Events_fire_once_per_pass_of_their_time(string scenario, string[] expected)
    {
        using var rig = new Rig(Controller);
        var a = rig.Anim;
        switch (scenario)
        {
            case "a clip played through fires each event once":
                rig.Run(15); break;
            case "a looping clip fires every event once per pass, the one at 0 included":
                // The third pass stops at 0.5, after Step at 0 and Count at 0.35 but before Amount
                // at 0.85, hence eight calls.
                a.Play("Loop"); rig.Run(25); break;                               // 2.5 passes
            case "one long frame over a loop boundary fires every pass it jumped":
                a.Play("Loop"); a.Speed = 17f; rig.Run(1);                         // 0 → 1.7 in one frame
                // Stopping the clock and running on shows that events already passed are not fired
                // again. The jump itself ends at 1.7, so the second Amount at 1.85 is never
                // reached.
                a.Speed = 0f; rig.Run(3); break;
            case "played at a normalised time, only the events ahead fire":
                a.Play("Once", 0, 0.4f); rig.Run(15); break;                      // 0.25 is behind, 0.55 ahead
            case "jumping with Play past an event fires nothing":
                a.Speed = 0f;                                                      // the hero scrubbing an aim clip
                // The times leap over 0.25 and 0.55 in both directions, but with speed 0 no time
                // is played through, so no event is due.
                foreach (var t in new[] { 0.1f, 0.3f, 0.6f, 0.8f, 0.2f }) { a.Play("Once", 0, t); rig.Run(1); }
                break;
            case "playing the same time again is a new pass":
                // One frame goes from 0.5 to 0.6 and passes Hit at 0.55. Asking for 0.5 again
                // rewinds, so the next frame passes it a second time.
                a.Play("Once", 0, 0.5f); rig.Run(1);
                a.Play("Once", 0, 0.5f); rig.Run(1); break;
            case "an event that plays another state ends the old clip's events":
                // The state changes from inside the event call, while the animator is still
                // working through this frame's events. Hit at 0.55 lies within the same jump and
                // must be dropped.
                rig.Sink.OnCall = s => { if (s == "Say:a") a.Play("Loop", 0, 0.5f); };
                a.Speed = 8f; rig.Run(1);                                          // 0 → 0.8 would pass both events
                Assert.Equal("Loop", rig.State());
                break;
            default: throw new ArgumentException(scenario);
        }
        // Compares order as well as content, so a repeated or misplaced call fails too.
        Assert.Equal(expected, rig.Sink.Calls);
    }

    [Fact]
    public void Every_component_with_the_method_is_called_and_a_missing_method_is_reported_with_the_clip_file()
    {
        const string json = """
        { "layers": [ { "states": [ { "name": "S", "clip": { "name": "Throw", "length": 1, "tracks": [
              { "path": "Body/Arm", "rotation": [[0, 0, 0, 0], [1, 0, 0, 90]] },
              { "path": "Body/NoLeg", "position": [[0, 0, 0, 0]] } ],
            "events": [ { "time": 0.15, "call": "Hit" }, { "time": 0.35, "call": "OnThrowWebX", "string": "spear" } ] } } ] } ] }
        """;
        // Both captures open before the rig is built, so a problem reported as early as the
        // controller being assigned is still caught.
        using var errors = new LogCapture("OnThrowWebX");
        using var paths = new LogCapture("NoLeg");
        // The rig adds its own sink first and then runs this callback, so two sinks are on the
        // node before the animator arrives.
        using var rig = new Rig(json, beforeAnimator: r => r.Root.AddComponent<EventSink>());
        rig.Run(6);
        rig.Anim.Rebind();                // binds again: the same problems are not reported twice
        rig.Run(6);

        var sinks = rig.Root.GetComponents<EventSink>();
        Assert.Equal(2, sinks.Length);
        // Each run of six frames reaches 0.6 and passes 0.15 once; with the Rebind between them,
        // that makes two hits per sink. Hit is private, so this also covers calls to private
        // methods.
        Assert.All(sinks, s => Assert.Equal(new[] { "Hit", "Hit" }, s.Calls));
        var error = Assert.Single(errors.Lines);
        Assert.StartsWith("error:", error);
        // The clip is inline, so the file to name is the controller's, under the name Rig gives to
        // FromJson.
        Assert.Contains("test.controller.json", error);
        Assert.Contains("Throw", error);
        Assert.Single(paths.Lines);
        // 0.6 of the way to 90 degrees is 54.
        Assert.True(rig.ArmOffFrom(0, 0, 54) < 0.01f, "the track on a missing node is skipped, the others still play");
    }

    [Fact]
    public void A_component_added_after_the_animator_bound_receives_events_too()
    {
        const string json = """
        { "layers": [ { "states": [ { "name": "S", "loop": true, "clip": { "length": 1, "events": [ { "time": 0.45, "call": "Step" } ] } } ] } ] }
        """;
        using var rig = new Rig(json);
        rig.Run(2);
        // The clip stands at 0.2 here, so the event at 0.45 is still ahead when the second sink
        // appears.
        var late = rig.Root.AddComponent<EventSink>();
        rig.Run(5);
        Assert.Equal(new[] { "Step" }, late.Calls);
        Assert.Equal(new[] { "Step" }, rig.Sink.Calls);
    }
}
