using System.Numerics;

namespace Vortana.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode : byte
{
    /// <summary>Scaled game time: slow motion slows it, a time scale of 0 stops it.</summary>
    Normal,
    /// <summary>Real time: keeps playing while the game is paused (menus, the win screen).</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing, as gameplay code reads it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, int layer, double normalizedTime, float speed)
    {
        Name = state.Name;
        NameHash = state.Hash;
        Layer = layer;
        NormalizedTime = (float)normalizedTime;
        Length = state.Length;
        Loop = state.Loop;
        Speed = speed;
        ClipName = state.Clip?.Name ?? "";
    }

    /// <summary>The state's name ("" when there is none: no controller, or no transition for a next state).</summary>
    public string Name { get; }
    public int NameHash { get; }
    public int Layer { get; }
    /// <summary>Passes through the state so far: 0.5 is half way through the first pass, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass of the state's clip (1 for a state without a clip).</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>The state's own speed times its speed parameter (not the animator's <see cref="Animator.Speed"/>).</summary>
    public float Speed { get; }
    /// <summary>The clip's name, or "".</summary>
    public string ClipName { get; }

    public bool IsValid => Name != null && Name.Length > 0;

    /// <summary>True for the state's name, with or without its layer's name in front ("Attack", "Base.Attack").</summary>
    public bool IsName(string name)
    {
        if (Name == null) return false;
        if (name == Name) return true;
        return name.Length > Name.Length + 1 && name.EndsWith(Name, StringComparison.Ordinal) && name[name.Length - Name.Length - 1] == '.';
    }

    public override string ToString() => IsValid ? $"{Name} @ {NormalizedTime:0.###}" : "(none)";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the node it sits on: keeps the parameters, runs each layer's state
/// machine, blends cross-fades, poses the rig's nodes (found by path from this node) and calls the clips' events
/// on this node's components. The engine advances every enabled animator once per frame, after tweens and before
/// the late per-frame steps, so a late step may still adjust the pose.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The state machine to play (an asset). Set it in code or from a template; a change takes effect on the next call or frame.</summary>
    public AnimatorController? Controller;

    /// <summary>
    /// Move this node by the motion of the clips' tracks on it ("" path) instead of setting its placement:
    /// each frame adds the position and rotation the clip moved by, turned into this node's frame.
    /// </summary>
    public bool ApplyRootMotion;

    public AnimatorUpdateMode UpdateMode;

    /// <summary>Off: disabling the animator (or its node) and enabling it again starts over from the default states and the rest pose.</summary>
    public bool KeepStateOnDisable;

    float _speed = 1f;

