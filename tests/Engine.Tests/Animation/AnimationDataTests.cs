/*
 * Checks how clip and controller JSON becomes playable animation data, and how broken JSON is
 * reported. The good path writes files into an AssetDir, loads the controller through the asset
 * database and plays it on a Rig, reading back clip names and poses. The bad path is covered
 * twice: LoadController called directly throws an AssetFormatException, while the same kind of
 * fault met through the database gives null and log lines. Rotation keys are checked on a parsed
 * clip alone, with no rig.
 */
using System.Numerics;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Tests.Animation;

public class AnimationDataTests
{
    /// <summary>
    /// The arm's z angle climbs to 30 degrees at 1 s and is back at 0 at 2 s, so half a second in
    /// it stands at 15. First and last keys agree, which keeps the loop free of a jump.
    /// </summary>
    const string IdleClip = """
    { "length": 2, "loop": true, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, 0], [1, 0, 0, 30], [2, 0, 0, 0]] } ] }
    """;

    /// <summary>
    /// Mixes the accepted spellings on purpose: a comment inside the JSON, a parameter as a bare
    /// type and as an object with a default, a clip by asset path and one written inline, and a
    /// state with no clip.
    /// </summary>
    const string HeroController = """
    {
      // the hero: idles until "swing", then swings and drops back
      "parameters": { "swing": "trigger", "speed": { "type": "float", "default": 2 } },
      "layers": [ { "name": "Base", "default": "Idle", "states": [
        { "name": "Idle", "clip": "Anim/Hero/Idle", "transitions": [ { "to": "Swing", "when": ["swing"] } ] },
        { "name": "Swing", "speedParameter": "speed", "clip": { "name": "WebSwing", "length": 1,
            "tracks": [ { "path": "Body", "interpolation": "step", "position": [[0, 0, 0, 0], [0.5, 0, 3, 0]] } ] },
          "transitions": [ { "to": "Rest", "exitTime": 1 } ] },
        { "name": "Rest" }
      ] } ]
    }
    """;

    [Fact]
    public void A_controller_file_loads_its_clips_by_path_and_plays_them()
    {
        using var dir = new AssetDir()
            .Write("Anim/Hero/Idle.clip.json", IdleClip)
            .Write("Anim/Hero.controller.json", HeroController);
        var controller = dir.Database().Load<AnimatorController>("Anim/Hero");
        Assert.NotNull(controller);
        // The rig needs some valid controller to be built, so it gets a one-state placeholder that
        // the next line replaces.
        using var rig = new Rig("""{ "layers": [ { "states": [ { "name": "x" } ] } ] }""");
        rig.Anim.Controller = controller;

        rig.Run(5);                                                   // Idle is 2 s long and loops (the clip says so)
        Assert.Equal("Idle", rig.Anim.GetCurrentClipName(0));         // named after its file
        Assert.True(rig.ArmOffFrom(0, 0, 15) < 0.01f);
        rig.Anim.SetTrigger("swing");
        // This frame only takes the transition. Swing starts at 0 here, which is why the two
        // frames below reach 0.4 and not 0.6.
        rig.Run(1);
        Assert.Equal("WebSwing", rig.Anim.GetCurrentClipName(0));
        rig.Run(2);                                                   // at speed 2: 0.4 → step keys still hold the first
        Assert.Equal(Vector3.Zero, rig.Body.LocalPosition);
        rig.Run(1);                                                   // 0.6
        Assert.Equal(new Vector3(0, 3, 0), rig.Body.LocalPosition);
        // Three more frames at 0.2 carry Swing past its exit time of 1. Rest has no clip, so its
        // clip name reads as empty.
        rig.Run(3);
        Assert.Equal(("Rest", ""), (rig.State(), rig.Anim.GetCurrentClipName(0)));
    }

