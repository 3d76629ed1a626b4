/*
 * Builds one hidden buy panel and hands back the UiBuyItem that drives it. CityShops.Build calls
 * Build once and passes the result to both the gun racks and the showroom, so their offers share
 * these widgets. That is why the title, description and price start empty: they belong to
 * whichever offer is being shown.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>The buy dialog the world's offers share: a title, a line about the thing, pay or rent with an ad, close.</summary>
public static class BuyDialog
{
    private static readonly Color Panel = new(0.07f, 0.08f, 0.11f, 0.96f);
    private static readonly Color Cash = new(0.16f, 0.55f, 0.24f);
    private static readonly Color Ads = new(0.85f, 0.5f, 0.1f);

    public static UiBuyItem Build(World world, SceneObject canvas)
    {
        var holder = UIFactory.Child(canvas, "BuyItemDialog");
        holder.GetComponent<RectTransform>()!.Stretch();
        var panel = UIFactory.CreateImage(holder, "Content", Panel);
        // The y offsets grow downward: 0 anchors to the top edge and 1 to the bottom. In the 330
        // high panel the title takes 18 to 60, the description 70 to 160 and the buttons 206 to
        // 302, so a taller description has 46 to spare.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 330));
        var title = UIFactory.CreateText(panel.Object, "Title", "", 32);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(540, 42), new Vector2(0.5f, 0));
        var des = UIFactory.CreateText(panel.Object, "Description", "", 20);
        des.WordWrap = true;
        des.Color = new Color(0.8f, 0.82f, 0.86f);
        des.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(540, 90), new Vector2(0.5f, 0));

        var cash = UIFactory.CreateButton(panel.Object, "Cash", "", Cash);
        cash.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-140, -28), new Vector2(240, 96), new Vector2(0.5f, 1));
        Caption(cash.Object, "BUY", -26f);
        // The button's own label is found by the child name "Text", and the lookup fails on null
        // if that name changes. Caption names its extra line "Caption" so the two stay apart.
        var price = cash.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!;
        price.FontSize = 34;
        price.Bold = true;
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(8, 14), new Vector2(220, 44), new Vector2(0.5f, 0.5f));
        var dollar = UIFactory.CreateText(cash.Object, "Dollar", "$", 30);
        dollar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 14), new Vector2(30, 44), new Vector2(0, 0.5f));

        var ads = UIFactory.CreateButton(panel.Object, "Ads", "", Ads);
        ads.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(140, -28), new Vector2(240, 96), new Vector2(0.5f, 1));
        Caption(ads.Object, "RENT", -26f);
        var adsLabel = ads.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!;
        adsLabel.Content = "Watch an ad";
        adsLabel.FontSize = 24;
        adsLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(220, 44), new Vector2(0.5f, 0.5f));

        var close = UIFactory.CreateButton(panel.Object, "Close", "X", new Color(0.35f, 0.35f, 0.4f));
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(44, 44), new Vector2(1, 0));

        // Only the panel is switched off. The holder stays active, and it carries both the
        // UiBuyItem and the till's sound source, so neither is disabled along with the panel.
        panel.Object.SetActive(false);
        return (UiBuyItem)holder.AddComponent(new UiBuyItem
        {
            txtTitle = title,
            txtDes = des,
            txtCash = price,
            contentView = panel.Object,
            cashButton = cash,
            adsButton = ads,
            closeButton = close,
            cashSound = ShopSounds.FlatSource(holder, ShopSounds.Till()),
        });
    }

    /// <summary>
    /// Adds a small second line to a button. The callers pass -26, above the middle, and move the
    /// main label to +14, below it.
    /// </summary>
    private static void Caption(SceneObject button, string text, float y)
    {
        var t = UIFactory.CreateText(button, "Caption", text, 18);
        t.Color = new Color(1f, 1f, 1f, 0.85f);
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(220, 24), new Vector2(0.5f, 0.5f));
    }
}
