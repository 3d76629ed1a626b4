namespace Valtrix.Game.Combat;

/// <summary>
/// The messages combat sends by name. Anything with a receiver of that name takes part: characters,
/// vehicles and props need no common base, only a method called so.
/// </summary>
public static class DamageMessages
{
    /// <summary>Whole-number damage; sent to the hit object and its parents.</summary>
    public const string TakeDamage = "TakeDamage";

    /// <summary>An explosion frees a prop: loose props get a body, breakables break.</summary>
    public const string EnablePhysics = "EnablePhysics";

    /// <summary>Sent to the main camera when the lock-on marker appears.</summary>
    public const string FaceEnemy = "FaceEnemy";
}
