namespace Valtrix.Engine.Physics;

/// <summary>Base of all colliders. The shape types and the physics world fill this in.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with, found up the hierarchy.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();
}

/// <summary>A simulated body. The physics world fills this in.</summary>
public partial class Rigidbody : Component
{
}