    /// <summary>Multiplies every layer's playback speed (0 holds the pose where it is; negative plays backwards).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"animator on '{Node?.Path}': speed {value} refused"); return; }
            _speed = value;
        }
    }

    /// <summary>A stable hash of a state or parameter name, for the hashed overloads.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ------------------------------------------------------------------ playback state

    struct Playback
    {
        public int State;
        public double Time;     // normalised, counting passes
        public double Prev;     // last frame's time: events and exit times look at (Prev, Time]
        public bool FromStart;  // started at 0 this pass: events at 0 fire too

        public static Playback At(int state, double t) => new() { State = state, Time = t, Prev = t, FromStart = t == 0.0 };
    }

    sealed class LayerState
    {
        public Playback Cur, Next;
        public bool Fading, FromSnapshot;
        public float FadeElapsed, FadeDuration;
        public float Weight;
        public int Serial;      // bumped on every state change, so event calls that change the state stop the frame's work
        public Pose Snapshot = Pose.Empty;
    }

    AnimatorController? _machineFor;
    LayerState[] _layers = Array.Empty<LayerState>();
    bool[] _bools = Array.Empty<bool>();
    int[] _ints = Array.Empty<int>();
    float[] _floats = Array.Empty<float>();
    HashSet<string>? _warned;
    bool _enabledBefore;
    int _systemSlot = -1;

    internal ref int SystemSlot => ref _systemSlot;

    void EnsureMachine()
    {
        if (ReferenceEquals(_machineFor, Controller)) return;
        _machineFor = Controller;
        _bound = false;
        var c = Controller;
        if (c == null)
        {
            _layers = Array.Empty<LayerState>();
            _bools = Array.Empty<bool>(); _ints = Array.Empty<int>(); _floats = Array.Empty<float>();
            return;
        }
        int n = c.Parameters.Length;
        _bools = new bool[n]; _ints = new int[n]; _floats = new float[n];
        _layers = new LayerState[c.Layers.Length];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerState();
        ResetMachine();
    }

    void ResetMachine()
    {
        var c = Controller!;
        foreach (var p in c.Parameters)
        {
            _bools[p.Index] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
            _ints[p.Index] = p.DefaultInt;
            _floats[p.Index] = p.DefaultFloat;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            var layer = c.Layers[i];
            L.Cur = Playback.At(layer.DefaultState, 0.0);
            L.Next = default;
            L.Fading = L.FromSnapshot = false;
            L.FadeElapsed = L.FadeDuration = 0f;
            L.Weight = i == 0 ? 1f : layer.DefaultWeight;
            L.Serial++;
        }
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warn($"animator on '{Node?.Path}'{(Controller != null ? $" ({Controller.Name})" : "")}: {message}");
    }

    bool ValidLayer(int layer, string what)
    {
        EnsureMachine();
        if ((uint)layer < (uint)_layers.Length) return true;
        WarnOnce("layer " + layer, Controller == null ? $"{what}: no controller" : $"{what}: no layer {layer} (the controller has {_layers.Length})");
        return false;
    }

    // ------------------------------------------------------------------ lifecycle

    public override void OnEnable()
    {
        if (_enabledBefore && !KeepStateOnDisable) Rebind();
        _enabledBefore = true;
        Node.Runtime?.Animation.Add(this);
    }

    public override void OnDisable() => Node.Runtime?.Animation.Remove(this);

    bool Live => !_destroyed && Enabled && Node.ActiveInHierarchy;

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds right now (before <see cref="Speed"/>), as the frame loop does.</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    internal void Tick(float frameDt)
    {
        if (_destroyed) return;
        EnsureBound();
        if (Controller == null) return;
        float dt = frameDt * _speed;
        bool wasLive = Live;
        for (int li = 0; li < _layers.Length; li++)
        {
            TickLayer(li, dt);
            if (_destroyed || (wasLive && !Live)) return;            // an event switched us off: leave the pose as it is
            if (!ReferenceEquals(_machineFor, Controller)) break;   // an event swapped the controller
        }
        EnsureBound();
        if (Controller == null) return;
        ComputePose();
        WritePose();
    }

    void TickLayer(int li, float dt)
    {
        var L = _layers[li];
        var layer = Controller!.Layers[li];
        int serial = L.Serial;
        if (!L.FromSnapshot) Advance(layer, ref L.Cur, dt);
        if (L.Fading)
        {
            Advance(layer, ref L.Next, dt);
            L.FadeElapsed += MathF.Abs(dt);
        }
        if (!L.FromSnapshot && !FireEvents(li, L, ref L.Cur, serial)) return;
        if (L.Fading && !FireEvents(li, L, ref L.Next, serial)) return;
        if (L.Fading && L.FadeElapsed >= L.FadeDuration - 1e-6f)
        {
            L.Cur = L.Next;
            L.Fading = L.FromSnapshot = false;
        }
        EvaluateTransitions(li, L, layer);
    }

    void Advance(AnimatorLayer layer, ref Playback pb, float dt)
    {
        pb.Prev = pb.Time;
        var s = layer.States[pb.State];
        pb.Time += (double)dt * StateSpeed(s) / s.Length;
    }

    float StateSpeed(AnimatorState s) => s.SpeedParameter >= 0 ? s.Speed * _floats[s.SpeedParameter] : s.Speed;

    // Normalised-time slack, so that a time reached by adding frame steps still counts as reaching an event or exit time written as that number.
    const double Slack = 1e-5;

    void EvaluateTransitions(int li, LayerState L, AnimatorLayer layer)
    {
        bool fading = L.Fading;
        var src = fading ? L.Next : L.Cur;
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (fading && !t.CanInterrupt) continue;
            if (t.Target == src.State && !t.CanTransitionToSelf) continue;
            if (Passes(t, layer, src)) { Take(li, t); return; }
        }
        var own = layer.States[src.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (fading && !t.CanInterrupt) continue;
            if (Passes(t, layer, src)) { Take(li, t); return; }
        }
    }

    bool Passes(AnimatorTransition t, AnimatorLayer layer, in Playback src)
    {
        if (t.HasExitTime)
        {
            var s = layer.States[src.State];
            double e = t.ExitTime;
            if (s.Loop && e < 1.0)
            {
                // Every pass through the state reaches the exit time once.
                if (!(Math.Floor(src.Time - e + Slack) > Math.Floor(src.Prev - e + Slack))) return false;
            }
            else if (src.Time + Slack < e) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            int p = c.Parameter;
            bool ok = c.Mode switch
            {
                ConditionMode.If => _bools[p],
                ConditionMode.IfNot => !_bools[p],
                _ => Compare(c, p),
            };
            if (!ok) return false;
        }
        return true;
    }

    bool Compare(in AnimatorCondition c, int p)
    {
        float v = Controller!.Parameters[p].Type == AnimatorParameterType.Int ? _ints[p] : _floats[p];
        return c.Mode switch
        {
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.GreaterOrEqual => v >= c.Threshold,
            ConditionMode.LessOrEqual => v <= c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }

    void Take(int li, AnimatorTransition t)
    {
        var ps = Controller!.Parameters;
        foreach (var c in t.Conditions)
            if (ps[c.Parameter].Type == AnimatorParameterType.Trigger) _bools[c.Parameter] = false;
        StartTransition(li, t.Target, t.Duration, t.Offset);
    }

    void StartTransition(int li, int target, float seconds, double startAt)
    {
        var L = _layers[li];
        var pb = Playback.At(target, startAt);
        if (!(seconds > 0f))
        {
            L.Cur = pb;
            L.Fading = L.FromSnapshot = false;
        }
        else
        {
            if (L.Fading)
            {
                // Cut a running fade short: fade on from the pose it had reached.
                FreezeBlend(li);
                L.Cur = L.Next;
                L.FromSnapshot = true;
            }
            L.Next = pb;
            L.Fading = true;
            L.FadeElapsed = 0f;
            L.FadeDuration = seconds;
        }
        L.Serial++;
    }

    // ------------------------------------------------------------------ parameters

    int Param(string name, AnimatorParameterType type, bool allowTriggerAsBool = false)
    {
        EnsureMachine();
        if (Controller == null) { WarnOnce(name, $"parameter '{name}': no controller"); return -1; }
        int i = Controller.FindParameter(name);
        return CheckParam(i, name, type, allowTriggerAsBool);
    }

    int Param(int hash, AnimatorParameterType type, bool allowTriggerAsBool = false)
    {
        EnsureMachine();
        if (Controller == null) { WarnOnce("#" + hash, $"parameter #{hash}: no controller"); return -1; }
        int i = Controller.FindParameter(hash);
        return CheckParam(i, i < 0 ? "#" + hash : Controller.Parameters[i].Name, type, allowTriggerAsBool);
    }

    int CheckParam(int i, string name, AnimatorParameterType type, bool allowTriggerAsBool)
    {
        if (i < 0)
        {
            WarnOnce(name, $"no parameter '{name}' (parameters: {string.Join(", ", Controller!.Parameters.Select(p => p.Name))})");
            return -1;
        }
        var t = Controller!.Parameters[i].Type;
        if (t != type && !(allowTriggerAsBool && t is AnimatorParameterType.Trigger or AnimatorParameterType.Bool && type is AnimatorParameterType.Trigger or AnimatorParameterType.Bool))
        {
            WarnOnce(name, $"parameter '{name}' is a {t.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }

    /// <summary>Sets a trigger: it stays set until a transition that needs it fires (and clears it) or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void SetTrigger(int hash) { int i = Param(hash, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    public void ResetTrigger(int hash) { int i = Param(hash, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    /// <summary>Whether a trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && _bools[i]; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public void SetBool(int hash, bool value) { int i = Param(hash, AnimatorParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool, true); return i >= 0 && _bools[i]; }
    public bool GetBool(int hash) { int i = Param(hash, AnimatorParameterType.Bool, true); return i >= 0 && _bools[i]; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) _ints[i] = value; }
    public void SetInteger(int hash, int value) { int i = Param(hash, AnimatorParameterType.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public int GetInteger(int hash) { int i = Param(hash, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) _floats[i] = value; }
    public void SetFloat(int hash, float value) { int i = Param(hash, AnimatorParameterType.Float); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public float GetFloat(int hash) { int i = Param(hash, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }

    public bool HasParameter(string name) { EnsureMachine(); return Controller != null && Controller.FindParameter(name) >= 0; }

    // ------------------------------------------------------------------ playing states

    bool FindState(string name, ref int layer, out int state, string what)
    {
        state = -1;
        EnsureMachine();
        if (Controller == null) { WarnOnce(name, $"{what} '{name}': no controller"); return false; }
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++)
                if ((state = Controller.Layers[i].FindState(name)) >= 0) { layer = i; return true; }
            WarnOnce(name, $"{what} '{name}': no such state in any layer");
            return false;
        }
        // Checked here rather than through ValidLayer so the message text is only built when it is needed.
        if ((uint)layer >= (uint)_layers.Length)
        {
            WarnOnce("layer " + layer, $"{what} '{name}': no layer {layer} (the controller has {_layers.Length})");
            return false;
        }
        state = Controller.Layers[layer].FindState(name);
        if (state < 0) WarnOnce(name, $"{what} '{name}': no such state in layer '{Controller.Layers[layer].Name}'");
        return state >= 0;
    }

    bool FindState(int hash, ref int layer, out int state, string what)
    {
        state = -1;
        EnsureMachine();
        if (Controller == null) return false;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++)
                if ((state = Controller.Layers[i].FindState(hash)) >= 0) { layer = i; return true; }
        }
        else if (ValidLayer(layer, what)) state = Controller.Layers[layer].FindState(hash);
        if (state < 0) WarnOnce("#" + hash, $"{what} #{hash}: no such state");
        return state >= 0;
    }

    /// <summary>
    /// Jumps to a state. <paramref name="layer"/> -1 picks the first layer that has it. <paramref name="normalizedTime"/>
    /// −∞ starts it from the beginning unless it is already the state playing (then nothing changes); any other
    /// value starts (or restarts) it at that normalised time. Events between the old and the new time do not fire.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (FindState(stateName, ref layer, out int s, "Play")) PlayAt(layer, s, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (FindState(stateHash, ref layer, out int s, "Play")) PlayAt(layer, s, normalizedTime);
    }

    void PlayAt(int li, int s, float normalizedTime)
    {
        var L = _layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (L.Fading ? L.Next.State == s : L.Cur.State == s) return;
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime)) { WarnOnce("time", $"Play: normalised time {normalizedTime} refused"); return; }
        L.Cur = Playback.At(s, normalizedTime);
        L.Fading = L.FromSnapshot = false;
        L.Serial++;
    }

    /// <summary>
    /// Cross-fades to a state over <paramref name="normalizedDuration"/> passes of the playing state (0.25: a quarter
    /// of its clip's length). <paramref name="normalizedTime"/> is where the new state starts (−∞: at its beginning,
    /// and nothing happens when it is already playing or being faded to).
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out int s, "CrossFade")) return;
        var L = _layers[layer];
        var playing = Controller!.Layers[layer].States[(L.Fading ? L.Next : L.Cur).State];
        FadeTo(layer, s, normalizedDuration * playing.Length, normalizedTime);
    }

    /// <summary>Like <see cref="CrossFade(string,float,int,float)"/> with the duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (FindState(stateName, ref layer, out int s, "CrossFade")) FadeTo(layer, s, seconds, normalizedTime);
    }

    void FadeTo(int li, int s, float seconds, float normalizedTime)
    {
        var L = _layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (L.Fading ? L.Next.State == s : L.Cur.State == s) return;
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime) || !float.IsFinite(seconds)) { WarnOnce("time", "CrossFade: a time that is not a number refused"); return; }
        StartTransition(li, s, seconds, normalizedTime);
    }

    /// <summary>Back to the start: the rest pose of every animated node, the default states, the parameters' defaults; node paths and event methods are looked up again.</summary>
    public void Rebind()
    {
        EnsureMachine();
        RestoreRestPose();
        if (Controller != null) ResetMachine();
        // The hero rebinds on every attack pose: a rig whose tracks still find the same nodes, with the same
        // components on the animator's node, would bind exactly as before, so the bindings are kept.
        if (_bound && Node != null && BindingHolds()) return;
        _bound = false;
        if (Node != null) EnsureBound();
    }

    // ------------------------------------------------------------------ reading

    public int LayerCount { get { EnsureMachine(); return _layers.Length; } }

    public string GetLayerName(int layer) => ValidLayer(layer, "GetLayerName") ? Controller!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        EnsureMachine();
        for (int i = 0; i < _layers.Length; i++) if (Controller!.Layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer, "GetLayerWeight") ? _layers[layer].Weight : 0f;

    /// <summary>How much a layer after the first overrides the ones under it (0..1; the first layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer, "SetLayerWeight") && layer > 0) _layers[layer].Weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
    }

    /// <summary>The state playing on a layer (while cross-fading: the one being faded out).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer, "GetCurrentStateInfo")) return default;
        var L = _layers[layer];
        var s = Controller!.Layers[layer].States[L.Cur.State];
        return new AnimatorStateInfo(s, layer, L.Cur.Time, StateSpeed(s));
    }

    /// <summary>The state being faded to, or an invalid info when the layer is not cross-fading.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer, "GetNextStateInfo")) return default;
        var L = _layers[layer];
        if (!L.Fading) return default;
        var s = Controller!.Layers[layer].States[L.Next.State];
        return new AnimatorStateInfo(s, layer, L.Next.Time, StateSpeed(s));
    }

    /// <summary>The name of the clip playing on a layer ("" for a state without one); while cross-fading, the outgoing state's.</summary>
    public string GetCurrentClipName(int layer = 0)
    {
        if (!ValidLayer(layer, "GetCurrentClipName")) return "";
        return Controller!.Layers[layer].States[_layers[layer].Cur.State].Clip?.Name ?? "";
    }

    public bool IsInTransition(int layer) => ValidLayer(layer, "IsInTransition") && _layers[layer].Fading;

    public bool HasState(int layer, string stateName)
    {
        EnsureMachine();
        return (uint)layer < (uint)_layers.Length && Controller!.Layers[layer].FindState(stateName) >= 0;
    }

    public bool HasState(int layer, int stateHash)
    {
        EnsureMachine();
        return (uint)layer < (uint)_layers.Length && Controller!.Layers[layer].FindState(stateHash) >= 0;
    }
}