    // What is wrong, the file, the JSON path and words the message must contain.
    public static TheoryData<string, string, string> Malformed => new()
    {
        { """{ "layers": [ { "states": [ { "name": "Idle", "transitions": [ { "to": "Atack", "exitTime": 1 } ] }, { "name": "Attack" } ] } ] }""",
          "$.layers[0].states[0].transitions[0].to", "no state 'Atack'" },
        { """{ "layers": [ { "states": [ { "name": "Idle" }, { "name": "Attack", "clip": "Anim/Nope" } ] } ] }""",
          "$.layers[0].states[1].clip", "no clip 'Anim/Nope'" },
        { """{ "layers": [ { "states": [ { "name": "Idle", "clip": "Anim/Broken" } ] } ] }""",
          "$.layers[0].states[0].clip", "could not be read" },
        { """{ "parameters": { "attack": "trigger" }, "layers": [ { "states": [ { "name": "A" } ], "anyState": [ { "to": "A", "when": ["atack"] } ] } ] }""",
          "$.layers[0].anyState[0].when[0]", "no parameter 'atack'" },
        { """{ "parameters": { "hp": "int" }, "layers": [ { "states": [ { "name": "A" } ], "anyState": [ { "to": "A", "when": "hp" } ] } ] }""",
          "$.layers[0].anyState[0].when", "compare it" },
        { """{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "exitTme": 1 } ] } ] } ] }""",
          "$.layers[0].states[0].transitions[0].exitTme", "unknown key" },
        { """{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "tracks": [ { "path": "Arm", "rotation": [[0, 0, 0, 0], [1.5, 0, 0, 9]] } ] } } ] } ] }""",
          "$.layers[0].states[0].clip.tracks[0].rotation[1][0]", "outside the clip" },
        { """{ "layers": [ { "states": [ { "name": "A" }, { "name": "A" } ] } ] }""",
          "$.layers[0].states[1].name", "already called 'A'" },
        { """{ "layers": [ { "states": [ { "name": "A" } ] } ], }, """,
          "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_controller_names_the_file_and_the_json_path(string json, string jsonPath, string words)
    {
        // The broken clip is written for every row, but only the row that refers to Anim/Broken
        // reads it. It separates a clip that exists and fails to parse from one that is missing,
        // like Anim/Nope.
        using var dir = new AssetDir()
            .Write("Anim/Bad.controller.json", json)
            .Write("Anim/Broken.clip.json", """{ "length": "long" }""");
        var db = dir.Database();
        var file = dir.Full("Anim/Bad.controller.json");
        // Calling the loader directly lets the exception reach the test; a load through the
        // database would turn it into a log line and null.
        var e = Assert.Throws<AssetFormatException>(() => AnimationLoader.LoadController(db, file, "Anim/Bad"));
        Assert.Contains(file, e.Message);
        // The colon pins the end of the path: "$.layers[0].states[0].clip:" is not satisfied by a
        // message about something deeper, such as clip.tracks[0].
        Assert.Contains(jsonPath + ":", e.Message);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void Through_the_asset_database_a_malformed_file_logs_and_loads_as_nothing()
    {
        using var dir = new AssetDir()
            .Write("Anim/Broken.clip.json", """{ "length": "long" }""")
            .Write("Anim/Uses.controller.json", """{ "layers": [ { "states": [ { "name": "A", "clip": "Anim/Broken" } ] } ] }""");
        // Must be open before the load, because both messages are logged while it runs.
        using var log = new LogCapture(dir.Path);
        Assert.Null(dir.Database().Load<AnimatorController>("Anim/Uses"));
        var lines = log.Lines;
        // One fault gives two reports: the clip file names its own bad key, then the controller
        // names the reference that could not be resolved.
        Assert.Contains(lines, l => l.Contains(dir.Full("Anim/Broken.clip.json")) && l.Contains("$.length:"));
        Assert.Contains(lines, l => l.Contains(dir.Full("Anim/Uses.controller.json")) && l.Contains("$.layers[0].states[0].clip:"));
    }

    [Fact]
    public void Rotation_keys_in_quaternions_and_euler_interpolate_as_written()
    {
        // The number count picks the form of a rotation key: four numbers are time and Euler
        // degrees, five are time and a quaternion.
        var clip = AnimationLoader.ParseClipText("""
            { "length": 1, "tracks": [
              { "path": "Spin", "rotation": [[0, 0, 0, 0], [1, 0, 360, 0]] },
              { "path": "Q", "interpolation": "smooth", "rotation": [[0, 0, 0, 0, 1], [1, 0, 0.7071068, 0, 0.7071068]] } ] }
            """, "inline", "t");
        var spin = clip.Tracks[0].Rotation!;
        // Halfway must be 180 degrees. Interpolating between the end rotations would show no turn,
        // since 0 and 360 are the same orientation.
        Assert.True(MathX.Angle(spin.Evaluate(0.5f), MathX.Euler(0, 180, 0)) < 0.01f, "Euler keys of 0 and 360 turn all the way round");
        var q = clip.Tracks[1].Rotation!;
        // The second key is 90 degrees about y. Smooth and linear agree at the midpoint, so the
        // quarter point below is what tells them apart.
        Assert.True(MathX.Angle(q.Evaluate(0.5f), MathX.Euler(0, 45, 0)) < 0.01f);
        // Smoothstep at 0.25 is 3·0.0625 − 2·0.015625 = 0.15625, about 14 degrees, where linear
        // would give 22.5.
        Assert.True(MathX.Angle(q.Evaluate(0.25f), MathX.Euler(0, 90 * 0.15625f, 0)) < 0.01f, "smooth eases in");
    }
}
