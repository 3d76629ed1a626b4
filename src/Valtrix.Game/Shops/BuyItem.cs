using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;

namespace Valtrix.Game.Shops;

/// <summary>
/// Something in the world that can be bought for good (it is there again at every start) or
/// rented with a rewarded ad until the next start. Either way the thing is made at its spot and
/// the offer goes away.
/// </summary>
public sealed class BuyItem : Behaviour
{
    public SceneObject? itemTemplate;
    public Transform? spawnPoint;
    public string title = "";
    public string des = "";
    public int price;
    public string saveID = "";
    public UiBuyItem? buyDialog;
    private RevisitGuard _visit;

    /// <summary>The model on show, when it is not under the offer itself.</summary>
    public SceneObject? display;

    /// <summary>The copy made by the purchase or the rent, if any.</summary>
    [NonSerialized] public SceneObject? created;

    public bool Bought => saveID.Length > 0 && Preferences.GetInt(saveID, 0) == 1;

    protected override void OnStart()
    {
        if (!Bought) return;
        CreateItem();
        BuyOffer.Withdraw(Object, display);
    }

    protected override void OnUpdate()
    {
        if (_visit.Armed) _visit.Track();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BuyOffer.IsPlayerRoot(other)) return;
        if (itemTemplate == null)
        {
            DebugLog.LogWarning($"BuyItem '{Name}': nothing to sell (no template).");
            return;
        }
        var dialog = BuyOffer.Dialog(ref buyDialog);
        if (dialog != null) BuyOffer.Open(ref _visit, other, dialog, title, des, price, Buy, Rent);
    }

    public void Buy()
    {
        CreateItem();
        if (saveID.Length > 0)
        {
            Preferences.SetInt(saveID, 1);
            Preferences.Save();
        }
        BuyOffer.Withdraw(Object, display);
    }

    public void Rent()
    {
        CreateItem();
        BuyOffer.Withdraw(Object, display);
    }

    private void CreateItem()
    {
        if (itemTemplate == null) return;
        if (created != null && created.IsAlive()) return; // a late second reward makes no second copy
        var at = spawnPoint ?? Transform;
        created = SceneObject.Instantiate(itemTemplate, at.Position, at.Rotation);
        created.Name = itemTemplate.Name;
        // A template kept inactive gives an inactive copy.
        created.SetActive(true);
    }
}
