/*
 * Binds an animator's clips to the nodes and component methods they drive, then samples, blends
 * and writes poses through that binding. Bind gives each node animated by the controller's clips a
 * slot index; the pose buffers, layer masks and track tables all share that index, so they are
 * only valid together. EnsureBound has to run before posing or firing events. ComputePose builds
 * the result in _out layer by layer and WritePose then moves it to the nodes, while FireEvents
 * calls the delegates for the time span a playback has just covered. SampleClip bypasses the
 * buffers and writes a clip straight to the nodes.
 */
using System.Numerics;
using System.Reflection;

namespace Vortana.Engine.Animation;

/// <summary>Local placements of a set of nodes, one entry per animated node.</summary>
internal sealed class Pose
{
    /// <summary>
    /// Its capacity of 0 makes Bind allocate real buffers as soon as there is one slot.
    /// </summary>
    public static readonly Pose Empty = new(0);
    public readonly Vector3[] P;
    public readonly Quaternion[] R;
    public readonly Vector3[] S;

    public Pose(int n)
    {
        P = new Vector3[n];
        R = new Quaternion[n];
        S = new Vector3[n];
    }

    /// <summary>
    /// May exceed the number of slots in use, because buffers are kept when a later bind needs
    /// fewer; loops must run to _slotCount, not to this.
    /// </summary>
    public int Capacity => P.Length;

    public static void Copy(Pose from, Pose to, int n)
    {
        Array.Copy(from.P, to.P, n);
        Array.Copy(from.R, to.R, n);
        Array.Copy(from.S, to.S, n);
    }
}

// The animator's ties to its rig: which node each track moves, the rest pose, the pose buffers and the
// event methods, all found once when the animator binds to its node.
public sealed partial class Animator
{
    const byte PosBit = 1, RotBit = 2, ScaleBit = 4;

    struct Slot
    {
        public Node Node;
        public byte Mask;   // what any clip of the controller animates on it
    }

    struct EventCall
    {
        public Component Owner;
        public Delegate Fn;
        /// <summary>
        /// Call switches on this number, so it relies on the String, Int and Float kinds being 1, 2
        /// and 3. An int method that returns a sequence gets 2 + 4 = 6.
        /// </summary>
        public byte Shape;  // argument kind (0..3), +4 when the method returns something
    }

    sealed class ClipBinding
    {
        public AnimationClip Clip = null!;
        /// <summary>
        /// Parallel to the clip's TrackArray; -1 where the node was not found or the clip was bound
        /// without slots.
        /// </summary>
        public int[] TrackSlot = Array.Empty<int>();
        public Node?[] TrackNode = Array.Empty<Node?>();
        public int RootTrack = -1;                         // the track on the animator's own node
        /// <summary>
        /// Indexed by event, then by target method. Stays empty for a clip without events or one
        /// bound only for SampleClip.
        /// </summary>
        public EventCall[][] Events = Array.Empty<EventCall[]>();
    }

    readonly record struct RestValues(Vector3 P, Quaternion R, Vector3 S);

    bool _bound;
    Slot[] _slots = Array.Empty<Slot>();
    int _slotCount;
    int _rootSlot = -1;
    /// <summary>
    /// Indexed by layer, then slot: the bits that the clips of that layer animate, so a layer
    /// leaves the rest of the pose below it untouched.
    /// </summary>
    byte[][] _layerMasks = Array.Empty<byte[]>();
    /// <summary>
    /// _out collects the final pose, _a and _b are scratch for the two sides of a fade, and _c
    /// takes an upper layer's pose. _c must stay separate, since EvaluateLayer overwrites _a and _b
    /// while producing it.
    /// </summary>
    Pose _rest = Pose.Empty, _out = Pose.Empty, _a = Pose.Empty, _b = Pose.Empty, _c = Pose.Empty;
    /// <summary>
    /// Indexed by layer, then state; null for a state without a clip.
    /// </summary>
    ClipBinding?[][] _stateBindings = Array.Empty<ClipBinding?[]>();
    Dictionary<AnimationClip, ClipBinding>? _clipBindings;
    /// <summary>
    /// Filled with TryAdd and not cleared by Bind, so a node keeps the values from its first
    /// binding even if a rebind finds it in the middle of an animation.
    /// </summary>
    Dictionary<Node, RestValues>? _restByNode;
    Dictionary<(string, EventArgKind), EventCall[]>? _eventCache;
    HashSet<string>? _reported;
    /// <summary>
    /// Lets FireEvents notice added or removed components with one integer comparison.
    /// </summary>
    int _componentsAtBind;
    readonly List<Component> _componentsBound = new();

