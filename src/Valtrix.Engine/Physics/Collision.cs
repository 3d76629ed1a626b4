using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

/// <summary>A point where two colliders touch; the normal points at the receiving side.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a behaviour learns about a contact: the other side, its body, how hard they met and where.
/// One instance per touching pair and side, refilled every step: read it in the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new();

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>This side's velocity minus the other's at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Count;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal List<ContactPoint> ContactList => _contacts;
}
