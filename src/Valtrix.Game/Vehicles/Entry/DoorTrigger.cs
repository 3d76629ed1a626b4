using Valtrix.Engine.Core;

namespace Valtrix.Game.Vehicles.Entry;

/// <summary>Marks an entry trigger whose vehicle is not its topmost ancestor.</summary>
public sealed class DoorTrigger : Behaviour
{
    public SceneObject? root;
}
