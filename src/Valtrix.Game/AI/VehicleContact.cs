using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI;

/// <summary>What a person on foot reads from a car touching it.</summary>
public static class VehicleContact
{
    /// <summary>Faster than this a car knocks a person down; slower it only scares.</summary>
    public const float KillingSpeed = 10f;

    public static bool IsVehicle(Collision collision) => collision.Collider.CompareTag(SceneContract.GameTags.Vehicle);

    /// <summary>
    /// A car the traffic drives: running someone over with it is an accident, not the player's doing,
    /// so it costs him no star and counts as none of his kills.
    /// </summary>
    public static bool IsTraffic(Collision collision) =>
        collision.Transform.Root.Object.GetComponent<Vehicles.AIVehicle>() is { vehicleStatus: Vehicles.AIVehicle.VehicleStatus.AI };

    /// <summary>
    /// The car's speed at the contact. The solver has already pushed the car back by the time
    /// contacts are read, so on first contact the speed it came in with is the relative velocity.
    /// </summary>
    public static float Speed(Collision collision, bool entering)
    {
        float body = collision.Rigidbody?.Velocity.Length() ?? 0f;
        return entering ? MathF.Max(body, collision.RelativeVelocity.Length()) : body;
    }

    /// <summary>The direction the car pushes: its own forward.</summary>
    public static System.Numerics.Vector3 Push(Collision collision) => collision.Rigidbody?.Transform.Forward ?? collision.Transform.Forward;
}
