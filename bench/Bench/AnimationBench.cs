/*
 * Measures what the animation system costs per frame once it is running. Run builds identical node
 * trees in a HeadlessHost, gives each an Animator playing the one controller parsed from the JSON
 * text, and sets the attack trigger at staggered frames from a local Step function. The same Step
 * serves an unmeasured warm-up and then the run timed by Measure.Run. Clip events land in the
 * Swordsman beside each Animator, and their total is printed last as a sign that the clips really
 * played.
 */
using Vortana.Engine;
using Vortana.Engine.Animation;

namespace Vortana.Bench;

/// <summary>
/// 20 enemy rigs (11 nodes each) cycling idle → attack → idle by trigger, with cross-fades, a second layer and
/// events every pass: managed bytes and time per steady-state frame.
/// </summary>
public sealed class AnimationBench : IBench
{
    public string Name => "animation";
    public string Description => "20 animated rigs: bytes and microseconds per steady-state frame";

    sealed class Swordsman : Component
    {
        /// <summary>
        /// Sums event arguments as well as calls: a full Idle pass adds 1 + 2 = 3 through OnStep, a
        /// swing adds 1.
        /// </summary>
        public int Hits;
        /// <summary>
        /// Reached by name from the events in the controller JSON, so a rename here has to be made
        /// there too.
        /// </summary>
        void OnSwing() => Hits++;
        void OnStep(int foot) => Hits += foot;
    }

    /// <summary>
    /// Track paths start below the node that holds the Animator and must match the names spawned in
    /// Run, such as Body/ArmR/Hand/Sword.
    /// </summary>
    const string Controller = """
    {
      "parameters": { "attack": "trigger", "speed": { "type": "float", "default": 1 } },
      "layers": [
        { "name": "Base", "states": [
            { "name": "Idle", "loop": true, "clip": { "length": 1.2, "tracks": [
                { "path": "Body", "position": [[0, 0, 1, 0], [0.6, 0, 1.05, 0], [1.2, 0, 1, 0]] },
                { "path": "Body/Head", "rotation": [[0, 0, 0, 0], [0.6, 0, 10, 0], [1.2, 0, 0, 0]] },
                { "path": "Body/ArmL", "rotation": [[0, 0, 0, 10], [1.2, 0, 0, 10]] },
                { "path": "Body/ArmR", "rotation": [[0, 0, 0, -10], [0.6, 0, 0, -15], [1.2, 0, 0, -10]] },
                { "path": "LegL", "rotation": [[0, 0, 0, 0]] }, { "path": "LegR", "rotation": [[0, 0, 0, 0]] } ],
              "events": [ { "time": 0.3, "call": "OnStep", "int": 1 }, { "time": 0.9, "call": "OnStep", "int": 2 } ] },
              "transitions": [ { "to": "Attack", "when": "attack", "duration": 0.1 } ] },
            { "name": "Attack", "speedParameter": "speed", "clip": { "length": 0.8, "tracks": [
                { "path": "Body/ArmR", "rotation": [[0, 0, 0, -10], [0.3, -120, 0, 0], [0.5, 60, 0, 0], [0.8, 0, 0, -10]] },
                { "path": "Body/ArmR/Hand/Sword", "scale": [[0, 1, 1, 1], [0.4, 1, 1.2, 1], [0.8, 1, 1, 1]] },
                { "path": "Body", "rotation": [[0, 0, 0, 0], [0.4, 0, 30, 0], [0.8, 0, 0, 0]] } ],
              "events": [ { "time": 0.45, "call": "OnSwing" } ] },
              "transitions": [ { "to": "Idle", "exitTime": 0.9, "duration": 0.15 } ] }
        ] },
        { "name": "Face", "weight": 0.5, "states": [
            { "name": "Blink", "loop": true, "clip": { "length": 2, "tracks": [
                { "path": "Body/Head/Eyes", "scale": [[0, 1, 1, 1], [1.9, 1, 1, 1], [1.95, 1, 0.1, 1], [2, 1, 1, 1]] } ] } } ] }
      ]
    }
    """;

    public void Run(string[] args)
    {
        int rigs = args.Length > 0 ? int.Parse(args[0]) : 20;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 20_000;
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var controller = AnimatorController.FromJson(Controller, "bench.controller.json");
        var animators = new List<Animator>();
        for (int i = 0; i < rigs; i++)
        {
            var root = host.Spawn("enemy" + i);
            Node Child(Node parent, string name) { var n = host.Spawn(name); n.SetParent(parent, false); return n; }
            var body = Child(root, "Body");
            var head = Child(body, "Head");
            Child(head, "Eyes");
            Child(body, "ArmL");
            var armR = Child(body, "ArmR");
            var hand = Child(armR, "Hand");
            Child(hand, "Sword");
            Child(root, "LegL");
            Child(root, "LegR");
            root.AddComponent<Swordsman>();
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        int frame = 0;
        // Rig i fires when frame + 7i is a multiple of 90: rig 0 at frames 0, 90 and 180, rig 1 at
        // 83 and 173. The 1.5 s between triggers outlast the 0.8 s attack clip plus its 0.15 s
        // fade, so a rig is back in Idle before its next attack.
        void Step()
        {
            // every rig attacks now and then, at its own moment
            for (int i = 0; i < animators.Count; i++)
                if ((frame + i * 7) % 90 == 0) animators[i].SetTrigger("attack");
            host.Step();
            frame++;
        }
        for (int i = 0; i < 600; i++) Step();          // warm up: every path bound and jitted
        var (seconds, bytes) = Measure.Run(frames, Step);
        Console.WriteLine($"{rigs} rigs, {frames} frames: {bytes} bytes in total, {(double)bytes / frames:0.###} bytes/frame, {seconds * 1e6 / frames:0.0} µs/frame");
        // Hits are not reset after the warm-up, so this total covers those 600 frames too.
        Console.WriteLine($"events received: {animators.Sum(a => a.GetComponent<Swordsman>()!.Hits)}");
    }
}
