using System.Numerics;
using System.Text;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Game.Tests.Hero;

/// <summary>
/// A small room for the hero, built in code: a headless game with the tuning the test asks for, a level map,
/// static surfaces with their markers, and a hero with a rigid body, a capsule, a corrector and the test skin
/// model "Player/Player_1" (a rig with both web lines, the aim nodes, the arrow and a state machine that knows
/// every pose name). Frames are 1/60 s.
/// </summary>
public sealed class HeroRoom : IDisposable
{
    public const float Depth = -6.9f;
    public static readonly Vector2 PressPoint = new(540f, 960f);

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameConfig Config { get; }
    public MapView Map { get; }
    public PlayerController Hero { get; private set; } = null!;
    public PlayerCheck Corrector { get; private set; } = null!;

    public HeroRoom(Action<GameConfig>? tune = null)
    {
        Game = new GameFixture(extraAssetRoots: new[] { TestAssets.Root });
        Config = new GameConfig
        {
            moveSpeed = 20f, speedMoveOnPlane = 8f, timeMaxCharacterMove = 1f, timeHoverNoFly = 0.2f,
            timeSlomotionWhenFly = 1f, slowingFactor = 0.2f, speedRopeNear = 40f, speedRopeFar = 60f,
            distanceRopeFar = 5f, timeMaxRopeMove = 0.3f, velocityFail = -6f, pullSpeed = 1.5f,
        };
        tune?.Invoke(Config);
        var data = Host.Spawn("GameData").AddComponent<GameData>();
        data.config = Config;
        Map = Host.Spawn<MapView>("Map");
    }

    // ------------------------------------------------------------------ surfaces

    /// <summary>A ground whose top is at <paramref name="top"/>, from x0 to x1; its reference point is on the top.</summary>
    public Node Ground(float x0, float x1, float top, string name = "Ground") =>
        Surface(name, "Ground", ENV_TYPE.GROUND, new Vector3((x0 + x1) / 2, top - 0.5f, Depth), new Vector3(x1 - x0, 1f, 2f), new Vector3((x0 + x1) / 2, top, Depth));

    /// <summary>A ceiling whose underside is at <paramref name="bottom"/>.</summary>
    public Node Ceiling(float x0, float x1, float bottom, string name = "Celing") =>
        Surface(name, "Celing", ENV_TYPE.CELING, new Vector3((x0 + x1) / 2, bottom + 0.5f, Depth), new Vector3(x1 - x0, 1f, 2f), new Vector3((x0 + x1) / 2, bottom, Depth));

    /// <summary>
    /// A wall whose face is at x = <paramref name="face"/>: a right-hand wall fills x ≥ face, a left-hand one x ≤ face.
    /// Its reference line sits <paramref name="inset"/> inside the face.
    /// </summary>
    public Node Wall(ENV_TYPE side, float face, float y0, float y1, float inset = 0f, string name = "Wall")
    {
        float s = side == ENV_TYPE.WALL_RIGHT ? 1f : -1f;
        return Surface(name, "Wall", side, new Vector3(face + s * 0.5f, (y0 + y1) / 2, Depth), new Vector3(1f, y1 - y0, 2f),
            new Vector3(face + s * inset, (y0 + y1) / 2, Depth));
    }

    public Node Surface(string name, string tag, ENV_TYPE type, Vector3 center, Vector3 size, Vector3 reference)
    {
        var n = Host.Spawn(name);
        n.Tag = tag;
        n.Position = center;
        n.AddComponent<BoxCollider>().Size = size;
        var env = n.AddComponent<ReferenceENV>();
        env.envType = type;
        var p = Host.Spawn(name + "/posCheck");
        p.SetParent(n, false);
        p.Position = reference;
        env.posCheck = p;
        return n;
    }

    // ------------------------------------------------------------------ the hero

