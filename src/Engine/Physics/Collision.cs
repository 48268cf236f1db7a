using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vortana.Engine.Physics;

/// <summary>One point of a contact, seen from the collider that receives the report.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        Impulse = impulse;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World point between the two surfaces.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider toward this one (up when this one stands on a ground).</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
    /// <summary>Normal impulse the solver applied at this point in the last step (N·s).</summary>
    public float Impulse { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

[InlineArray(Collision.MaxContacts)]
internal struct ContactBuffer
{
    ContactPoint _first;
}

/// <summary>
/// A collision report handed to <see cref="Component.OnCollisionEnter"/>, Stay and Exit: the other collider, its
/// node and body, the contact points, and the relative velocity and impulse.
/// Each pair of colliders owns one report per side. It never tells of other colliders, so a handler may keep it (the
/// hero keeps its last ground contact and replays it): while the contact lasts it shows the latest step, after the
/// exit it keeps the last one, and when the same two colliders touch again it is taken up again for that contact.
/// <see cref="Clone"/> takes a copy that never changes.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;

    internal ContactBuffer _contacts;
    internal int _count;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The collider of this side that is touching.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider's node.</summary>
    public Node Node => Collider.Node;
    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>Velocity of the other side minus this side's, as they met in the step (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse the solver applied to this side in the last step (N·s), along the contact normals.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"this collision has {_count} contact point(s)");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> destination)
    {
        int n = Math.Min(_count, destination.Length);
        for (int i = 0; i < n; i++) destination[i] = _contacts[i];
        return n;
    }

    public int GetContacts(List<ContactPoint> destination)
    {
        destination.Clear();
        for (int i = 0; i < _count; i++) destination.Add(_contacts[i]);
        return _count;
    }

    /// <summary>A new array of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] Contacts
    {
        get
        {
            var a = new ContactPoint[_count];
            GetContacts(a);
            return a;
        }
    }

    /// <summary>A copy that stays as it is now.</summary>
    public Collision Clone()
    {
        var c = new Collision
        {
            Collider = Collider, ThisCollider = ThisCollider, Rigidbody = Rigidbody,
            RelativeVelocity = RelativeVelocity, Impulse = Impulse,
        };
        c._contacts = _contacts;
        c._count = _count;
        return c;
    }

    // The names gameplay code ported from other engines uses.
    public int contactCount => ContactCount;
    public Vector3 relativeVelocity => RelativeVelocity;
    public Vector3 impulse => Impulse;

    public override string ToString() => $"Collision with '{Collider?.Node?.Name}' ({_count} point(s))";
}
