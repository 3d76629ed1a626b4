using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;
using Valtrix.Game.Player;

namespace Valtrix.Game.Vehicles.Entry;

/// <summary>The player's on-foot parts that are switched off while he sits in a vehicle.</summary>
[Serializable]
public sealed class CharacterComponents
{
    public Rigidbody? myRigidbody;
    public Collider? myCollider;
    public NavObstacle? navObstacle;
    public ThirdPersonCharacter? myThirdPersonCharacter;
    public ThirdPersonUserControl? myThirdPersonUserControl;
    public IWeaponsState? myWeaponsHandler;
}
