namespace Valtrix.Engine.Physics;

/// <summary>How a force argument is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next step; mass matters.</summary>
    Force,
    /// <summary>Metres per second squared over the next step; mass ignored.</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once; mass matters.</summary>
    Impulse,
    /// <summary>Metres per second, applied at once; mass ignored.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Sweeps fast bodies so they do not tunnel through thin walls.</summary>
    Continuous,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The project default: triggers are ignored.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