    /// <summary>
    /// Binds the controller's clips to this node now (tracks to nodes, events to methods), reporting each
    /// name that does not resolve, instead of on the first frame the animator plays: a data check can look
    /// at animators under inactive nodes too.
    /// </summary>
    public void CheckBindings() => EnsureBound();

    void EnsureBound()
    {
        // Comes before Bind, which indexes _layers by the controller's layers.
        EnsureMachine();
        if (_bound || Node == null) return;
        Bind();
    }

    /// <summary>
    /// True while a fresh bind would come out the same: every clip track still finds the node it was bound to
    /// (a track that found none still finds none) and the animator's node carries the same components.
    /// </summary>
    bool BindingHolds()
    {
        var comps = Node._components;
        if (comps.Count != _componentsBound.Count) return false;
        // Compares order as well as identity, because event targets are called in component order.
        for (int i = 0; i < comps.Count; i++) if (!ReferenceEquals(comps[i], _componentsBound[i])) return false;
        if (_clipBindings == null) return false;
        foreach (var b in _clipBindings.Values)
        {
            var tracks = b.Clip.TrackArray;
            if (tracks.Length != b.TrackNode.Length) return false;
            // Two nulls compare equal here, so a track that is still unresolved does not force a
            // rebind.
            for (int t = 0; t < tracks.Length; t++)
                if (!ReferenceEquals(b.TrackNode[t], FindPath(Node, tracks[t].Path))) return false;
        }
        return true;
    }

    /// <summary>As <see cref="Node.Find"/> (an empty path is the node itself), without splitting the path.</summary>
    static Node? FindPath(Node root, string path)
    {
        var n = root;
        int start = 0;
        // The bound includes path.Length so that an empty path or a trailing slash gives one last
        // empty part instead of an out-of-range start. "Hips/Spine" yields "Hips", then start = 5
        // and "Spine"; empty parts are skipped, so "a//b" walks like "a/b".
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Node? next = null;
                var kids = n._children;
                // Takes the first live child with exactly this name and does not backtrack: if a
                // later sibling of the same name holds the rest of the path, the result is still
                // null.
                for (int i = 0; i < kids.Count; i++)
                    if (!kids[i]._destroyed && part.SequenceEqual(kids[i].Name)) { next = kids[i]; break; }
                if (next == null) return null;
                n = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return n;
    }

