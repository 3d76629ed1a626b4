using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Police;

// Seated in a police car. The cars themselves come with the traffic; this is the officer's side.
public sealed partial class CopController
{
    /// <summary>
    /// Takes the officer out of his seat and onto the street, where he counts as on screen.
    /// Dragged out by the player, he makes him wanted (a level below 1 becomes 1), so he comes
    /// out hostile; leaving on his own to pursue, the level stays as it is.
    /// </summary>
    public void LeaveCar(bool draggedOut)
    {
        if (!driving) return;
        driving = false;
        Transform.SetParent(null);
        if (rb != null) rb.IsKinematic = false;
        if (m_Capsule != null) m_Capsule.Enabled = true;
        if (agent != null) agent.Enabled = true;
        if (draggedOut && GameManager.wanted < 1f) GameManager.Wanted = 1f;
        startPos = Transform.Position;
        PoliceCount.CopIn(ref _onScreen);
    }
}
