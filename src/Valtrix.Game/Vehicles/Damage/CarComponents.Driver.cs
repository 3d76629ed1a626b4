using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Damage;

// The NPC at the wheel: copied into the seat at start, dragged out when the player takes the car.
public partial class CarComponents
{
    public const string DragOutTrigger = "DragOut";

    /// <summary>The character template for this car's driver: an officer for police cars and tanks.</summary>
    protected virtual SceneObject? DriverTemplate()
    {
        var templates = NpcDriverTemplates.Current;
        if (templates == null) return null;
        var name = Object.Name;
        if ((name.Contains("Police", StringComparison.Ordinal) || name.Contains("Tank", StringComparison.Ordinal)) && templates.cop != null)
            return templates.cop;
        if (templates.peoples.Length == 0) return null;
        return templates.peoples[GameRandom.Range(0, templates.peoples.Length)];
    }

    /// <summary>The driver's animation pose in the seat; a bike's rider sits differently.</summary>
    protected virtual string SeatPoseBool => "DriveCar";
    protected virtual string SeatPoseFloat => "CarStatus";
    protected virtual float SeatPose => 3f;
    protected virtual bool ZeroSeatedDriver => true;

    protected void SpawnDriver()
    {
        var template = DriverTemplate();
        if (template == null || sitPoint == null) return;
        var npc = SceneObject.Instantiate(template, sitPoint.Position, sitPoint.Rotation);
        npc.SetActive(true);
        Seat(npc, sitPoint, SeatPoseBool, SeatPoseFloat, SeatPose, zeroLocal: ZeroSeatedDriver);
        driver = npc;
    }

    /// <summary>Puts a character in a seat with its walking parts off.</summary>
    protected static void Seat(SceneObject npc, Transform seat, string poseBool, string poseFloat, float pose, bool zeroLocal)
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

    /// <summary>Drags the driver out to the main handle; a pedestrian flees, an officer makes the player wanted.</summary>
    public void ExitNpcDriver()
    {
        var npc = driver;
        if (npc == null) return;
        var handle = handleTrigger ?? Transform;
        npc.Transform.SetParent(null);
        npc.Transform.SetPositionAndRotation(handle.Position, handle.Rotation);
        Release(npc, SeatPoseBool, SeatPoseFloat);
        driver = null;
    }

    protected static void Release(SceneObject npc, string poseBool, string poseFloat)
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
        if (brain.IsOfficer && GameManager.wanted < 1f) GameManager.Wanted = 1f;
        brain.driving = false;
        brain.OnDraggedOut();
    }
}
