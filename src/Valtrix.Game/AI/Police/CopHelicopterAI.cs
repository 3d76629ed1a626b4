using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Helicopters;

namespace Valtrix.Game.AI.Police;

/// <summary>
/// The police helicopter: flies over the walkable mesh after the player at a hover height above
/// him, rotors at full spin, and leaves (is removed) once he is no longer wanted and far off.
/// </summary>
public sealed class CopHelicopterAI : Behaviour
{
    public const float MainRotorSpeed = 1480f;
    public const float TailRotorSpeed = 1440f;
    public const float FollowDistance = 30f;
    public const float RemoveDistance = 130f;
    public const float DefaultHoverHeight = 15f;

    public Rigidbody? myRb;
    public Transform? player;
    public HeliRotorController? mainRotor;
    public HeliRotorController? tailRotor;
    public float distance;
    public NavAgent? myAgent;
    /// <summary>How far above the player it flies; high enough to clear the street's trees and lamps.</summary>
    public float hoverHeight = DefaultHoverHeight;

    [NonSerialized] private bool _counted;

    protected override void OnEnable()
    {
        FindParts();
        PoliceCount.HelicopterIn(ref _counted);
    }

    protected override void OnStart() => FindParts();

    protected override void OnDisable() => PoliceCount.HelicopterOut(ref _counted);

    protected override void OnDestroy() => PoliceCount.HelicopterOut(ref _counted);

    private void FindParts()
    {
        myRb ??= GetComponent<Rigidbody>();
        myAgent ??= GetComponent<NavAgent>();
        player ??= GameManager.instance?.player ?? SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
    }

    protected override void OnUpdate()
    {
        player ??= GameManager.instance?.player;
        if (player == null) return;
        float dt = Time.DeltaTime;
        distance = Vector3.Distance(Transform.Position, player.Position);
        float spin = Math.Clamp(4f * dt, 0f, 1f);
        if (mainRotor != null) mainRotor.RotarSpeed += (MainRotorSpeed - mainRotor.RotarSpeed) * spin;
        if (tailRotor != null) tailRotor.RotarSpeed += (TailRotorSpeed - tailRotor.RotarSpeed) * spin;
        if (myAgent != null && myAgent.IsActiveAndEnabled)
        {
            // The offset is height above the mesh below; aim for a hover height above the player.
            float wanted = player.Position.Y - myAgent.NextPosition.Y + hoverHeight;
            myAgent.BaseOffset += (wanted - myAgent.BaseOffset) * Math.Clamp(dt, 0f, 1f);
            if (distance > FollowDistance) myAgent.SetDestination(player.Position);
        }
        if (distance > RemoveDistance && GameManager.wanted == 0f) SceneObject.Destroy(Object);
    }
}
