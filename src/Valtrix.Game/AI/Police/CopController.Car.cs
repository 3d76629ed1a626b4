using Valtrix.Engine.Mathematics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.AI.Police;

// Seated in a police car. The car seats him and lets him out (dragged out by the player, or
// stopped near a wanted player to give chase); this is the officer's side of it.
public sealed partial class CopController : IVehicleOccupant
{
    bool IVehicleOccupant.driving { get => driving; set => driving = value; }

    bool IVehicleOccupant.IsOfficer => true;

    /// <summary>In the seat he is off the street: not on screen, gun away, no shot pending.</summary>
    void IVehicleOccupant.OnSeated()
    {
        driving = true;
        _aimLeft = -1f;
        ShowGun(false);
        if (agent != null && agent.Enabled) agent.ResetPath();
        PoliceCount.CopOut(ref _onScreen);
    }

    // The car has already cleared the seat flag and made the player wanted if he was pulled out.
    void IVehicleOccupant.OnDraggedOut() => GetOut(draggedOut: false);

    /// <summary>
    /// Takes the officer out of his seat and onto the street, where he counts as on screen.
    /// Dragged out by the player, he makes him wanted (a level below 1 becomes 1), so he comes
    /// out hostile; leaving on his own to pursue, the level stays as it is.
    /// </summary>
    public void LeaveCar(bool draggedOut)
    {
        if (!driving) return;
        GetOut(draggedOut);
    }

    private void GetOut(bool draggedOut)
    {
        driving = false;
        Transform.SetParent(null);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        if (m_Capsule != null) m_Capsule.Enabled = true;
        if (agent != null) agent.Enabled = true;
        _animator?.SetBool("DriveCar", false);
        if (draggedOut && GameManager.wanted < 1f) GameManager.Wanted = 1f;
        startPos = Transform.Position;
        // A fresh decision soon, and his first shot after a moment on his feet.
        NextActionTimer = GameRandom.Range(1f, 3f);
        shootTimer = 1f;
        PoliceCount.CopIn(ref _onScreen);
    }
}
