using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Solutions;

/// <summary>
/// A stand-in enemy for levels the tests make: it registers with the level map like every enemy and falls when
/// the hero's body comes within <see cref="radius"/> of it. The last one to fall shows the win screen a second
/// later through the hero, as the end of a real fight does, unless <see cref="callsWin"/> is off.
/// </summary>
public sealed class TouchEnemy : EnemyController
{
    public float radius = 1f;
    public bool callsWin = true;

    public override void Update()
    {
        if (!isAlive || MapView.InstanceOrNull?._player is not { } hero || !hero.Exists) return;
        if (Vector3.Distance(hero.Node.Position, Node.Position) > radius) return;
        isAlive = false;
        if (!callsWin) return;
        foreach (var e in MapView.Instance.listEnemy) if (e.isAlive) return;
        StartSequence(After(1f, () => hero.ShowWinScreen()));
    }
}

/// <summary>A stand-in trap: the hero that touches it is hit and dies (it is no enemy: the level map does not count it).</summary>
public sealed class TouchTrap : Component
{
    public float radius = 1f;
    bool _sprung;

    public override void Update()
    {
        if (_sprung || MapView.InstanceOrNull?._player is not { } hero || !hero.Exists) return;
        if (Vector3.Distance(hero.Node.Position, Node.Position) > radius) return;
        _sprung = true;
        hero.OnHit(Node.Position, false);
    }
}

/// <summary>
/// Levels for the solver's tests: a shipped level's room with stand-in enemies and traps placed where a test
/// wants them, written as "Levels/Level N" into an asset folder of its own that is searched before the shipped one.
/// </summary>
sealed class TestLevels : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vortana-solver-tests-" + Guid.NewGuid().ToString("N"));
    public string[] AssetRoots => [Root, Path.Combine(GameFixture.RepoRoot, "assets")];

    /// <summary>Gameplay depth of every level (the plane the hero moves in).</summary>
    const float Z = -6.9f;

    public TestLevels() => Directory.CreateDirectory(Path.Combine(Root, "Levels"));

    /// <summary>Writes "Levels/Level <paramref name="number"/>": the room of shipped <paramref name="from"/> (without its enemies) with the things given.</summary>
    public string Write(int number, string from, params Thing[] things)
    {
        var text = File.ReadAllText(Path.Combine(GameFixture.RepoRoot, "assets", from + ".prefab.json"));
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        string path = "Levels/Level " + number;
        root["name"] = "Level " + number;
        var children = root["children"]!.AsArray();
        // only the stand-ins the test places: the shipped room's own enemies go
        for (int k = children.Count - 1; k >= 0; k--)
            if ((string?)children[k]?["name"] == "Enemies") children.RemoveAt(k);
        int i = 0;
        foreach (var t in things)
        {
            var fields = new JsonObject { ["radius"] = t.Radius };
            if (!t.Trap) fields["callsWin"] = t.CallsWin;
            children.Add(new JsonObject
            {
                ["name"] = (t.Trap ? "TestTrap" : "TestEnemy") + (++i),
                ["position"] = new JsonArray(t.X, t.Y, Z),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = t.Trap ? typeof(TouchTrap).FullName : typeof(TouchEnemy).FullName,
                    ["fields"] = fields,
                }),
            });
        }
        File.WriteAllText(Path.Combine(Root, path + ".prefab.json"), root.ToJsonString());
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A stand-in placed in a test level: an enemy (the goal) or a trap, at a point of the gameplay plane.</summary>
readonly record struct Thing(float X, float Y, bool Trap = false, bool CallsWin = true, float Radius = 1f)
{
    public static Thing Enemy(float x, float y, bool callsWin = true) => new(x, y, CallsWin: callsWin);
    public static Thing TrapAt(float x, float y) => new(x, y, Trap: true);
}
