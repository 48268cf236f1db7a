using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.App;

/// <summary>
/// The engine's demonstration scene, built in code: a lit capsule figure on a ground under the sun, a web line
/// sagging from its hand to a block, a particle burst, and an interface with a button, a toggle, a fill bar and
/// Chinese and Latin text. The button plays the interface click and streams <c>demo_click</c>; the toggle sets
/// the global volume and streams <c>demo_toggle</c>. In the scene itself stand world-space labels: a name
/// tag over the figure, a star and a gold orb floating with their names and health bars (one always on top, one hidden
/// behind the block when it passes behind it) and a sign fixed to the block's face. It shows until the
/// game's own boot scene takes over.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static int Register(SceneManager scenes) => scenes.Add(Name, Build);

    static void Build(Runtime rt)
    {
        rt.MakeCurrent();
        RenderSettings.AmbientColor = new Color(0.42f, 0.47f, 0.58f);

        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camNode.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Gradient;
        cam.FieldOfView = 55f;
        camNode.Position = new Vector3(0f, 3.2f, -9f);
        camNode.LookAt(new Vector3(0f, 1.6f, 0f));

        var sunNode = new Node("Sun");
        var sun = sunNode.AddComponent<Light>();
        sunNode.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 35f, MathF.PI / 180f * 50f, 0f);   // from the upper left
        RenderSettings.Sun = sun;

        Solid("Ground", PrimitiveKind.Plane, new Vector3(0, 0, 2), new Vector3(2f, 1f, 2f), new Color(0.46f, 0.7f, 0.42f));
        var block = Solid("Block", PrimitiveKind.Box, new Vector3(1.7f, 3.9f, 2f), new Vector3(1.3f, 1.3f, 1.3f), new Color(0.62f, 0.56f, 0.5f));

        // The figure: a capsule body, a head, two arms, two legs.
        var hero = new Node("Hero");
        hero.Position = new Vector3(-1.1f, 0f, 0.5f);
        var skin = new Color(0.95f, 0.4f, 0.3f);
        Part(hero, "Body", PrimitiveKind.Capsule, new Vector3(0, 1.45f, 0), new Vector3(0.7f, 0.55f, 0.7f), skin, 0);
        Part(hero, "Head", PrimitiveKind.Sphere, new Vector3(0, 2.35f, 0), new Vector3(0.62f), new Color(1f, 0.85f, 0.7f), 0);
        Part(hero, "Arm L", PrimitiveKind.Capsule, new Vector3(-0.5f, 1.5f, 0), new Vector3(0.22f, 0.4f, 0.22f), skin, -20);
        Part(hero, "Arm R", PrimitiveKind.Capsule, new Vector3(0.55f, 1.9f, 0), new Vector3(0.22f, 0.4f, 0.22f), skin, 140);
        Part(hero, "Leg L", PrimitiveKind.Capsule, new Vector3(-0.2f, 0.45f, 0), new Vector3(0.26f, 0.45f, 0.26f), new Color(0.25f, 0.3f, 0.55f), 0);
        Part(hero, "Leg R", PrimitiveKind.Capsule, new Vector3(0.2f, 0.45f, 0), new Vector3(0.26f, 0.45f, 0.26f), new Color(0.25f, 0.3f, 0.55f), 0);

        var web = new Node("Web Line").AddComponent<LineRenderer>();
        web.StartWidth = 0.07f;
        web.EndWidth = 0.05f;
        web.StartColor = Color.White;
        web.EndColor = new Color(0.85f, 0.92f, 1f);
        web.Glow = 0.4f;
        web.SharedMaterial = new Material(ShaderKind.Unlit) { Name = "Web", Color = Color.White };

        var burstNode = new Node("Burst");
        burstNode.Position = block.Position + new Vector3(-0.65f, -0.65f, -0.65f);
        var burst = burstNode.AddComponent<ParticleSystem>();
        burst.Loop = true;
        burst.Duration = 1.2f;
        burst.RateOverTime = 0f;
        burst.Bursts = [new ParticleBurst(0f, 40)];
        burst.Shape = ParticleShape.Sphere;
        burst.Radius = 0.15f;
        burst.StartSpeedMin = 1.5f; burst.StartSpeedMax = 3f;
        burst.StartLifetimeMin = 0.7f; burst.StartLifetimeMax = 1.1f;
        burst.StartSizeMin = 0.2f; burst.StartSizeMax = 0.35f;
        burst.StartColorMin = new Color(1f, 0.85f, 0.2f); burst.StartColorMax = new Color(1f, 0.45f, 0.1f);
        burst.GravityModifier = 0.3f;
        burst.EndSize = 0.2f;
        burst.Sprite = ParticleSprite.Star;
        burst.Seed = 7;

        var ui = BuildInterface();
        var driver = new Node("Demo").AddComponent<DemoDriver>();
        driver.Web = web;
        driver.Hand = hero.Find("Arm R")!;
        driver.Anchor = block;
        driver.Bar = ui.bar;
        driver.Speaker = driver.Node.AddComponent<AudioSource>();
        driver.Click = rt.Assets.Load<AudioClip>("Sounds/UI");
        ui.button.OnClick += driver.OnButton;
        ui.toggle.OnValueChanged += driver.OnToggle;

        // Labels standing in the world.
        NameTag(hero, "Hero Tag", "英雄 Hero", new Vector3(0, 3.05f, 0), null, new Color(1f, 0.85f, 0.7f), alwaysOnTop: false);
        var orbA = Solid("Orb A", PrimitiveKind.Sphere, new Vector3(-2.1f, 0.9f, 0.3f), new Vector3(0.7f), new Color(0.35f, 0.75f, 1f));
        var orbB = Solid("Orb B", PrimitiveKind.Sphere, new Vector3(2.4f, 1.2f, 2.5f), new Vector3(0.7f), new Color(1f, 0.75f, 0.25f));
        driver.OrbA = orbA;
        driver.OrbB = orbB;
        driver.BarA = NameTag(orbA, "Orb A Tag", "星 Star", new Vector3(0, 0.75f, 0), new Color(0.3f, 0.85f, 0.45f), new Color(0.8f, 0.92f, 1f), alwaysOnTop: true).bar;
        driver.BarB = NameTag(orbB, "Orb B Tag", "金 Gold", new Vector3(0, 0.75f, 0), new Color(1f, 0.45f, 0.3f), new Color(1f, 0.9f, 0.6f), alwaysOnTop: false).bar;

        // A sign on the block's front face: lies in the block's plane instead of facing the camera.
        var sign = new Node("Block Sign");
        sign.SetParent(block, keepWorldPlacement: false);
        sign.LocalPosition = new Vector3(0, 0, -0.51f);
        var signCanvas = sign.AddComponent<WorldCanvas>();
        signCanvas.Size = new Vector2(240, 120);
        signCanvas.UnitsPerPixel = 0.005f;
        signCanvas.Billboard = false;
        var signBack = Element(sign, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 120));
        var sb = signBack.AddComponent<Image>();
        sb.Color = new Color(0.12f, 0.14f, 0.24f, 0.85f);
        sb.CornerRadius = 24f;
        sb.OutlineWidth = 5f;
        sb.OutlineColor = new Color(1f, 0.78f, 0.2f);
        var signText = Element(sign, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 110));
        var st = signText.AddComponent<Label>();
        st.Text = "得分 120";
        st.FontSize = 48f;
        st.Bold = true;
        st.Color = new Color(1f, 0.9f, 0.5f);
        driver.Score = st;
    }

    /// <summary>A camera-facing name tag above <paramref name="target"/>, with a health bar under the name when <paramref name="barColor"/> is given.</summary>
    static (Image? bar, Label name) NameTag(Node target, string nodeName, string text, Vector3 offset, Color? barColor, Color textColor, bool alwaysOnTop)
    {
        var n = new Node(nodeName);
        n.SetParent(target, keepWorldPlacement: false);
        var canvas = n.AddComponent<WorldCanvas>();
        canvas.Size = new Vector2(360, barColor != null ? 130 : 80);
        canvas.UnitsPerPixel = 0.005f;
        canvas.Offset = offset;
        canvas.Pivot = new Vector2(0.5f, 0f);   // the bottom edge sits on the anchor, above the head
        canvas.AlwaysOnTop = alwaysOnTop;
        n.LocalPosition = Vector3.Zero;

        var label = Element(n, "Name", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 80)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 52f;
        label.Bold = true;
        label.Color = textColor;
        label.OutlineWidth = 4f;
        label.OutlineColor = new Color(0.08f, 0.08f, 0.15f);
        if (barColor is not { } bc) return (null, label);

        var frame = Element(n, "Bar Frame", new Vector2(0.5f, 0f), new Vector2(0, 25), new Vector2(300, 40)).AddComponent<Image>();
        frame.Color = new Color(0.08f, 0.08f, 0.15f, 0.9f);
        frame.CornerRadius = 20f;
        var bar = Element(frame.Node, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(288, 28)).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = bc;
        bar.CornerRadius = 14f;
        return (bar, label);
    }

    static Node Solid(string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color)
    {
        var n = new Node(name);
        n.Position = at;
        n.LocalScale = scale;
        var r = n.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.SharedMaterial = new Material(ShaderKind.Lit) { Name = name, Color = color };
        return n;
    }

    static void Part(Node parent, string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color, float rollDegrees)
    {
        var n = Solid(name, kind, at, scale, color);
        n.SetParent(parent, keepWorldPlacement: false);
        n.LocalPosition = at;
        n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
    }

    static (Button button, Toggle toggle, Image bar) BuildInterface()
    {
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();

        var title = Element(canvasNode, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 130));
        var titleText = title.AddComponent<Label>();
        titleText.Text = "Vortana 关卡 12";
        titleText.FontSize = 96f;
        titleText.Bold = true;
        titleText.OutlineWidth = 4f;

        var subtitle = Element(canvasNode, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1000, 80));
        var sub = subtitle.AddComponent<Label>();
        sub.Text = "Press, aim, release · 按下，瞄准，松开";
        sub.FontSize = 44f;
        sub.OutlineWidth = 2f;

        // Fill bar in a frame.
        var frame = Element(canvasNode, "Bar Frame", new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(720, 56));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = new Color(0.1f, 0.12f, 0.2f, 0.8f);
        frameImage.CornerRadius = 28f;
        var fill = Element(frame, "Bar Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 40));
        var bar = fill.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.Color = new Color(1f, 0.78f, 0.2f);
        bar.CornerRadius = 20f;
        bar.FillAmount = 0.6f;
        bar.RaycastTarget = false;

        // Play button in the bottom third.
        var buttonNode = Element(canvasNode, "Play Button", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(560, 170));
        var buttonImage = buttonNode.AddComponent<Image>();
        buttonImage.Color = new Color(0.2f, 0.7f, 0.35f);
        buttonImage.CornerRadius = 40f;
        buttonImage.OutlineWidth = 6f;
        buttonImage.OutlineColor = new Color(0.08f, 0.3f, 0.15f);
        buttonImage.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        buttonImage.ShadowOffset = new Vector2(0, 10);
        var button = buttonNode.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonText = Element(buttonNode, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 150));
        var bt = buttonText.AddComponent<Label>();
        bt.Text = "开始 Play";
        bt.FontSize = 72f;
        bt.Bold = true;

        // Sound toggle under it.
        var toggleNode = Element(canvasNode, "Sound Toggle", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(560, 110));
        var toggleBack = toggleNode.AddComponent<Image>();
        toggleBack.Color = new Color(0.1f, 0.12f, 0.2f, 0.75f);
        toggleBack.CornerRadius = 30f;
        var toggle = toggleNode.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleBack;
        var check = Element(toggleNode, "Check", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(70, 70));
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = new Color(0.3f, 0.85f, 1f);
        checkImage.CornerRadius = 14f;
        toggle.Graphic = checkImage;
        var toggleText = Element(toggleNode, "Label", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(420, 100));
        var tt = toggleText.AddComponent<Label>();
        tt.Text = "声音 Sound";
        tt.FontSize = 52f;
        toggle.IsOn = true;

        return (button, toggle, bar);
    }

    /// <summary>A child interface element anchored at one point of its parent (fractions from the bottom-left, offset in reference pixels, y up).</summary>
    static Node Element(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorldPlacement: false);
        var r = UiRect.Ensure(n);
        r.Set(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);
        return n;
    }
}

