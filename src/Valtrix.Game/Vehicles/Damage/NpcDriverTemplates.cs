using Valtrix.Engine.Core;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// The characters a car copies into its seat when it starts with a driver: pedestrians, and the
/// police officer for police cars and tanks. The city fills it; without it cars start empty.
/// </summary>
public sealed class NpcDriverTemplates
{
    public static NpcDriverTemplates? Current { get; set; }

    public SceneObject[] peoples = Array.Empty<SceneObject>();
    public SceneObject? cop;
}
