using System.Globalization;
using System.Numerics;
using Vortana;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;
using Vortana.Tools.SkinPictures;
using Rl = Raylib_cs;

// The skin pictures, rendered from the shop's skin models by the game's own renderer (run under xvfb-run):
//
//   Img/IconSkin/Char_<id>.png          256 px head-and-shoulders icon on a soft rounded card (the card's
//                                       colour tells the shop tab: normal, rare, epic)
//   Img/IconSkin/Char_<id>_LOCKED.png   the same icon as a dark silhouette on a dark card, with a padlock
//   Img/AvaShop/Player_<id>.png         512 px full-body avatar on a clear background, for the unlock screen
//
//   xvfb-run -a -s "-screen 0 640x480x24" dotnet run -c Release --project tools/skins/SkinPictures
//   ... -- --skins 1,19        only these skins
//   ... -- --sheet /tmp/s.png  also a contact sheet of every picture drawn, to look at them side by side
//   ... -- --out DIR           write under DIR instead of assets/
//   ... -- --icon-pose Dance_04@0.25 --avatar-pose Dance_01@0.25    try other held poses (state@normalised time)
//   dotnet run --project tools/skins/SkinPictures -- --check    lists the skins whose pictures are missing
//                                                               (exit 1 if any; needs no display)
static class Program
{
    const int IconSize = 256, AvatarSize = 512;
    const int IconSamples = 4, AvatarSamples = 3;   // drawn this many times larger, then averaged down

    static int Main(string[] args)
    {
        bool check = false;
        string? only = null, sheet = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--skins": only = Next(); break;
                case "--sheet": sheet = Next(); break;
                case "--out": outDir = Next(); break;
                case "--icon-pose": IconShot = WithPose(IconShot, Next()); break;
                case "--avatar-pose": AvatarShot = WithPose(AvatarShot, Next()); break;
                case "--help": Console.WriteLine("options: --check | --skins 1,2,.. | --sheet FILE | --out DIR"); return 0;
                default: Console.Error.WriteLine($"unknown option {args[i]} (--help lists them)"); return 2;
            }
        }

        var root = FindRoot();
        var assets = Path.Combine(root, "assets");
        outDir ??= assets;
        var skins = ReadSkins(Path.Combine(assets, "Config", "GameConfig.asset.json"));
        if (only != null)
        {
            var want = only.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet();
            skins = skins.Where(s => want.Contains(s.Id)).ToList();
        }

        if (check)
        {
            int missing = 0;
            foreach (var s in skins)
            {
                var gone = Outputs(s.Id).Where(o => !File.Exists(Path.Combine(outDir, o.Path + ".png"))).Select(o => o.Path).ToList();
                if (gone.Count == 0) continue;
                missing++;
                Console.WriteLine($"skin {s.Id}: missing {string.Join(", ", gone)}");
            }
            Console.WriteLine(missing == 0 ? $"{skins.Count} skins, every picture there" : $"{missing} of {skins.Count} skins miss pictures");
            return missing == 0 ? 0 : 1;
        }

        if (!DesktopWindow.DisplayAvailable(out var why)) { Console.Error.WriteLine($"no display ({why}): run under xvfb-run"); return 1; }
        Prefs.Store = PrefStore.InMemory();
        Log.AddListener(Console.Error.WriteLine);
        Screen.SetSize(64, 64);
        using var window = new DesktopWindow(64, 64, "Vortana skin pictures", msaa: false, targetFps: 0);
        var db = new AssetDatabase(assets);
        RenderingAssets.Register(db);
        AnimationAssets.Register(db);
        using var rt = new Runtime(1, db);
        rt.MakeCurrent();

        var studio = new Studio(window, rt, db);
        var sheetPics = new List<Picture>();
        foreach (var s in skins)
        {
            var model = studio.Model(s.Id);
            if (model == null) { Console.Error.WriteLine($"skin {s.Id}: no Shop/Player_{s.Id}"); return 1; }

            var bust = studio.Shoot(model, IconShot, IconSize, IconSamples);
            var icon = Art.Icon(bust, s.Type);
            var locked = Art.LockedIcon(bust, s.Type);
            var body = studio.Shoot(model, AvatarShot, AvatarSize, AvatarSamples);
            var avatar = Art.Avatar(body, 0.5f + AvatarShot.LookAt.Y / (2f * AvatarShot.HalfHeight));
            World.Destroy(model.Parent!);
            rt.Step(0f);

            var pics = new[] { icon, locked, avatar };
            var outs = Outputs(s.Id);
            for (int k = 0; k < 3; k++)
            {
                var file = Path.Combine(outDir, outs[k].Path + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, Png.Encode(pics[k]));
            }
            Console.WriteLine($"skin {s.Id}: {string.Join(", ", outs.Select(o => o.Path))}");
            sheetPics.AddRange(pics);
        }
        if (sheet != null)
        {
            File.WriteAllBytes(Path.GetFullPath(sheet), Png.Encode(Art.Sheet(sheetPics, 3)));
            Console.WriteLine($"wrote {sheet}");
        }
        return 0;
    }

    /// <summary>The three pictures of a skin, by asset path (without .png) and side in pixels.</summary>
    static (string Path, int Size)[] Outputs(int id) =>
        new[] { ($"Img/IconSkin/Char_{id}", IconSize), ($"Img/IconSkin/Char_{id}_LOCKED", IconSize), ($"Img/AvaShop/Player_{id}", AvatarSize) };

    // The head-and-shoulders icon: the model a little turned, in a friendly stance, framed from the chest up.
    static Shot IconShot = new("Dance_02", 0f, Turn: 22f, LookAt: new Vector3(0, 1.3f, 0), Distance: 6f, HalfHeight: 0.6f);
    // The avatar: the whole body in the disco point, arm up, with room for it.
    static Shot AvatarShot = new("Dance_03", 0f, Turn: 16f, LookAt: new Vector3(0, 0.9f, 0), Distance: 9f, HalfHeight: 1.02f);

    static Shot WithPose(Shot s, string pose)
    {
        var p = pose.Split('@');
        return s with { State = p[0], Time = p.Length > 1 ? float.Parse(p[1], CultureInfo.InvariantCulture) : 0f };
    }

    static List<(int Id, SKIN_TYPE Type)> ReadSkins(string path)
    {
        // the tuning asset's two skin lists, main then event, as the game reads them
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var fields = doc.RootElement.GetProperty("fields");
        var list = new List<(int, SKIN_TYPE)>();
        foreach (var name in new[] { "skinDataMain", "skinDataXmas" })
            foreach (var s in fields.GetProperty(name).EnumerateArray())
                list.Add((s.GetProperty("skinID").GetInt32(), Enum.Parse<SKIN_TYPE>(s.GetProperty("skinType").GetString()!)));
        return list;
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from inside the checkout");
    }
}

