using Vortana.Engine.Assets;

namespace Vortana.Engine.Animation;

public enum AnimatorParameterType : byte { Trigger, Bool, Int, Float }

/// <summary>A value gameplay code sets on the animator for transitions to test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, bool defaultBool, int defaultInt, float defaultFloat)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultBool = defaultBool;
        DefaultInt = defaultInt;
        DefaultFloat = defaultFloat;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public int Index { get; }
    public bool DefaultBool { get; }
    public int DefaultInt { get; }
    public float DefaultFloat { get; }
}

public enum ConditionMode : byte
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    GreaterOrEqual,
    LessOrEqual,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(int parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>Index into <see cref="AnimatorController.Parameters"/>.</summary>
    public int Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>A way out of a state (or out of any state) to another one.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int target, AnimatorCondition[] conditions, float? exitTime, float duration, float offset, bool canInterrupt, bool toSelf)
    {
        Target = target;
        Conditions = conditions;
        HasExitTime = exitTime.HasValue;
        ExitTime = exitTime ?? 0f;
        Duration = duration;
        Offset = offset;
        CanInterrupt = canInterrupt;
        CanTransitionToSelf = toSelf;
    }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Target { get; }
    public AnimatorCondition[] Conditions { get; }
    /// <summary>Whether the transition waits for the state's normalised time to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    /// <summary>Cross-fade seconds (0: a cut).</summary>
    public float Duration { get; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; }
    /// <summary>Whether this transition may start while the layer is still cross-fading, cutting that fade short.</summary>
    public bool CanInterrupt { get; }
    /// <summary>For any-state transitions: whether it may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>A state of a layer: the clip it plays, how fast, whether it loops, and its transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, AnimationClip? clip, bool loop, float speed, int speedParameter)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Loop = loop;
        Speed = speed;
        SpeedParameter = speedParameter;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public int Index { get; }
    public AnimationClip? Clip { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>A float parameter the speed is multiplied by, or -1.</summary>
    public int SpeedParameter { get; }
    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();

    /// <summary>Seconds one pass of the state lasts at speed 1 (a state without a clip counts as one second).</summary>
    public float Length => Clip?.Length ?? 1f;
}

/// <summary>One state machine of a controller. Later layers override earlier ones on the nodes their clips animate.</summary>
public sealed class AnimatorLayer
{
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> _byHash = new();

    internal AnimatorLayer(string name, int index, float weight, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Name = name;
        Index = index;
        DefaultWeight = weight;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyState;
        foreach (var s in states)
        {
            _byName[s.Name] = s.Index;
            _byHash.TryAdd(s.Hash, s.Index);
        }
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>How much the layer overrides the layers under it (the first layer always counts fully).</summary>
    public float DefaultWeight { get; }
    public AnimatorState[] States { get; }
    public int DefaultState { get; }
    /// <summary>Transitions tried from whatever state is playing, before that state's own.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Index of the state with that name ("Name" or "Layer.Name"), or -1.</summary>
    public int FindState(string name)
    {
        if (_byName.TryGetValue(name, out int i)) return i;
        // Gameplay code often names states with their layer in front: "Base.Attack".
        if (name.Length > Name.Length + 1 && name[Name.Length] == '.' && name.StartsWith(Name, StringComparison.Ordinal))
        {
            var alt = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
            if (alt.TryGetValue(name.AsSpan(Name.Length + 1), out i)) return i;
        }
        return -1;
    }

    public int FindState(int hash) => _byHash.TryGetValue(hash, out int i) ? i : -1;
}

/// <summary>
/// A data-driven animation controller: parameters and layers of states and transitions. Shared by every
/// animator that uses it; all playback state lives in the <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, int> _params = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> _paramHashes = new();

    internal AnimatorController(string name, string source, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        Source = source;
        Parameters = parameters;
        Layers = layers;
        foreach (var p in parameters)
        {
            _params[p.Name] = p.Index;
            _paramHashes.TryAdd(p.Hash, p.Index);
        }
        var clips = new List<AnimationClip>();
        foreach (var l in layers)
            foreach (var s in l.States)
                if (s.Clip != null && !clips.Contains(s.Clip)) clips.Add(s.Clip);
        Clips = clips.ToArray();
    }

    public string Name { get; }
    /// <summary>The file it was read from.</summary>
    public string Source { get; }
    public AnimatorParameter[] Parameters { get; }
    public AnimatorLayer[] Layers { get; }
    /// <summary>Every clip its states play, each once.</summary>
    public AnimationClip[] Clips { get; }

    public int FindParameter(string name) => _params.TryGetValue(name, out int i) ? i : -1;
    public int FindParameter(int hash) => _paramHashes.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Reads a controller from JSON text; clips named by asset path are loaded from <paramref name="assets"/>.</summary>
    public static AnimatorController FromJson(string json, string source, AssetDatabase? assets = null) =>
        AnimationLoader.ParseController(json, source, source, assets);

    public override string ToString() => $"controller {Name}";
}
