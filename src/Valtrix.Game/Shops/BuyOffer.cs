using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>What the world's offers (items and weapons) share: the player stepping up opens the buy dialog.</summary>
internal static class BuyOffer
{
    /// <summary>The player's own root collider, not a part of a car or a ragdoll tagged like it.</summary>
    public static bool IsPlayerRoot(Collider other) =>
        other.CompareTag(SceneContract.GameTags.Player) && other.Transform.Parent == null && !GameManager.inCar;

    public static UiBuyItem? Dialog(ref UiBuyItem? cached)
    {
        if (cached != null && cached.Object.IsAlive()) return cached;
        cached = SceneObject.FindObjectOfType<UiBuyItem>();
        if (cached == null) DebugLog.LogWarning("No buy dialog in this scene.");
        return cached;
    }

    /// <summary>Takes the offer out of the world, with its model if that stands apart (in a room drawn only while the player is in).</summary>
    public static void Withdraw(SceneObject offer, SceneObject? display)
    {
        display?.SetActive(false);
        offer.SetActive(false);
    }

    /// <summary>Opens the dialog for a new visit; false (and nothing shown) while the last one goes on.</summary>
    public static bool Open(ref RevisitGuard visit, Collider other, UiBuyItem dialog, string title, string des, int price, Action buy, Action rent)
    {
        var player = other.Transform.Root;
        if (visit.Holds(player)) return false;
        visit.Arm(player);
        dialog.Init(title, des, price);
        dialog.actionAdsDone = rent;
        dialog.actionCashDone = buy;
        dialog.Show();
        return true;
    }
}