namespace Vortana.Tools.SkinPictures
{
    /// <summary>How a picture frames the model: the dance pose held, the turn, and where the camera looks.</summary>
    record Shot(string State, float Time, float Turn, Vector3 LookAt, float Distance, float HalfHeight);

    /// <summary>A lit stage with one camera drawing into an off-screen target that is read back.</summary>
    sealed class Studio
    {
        readonly DesktopWindow _window;
        readonly Runtime _rt;
        readonly AssetDatabase _db;
        readonly Camera _cam;
        readonly Dictionary<int, RenderTexture> _targets = new();

        public Studio(DesktopWindow window, Runtime rt, AssetDatabase db)
        {
            _window = window;
            _rt = rt;
            _db = db;
            var camNode = new Node("Camera");
            _cam = camNode.AddComponent<Camera>();
            _cam.ClearFlags = CameraClearFlags.SolidColor;
            _cam.BackgroundColor = new Color(0, 0, 0, 0);   // clear: the pictures are cut out of it
            _cam.NearClipPlane = 0.5f;
            _cam.FarClipPlane = 40f;
            // the game's warm sun from the upper left, a little from the front so the faces are lit
            var sun = new Node("Sun") { LocalEulerAngles = new Vector3(40, 28, 0) };
            var light = sun.AddComponent<Light>();
            light.Intensity = 1.05f;
            light.ShadowStrength = 0.45f;
            RenderSettings.AmbientColor = new Color(0.5f, 0.54f, 0.64f, 1f);
        }

        public Node? Model(int id)
        {
            var holder = new Node($"Stage{id}");
            var m = _db.Instantiate($"Shop/Player_{id}", holder);
            if (m == null) { holder.Destroy(); return null; }
            m.LocalPosition = Vector3.Zero;
            return m;
        }

        /// <summary>The model drawn as the shot says, size × samples pixels square, premultiplied RGBA.</summary>
        public Picture Shoot(Node model, Shot shot, int size, int samples)
        {
            int big = size * samples;
            if (!_targets.TryGetValue(big, out var target)) _targets[big] = target = new RenderTexture(big, big);
            _cam.TargetTexture = target;
            model.Parent!.LocalEulerAngles = new Vector3(0, shot.Turn, 0);
            _cam.FieldOfView = 2f * MathF.Atan(shot.HalfHeight / shot.Distance) * 180f / MathF.PI;
            _cam.Node.Position = shot.LookAt - new Vector3(0, 0, shot.Distance);

            var anim = model.GetComponent<Animator>()!;
            for (int f = 0; f < 2; f++)
            {
                _window.BeginFrame(_rt);
                _rt.Step(1f / 60f);
                anim.Speed = 0f;
                anim.Play(shot.State, 0, shot.Time);
                anim.Update(0f);
                _window.Draw(_rt);
            }
            if (!_window.Renderer.TryGetTexture(target, out var tex, out bool flipped))
                throw new InvalidOperationException("the render target is not on the GPU");
            var img = Rl.Raylib.LoadImageFromTexture(tex);
            try
            {
                if (img.Format != Rl.PixelFormat.UncompressedR8G8B8A8) Rl.Raylib.ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
                var bytes = new byte[big * big * 4];
                unsafe { new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes); }
                return Picture.Downsample(bytes, big, samples, flipped);
            }
            finally { Rl.Raylib.UnloadImage(img); }
        }
    }
}