/// <summary>Moves the demo along: the sagging web line, the filling bar, the button and toggle.</summary>
public sealed class DemoDriver : Component
{
    public LineRenderer? Web;
    public Node? Hand;
    public Node? Anchor;
    public Image? Bar;
    public AudioSource? Speaker;
    public AudioClip? Click;
    public Node? OrbA, OrbB;
    public Image? BarA, BarB;
    public Label? Score;
    int _score = -1;
    static readonly string[] ScoreTexts = MakeScoreTexts();

    static string[] MakeScoreTexts()
    {
        var texts = new string[80];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"得分 {120 + i}";
        return texts;
    }

    const int Points = 24;
    readonly Vector3[] _points = new Vector3[Points];
    int _clicks;

    public override void Update()
    {
        float t = (float)Node.Runtime!.Clock.Time;
        if (Bar != null) Bar.FillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.8f);
        // the orbs drift round the block (one passes behind it) and their bars ebb and refill
        if (OrbA != null) OrbA.Position = new Vector3(-2.1f + 0.25f * MathF.Sin(t * 0.9f), 0.9f + 0.3f * MathF.Sin(t * 1.7f), 0.3f);
        if (OrbB != null) OrbB.Position = new Vector3(1.7f + 1.6f * MathF.Cos(t * 0.6f), 1.2f, 2f + 2.2f * MathF.Sin(t * 0.6f));
        if (BarA != null) BarA.FillAmount = 0.55f + 0.45f * MathF.Sin(t * 1.3f);
        if (BarB != null) BarB.FillAmount = 0.5f - 0.5f * MathF.Cos(t * 0.7f);
        // the sign's score counts up and wraps; its words are made once, and set only when the number moves
        int score = (int)(t * 3f) % ScoreTexts.Length;
        if (Score != null && score != _score) { _score = score; Score.Text = ScoreTexts[score]; }
        if (Web == null || Hand == null || Anchor == null) return;
        // A hanging line between the raised hand and the block's lower corner, sagging under its weight.
        var a = Hand.TransformPoint(new Vector3(0, -1f, 0));   // the raised end of the arm
        var b = Anchor.Position + new Vector3(-0.65f, -0.65f, -0.65f);   // the block's lower front corner
        float sag = 0.7f + 0.12f * MathF.Sin(t * 2f);
        for (int i = 0; i < Points; i++)
        {
            float u = i / (float)(Points - 1);
            _points[i] = Vector3.Lerp(a, b, u) - new Vector3(0, sag * 4f * u * (1f - u), 0);
        }
        Web.SetPositions(_points);
    }

    public void OnButton()
    {
        _clicks++;
        if (Click != null) Speaker?.PlayOneShot(Click);
        GameEvents.Emit("demo_click", ("count", _clicks));
    }

    public void OnToggle(bool on)
    {
        AudioListener.Volume = on ? 1f : 0f;
        GameEvents.Emit("demo_toggle", ("on", on));
    }
}
