using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>Putting an NPC into a vehicle's seat and pulling him out again: cars and bikes alike.</summary>
public static class SeatedCharacter
{
    public const string DragOutTrigger = "DragOut";

    /// <summary>Puts a character in a seat with its walking parts off.</summary>
    public static void Seat(SceneObject npc, Transform seat, string poseBool, string poseFloat, float pose, bool zeroLocal)
    {
        var brain = npc.GetComponent<IVehicleOccupant>();
        if (brain != null)
        {
            brain.driving = true;
            brain.OnSeated();
        }
        var agent = npc.GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = false;
        npc.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        npc.Transform.SetParent(seat);
        if (zeroLocal) npc.Transform.LocalPosition = Vector3.Zero;
        var rb = npc.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        var col = npc.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        var animator = npc.GetComponent<Animator>();
        if (animator != null)
        {
            animator.SetBool(poseBool, true);
            animator.SetFloat(poseFloat, pose);
        }
    }

    /// <summary>
    /// Out of the seat and on his feet. Pulled out by the player (<paramref name="byPlayer"/>), an
    /// officer makes him wanted; thrown clear of a wreck, he does not.
    /// </summary>
    public static void Release(SceneObject npc, string poseBool, string poseFloat, bool byPlayer = true)
    {
        var rb = npc.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        var col = npc.GetComponent<Collider>();
        if (col != null) col.Enabled = true;
        var animator = npc.GetComponent<Animator>();
        if (animator != null && animator.Enabled && npc.ActiveInHierarchy)
        {
            animator.SetBool(poseBool, false);
            animator.SetFloat(poseFloat, 0f);
            animator.SetTrigger(DragOutTrigger);
        }
        var agent = npc.GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.AreaMask = NavAreas.AllAreas;
            agent.Enabled = true;
        }
        var brain = npc.GetComponent<IVehicleOccupant>();
        if (brain == null) return;
        if (byPlayer && brain.IsOfficer && GameManager.wanted < 1f) GameManager.Wanted = 1f;
        brain.driving = false;
        brain.OnDraggedOut();
    }
}
