using System.Globalization;
using System.Numerics;
using Vortana;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;

// A look at the generated rooms and skins, drawn by the game's own renderer, for tuning colours and poses.
//
//   xvfb-run -a dotnet run --project tools/levels/Preview --artifacts-path /tmp/art-levels-preview -- \
//       --level "Levels/Level 1" --out /tmp/level1.png
//   ... -- --level "Levels/Level 1" --hero 3.33,6 --pose Wall_Idle --out /tmp/wall.png
//   ... -- --lineup 1,2,3,4 --pose Aim_Ground@0.75 --out /tmp/skins.png
//
// --level PATH        a level template, seen by a camera rig like the gameplay scene's (its level map moves it)
// --hero X,Y          put the level's hero there before the shot (world units on the gameplay plane)
// --facing 1|-1       the hero's facing
// --lineup IDS|all    skin models side by side, seen close up, instead of a level
// --pose STATE[@T]    hold every model in this animator state at normalised time T (default 0.5)
// --closeup           frame the hero from close by (level mode)
// --hit               switch the hit flash on
// --kill-from X,Y     at frame 3 the level's hero is hit from that point (an enemy stands there): its ragdoll
// --frames N          frames before the shot (default 20)
// --size WxH          window size (default 540x960)
// --out FILE          the PNG to write
static class Program
{
    static int Main(string[] args)
    {
        string? level = null, lineup = null, pose = null, output = null;
        Vector2? heroAt = null, killFrom = null;
        int facing = 1, frames = 20, width = 540, height = 960;
        bool closeup = false, hit = false;
        var enemies = new List<string>();
        string? enemyPose = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--level": level = Next(); break;
                case "--lineup": lineup = Next(); break;
                case "--pose": pose = Next(); break;
                case "--out": output = Next(); break;
                case "--hero": { var p = Next().Split(','); heroAt = new Vector2(F(p[0]), F(p[1])); break; }
                case "--facing": facing = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--size": { var p = Next().Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); break; }
                case "--closeup": closeup = true; break;
                case "--hit": hit = true; break;
                case "--kill-from": { var p = Next().Split(','); killFrom = new Vector2(F(p[0]), F(p[1])); break; }
                case "--enemy": enemies.Add(Next()); break;
                case "--enemy-pose": enemyPose = Next(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (output == null || (level == null && lineup == null)) { Console.Error.WriteLine("need --out and --level or --lineup"); return 2; }

        var root = FindRoot();
        Prefs.Store = PrefStore.InMemory();
        Log.AddListener(Console.Error.WriteLine);
        Screen.SetSize(width, height);
        using var window = new DesktopWindow(width, height, "Vortana level preview", targetFps: 0);
        var db = new AssetDatabase(Path.Combine(root, "assets"));
        RenderingAssets.Register(db);
        using var rt = new Runtime(1, db);
        rt.MakeCurrent();

        var rig = new Node("CameraRig");
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camNode.SetParent(rig, false);
        camNode.LocalPosition = new Vector3(0, 0, -28.9f);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearFlags = CameraClearFlags.Gradient;
        cam.BackgroundTop = new Color(0.24f, 0.36f, 0.55f);
        cam.BackgroundBottom = new Color(0.66f, 0.72f, 0.81f);
        cam.FarClipPlane = 200f;
        var sunNode = new Node("Sun") { LocalEulerAngles = new Vector3(50, 35, 0) };
        sunNode.AddComponent<Light>().Intensity = 1.05f;
        new Node("GameData").AddComponent<GameData>().config = db.Load<DataAsset>("Config/GameConfig") as GameConfig;

        var models = new List<Node>();
        if (level != null)
        {
            var lv = db.Instantiate(level);
            if (lv == null) { Console.Error.WriteLine($"no level {level}"); return 1; }
            rt.Step(1f / 60f);
            var hero = World.FindObjectOfType<PlayerController>();
            if (hero != null)
            {
                if (heroAt is { } at) hero.Node.Position = new Vector3(at.X, at.Y, -6.9f);
                hero.Node.LocalScale = new Vector3(1, 1, facing);
                if (hero.Node.ChildCount > 0 && hero.Node.GetChild(0).Name.Contains("Player")) models.Add(hero.Node.GetChild(0));
                if (closeup)
                {
                    // a close look: stop the level map from moving the rig and frame the hero
                    var map = World.FindObjectOfType<MapView>();
                    if (map != null) map.followCharacter = false;
                    var h = hero.Node.Position;
                    rig.Position = new Vector3(h.X, h.Y + 0.2f, 0f);
                    camNode.LocalPosition = new Vector3(0, 0, h.Z - 6f);
                }
            }
        }
        else
        {
            var ids = lineup == "all"
                ? Directory.GetFiles(Path.Combine(root, "assets", "Player"), "Player_*.prefab.json")
                    .Select(f => int.Parse(Path.GetFileName(f)["Player_".Length..^".prefab.json".Length])).Order().ToList()
                : lineup!.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
            int perRow = Math.Min(ids.Count, 4);
            int rows = (ids.Count + perRow - 1) / perRow;
            float dx = 1.7f, dy = 2.6f;
            for (int k = 0; k < ids.Count; k++)
            {
                // held like the hero holds its model: turned to face +x, scaled 1.15
                var holder = new Node($"Holder{ids[k]}");
                holder.Position = new Vector3((k % perRow - (perRow - 1) / 2f) * dx, -(k / perRow) * dy, -6.9f);
                holder.LocalEulerAngles = new Vector3(0, -90, 0);
                holder.LocalScale = new Vector3(1, 1, facing);
                var m = db.Instantiate($"Player/Player_{ids[k]}", holder);
                if (m == null) continue;
                m.LocalPosition = Vector3.Zero;
                m.LocalEulerAngles = new Vector3(0, 180, 0);
                m.LocalScale *= 1.15f;
                models.Add(m);
            }
            rig.Position = new Vector3(0, -(rows - 1) * dy / 2f + 0.9f, 0);
            camNode.LocalPosition = new Vector3(0, 0, -28.9f + 22f - (3.2f + rows * 2.4f));
        }

        // --enemy Enemies/EnemySword@x,y[,facing]: an enemy standing there, facing +x (1) or -x (-1)
        var enemyModels = new List<Node>();
        foreach (var placement in enemies)
        {
            var at = placement.Split('@');
            var p = at.Length > 1 ? at[1].Split(',') : new[] { "0", "0" };
            var e = db.Instantiate(at[0]);
            if (e == null) { Console.Error.WriteLine($"no enemy {at[0]}"); return 1; }
            e.Position = new Vector3(F(p[0]), F(p[1]), -6.9f);
            if (p.Length > 2) e.LocalScale = new Vector3(1, 1, F(p[2]));
            if (e.ChildCount > 0) enemyModels.Add(e.GetChild(0));
            var spotted = e.GetComponent<Vortana.Controller.EnemyController>()?.animSpotted;
            if (spotted != null) spotted.Node.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        }

        for (int f = 0; f < frames; f++)
        {
            if (hit && f == 3)
                foreach (var m in models)
                    m.GetComponentInChildren<PlayerAnimationConrtoller>()?.animHit?.SetTrigger("OnHit");
            if (killFrom is { } from && f == 3 && World.FindObjectOfType<PlayerController>() is { } victim)
            {
                var attacker = new Node("Enemy") { Tag = "Enemy", Position = new Vector3(from.X, from.Y, -6.9f) };
                attacker.AddComponent<EnemyController>();
                rt.Step(1f / 60f);
                victim.StartGame();
                victim.OnHit(attacker.Position, false);
            }
            if (pose != null) Hold(models, pose);
            if (enemyPose != null) Hold(enemyModels, enemyPose);
            window.BeginFrame(rt);
            rt.Step(1f / 60f);
            if (pose != null) Hold(models, pose);
            if (enemyPose != null) Hold(enemyModels, enemyPose);
            window.Draw(rt);
        }
        window.SaveScreenshot(Path.GetFullPath(output));
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    static void Hold(List<Node> models, string pose)
    {
        var parts = pose.Split('@');
        float t = parts.Length > 1 ? F(parts[1]) : 0.5f;
        foreach (var m in models)
        {
            var a = m.GetComponent<Animator>();
            if (a == null) continue;
            a.Speed = 0f;
            a.Play(parts[0], 0, t);
            a.Update(0f);
        }
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from inside the checkout");
    }
}
