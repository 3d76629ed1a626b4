using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;
using Valtrix.Game.Combat.Weapons;

namespace Valtrix.Game.Shops;

/// <summary>
/// A weapon on offer in the world: bought, its rounds are the player's to keep and the offer is
/// gone for good; rented with an ad, the rounds are there until the next start and the offer comes back.
/// </summary>
public sealed class BuyGun : Behaviour
{
    public string title = "";
    public string des = "";
    public int price;
    public string saveID = "";
    public string ammo = "0";
    public int addInSlot = WeaponSlots.Pistol;
    public UiBuyItem? buyDialog;
    private RevisitGuard _visit;

    /// <summary>The model on show, when it is not under the offer itself.</summary>
    public SceneObject? display;
    public WeaponsHandler? weapons;

    public bool Bought => saveID.Length > 0 && Preferences.HasKey(saveID);

    protected override void OnStart()
    {
        if (Bought) BuyOffer.Withdraw(Object, display);
    }

    protected override void OnUpdate()
    {
        if (_visit.Armed) _visit.Track();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!BuyOffer.IsPlayerRoot(other)) return;
        var dialog = BuyOffer.Dialog(ref buyDialog);
        if (dialog != null) BuyOffer.Open(ref _visit, other, dialog, title, des, price, Buy, Rent);
    }

    /// <summary>The rounds the offer gives; stored text that is not a count gives none.</summary>
    public int Rounds => WeaponsHandler.TryParseAmmo(ammo, out int n) ? n : 0;

    public void Buy()
    {
        if (saveID.Length > 0)
        {
            Preferences.SetString(saveID, ammo);
            Preferences.Save();
        }
        Give(store: true);
        BuyOffer.Withdraw(Object, display);
    }

    public void Rent()
    {
        Give(store: false);
        BuyOffer.Withdraw(Object, display);
    }

    private void Give(bool store)
    {
        var handler = weapons ??= SceneObject.FindObjectOfType<WeaponsHandler>();
        if (handler == null || addInSlot <= 0 || addInSlot >= handler.slotsAmmo.Length) return;
        handler.slotsAmmo[addInSlot] += Rounds;
        if (store) handler.SetGun(WeaponSlots.Names[addInSlot], handler.slotsAmmo[addInSlot]);
    }
}