    /// <summary>
    /// Makes the hero at <paramref name="at"/> (it takes its fields before it wakes), runs its start and the
    /// level's start of play.
    /// </summary>
    public PlayerController SpawnHero(Vector3 at, Action<PlayerController>? setUp = null, bool start = true)
    {
        var node = Host.Spawn("Hero");
        node.SetActive(false);
        node.Position = at;
        node.Tag = "Player";
        var body = node.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.34f;
        capsule.Center = new Vector3(0f, 0.1f, -0.1f);
        var hero = node.AddComponent<PlayerController>();
        var check = Host.Spawn("PlayerCheck").AddComponent<PlayerCheck>();
        hero.playerCheck = check;
        hero.numbObjectInPlayer = 0;
        setUp?.Invoke(hero);
        node.SetActive(true);
        Hero = hero;
        Corrector = check;
        Host.Step();                          // start step: the model
        if (start) Map.actionStartGame?.Invoke();
        return hero;
    }

    public PlayerAnimationConrtoller Anim => Hero.AnimController!;
    public RopeBridge RopeL => Anim.ropeL!;
    public RopeBridge RopeR => Anim.ropeR!;

    // ------------------------------------------------------------------ pointer

    public void Run(float seconds) => Host.RunSeconds(seconds);
    public void Step() => Host.Step();

    /// <summary>Press at the press point (and one frame for it to arrive).</summary>
    public void Press()
    {
        Host.Press(PressPoint.X, PressPoint.Y);
        Host.Step();
    }

    /// <summary>The window point to drag to so the hero aims along <paramref name="worldDir"/> (y up).</summary>
    public Vector2 AimPoint(Vector2 worldDir, float pixels = 200f)
    {
        var d = Vector2.Normalize(worldDir);
        var pivot = new Vector2(PressPoint.X - 30f * Hero.Facing, PressPoint.Y);
        return pivot + new Vector2(d.X, -d.Y) * pixels;
    }

    public void DragTo(Vector2 window)
    {
        Host.Move(window.X, window.Y);
        Host.Step();
    }

    public void Release(Vector2? at = null)
    {
        var p = at ?? Host.Runtime.Pointer.Position;
        Host.Release(p.X, p.Y);
        Host.Step();
    }

    /// <summary>Press, aim at a world point, hold, release.</summary>
    public void Shoot(Vector3 worldTarget, float hold = 0.1f)
    {
        Press();
        var to = worldTarget - Hero.Node.Position;
        DragTo(AimPoint(new Vector2(to.X, to.Y)));
        Run(hold);
        Release();
    }

    /// <summary>Runs until the hero rests again (at most <paramref name="maxSeconds"/>).</summary>
    public bool RunUntilIdle(float maxSeconds = 3f) =>
        Host.RunUntil(() => Hero.ActionState == ACTION_STATE.IDLE && !Hero.CheckMove(), (int)(maxSeconds * 60));

    public void Dispose() => Game.Dispose();
}

/// <summary>The test skin models and their state machines, written once per test run to a temporary asset folder.</summary>
public static class TestAssets
{
    static readonly Lazy<string> Folder = new(Write);
    public static string Root => Folder.Value;

    public static readonly string[] IdleClips = { "Ground_Idle", "Wall_Idle", "Celing_Idle", "Air_Idle" };

