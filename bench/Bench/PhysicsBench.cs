/*
 * Compares the engine's physics layer with bare Jitter2 on one scene, then measures what the layer
 * allocates while contacts keep changing. Run alternates BareScene and LayerScene for a few
 * rounds, warms each up before Measure.Run times its Frame method, and reports the median times.
 * Both scenes take positions, sizes and rays from Layout, so a change there reaches both sides of
 * the ratio. Afterwards new LayerScenes measure the first fall onto the floor, then capsules that
 * turn or hop.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vortana.Engine;
using Vortana.Engine.Physics;
using JWorld = Jitter2.World;

namespace Vortana.Bench;

/// <summary>
/// A level's worth of physics: 30 character capsules (rotation frozen) dropped onto a floor of 60 static boxes,
/// 60 trigger volumes among them, 4 ray casts a frame, one 0.02 s step a frame. The same bodies are stepped in bare
/// Jitter2 in the same run; the ratio is what the layer (sync, write-back, contacts, triggers, handlers, queries,
/// and the engine's frame loop around it) costs on top. Then the bytes of steady play that keeps changing: the
/// capsules (off-centre, like the hero's) turning round by mirroring their scale, and hopping off the floor and
/// landing again, which begins new contacts all the time.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";
    public string Description => "150 bodies + 4 rays per frame, 10k frames: layer vs bare Jitter2, bytes per frame";

    /// <summary>
    /// Rounds should stay odd, because the median is read at index Rounds / 2, which is 1 for three
    /// sorted times. A warm-up of 500 frames is 10 s of simulated time.
    /// </summary>
    const int Frames = 10_000, Warmup = 500, Capsules = 30, Floor = 60, Triggers = 60, Rounds = 3;
    const float Dt = 0.02f;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : Frames;
        Console.WriteLine($"physics: {Capsules} dynamic capsules, {Floor} static boxes, {Triggers} triggers, 4 rays/frame, {frames} frames of {Dt} s");
        var bare = new List<double>();
        var layer = new List<double>();
        long layerBytes = 0, bareBytes = 0;
        LayerScene.Stats stats = default;
        for (int round = 0; round < Rounds; round++)
        {
            // Each scene is disposed before the next is built, so the two never exist at the same
            // time while one is being timed.
            using (var b = new BareScene())
            {
                b.Frames(Warmup);
                var (s, bytes) = Measure.Run(frames, b.Frame);
                bare.Add(s);
                bareBytes = bytes;
            }
            using (var l = new LayerScene())
            {
                l.Frames(Warmup);
                var (s, bytes) = Measure.Run(frames, l.Frame);
                layer.Add(s);
                layerBytes = bytes;
                // Count steps the scene once more, so it has to come after the measurement.
                stats = l.Count();
            }
            Console.WriteLine($"  round {round + 1}: bare {frames / bare[^1],8:F0} steps/s   layer {frames / layer[^1],8:F0} steps/s   ratio {layer[^1] / bare[^1]:F2}");
        }
        // Sorting has to wait until the rounds are over, since each round prints its own times
        // from the end of the lists. The byte counts are not medians but those of the last round.
        bare.Sort(); layer.Sort();
        double bm = bare[Rounds / 2], lm = layer[Rounds / 2];
        Console.WriteLine($"median: bare {frames / bm:F0} steps/s ({bm / frames * 1e6:F1} µs/frame), layer {frames / lm:F0} steps/s ({lm / frames * 1e6:F1} µs/frame)");
        Console.WriteLine($"overhead: {lm / bm:F2}x  (goal under 1.5x)");
        Console.WriteLine($"managed bytes per frame after warm-up: layer {(double)layerBytes / frames:F2}, bare {(double)bareBytes / frames:F2}  (goal 0)");
        Console.WriteLine($"last frame: {stats.Collisions} collision stays, {stats.TriggerStays} trigger stays, {stats.RayHits}/4 rays hit, capsules resting {stats.Resting}/{Capsules}");

        // the settling phase too, where contacts begin and reports are made
        using (var fresh = new LayerScene())
        {
            // No warm-up here, as the landing itself is what is measured; building the scene stays
            // outside the count.
            var (_, settleBytes) = Measure.Run(Warmup, () => fresh.Frame());
            Console.WriteLine($"first {Warmup} frames (bodies falling and landing): {(double)settleBytes / Warmup:F1} bytes per frame");
        }

        // steady play that keeps changing things: characters turning round and hopping (new contacts all the time)
        foreach (var play in new[] { Play.Turn, Play.Hop })
        {
            using var l = new LayerScene(play);
            l.Frames(Warmup);
            // Changes already happened during the warm-up, so this counter restarts and the
            // contacts are taken as a difference. With 10,000 frames each capsule changes about
            // 250 times, some 7,500 changes in all.
            l.Changes = 0;
            int enters = l.Enters();
            var (s, bytes) = Measure.Run(frames, l.Frame);
            enters = l.Enters() - enters;
            Console.WriteLine($"{(play == Play.Turn ? "turning round" : "hopping"),-14} {l.Changes,6} {(play == Play.Turn ? "turns" : "hops")} and {enters,6} contacts begun in {frames} frames: {(double)bytes / frames:F2} bytes per frame, {s / frames * 1e6:F1} µs/frame");
        }
    }

    /// <summary>What the capsules do once they rest.</summary>
    enum Play { Rest, Turn, Hop }

    /// <summary>Where things go; both scenes use the same numbers.</summary>
    static class Layout
    {
        /// <summary>
        /// Ten tiles to a row, with integer division picking the row: tile 23 lies at x = 3 * 4 -
        /// 18 = -6, z = 2 * 4 - 10 = -2. Tiles are 4 wide and 4 apart, so they meet edge to edge,
        /// and their tops are at y = 0.
        /// </summary>
        public static Vector3 Tile(int i) => new((i % 10) * 4f - 18f, -0.5f, (i / 10) * 4f - 10f);
        public static readonly Vector3 TileSize = new(4f, 1f, 4f);
        /// <summary>
        /// Six to a row, dropped from four heights between 1.5 and 3.6 so that they do not all land
        /// together. Capsule 8 starts at (-2.5, 1.5, -4).
        /// </summary>
        public static Vector3 Capsule(int i) => new((i % 6) * 5f - 12.5f, 1.5f + (i % 4) * 0.7f, (i / 6) * 4f - 8f);
        /// <summary>
        /// Twelve to a row, 3 apart and 2 wide. Centred at y = 1 with height 2, a zone reaches from
        /// the floor up to 2, where a standing capsule can overlap it.
        /// </summary>
        public static Vector3 Trigger(int i) => new((i % 12) * 3f - 16.5f, 1f, (i / 12) * 4.5f - 9f);
        public static readonly Vector3 TriggerSize = new(2f, 2f, 2f);
        public const float CapsuleRadius = 0.3f, CapsuleHeight = 1.6f;
        public static (Vector3 origin, Vector3 dir) Ray(long frame, int k)
        {
            // Four consecutive capsules per frame, wrapping at 30: frame 10 with k = 1 gives 41 %
            // 30 = 11, a ray down at x = 12.6, z = -4. The sideways offset of at most 0.2 stays
            // within the capsule radius of 0.3.
            int i = (int)((frame * 4 + k) % Capsules);
            var c = Capsule(i);
            return k == 3
                ? (new Vector3(-25f, 0.8f, c.Z), Vector3.UnitX)              // along a row, at body height
                : (new Vector3(c.X + 0.1f * k, 10f, c.Z), -Vector3.UnitY);   // down onto a capsule or the floor
        }
    }

    /// <summary>
    /// Sits on each capsule's node. The counts grow over all frames; LayerScene.Count clears the
    /// stays, while Enters is never cleared.
    /// </summary>
    sealed class Counter : Component
    {
        public int Stays, TriggerStays, Enters;
        public override void OnCollisionEnter(Collision collision) => Enters++;
        public override void OnCollisionStay(Collision collision) => Stays++;
        public override void OnTriggerStay(Collider other) => TriggerStays++;
    }

    sealed class LayerScene : IDisposable
    {
        readonly HeadlessHost _host = new(frameTime: Dt);
        readonly Counter[] _counters = new Counter[Capsules];
        readonly Rigidbody[] _bodies = new Rigidbody[Capsules];
        int _rayHits;
        readonly int _mask = ~Layers.GetMask("Ignore Raycast");
        readonly Play _play;
        public long Changes;

        public LayerScene(Play play = Play.Rest)
        {
            _play = play;
            // Frame time and fixed step are equal, so that a frame holds one physics step, as in
            // BareScene.
            _host.Clock.FixedDeltaTime = Dt;
            for (int i = 0; i < Floor; i++)
            {
                var n = _host.Spawn($"tile{i}");
                n.Position = Layout.Tile(i);
                n.AddComponent<BoxCollider>().Size = Layout.TileSize;
            }
            for (int i = 0; i < Triggers; i++)
            {
                var n = _host.Spawn($"zone{i}");
                n.Position = Layout.Trigger(i);
                var b = n.AddComponent<BoxCollider>();
                b.Size = Layout.TriggerSize;
                b.IsTrigger = true;
            }
            for (int i = 0; i < Capsules; i++)
            {
                var n = _host.Spawn($"enemy{i}");
                n.Position = Layout.Capsule(i);
                var c = n.AddComponent<CapsuleCollider>();
                c.Radius = Layout.CapsuleRadius;
                c.Height = Layout.CapsuleHeight;
                if (play == Play.Turn) c.Center = new Vector3(0f, 0.1f, -0.1f);   // off-centre like the hero's: turning moves it
                var rb = n.AddComponent<Rigidbody>();
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                _bodies[i] = rb;
                _counters[i] = n.AddComponent<Counter>();
            }
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        public void Frame()
        {
            long f = _host.Frame;
            // Waits 200 frames, or 4 s, for the capsules to land before disturbing them.
            if (_play != Play.Rest && f > 200)
            {
                for (int i = 0; i < Capsules; i++)
                {
                    // Each capsule changes every 40 frames: capsule 0 at frame 240, capsule 1 at
                    // 233. Because 7 and 40 share no factor, the 30 capsules never coincide, and a
                    // frame has at most one change.
                    if ((f + i * 7) % 40 != 0) continue;
                    var n = _bodies[i].Node;
                    if (_play == Play.Turn) n.LocalScale = new Vector3(1f, 1f, -n.LocalScale.Z);   // face the other way, as the hero does
                    else _bodies[i].Velocity = new Vector3(0f, 2.5f, 0f);                          // a hop: off the floor and back
                    Changes++;
                }
            }
            _host.Step();
            // Read again after the step, so the rays use the new frame number; BareScene also
            // counts the frame before casting.
            f = _host.Frame;
            _rayHits = 0;
            for (int k = 0; k < 4; k++)
            {
                var (o, d) = Layout.Ray(f, k);
                if (Phys.Raycast(o, d, out _, 60f, _mask)) _rayHits++;
            }
        }

        public int Enters() { int n = 0; foreach (var c in _counters) n += c.Enters; return n; }

        public struct Stats { public int Collisions, TriggerStays, RayHits, Resting; }

        /// <summary>
        /// Returns the stays of a single frame. The first pass serves to clear the counters, and
        /// its sums are replaced after the extra Frame, which also renews the ray hits.
        /// </summary>
        public Stats Count()
        {
            var s = new Stats { RayHits = _rayHits };
            foreach (var c in _counters) { s.Collisions += c.Stays; s.TriggerStays += c.TriggerStays; c.Stays = c.TriggerStays = 0; }
            Frame();
            s = new Stats { RayHits = _rayHits };
            foreach (var c in _counters) { s.Collisions += c.Stays; s.TriggerStays += c.TriggerStays; }
            // A standing capsule has its centre near y = 0.8, half its height, so the limit of 1
            // leaves out one that is momentarily still in the air.
            foreach (var b in _bodies) if (b.Velocity.Length() < 0.01f && b.Position.Y < 1f) s.Resting++;
            return s;
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>The same bodies in Jitter2 alone: gravity in Jitter, no damping, no sleeping, triggers kept out of contact.</summary>
    sealed class BareScene : IDisposable
    {
        readonly JWorld _world = new();
        long _frame;

        sealed class TriggerTag { }
        static readonly TriggerTag Tag = new();

        sealed class SkipTriggers : IBroadPhaseFilter
        {
            /// <summary>
            /// A pair is dropped when either body carries the shared Tag object, so triggers cost
            /// no contact work here. A proxy that is not a RigidBodyShape yields null and passes.
            /// </summary>
            public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
                !((a as RigidBodyShape)?.RigidBody?.Tag == Tag || (b as RigidBodyShape)?.RigidBody?.Tag == Tag);
        }

        /// <summary>
        /// Lets rays pass through the triggers, which stay in the tree as ordinary shapes.
        /// </summary>
        readonly DynamicTree.RayCastFilterPre _pre = p => (p as RigidBodyShape)?.RigidBody?.Tag != Tag;

        public BareScene()
        {
            _world.BroadPhaseFilter = new SkipTriggers();
            for (int i = 0; i < Floor; i++) Add(new BoxShape(Layout.TileSize), Layout.Tile(i), MotionType.Static);
            for (int i = 0; i < Triggers; i++) Add(new BoxShape(Layout.TriggerSize), Layout.Trigger(i), MotionType.Static).Tag = Tag;
            for (int i = 0; i < Capsules; i++)
            {
                // Jitter2 takes the length of the cylinder without its round ends, hence 1.6 - 2 *
                // 0.3 = 1.
                var b = Add(new CapsuleShape(Layout.CapsuleRadius, Layout.CapsuleHeight - 2 * Layout.CapsuleRadius), Layout.Capsule(i), MotionType.Dynamic);
                b.Damping = (0f, 0f);
                // A body that fell asleep would make the bare steps cheaper and distort the ratio.
                b.DeactivationTime = TimeSpan.MaxValue;
                // Matches FreezeRotation in LayerScene: the capsules move but do not tip over.
                b.AllowedMotion = MotionAxes.Linear;
                b.SetMassInertia(1f);
            }
        }

        RigidBody Add(RigidBodyShape shape, Vector3 at, MotionType type)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(shape);
            b.Position = at;
            b.MotionType = type;
            return b;
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        public void Frame()
        {
            // Stepping on the calling thread keeps the time independent of how many cores the
            // machine has.
            _world.Step(Dt, multiThread: false);
            _frame++;
            for (int k = 0; k < 4; k++)
            {
                var (o, d) = Layout.Ray(_frame, k);
                _world.DynamicTree.RayCast(o, d, 60f, _pre, null, out _, out _, out _);
            }
        }

        public void Dispose() => _world.Dispose();
    }
}
