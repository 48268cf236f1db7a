using System.Numerics;
using Vortana.Engine.Physics;

namespace Vortana.Engine.Tests.Physics;

/// <summary>Writes every contact handler it gets as "kind other@step", and can act from inside a handler.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public Action<ContactLog, Collision>? OnEnter;
    public Action<ContactLog, Collider>? OnTrigger;
    public Collision? LastEnter;
    public Vector3 EnterRelativeVelocity, EnterImpulse;

    long Step => Node.Runtime!.Clock.FixedStepCount;
    void Add(string kind, Node other) => Lines.Add($"{kind} {other.Name}@{Step}");

    public override void OnCollisionEnter(Collision c) { LastEnter = c; EnterRelativeVelocity = c.RelativeVelocity; EnterImpulse = c.Impulse; Add("enter", c.Node); OnEnter?.Invoke(this, c); }
    public override void OnCollisionStay(Collision c) => Add("stay", c.Node);
    public override void OnCollisionExit(Collision c) => Add("exit", c.Node);
    public override void OnTriggerEnter(Collider o) { Add("tenter", o.Node); OnTrigger?.Invoke(this, o); }
    public override void OnTriggerStay(Collider o) => Add("tstay", o.Node);
    public override void OnTriggerExit(Collider o) => Add("texit", o.Node);

    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + " ", StringComparison.Ordinal));
    public void Clear() => Lines.Clear();

    /// <summary>The kinds in order with repeats folded: "enter stay exit".</summary>
    public string Shape()
    {
        var kinds = new List<string>();
        foreach (var l in Lines)
        {
            var k = l[..l.IndexOf(' ')];
            if (kinds.Count == 0 || kinds[^1] != k) kinds.Add(k);
        }
        return string.Join(' ', kinds);
    }
}

/// <summary>Moves its node by a fixed velocity every frame, as gameplay code or a tween would.</summary>
public sealed class CodeMover : Component
{
    public Vector3 PerSecond;
    public override void Update() => Node.Position += PerSecond * Time.DeltaTime;
}

/// <summary>Calls an action each physics step.</summary>
public sealed class EachStep : Component
{
    public Action<EachStep>? Do;
    public override void FixedUpdate() => Do?.Invoke(this);
}

public static class Scene
{
    /// <summary>Frames of 0.02 s: exactly one physics step of 0.02 s per frame.</summary>
    public static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public static Node Ground(HeadlessHost h, float top = 0f, string name = "ground")
    {
        var g = h.Spawn(name);
        g.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    public static Rigidbody Ball(HeadlessHost h, Vector3 at, string name = "ball", float radius = 0.5f, bool gravity = true)
    {
        var n = h.Spawn(name);
        n.Position = at;
        n.AddComponent<SphereCollider>().Radius = radius;
        var rb = n.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public static Node Box(HeadlessHost h, Vector3 at, Vector3 size, string name = "box", bool trigger = false)
    {
        var n = h.Spawn(name);
        n.Position = at;
        var b = n.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return n;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