    void ReportOnce(string key, string message, bool loud)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a known key, which silences repeats across rebinds too. Callers
        // prefix keys with "path|", "event|", "ret|" or "bind|" to keep the kinds of report apart.
        if (!_reported.Add(key)) return;
        if (loud) Log.Error(message); else Log.Warn(message);
    }

    void Bind()
    {
        _bound = true;
        _clipBindings ??= new Dictionary<AnimationClip, ClipBinding>();
        _clipBindings.Clear();
        _eventCache ??= new Dictionary<(string, EventArgKind), EventCall[]>();
        // The cached delegates are tied to component instances, so they cannot outlive the
        // component list they were found on.
        _eventCache.Clear();
        _componentsAtBind = Node._components.Count;
        _componentsBound.Clear();
        _componentsBound.AddRange(Node._components);
        _rootSlot = -1;
        var c = Controller;
        if (c == null)
        {
            // With zero slots the pose methods have nothing to do, so the old _slots array can
            // stay.
            _slotCount = 0;
            _stateBindings = Array.Empty<ClipBinding?[]>();
            _layerMasks = Array.Empty<byte[]>();
            return;
        }

        var slotOf = new Dictionary<Node, int>();
        var slots = new List<Slot>();
        // slotOf and slots are shared by the whole loop, so a node animated by several clips gets
        // one slot whose mask gathers the bits of them all.
        foreach (var clip in c.Clips) _clipBindings[clip] = BindClip(clip, slotOf, slots, withEvents: true);
        _slots = slots.ToArray();
        _slotCount = _slots.Length;
        for (int i = 0; i < _slotCount; i++) if (_slots[i].Node == Node) _rootSlot = i;

        int n = _slotCount;
        // The five buffers grow together and do not shrink, so testing _rest is enough for all of
        // them.
        if (_rest.Capacity < n)
        {
            _rest = new Pose(n); _out = new Pose(n); _a = new Pose(n); _b = new Pose(n); _c = new Pose(n);
        }
        for (int i = 0; i < n; i++)
        {
            // The lookup cannot miss: BindClip records a node's rest values before giving it a
            // slot.
            var r = _restByNode![_slots[i].Node];
            _rest.P[i] = r.P; _rest.R[i] = r.R; _rest.S[i] = r.S;
        }

        _stateBindings = new ClipBinding?[c.Layers.Length][];
        _layerMasks = new byte[c.Layers.Length][];
        for (int li = 0; li < c.Layers.Length; li++)
        {
            var states = c.Layers[li].States;
            var sb = _stateBindings[li] = new ClipBinding?[states.Length];
            var mask = _layerMasks[li] = new byte[n];
            for (int si = 0; si < states.Length; si++)
            {
                if (states[si].Clip == null) continue;
                // A state's clip has to be among the controller's Clips, otherwise this lookup
                // throws.
                var b = sb[si] = _clipBindings[states[si].Clip!];
                // If the clips of a layer only rotate slot 3, mask[3] ends as RotBit, and
                // ComputePose then leaves that node's position and scale to the layers below.
                for (int t = 0; t < b.TrackSlot.Length; t++)
                    if (b.TrackSlot[t] >= 0) mask[b.TrackSlot[t]] |= Bits(b.Clip.TrackArray[t]);
            }
            var L = _layers[li];
            // FreezeBlend writes n entries into the snapshot, so it must be large enough before
            // any fade is frozen.
            if (L.Snapshot.Capacity < n) L.Snapshot = new Pose(n);
        }
    }

    /// <summary>
    /// A track with position and scale curves but no rotation gives 1 | 4 = 5.
    /// </summary>
    static byte Bits(AnimationTrack t) =>
        (byte)((t.Position != null ? PosBit : 0) | (t.Rotation != null ? RotBit : 0) | (t.Scale != null ? ScaleBit : 0));

    /// <summary>
    /// With null slotOf and slots, only TrackNode, RootTrack and the rest values are filled in;
    /// SampleClip uses this for clips outside the controller, which must not disturb the slot
    /// layout.
    /// </summary>
    ClipBinding BindClip(AnimationClip clip, Dictionary<Node, int>? slotOf, List<Slot>? slots, bool withEvents)
    {
        var tracks = clip.TrackArray;
        var b = new ClipBinding { Clip = clip, TrackSlot = new int[tracks.Length], TrackNode = new Node?[tracks.Length] };
        _restByNode ??= new Dictionary<Node, RestValues>();
        for (int i = 0; i < tracks.Length; i++)
        {
            // Set before the lookup, since 0 is a valid slot and both early exits below leave the
            // track without one.
            b.TrackSlot[i] = -1;
            var node = tracks[i].Path.Length == 0 ? Node : Node.Find(tracks[i].Path);
            if (node == null)
            {
                ReportOnce("path|" + clip.Source + "|" + tracks[i].Path,
                    $"animation clip '{clip.Name}' ({clip.Source}): no node '{tracks[i].Path}' under '{Node.Path}'; that track is skipped", loud: false);
                continue;
            }
            b.TrackNode[i] = node;
            if (node == Node) b.RootTrack = i;
            // Must happen before anything poses the node, as RestoreRestPose returns to these
            // values.
            _restByNode.TryAdd(node, new RestValues(node.LocalPosition, node.LocalRotation, node.LocalScale));
            if (slotOf == null || slots == null) continue;
            if (!slotOf.TryGetValue(node, out int s))
            {
                s = slots.Count;
                slots.Add(new Slot { Node = node });
                slotOf[node] = s;
            }
            // Slot is a struct and the list indexer returns a copy, so the changed mask has to be
            // stored back.
            var slot = slots[s];
            slot.Mask |= Bits(tracks[i]);
            slots[s] = slot;
            b.TrackSlot[i] = s;
        }
        if (withEvents) b.Events = ResolveEvents(clip);
        return b;
    }

    // ------------------------------------------------------------------ event methods

    EventCall[][] ResolveEvents(AnimationClip clip)
    {
        var events = clip.EventArray;
        if (events.Length == 0) return Array.Empty<EventCall[]>();
        var calls = new EventCall[events.Length][];
        for (int i = 0; i < events.Length; i++)
        {
            var ev = events[i];
            var key = (ev.Function, ev.Kind);
            // Clips that use the same function and argument kind share one target array, so the
            // reflection search runs once per pair until the cache is cleared.
            if (!_eventCache!.TryGetValue(key, out var targets))
                _eventCache[key] = targets = FindTargets(ev.Function, ev.Kind);
            calls[i] = targets;
            if (targets.Length == 0)
                ReportOnce("event|" + clip.Source + "|" + ev.Function + "|" + ev.Kind,
                    $"animation event {ev} of clip '{clip.Name}' ({clip.Source}): no component on '{Node.Path}' has a method " +
                    $"{ev.Function}({ArgTypeName(ev.Kind)}){SignatureHint(ev.Function)}; the event does nothing", loud: true);
        }
        return calls;
    }

    /// <summary>
    /// Resolves the event methods again without touching slots or track nodes. Clips with an empty
    /// Events array are passed over, which leaves those bound for SampleClip without events.
    /// </summary>
    void RefreshEvents()
    {
        _componentsAtBind = Node._components.Count;
        _eventCache!.Clear();
        foreach (var b in _clipBindings!.Values)
            if (b.Clip.EventArray.Length > 0 && b.Events.Length > 0) b.Events = ResolveEvents(b.Clip);
    }

    static Type? ArgType(EventArgKind k) => k switch
    {
        EventArgKind.String => typeof(string),
        EventArgKind.Int => typeof(int),
        EventArgKind.Float => typeof(float),
        _ => null,
    };

    static string ArgTypeName(EventArgKind k) => k switch
    {
        EventArgKind.String => "string or no argument",
        EventArgKind.Int => "int or no argument",
        EventArgKind.Float => "float or no argument",
        _ => "",
    };

    /// <summary>
    /// DeclaredOnly fits the type-by-type walk in FindMethod, which also reaches private methods of
    /// base classes that a lookup on the derived type alone would not return.
    /// </summary>
    const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The most derived method with the event's argument type, else the most derived one without arguments.
    static MethodInfo? FindMethod(Type type, string name, EventArgKind kind)
    {
        var argType = ArgType(kind);
        MethodInfo? noArg = null;
        // Stops at Component, so its own methods cannot be event targets.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Methods))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                // A match on the argument wins from any level, even over a more derived method
                // without arguments: for an Int event, a base Hit(int) is chosen over a derived
                // Hit(). noArg keeps the first candidate, which is the most derived one.
                if (argType != null && ps.Length == 1 && ps[0].ParameterType == argType) return m;
                if (ps.Length == 0) noArg ??= m;
            }
        }
        return noArg;
    }

    EventCall[] FindTargets(string name, EventArgKind kind)
    {
        List<EventCall>? found = null;
        var comps = Node._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp._destroyed) continue;
            var m = FindMethod(comp.GetType(), name, kind);
            if (m == null) continue;
            // One parameter can only mean the event's argument type, because FindMethod returns no
            // other method with parameters; that is why ArgType is not null below.
            bool withArg = m.GetParameters().Length == 1;
            var argType = withArg ? ArgType(kind)! : null;
            bool returns = m.ReturnType != typeof(void);
            // Delegate return types convert between reference types only, without boxing, so a
            // method returning an int or a struct cannot become a Func returning object.
            if (returns && m.ReturnType.IsValueType)
            {
                ReportOnce("ret|" + comp.GetType().FullName + "|" + name,
                    $"animation event method {comp.GetType().Name}.{name} on '{Node.Path}' returns {m.ReturnType.Name}; event methods return nothing (or a sequence to start)", loud: true);
                continue;
            }
            Type delegateType = (withArg, returns) switch
            {
                (false, false) => typeof(Action),
                (false, true) => typeof(Func<object?>),
                (true, false) => typeof(Action<>).MakeGenericType(argType!),
                (true, true) => typeof(Func<,>).MakeGenericType(argType!, typeof(object)),
            };
            Delegate fn;
            // A method that cannot be bound costs only its own component's call; the search goes
            // on with the next component.
            try { fn = m.CreateDelegate(delegateType, comp); }
            catch (ArgumentException e)
            {
                ReportOnce("bind|" + comp.GetType().FullName + "|" + name, $"animation event method {comp.GetType().Name}.{name} cannot be called: {e.Message}", loud: true);
                continue;
            }
            (found ??= new List<EventCall>()).Add(new EventCall { Owner = comp, Fn = fn, Shape = (byte)((withArg ? (int)kind : 0) + (returns ? 4 : 0)) });
        }
        return found?.ToArray() ?? Array.Empty<EventCall>();
    }

    /// <summary>
    /// Lists methods of that name whatever their parameters, to help with the error text. Returns
    /// an empty string when there are none, so the message reads on without a gap.
    /// </summary>
    string SignatureHint(string name)
    {
        var seen = new List<string>();
        foreach (var comp in Node._components)
            for (var t = comp.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                foreach (var m in t.GetMethods(Methods))
                    if (m.Name == name)
                        seen.Add($"{t.Name}.{name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})");
        return seen.Count == 0 ? "" : $" (found {string.Join(", ", seen.Distinct())}, which does not take the event's argument)";
    }

    void Call(in EventCall c, AnimationEvent ev)
    {
        object? result = null;
        switch (c.Shape)
        {
            case 0: ((Action)c.Fn)(); break;
            case 1: ((Action<string>)c.Fn)(ev.StringArg); break;
            case 2: ((Action<int>)c.Fn)(ev.IntArg); break;
            case 3: ((Action<float>)c.Fn)(ev.FloatArg); break;
            case 4: result = ((Func<object?>)c.Fn)(); break;
            case 5: result = ((Func<string, object?>)c.Fn)(ev.StringArg); break;
            case 6: result = ((Func<int, object?>)c.Fn)(ev.IntArg); break;
            case 7: result = ((Func<float, object?>)c.Fn)(ev.FloatArg); break;
        }
        // A returned sequence runs on the component that owns the method; any other result, null
        // included, is dropped.
        if (result is IEnumerator<Wait> sequence) c.Owner.StartSequence(sequence);
    }

    /// <summary>
    /// Calls the events of the playback's clip whose times lie in (Prev, Time] (and at 0 when the pass just
    /// started), each once per pass. False when an event changed the layer's state or switched the animator off.
    /// </summary>
    bool FireEvents(int li, LayerState L, ref Playback pb, int serial)
    {
        bool fromStart = pb.FromStart;
        // Cleared before the early returns, so the events at time 0 get one chance per start even
        // if the state has no clip.
        pb.FromStart = false;
        var b = _stateBindings[li][pb.State];
        if (b == null || b.Events.Length == 0) return true;
        double a = pb.Prev, end = pb.Time;
        // A step that covers no time fires nothing, unless the playback has just started and its
        // events at 0 are still due.
        if (end < a || (end == a && !fromStart)) return true;
        if (Node._components.Count != _componentsAtBind) RefreshEvents();

        var clip = b.Clip;
        var events = clip.EventArray;
        double len = clip.Length;
        // Times are counted in passes of the clip. Both ends shift by the same Slack, so one
        // step's hi is the next step's lo and rounding neither skips nor repeats an event on the
        // border; events within Slack of 0 belong to the start loop below.
        double lo = a + Slack, hi = end + Slack;
        bool loop = Controller!.Layers[li].States[pb.State].Loop;
        // Remembered so that Fire reacts only to a change from live to not live, not to an
        // animator that was not live to begin with.
        bool wasLive = Live;

        if (fromStart)
        {
            // Ends at the first event past the start, so it relies on events being sorted by time.
            for (int i = 0; i < events.Length && events[i].Time / len <= Slack; i++)
                if (!Fire(b, i, L, serial, wasLive)) return false;
        }
        if (!loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double e = events[i].Time / len;
                if (e > lo && e <= hi && !Fire(b, i, L, serial, wasLive)) return false;
            }
            return true;
        }
        // Starts a pass early and lets the test on x discard the excess. Slack aside, a step from
        // 2.9 to 3.1 scans passes 1 to 3: an event at 0.05 gives 1.05, 2.05 and 3.05, and only the
        // last one fires.
        long k0 = (long)Math.Floor(lo) - 1, k1 = (long)Math.Floor(hi);
        if (k1 - k0 > 10_000) k0 = k1 - 10_000;   // a stall over a tiny looping clip: the last passes are enough
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double x = k + events[i].Time / len;
                if (x > lo && x <= hi && !Fire(b, i, L, serial, wasLive)) return false;
            }
        }
        return true;
    }

    bool Fire(ClipBinding b, int i, LayerState L, int serial, bool wasLive)
    {
        var calls = b.Events[i];
        var ev = b.Clip.EventArray[i];
        for (int k = 0; k < calls.Length; k++)
        {
            ref readonly var c = ref calls[k];
            // An earlier event may have destroyed this component after the targets were resolved.
            if (c.Owner._destroyed) continue;
            // An exception is logged and the remaining targets still run, subject to the same
            // check as after a normal call.
            try { Call(c, ev); }
            catch (Exception e)
            {
                Log.Error($"animation event {ev} of clip '{b.Clip.Name}' ({b.Clip.Source}) threw in {c.Owner.GetType().Name} on '{Node.Path}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            // The called method may have changed the state, destroyed or disabled the animator, or
            // dropped the binding; the caller's playback and binding are then out of date, so the
            // walk ends.
            if (L.Serial != serial || _destroyed || (wasLive && !Live) || !_bound) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ posing

    void SampleInto(int li, in Playback pb, Pose dst)
    {
        // dst must already hold the defaults, because only values with a curve are overwritten
        // here.
        var b = _stateBindings[li][pb.State];
        if (b == null) return;   // a state without a clip keeps the defaults
        var state = Controller!.Layers[li].States[pb.State];
        float t = b.Clip.LocalTime(pb.Time, state.Loop);
        var tracks = b.Clip.TrackArray;
        for (int i = 0; i < tracks.Length; i++)
        {
            int s = b.TrackSlot[i];
            if (s < 0) continue;
            var tr = tracks[i];
            if (tr.Position != null) dst.P[s] = tr.Position.Evaluate(t);
            if (tr.Rotation != null) dst.R[s] = tr.Rotation.Evaluate(t);
            if (tr.Scale != null) dst.S[s] = tr.Scale.Evaluate(t);
        }
    }

    /// <summary>
    /// Finishes each entry before moving to the next, so dst may be the same pose as a or b;
    /// FreezeBlend depends on that.
    /// </summary>
    static void Blend(Pose a, Pose b, float w, Pose dst, int n)
    {
        for (int i = 0; i < n; i++)
        {
            dst.P[i] = Vector3.Lerp(a.P[i], b.P[i], w);
            dst.R[i] = Quaternion.Slerp(a.R[i], b.R[i], w);
            dst.S[i] = Vector3.Lerp(a.S[i], b.S[i], w);
        }
    }

    /// <summary>
    /// Runs from 0 (old state) to 1 (new state): 0.1 elapsed of 0.4 gives 0.25. A duration of zero
    /// counts as finished and avoids the division.
    /// </summary>
    float FadeWeight(LayerState L) => L.FadeDuration > 0f ? Math.Clamp(L.FadeElapsed / L.FadeDuration, 0f, 1f) : 1f;

    // A layer's pose over its defaults: the rest pose for the first layer, the layers below for the others.
    void EvaluateLayer(int li, Pose defaults, Pose dst)
    {
        var L = _layers[li];
        int n = _slotCount;
        if (!L.Fading)
        {
            if (!ReferenceEquals(defaults, dst)) Pose.Copy(defaults, dst, n);
            SampleInto(li, L.Cur, dst);
            return;
        }
        Pose from;
        // The snapshot already holds the frozen mix, so the current state is not sampled. Neither
        // defaults nor dst may be _a or _b, which serve as scratch from here on.
        if (L.FromSnapshot) from = L.Snapshot;
        else
        {
            Pose.Copy(defaults, _a, n);
            SampleInto(li, L.Cur, _a);
            from = _a;
        }
        Pose.Copy(defaults, _b, n);
        SampleInto(li, L.Next, _b);
        Blend(from, _b, FadeWeight(L), dst, n);
    }

    /// <summary>
    /// Stores the mix of a running fade in the layer's snapshot, so that a new fade can start from
    /// the visible pose without a jump. It has to run while Cur, Next and the fade times still
    /// describe the old fade, and it changes none of them.
    /// </summary>
    void FreezeBlend(int li)
    {
        EnsureBound();
        var L = _layers[li];
        int n = _slotCount;
        if (n == 0) return;
        var defaults = li == 0 ? _rest : _out;
        if (!L.FromSnapshot)
        {
            Pose.Copy(defaults, L.Snapshot, n);
            SampleInto(li, L.Cur, L.Snapshot);
        }
        Pose.Copy(defaults, _b, n);
        SampleInto(li, L.Next, _b);
        // Reads and writes the snapshot in one go, so a fade that itself began from a snapshot can
        // be frozen again.
        Blend(L.Snapshot, _b, FadeWeight(L), L.Snapshot, n);
    }

    void ComputePose()
    {
        int n = _slotCount;
        if (n == 0 || _layers.Length == 0) return;
        EvaluateLayer(0, _rest, _out);
        for (int li = 1; li < _layers.Length; li++)
        {
            float w = _layers[li].Weight;
            if (w <= 0f) continue;
            // _out serves as the defaults, so where the layer's current clip has no curve, _c
            // equals _out and the blend below changes nothing. With 2 in _out, 10 from the layer
            // and a weight of 0.3, the result is 4.4.
            EvaluateLayer(li, _out, _c);
            var mask = _layerMasks[li];
            for (int i = 0; i < n; i++)
            {
                byte m = mask[i];
                if (m == 0) continue;
                if ((m & PosBit) != 0) _out.P[i] = Vector3.Lerp(_out.P[i], _c.P[i], w);
                if ((m & RotBit) != 0) _out.R[i] = Quaternion.Slerp(_out.R[i], _c.R[i], w);
                if ((m & ScaleBit) != 0) _out.S[i] = Vector3.Lerp(_out.S[i], _c.S[i], w);
            }
        }
    }

    void WritePose()
    {
        bool rootMotion = ApplyRootMotion && _rootSlot >= 0;
        if (rootMotion) ApplyRootDelta();
        for (int i = 0; i < _slotCount; i++)
        {
            var node = _slots[i].Node;
            if (node._destroyed) continue;
            byte m = _slots[i].Mask;
            // Position and rotation of the root were just advanced by ApplyRootDelta; writing the
            // sampled values as well would overwrite that motion.
            if (rootMotion && i == _rootSlot) m &= ScaleBit;
            if ((m & PosBit) != 0 && node.LocalPosition != _out.P[i]) node.LocalPosition = _out.P[i];
            if ((m & RotBit) != 0)
            {
                // Evaluated and blended rotations may drift from unit length, so the value is
                // normalized before it is compared and stored.
                var q = Quaternion.Normalize(_out.R[i]);
                if (node.LocalRotation != q) node.LocalRotation = q;
            }
            if ((m & ScaleBit) != 0 && node.LocalScale != _out.S[i]) node.LocalScale = _out.S[i];
        }
    }

    // ------------------------------------------------------------------ root motion

    void ApplyRootDelta()
    {
        var L = _layers[0];
        Vector3 dp = Vector3.Zero;
        var dq = Quaternion.Identity;
        if (!L.FromSnapshot) RootDelta(L.Cur, out dp, out dq);
        if (L.Fading)
        {
            RootDelta(L.Next, out var np, out var nq);
            float w = FadeWeight(L);
            // A frozen pose does not move, so only the new state contributes, scaled by its
            // weight: a step of 0.2 at weight 0.25 moves the node by 0.05.
            if (L.FromSnapshot) { dp = np * w; dq = Quaternion.Slerp(Quaternion.Identity, nq, w); }
            else { dp = Vector3.Lerp(dp, np, w); dq = Quaternion.Slerp(dq, nq, w); }
        }
        // dp is expressed in the node's own frame and is turned by the rotation from before this
        // step. Applying dq first would bend the path.
        if (dp != Vector3.Zero) Node.LocalPosition += Vector3.Transform(dp, Node.LocalRotation);
        if (dq != Quaternion.Identity) Node.LocalRotation = Node.LocalRotation * dq;
    }

    void RootDelta(in Playback pb, out Vector3 dp, out Quaternion dq)
    {
        dp = Vector3.Zero;
        dq = Quaternion.Identity;
        var b = _stateBindings[0][pb.State];
        // Without forward movement in time there is no delta, so the out values stay at zero and
        // identity.
        if (b == null || b.RootTrack < 0 || pb.Time <= pb.Prev) return;
        var tr = b.Clip.TrackArray[b.RootTrack];
        var clip = b.Clip;
        bool loop = Controller!.Layers[0].States[pb.State].Loop;
        double a = pb.Prev, e = pb.Time;
        // Counts the loop borders crossed. From 0.8 to 2.3 this is 2: the tail from 0.8 to 1, one
        // whole pass, and the head from 0 to 0.3, which is why passes - 1 whole passes are added
        // below.
        long passes = loop ? (long)Math.Floor(e) - (long)Math.Floor(a) : 0;
        float ta = clip.LocalTime(a, loop), te = clip.LocalTime(e, loop);
        // Bounds the rotation loop below after a very long step; the distance moved is limited
        // with it.
        if (passes > 1000) passes = 1000;
        if (tr.Position is { } pc)
        {
            if (passes == 0) dp = pc.Evaluate(te) - pc.Evaluate(ta);
            else
            {
                var whole = pc.Evaluate(clip.Length) - pc.Evaluate(0f);
                dp = pc.Evaluate(clip.Length) - pc.Evaluate(ta) + whole * (passes - 1) + pc.Evaluate(te) - pc.Evaluate(0f);
            }
        }
        if (tr.Rotation is { } rc)
        {
            // Inverse(from) * to is the turn seen from the starting orientation, matching
            // ApplyRootDelta, which multiplies it on the right of the node's rotation.
            if (passes == 0) dq = Quaternion.Inverse(rc.Evaluate(ta)) * rc.Evaluate(te);
            else
            {
                var q0 = rc.Evaluate(0f);
                var qEnd = rc.Evaluate(clip.Length);
                var whole = Quaternion.Inverse(q0) * qEnd;
                dq = Quaternion.Inverse(rc.Evaluate(ta)) * qEnd;
                // Quaternion products depend on order, so the pieces are multiplied in the order
                // they play: tail, whole passes, head.
                for (long k = 1; k < passes; k++) dq *= whole;
                dq *= Quaternion.Inverse(q0) * rc.Evaluate(te);
            }
            dq = Quaternion.Normalize(dq);
        }
    }

    void RestoreRestPose()
    {
        if (_restByNode == null) return;
        foreach (var (node, r) in _restByNode)
        {
            if (node._destroyed) continue;
            // Under root motion the animator's own node has really travelled, so restoring its
            // position and rotation would throw it back to where it was bound; its scale is still
            // reset.
            if (!(ApplyRootMotion && node == Node))
            {
                node.LocalPosition = r.P;
                node.LocalRotation = r.R;
            }
            node.LocalScale = r.S;
        }
    }

    // ------------------------------------------------------------------ sampling for gameplay

    /// <summary>
    /// Poses the rig from <paramref name="clip"/> at <paramref name="normalizedTime"/> right now, without touching the
    /// state machine (no events fire). The next animation step writes the state machine's pose over it for the
    /// nodes the controller animates, so call this from a late per-frame step, or hold a state without a clip.
    /// </summary>
    public void SampleClip(AnimationClip clip, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Node == null || !float.IsFinite(normalizedTime)) return;
        EnsureBound();
        _clipBindings ??= new Dictionary<AnimationClip, ClipBinding>();
        // A clip from outside the controller is bound on first use and kept until the next Bind
        // clears the dictionary.
        if (!_clipBindings.TryGetValue(clip, out var b)) _clipBindings[clip] = b = BindClip(clip, null, null, withEvents: false);
        float t = clip.LocalTime(normalizedTime, clip.Loop);
        var tracks = clip.TrackArray;
        for (int i = 0; i < tracks.Length; i++)
        {
            // Goes through TrackNode rather than TrackSlot, since a clip bound here has no slots.
            var node = b.TrackNode[i];
            if (node == null || node._destroyed) continue;
            var tr = tracks[i];
            if (tr.Position != null) node.LocalPosition = tr.Position.Evaluate(t);
            if (tr.Rotation != null) node.LocalRotation = tr.Rotation.Evaluate(t);
            if (tr.Scale != null) node.LocalScale = tr.Scale.Evaluate(t);
        }
    }

    /// <summary>Samples one of the controller's clips by its name (see <see cref="SampleClip(AnimationClip,float)"/>).</summary>
    public void SampleClip(string clipName, float normalizedTime)
    {
        EnsureMachine();
        // If several clips share the name, the first in the controller's order is used; without a
        // controller the call ends in the warning below.
        if (Controller != null)
            foreach (var clip in Controller.Clips)
                if (clip.Name == clipName) { SampleClip(clip, normalizedTime); return; }
        WarnOnce("clip " + clipName, $"SampleClip: no clip '{clipName}' in the controller");
    }
}
