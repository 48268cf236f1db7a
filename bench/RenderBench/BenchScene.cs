/*
 * Builds a fixed test level and poses it for a given time, so a renderer can be measured on a
 * repeatable load. Build creates the nodes once and returns a Scene with handles to the objects
 * that change or that a caller may want. Animate then derives each pose from the absolute time t
 * and keeps no state, so the same t gives the same pose. Call it before the first draw, because
 * Build sets the number of web points but not their positions. The mesh helpers Box, Child and Rig
 * all end in Part, which attaches the renderer.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Vortana.RenderBench;

/// <summary>
/// A representative level frame: a gradient sky, a ground and walls, 20 primitive rigs (12 parts each, the
/// hero in blue, the enemies warm, one greying out), the web line, and blood, sparks and an explosion.
/// </summary>
public static class BenchScene
{
    /// <summary>
    /// The z of the gameplay plane. Scenery, rigs, effects and the web's upper end are placed
    /// relative to it, so they move together when it changes; the camera stands 16 in front, at
    /// -22.9.
    /// </summary>
    public const float Plane = -6.9f;

    /// <summary>
    /// Handles into the built level. The members are required, so adding one makes the compiler
    /// demand it in Build. Effects holds blood, sparks and explosion, in that order.
    /// </summary>
    public sealed class Scene
    {
        public required Camera Camera;
        public required LineRenderer Web;
        public required List<Node> Rigs;
        public required Material Dying;
        public required ParticleSystem[] Effects;
        public required TrailRenderer Trail;
    }

    /// <summary>
    /// Zero rigs is allowed: the list is then empty and Animate uses a fixed start for the web. The
    /// grey-out material is made and returned even when there are too few rigs for one to wear it.
    /// </summary>
    public static Scene Build(int rigCount = 20)
    {
        // camera: portrait, looking along +z at the gameplay plane
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 4.5f, Plane - 16f) };
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearFlags = CameraClearFlags.Gradient;
        cam.BackgroundTop = new Color(0.33f, 0.45f, 0.62f);
        cam.BackgroundBottom = new Color(0.78f, 0.74f, 0.7f);

        // warm sun from the upper left, shining down-right and into the scene
        var sunNode = new Node("Sun") { Rotation = MathX.LookRotation(new Vector3(0.55f, -0.75f, 0.38f)) };
        var sun = sunNode.AddComponent<Light>();
        sun.Color = new Color(1f, 0.92f, 0.78f);
        sun.Intensity = 1.05f;

        var stone = new Material { Name = "Stone", Color = new Color(0.62f, 0.6f, 0.57f) };
        var edge = new Material { Name = "Edge", Color = new Color(0.95f, 0.93f, 0.86f), Shader = ShaderKind.Unlit };
        var far = new Material { Name = "Far", Color = new Color(0.45f, 0.52f, 0.62f) };
        Box("Ground", new Vector3(0, -0.5f, Plane), new Vector3(14, 1, 4), stone);
        Box("GroundEdge", new Vector3(0, 0.02f, Plane - 2f), new Vector3(14, 0.06f, 0.06f), edge);
        Box("WallL", new Vector3(-5.5f, 5f, Plane), new Vector3(1, 10, 4), stone);
        Box("Ceiling", new Vector3(1.5f, 11f, Plane), new Vector3(8, 1, 4), stone);
        // Height and centre grow together so that the bases line up: centres 3, 5 and 7 with
        // heights 8, 12 and 16 all reach down to -1.
        for (int i = 0; i < 5; i++)
            Box("Building" + i, new Vector3(-8 + i * 4.5f, 3 + (i % 3) * 2, Plane + 14f), new Vector3(3, 8 + (i % 3) * 4, 3), far);

        var hero = new Material { Name = "Hero", Color = new Color(0.18f, 0.42f, 0.95f) };
        var enemy = new Material { Name = "Enemy", Color = new Color(0.92f, 0.32f, 0.22f) };
        var skin = new Material { Name = "Skin", Color = new Color(0.98f, 0.8f, 0.66f) };
        var dying = new Material(ShaderKind.GreyOut) { Name = "EnemyDie", Color = new Color(0.95f, 0.5f, 0.15f) };
        // This is the low end of the range that Animate sweeps, 0.3 to 1.
        dying.SetFloat(Material.GrayFactorName, 0.3f);

        var rigs = new List<Node>();
        for (int i = 0; i < rigCount; i++)
        {
            // Rigs fill rows of five from the left, and each new row stands 2.6 higher. Rig 7, the
            // greying one, gets column 2 and row 1: x = -3.6 + 3.6 = 0, y = 2.65, and z is 0.3
            // behind the plane because the row is odd.
            int col = i % 5, row = i / 5;
            var body = i == 0 ? hero : i == 7 ? dying : enemy;
            var pos = new Vector3(-3.6f + col * 1.8f, 0.05f + row * 2.6f, Plane + (row % 2) * 0.3f);
            rigs.Add(Rig("Rig" + i, pos, body, skin, i));
        }

        // the web line from the hero's hand to the ceiling, sagging a little
        var webNode = new Node("Web");
        var web = webNode.AddComponent<LineRenderer>();
        web.StartWidth = web.EndWidth = 0.06f;
        web.Glow = 0.8f;
        // Twelve points make eleven segments. Animate reads this count back, so the line can be
        // made finer here alone.
        web.PositionCount = 12;

        // With a rate of 0, the particles of all three effects come from bursts. Each effect's
        // longest lifetime is below its Duration (0.9 of 1, 0.45 of 0.6, 1 of 1.2), so a cycle's
        // particles are gone before the next cycle. Raising a lifetime past that raises the
        // particle load.
        var blood = Effect("Blood", new Vector3(2.5f, 3f, Plane - 0.5f), e =>
        {
            e.Shape = ParticleShape.Sphere; e.Radius = 0.2f; e.RateOverTime = 0;
            e.Bursts = new[] { new ParticleBurst(0, 30) };
            e.StartColorMin = new Color(0.7f, 0.02f, 0.02f); e.StartColorMax = new Color(0.95f, 0.1f, 0.08f);
            e.StartSpeedMin = 2; e.StartSpeedMax = 6; e.StartSizeMin = 0.12f; e.StartSizeMax = 0.3f;
            e.StartLifetimeMin = 0.5f; e.StartLifetimeMax = 0.9f; e.GravityModifier = 1.2f; e.Sprite = ParticleSprite.Circle;
            e.EndSize = 0.5f; e.Duration = 1f;
        });
        var sparks = Effect("Sparks", new Vector3(-1.5f, 6f, Plane - 0.5f), e =>
        {
            e.Shape = ParticleShape.Circle; e.Radius = 0.05f; e.RateOverTime = 0;
            e.Bursts = new[] { new ParticleBurst(0, 24) };
            e.StartColor = new Color(1f, 0.95f, 0.7f); e.StartSpeedMin = 5; e.StartSpeedMax = 10;
            e.StartSize = 0.08f; e.StartLifetimeMin = 0.2f; e.StartLifetimeMax = 0.45f; e.Drag = 2f;
            e.RenderMode = ParticleRenderMode.Stretched; e.LengthScale = 3f; e.SpeedScale = 0.05f;
            e.Additive = true; e.EndTint = new Color(1, 0.6f, 0.2f, 0); e.Sprite = ParticleSprite.SoftCircle; e.Duration = 0.6f;
        });
        var boom = Effect("Explosion", new Vector3(1f, 8.5f, Plane - 0.5f), e =>
        {
            e.Shape = ParticleShape.Sphere; e.Radius = 0.4f; e.RateOverTime = 0;
            // The later burst still fits the cycle: 0.1 + 1 = 1.1, under the duration of 1.2.
            e.Bursts = new[] { new ParticleBurst(0, 40), new ParticleBurst(0.1f, 20) };
            e.StartColorMin = new Color(1f, 0.85f, 0.3f); e.StartColorMax = new Color(1f, 0.4f, 0.1f);
            e.StartSpeedMin = 1; e.StartSpeedMax = 4; e.StartSizeMin = 0.6f; e.StartSizeMax = 1.2f;
            e.StartLifetimeMin = 0.5f; e.StartLifetimeMax = 1f; e.Drag = 1.5f; e.EndSize = 1.8f;
            e.EndTint = new Color(0.4f, 0.4f, 0.4f, 0f); e.Duration = 1.2f;
        });

        // the hero's flight leaves a short trail
        var flyer = new Node("Flyer") { Position = new Vector3(0, 5, Plane - 0.8f) };
        var trail = flyer.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.35f;
        trail.StartColor = new Color(0.75f, 0.9f, 1f, 0.9f);
        // Part returns the renderer it added to flyer itself, so this scales the same node that
        // carries the trail.
        Part(flyer, PrimitiveKind.Sphere, hero).Node.LocalScale = new Vector3(0.4f);

        return new Scene { Camera = cam, Web = web, Rigs = rigs, Dying = dying, Effects = new[] { blood, sparks, boom }, Trail = trail };
    }

    /// <summary>Moves things the way a level does each frame: rigs sway, the web line sags, the dying enemy greys.</summary>
    public static void Animate(Scene s, float t)
    {
        // Each rig sways by up to 6 degrees either way, shifted in phase by its index. Only the
        // root's rotation is overwritten, so the lean that Rig gave the child parts stays.
        for (int i = 0; i < s.Rigs.Count; i++)
            s.Rigs[i].LocalRotation = MathX.Euler(0, 0, MathF.Sin(t * 2f + i) * 6f);
        // The offset is not turned with the sway, so the web's lower end stays still. Without
        // rigs, the web starts from the first grid column.
        var hand = (s.Rigs.Count > 0 ? s.Rigs[0].Position : new Vector3(-3.6f, 0, Plane)) + new Vector3(0.55f, 1.6f, 0);
        // The ceiling's centre is at 11 and it is 1 thick, so 10.5 is its underside.
        var anchor = new Vector3(1.2f, 10.5f, Plane);
        int n = s.Web.PositionCount;
        for (int i = 0; i < n; i++)
        {
            // k runs from 0 at the hand to 1 at the anchor. The web needs at least two points,
            // since n - 1 is the divisor.
            float k = i / (float)(n - 1);
            var p = Vector3.Lerp(hand, anchor, k);
            // The half sine is zero at both ends, so the line stays attached while its middle
            // bends towards -x by 0.245 to 0.455 (0.35 times 0.7 to 1.3).
            p.X -= MathF.Sin(k * MathF.PI) * 0.35f * (1f + 0.3f * MathF.Sin(t * 3f));
            s.Web.SetPosition(i, p);
        }
        // The height oscillates twice as fast as x, which draws a figure eight between x -3 and 3
        // and y 4 and 7.
        s.Trail.Node.Position = new Vector3(MathF.Cos(t * 2.5f) * 3f, 5.5f + MathF.Sin(t * 5f) * 1.5f, Plane - 0.8f);
        // The body parts of rig 7 share this material, so one write greys them together; its head,
        // lower arms and hands use the skin material and keep their colour.
        s.Dying.SetFloat(Material.GrayFactorName, 0.3f + 0.7f * (0.5f + 0.5f * MathF.Sin(t)));
    }

    static MeshRenderer Box(string name, Vector3 pos, Vector3 size, Material m) =>
        Part(new Node(name) { Position = pos, LocalScale = size }, PrimitiveKind.Box, m);

    /// <summary>
    /// Assigns the material object itself, so nodes given the same material change together, as
    /// Animate relies on for the dying rig. The renderer is returned so that a caller can reach its
    /// node.
    /// </summary>
    static MeshRenderer Part(Node n, PrimitiveKind kind, Material m)
    {
        var r = n.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The node is parented first and then gets its local values, so position, scale and angles are
    /// relative to the rig's root and follow its sway.
    /// </summary>
    static Node Child(Node parent, string name, Vector3 local, Vector3 scale, Vector3 euler, PrimitiveKind kind, Material m)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        n.LocalPosition = local;
        n.LocalScale = scale;
        n.LocalEulerAngles = euler;
        Part(n, kind, m);
        return n;
    }

    // 12 primitives: torso, hips, head, two arms of two parts, two hands, two legs of two parts
    static Node Rig(string name, Vector3 pos, Material body, Material skin, int seed)
    {
        var root = new Node(name) { Position = pos };
        // Seeds 0, 1 and 2 lean by -12, 0 and 12 degrees, and the pattern then repeats. The upper
        // arms take all of it, the torso 0.3 of it, at most 3.6 degrees.
        float lean = (seed % 3 - 1) * 12f;
        Child(root, "Hips", new(0, 0.95f, 0), new(0.5f, 0.25f, 0.3f), default, PrimitiveKind.Box, body);
        Child(root, "Torso", new(0, 1.35f, 0), new(0.55f, 0.6f, 0.32f), new(0, 0, lean * 0.3f), PrimitiveKind.Box, body);
        Child(root, "Head", new(0, 1.9f, 0), new(0.42f, 0.42f, 0.42f), default, PrimitiveKind.Sphere, skin);
        // s mirrors x and the tilt for the two sides. Each pass adds five parts, so a rig has 3 +
        // 2 * 5 = 13 mesh renderers.
        for (int s = -1; s <= 1; s += 2)
        {
            Child(root, "UpperArm", new(0.38f * s, 1.45f, 0), new(0.14f, 0.18f, 0.14f), new(0, 0, 20f * s + lean), PrimitiveKind.Capsule, body);
            Child(root, "LowerArm", new(0.48f * s, 1.12f, 0), new(0.12f, 0.16f, 0.12f), new(0, 0, 10f * s), PrimitiveKind.Capsule, skin);
            Child(root, "Hand", new(0.52f * s, 0.9f, 0), new(0.13f, 0.13f, 0.13f), default, PrimitiveKind.Box, skin);
            Child(root, "UpperLeg", new(0.15f * s, 0.65f, 0), new(0.17f, 0.2f, 0.17f), new(0, 0, 5f * s), PrimitiveKind.Cylinder, body);
            Child(root, "LowerLeg", new(0.17f * s, 0.25f, 0), new(0.15f, 0.18f, 0.15f), default, PrimitiveKind.Capsule, body);
        }
        return root;
    }

    /// <summary>
    /// Loop is set before the callback runs, so a setup can still turn it off.
    /// </summary>
    static ParticleSystem Effect(string name, Vector3 pos, Action<ParticleSystem> setup)
    {
        var n = new Node(name) { Position = pos };
        n.SetActive(false);   // set the effect up before it plays on enable
        var ps = n.AddComponent<ParticleSystem>();
        ps.Loop = true;
        setup(ps);
        n.SetActive(true);
        return ps;
    }
}