    static string Write()
    {
        var root = Directory.CreateTempSubdirectory("vortana-hero-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, true); } catch (IOException) { } };
        Directory.CreateDirectory(Path.Combine(root, "Player"));
        File.WriteAllText(Path.Combine(root, "Player", "TestHero.controller.json"), HeroController(except: null));
        File.WriteAllText(Path.Combine(root, "Player", "TestHeroNoSee3.controller.json"), HeroController(except: "see3"));
        File.WriteAllText(Path.Combine(root, "Player", "TestHit.controller.json"),
            """{ "parameters": { "OnHit": "trigger", "OnNormal": "trigger" }, "layers": [ { "states": [ { "name": "Normal" }, { "name": "Hit" } ], "anyState": [ { "to": "Hit", "when": "OnHit" }, { "to": "Normal", "when": "OnNormal" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "Player", "Player_1.prefab.json"), Model("Player_1", "Player/TestHero"));
        File.WriteAllText(Path.Combine(root, "Player", "Player_7.prefab.json"), Model("Player_7", "Player/TestHero"));
        File.WriteAllText(Path.Combine(root, "Player", "Player_9.prefab.json"), Model("Player_9", "Player/TestHeroNoSee3"));
        return root;
    }

    static string HeroController(string? except)
    {
        var triggers = new List<string> { "die" };
        for (int i = 1; i <= 4; i++) { triggers.Add("idle" + i); triggers.Add("see" + i); triggers.Add("swing" + i); }
        triggers.Remove(except ?? "");
        var sb = new StringBuilder();
        sb.Append("{ \"parameters\": {");
        sb.Append(string.Join(", ", triggers.Select(t => $"\"{t}\": \"trigger\"")));
        sb.Append("}, \"layers\": [ { \"default\": \"Aim_Ground_Idle\", \"states\": [");
        var states = new List<string> { "Aim_Ground_Idle", "Aim_Ground", "Aim_Wall", "Aim_Celing", "Aim_Air", "Die" };
        states.AddRange(IdleClips);
        for (int i = 1; i <= 4; i++) states.Add("Swing_0" + i);
        for (int i = 1; i <= 3; i++) states.Add("Attack_0" + i);
        sb.Append(string.Join(", ", states.Select(s => $"{{ \"name\": \"{s}\", \"clip\": {{ \"length\": 1, \"loop\": true, \"tracks\": [ {{ \"path\": \"Body\", \"scale\": [[0, 1, 1, 1]] }} ] }} }}")));
        sb.Append("], \"anyState\": [");
        var any = new List<string> { "{ \"to\": \"Die\", \"when\": \"die\" }" };
        string[] aims = { "Aim_Ground", "Aim_Wall", "Aim_Celing", "Aim_Air" };
        for (int i = 1; i <= 4; i++)
        {
            any.Add($"{{ \"to\": \"{IdleClips[i - 1]}\", \"when\": \"idle{i}\" }}");
            if ($"see{i}" != except) any.Add($"{{ \"to\": \"{aims[i - 1]}\", \"when\": \"see{i}\" }}");
            any.Add($"{{ \"to\": \"Swing_0{i}\", \"when\": \"swing{i}\" }}");
        }
        sb.Append(string.Join(", ", any));
        sb.Append("] } ] }");
        return sb.ToString();
    }

    static string Model(string name, string controller) => $$"""
    {
      "name": "{{name}}",
      "components": [
        { "type": "Animator", "fields": { "Controller": { "asset": "{{controller}}" } } },
        { "type": "PlayerAnimationConrtoller", "fields": {
            "anim": { "ref": "." }, "direction": { "ref": "Rig/Direction" }, "up": { "ref": "Rig/Direction/Up" },
            "arrow": { "ref": "Arrow" }, "animHit": { "ref": "Hit" }, "meshRenderer": { "ref": "Body" },
            "ropeL": { "ref": "HandL/WebL" }, "ropeR": { "ref": "HandR/WebR" } } }
      ],
      "children": [
        { "name": "Body", "components": [ "MeshRenderer" ] },
        { "name": "Rig", "position": [0, 0.8, 0], "children": [ { "name": "Direction", "children": [ { "name": "Up", "position": [0, 1, 0] } ] } ] },
        { "name": "Arrow", "children": [ { "name": "Pointer" } ] },
        { "name": "Hit", "components": [ { "type": "Animator", "fields": { "Controller": { "asset": "Player/TestHit" } } } ],
          "children": [ { "name": "HitMesh", "components": [ "MeshRenderer" ] } ] },
        { "name": "HandL", "position": [0.3, 0.9, 0.2], "children": [
          { "name": "WebL", "components": [ "LineRenderer", { "type": "RopeBridge", "fields": { "StartPoint": { "ref": "HandL" }, "EndPoint": { "ref": "HandL/WebL/End" } } } ],
            "children": [ { "name": "End" } ] } ] },
        { "name": "HandR", "position": [-0.3, 0.9, 0.2], "children": [
          { "name": "WebR", "components": [ "LineRenderer", { "type": "RopeBridge", "fields": { "StartPoint": { "ref": "HandR" }, "EndPoint": { "ref": "HandR/WebR/End" } } } ],
            "children": [ { "name": "End" } ] } ] }
      ]
    }
    """;
}
