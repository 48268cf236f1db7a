namespace Vortana.Engine;

/// <summary>
/// Common base of nodes and components: something that can be destroyed. A destroyed object answers
/// that it no longer exists; <c>if (obj)</c> is the usual test, and it is false for null too.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>False once the object has been destroyed (at the end of the frame its destroy was asked in).</summary>
    public bool Exists => !_destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o._destroyed;
}

/// <summary>Marks a private field as editor data: set from templates and copied when a node is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of templates and instantiation copies (it starts at its default in a copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }
