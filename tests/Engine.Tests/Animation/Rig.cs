using System.Numerics;
using Vortana.Engine.Animation;

namespace Vortana.Engine.Tests.Animation;

/// <summary>Writes down the animation events it receives; one method of each shape, one of them private.</summary>
public sealed class EventSink : Component
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    void Note(string s) { Calls.Add(s); OnCall?.Invoke(s); }
    void Hit() => Note("Hit");                    // private on purpose: events reach private methods too
    public void Step() => Note("Step");
    public void Say(string s) => Note("Say:" + s);
    public void Count(int n) => Note("Count:" + n);
    public void Amount(float f) => Note("Amount:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// A small rig under test: rig / Body / Arm, with an animator and an event sink on "rig". Frames are 0.1 s, so
/// after k frames a clip of 1 s at speed 1 is at 0.1·k (event and exit times in the tests sit between frames).
/// </summary>
public sealed class Rig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Node Root, Body, Arm;
    public readonly Animator Anim;
    public readonly EventSink Sink;

    public Rig(string controllerJson, float frameTime = 0.1f, Action<Rig>? beforeAnimator = null)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Root = Host.Spawn("rig");
        Body = Host.Spawn("Body");
        Body.SetParent(Root, false);
        Arm = Host.Spawn("Arm");
        Arm.SetParent(Body, false);
        Sink = Root.AddComponent<EventSink>();
        beforeAnimator?.Invoke(this);
        Anim = Root.AddComponent<Animator>();
        Anim.Controller = AnimatorController.FromJson(controllerJson, "test.controller.json");
    }

    public void Run(int frames) => Host.Run(frames);

    public string State(int layer = 0) => Anim.GetCurrentStateInfo(layer).Name;

    /// <summary>Degrees between the arm's local rotation and the Euler angles given.</summary>
    public float ArmOffFrom(float x, float y, float z) => MathX.Angle(Arm.LocalRotation, MathX.Euler(x, y, z));

    public void Dispose() => Host.Dispose();

    /// <summary>A one-second clip turning the arm about z from <paramref name="fromZ"/> to <paramref name="toZ"/> degrees.</summary>
    public static string ArmClip(string name, float fromZ = 0, float toZ = 90, bool loop = false, string events = "") =>
        $$"""{ "name": "{{name}}", "length": 1, "loop": {{(loop ? "true" : "false")}}, "tracks": [ { "path": "Body/Arm", "rotation": [[0, 0, 0, {{fromZ}}], [1, 0, 0, {{toZ}}]] } ], "events": [{{events}}] }""";
}


/// <summary>A fresh folder of asset files, removed on dispose.</summary>
public sealed class AssetDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vortana-anim-").FullName;

    public AssetDir Write(string assetPath, string text)
    {
        var full = System.IO.Path.Combine(Path, assetPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public string Full(string assetPath) => System.IO.Path.Combine(Path, assetPath);

    public Assets.AssetDatabase Database()
    {
        var db = new Assets.AssetDatabase(Path);
        AnimationAssets.Register(db);
        return db;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
