using System.Numerics;
using Vortana.Engine;

namespace Vortana.Bench;

/// <summary>
/// A busy level without physics or drawing: 500 nodes, 200 components (per-frame and late steps), 100 running
/// tweens and 100 timed sequences, stepped at 1/60 s. Prints frames per second and managed bytes per frame
/// after a warm-up. Steady-state frames should allocate nothing.
/// </summary>
public sealed class CoreBench : IBench
{
    public string Name => "core";
    public string Description => "500 nodes, 200 components, 100 tweens, 100 sequences: frames/s and bytes/frame";

    // Spins its node a little every frame (a pickup, a fan).
    sealed class Spinner : Component
    {
        public float Speed = 90f;
        public override void Update() => Node.LocalRotation *= MathX.Euler(0, Speed * Time.DeltaTime, 0);
    }

    // Keeps its node hovering over another one after everything has moved (a name tag, a shadow).
    sealed class Follower : Component
    {
        public Node? Leader;
        public override void LateUpdate()
        {
            if (Leader) Node.Position = Leader!.Position + new Vector3(0, 1.5f, 0);
        }
    }

    // A blinking beacon: waits, flips, waits a frame, flips back, forever.
    sealed class Beacon : Component
    {
        public float Period = 0.25f;
        public int Blinks;
        public override void Start() => StartSequence(Blink());
        IEnumerator<Wait> Blink()
        {
            while (true)
            {
                yield return Wait.Seconds(Period);
                Blinks++;
                yield return Wait.Frame;
                Blinks++;
            }
        }
    }

    // Bobs up and down with a new tween each time the last one ends: exercises making tweens in steady state.
    sealed class Bobber : Component
    {
        Action? _again;
        bool _up;
        public override void Start() { _again = Again; Again(); }
        void Again()
        {
            _up = !_up;
            Node.DOLocalMoveY(_up ? 0.5f : 0f, 0.4f).SetEase(Ease.InOutSine).OnComplete(_again);
        }
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 10_000;
        const int warmup = 2000;
        using var host = new HeadlessHost(frameTime: 1f / 60f);

        // 100 roots with 4 children each = 500 nodes.
        var nodes = new List<Node>(500);
        for (int r = 0; r < 100; r++)
        {
            var root = host.Spawn($"root{r}");
            root.Position = new Vector3(r % 10 * 3f, 0, r / 10 * 3f);
            nodes.Add(root);
            for (int c = 0; c < 4; c++)
            {
                var child = host.Spawn($"root{r}/child{c}");
                child.SetParent(root, false);
                child.LocalPosition = new Vector3(c - 1.5f, 0.5f, 0);
                nodes.Add(child);
            }
        }

        // 200 components: 40 per-frame, 40 late, 100 running a timed sequence each, 20 bobbing (below).
        for (int i = 0; i < 40; i++) nodes[i * 5 + 1].AddComponent<Spinner>().Speed = 30 + i;
        for (int i = 0; i < 40; i++) nodes[i * 5 + 2].AddComponent<Follower>().Leader = nodes[i * 5];
        var beacons = new List<Beacon>(100);
        for (int i = 0; i < 100; i++)
        {
            var b = nodes[i * 5 + 3].AddComponent<Beacon>();
            b.Period = 0.05f + i % 7 * 0.05f;
            beacons.Add(b);
        }

        // 100 tweens that keep running: 80 looping forever, 20 restarted from their completion callbacks.
        float total = 0f;
        Action<float> onStep = v => total += v;
        for (int i = 0; i < 80; i++)
        {
            var n = nodes[i * 5 + 4];
            float d = 0.5f + i % 5 * 0.25f;
            TweenHandle h = (i % 5) switch
            {
                0 => n.DOMove(n.Position + new Vector3(0, 0, 2), d),
                1 => n.DOScale(1.5f, d).SetEase(Ease.OutBack),
                2 => n.DORotate(new Vector3(0, 360, 0), d, RotateMode.FastBeyond360).SetEase(Ease.Linear),
                3 => n.DOJump(n.Position + new Vector3(1, 0, 0), 1f, 2, d),
                _ => Tween.To(0f, 1f, d, onStep).SetTarget(n),
            };
            h.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            if (i % 10 == 9) h.SetUpdate(true);
        }
        for (int i = 0; i < 20; i++) nodes[(80 + i) * 5 + 4].AddComponent<Bobber>();

        void Step() => host.Step();
        // Warm up by frames and by wall time, so the JIT has finished optimising the frame loop before measuring.
        int warmed = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (warmed < warmup || clock.Elapsed.TotalSeconds < 2.0) { Step(); warmed++; }

        int tweens = host.Runtime.Tweens.ActiveCount;
        int sequences = host.Runtime.Sequences.RunningCount;
        var (seconds, bytes) = Measure.Run(frames, Step);

        Console.WriteLine($"core: {nodes.Count} nodes, 200 components, {tweens} tweens, {sequences} sequences, {frames} frames at 1/60 s after {warmed} warm-up frames");
        Console.WriteLine($"  {frames / seconds:0} frames/s ({seconds * 1e6 / frames:0.0} us/frame)");
        Console.WriteLine($"  {(double)bytes / frames:0.##} bytes/frame ({bytes} bytes in all)");
        // Proof that the scene really ran: the sequences blinked and the tweens moved things.
        long blinks = 0;
        foreach (var b in beacons) blinks += b.Blinks;
        Console.WriteLine($"  check: {blinks} blinks, float tweens summed {total:0}, first bobber at y {nodes[80 * 5 + 4].LocalPosition.Y:0.00}, {host.Runtime.Tweens.ActiveCount} tweens active");
    }
}
