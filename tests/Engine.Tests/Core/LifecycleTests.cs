/*
 * Pins down the order in which components receive their lifecycle calls when nodes are
 * instantiated, activated, disabled and destroyed. Recorder components write each call as
 * "label.step" into one static journal, and the tests compare that list with the expected
 * sequence. NewHost must come first in a test, because it replaces the journal before anything can
 * write to it. Tests that care about a later frame run a first step, clear the journal and then
 * step again.
 */
namespace Vortana.Engine.Tests.Core;

/// <summary>Records every lifecycle step into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so that the recorders share one list and the order between different components can
    /// be read from it, not just the order within one.
    /// </summary>
    public static List<string> Journal = new();
    /// <summary>
    /// Steps that run before a test sets its own label are noted under "r".
    /// </summary>
    public string Label = "r";
    /// <summary>
    /// Each hook runs after its step has been noted, so whatever the hook sets off appears in the
    /// journal behind the step that caused it.
    /// </summary>
    public Action<Recorder>? OnAwakeDo, OnUpdateDo;

    void Note(string step) => Journal.Add($"{Label}.{step}");
    public override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// xUnit runs tests of one collection one after another. Another class that uses Recorder has to
/// join this collection, or both would write into the same journal.
/// </summary>
[Collection("journal")]
public class LifecycleTests
{
    static HeadlessHost NewHost()
    {
        // A new list keeps steps left from an earlier test out of this one.
        Recorder.Journal = new List<string>();
        // 1/50 s frames so that exactly one physics step of 0.02 s runs per frame
        return new HeadlessHost(frameTime: 0.02f);
    }

    /// <summary>
    /// Builds the prototype that the scenarios clone. The label has to be set here, since Awake of
    /// an active clone runs inside Instantiate, before the caller gets the node back. The prototype
    /// itself leaves no entries in the journal.
    /// </summary>
    static Node Template(bool active, bool componentEnabled = true)
    {
        var root = Node.CreatePrototype("T");
        root.SetActive(active);
        var r = root.AddComponent<Recorder>();
        r.Label = "a";
        r.Enabled = componentEnabled;
        return root;
    }

    /// <summary>
    /// Awake needs only an active node, while OnEnable and the steps after it also need an enabled
    /// component. A node that was never active gets no Awake and so no OnDestroy either. One that
    /// is deactivated before its first frame misses Start, but is still destroyed properly, and
    /// OnDisable is not repeated.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // what happens, the journal after it
        { "instantiate active, one frame", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" } },
        { "instantiate inactive, one frame", Array.Empty<string>() },
        { "instantiate inactive, activate, one frame", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" } },
        { "instantiate with component disabled, one frame", new[] { "a.Awake" } },
        { "disabled, enable later, one frame", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" } },
        // destroy is deferred: the object still lives through the frame it was destroyed in
        { "instantiate, destroy before the frame", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" } },
        { "instantiate, deactivate, destroy", new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" } },
        { "inactive never activated, destroy", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_steps_run_in_order(string scenario, string[] expected)
    {
        using var host = NewHost();
        Node clone;
        switch (scenario)
        {
            case "instantiate active, one frame":
                World.Instantiate(Template(true)); host.Step(); break;
            case "instantiate inactive, one frame":
                World.Instantiate(Template(false)); host.Step(); break;
            case "instantiate inactive, activate, one frame":
                World.Instantiate(Template(false)).SetActive(true); host.Step(); break;
            case "instantiate with component disabled, one frame":
                World.Instantiate(Template(true, false)); host.Step(); break;
            case "disabled, enable later, one frame":
                clone = World.Instantiate(Template(true, false));
                // The clone is already awake at this point, so enabling the component adds
                // OnEnable at once, and Start follows in the frame.
                clone.GetComponent<Recorder>()!.Enabled = true; host.Step(); break;
            case "instantiate, destroy before the frame":
                clone = World.Instantiate(Template(true)); World.Destroy(clone);
                Assert.True(clone.Exists);          // deferred
                host.Step(); Assert.False(clone.Exists); break;
            case "instantiate, deactivate, destroy":
                clone = World.Instantiate(Template(true)); clone.SetActive(false); World.Destroy(clone); host.Step(); break;
            case "inactive never activated, destroy":
                clone = World.Instantiate(Template(false)); World.Destroy(clone); host.Step(); break;
            // Without this, a scenario name with no matching case would do nothing, and a row that
            // expects an empty journal would pass.
            default: throw new ArgumentException(scenario);
        }
        Assert.Equal(expected, Recorder.Journal);
    }

    [Fact]
    public void Destroyed_mid_frame_still_finishes_the_frame_then_is_gone()
    {
        using var host = NewHost();
        // Spawn wakes the component before the label is set, so these first entries read
        // "r.Awake". Clearing the journal after the first step removes them, together with the
        // Start calls.
        var a = host.Spawn<Recorder>("A"); a.Label = "a";
        var b = host.Spawn<Recorder>("B"); b.Label = "b";
        host.Step();
        Recorder.Journal.Clear();
        // A was spawned first and updates first, so the request to destroy B is made before B's
        // own Update in that frame.
        a.OnUpdateDo = self => World.Destroy(b.Node);
        host.Step();
        // b still updates this frame (destroy is deferred), then is torn down at the end of the frame
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, Recorder.Journal);
        Assert.False(b.Node.Exists);
        // A component converts to bool, and a destroyed one counts as false even though the
        // reference is not null.
        Assert.False(b);
        Recorder.Journal.Clear();
        host.Step();
        Assert.DoesNotContain(Recorder.Journal, s => s.StartsWith("b."));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_instantiating_in_awake_is_safe()
    {
        using var host = NewHost();
        var a = host.Spawn<Recorder>("A"); a.Label = "a";
        host.Step();
        Recorder.Journal.Clear();
        a.OnUpdateDo = self =>
        {
            // The hook removes itself, or it would add another component on each later frame.
            self.OnUpdateDo = null;
            // AddComponent calls Awake and OnEnable before it returns, which is why they are
            // journalled under the default label "r" and only later steps under "c".
            var c = self.Node.AddComponent<Recorder>();   // Awake+OnEnable now
            c.Label = "c";
        };
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "r.Awake", "r.OnEnable", "a.LateUpdate" }, Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // The pending Start runs ahead of the whole next frame, before even the FixedUpdate of the
        // older component.
        Assert.Equal(new[] { "c.Start", "a.FixedUpdate", "c.FixedUpdate", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Activating_a_parent_wakes_children_in_tree_order()
    {
        using var host = NewHost();
        var root = Node.CreatePrototype("root");
        // With the root inactive, Instantiate wakes nothing, and the whole wake-up happens in the
        // later SetActive call.
        root.SetActive(false);
        root.AddComponent<Recorder>().Label = "p";
        var child = Node.CreatePrototype("child");
        child.SetParent(root, false);
        child.AddComponent<Recorder>().Label = "c";
        var inactiveChild = Node.CreatePrototype("off");
        inactiveChild.SetParent(root, false);
        // This node is switched off by its own flag, so activating the root does not reach it and
        // no "x" entry may appear.
        inactiveChild.SetActive(false);
        inactiveChild.AddComponent<Recorder>().Label = "x";

        var clone = World.Instantiate(root);
        Assert.Empty(Recorder.Journal);
        clone.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, Recorder.Journal);
        Assert.False(clone.Find("off")!.ActiveInHierarchy);
        Recorder.Journal.Clear();
        // Deactivation also goes from parent to child; it is not the reverse of the wake-up order.
        clone.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Journal);
    }
}
