/*
 * Creates a card under the given parent, fills it with one widget per ad asset, and returns its
 * NativeUIManager. AddText and AddPicture create a widget, attach the matching element component
 * and add it to a shared list; the stars and the button are built by hand and added the same way.
 * That list becomes the manager's elements, through which Init and SetDefaults reach the widgets.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Utilities.Layout;

namespace Valtrix.Ads.Native;

/// <summary>Builds a native ad slot from the engine's widgets: icon, headline, stars, body, image, advertiser, price, store, button, ad-choices.</summary>
public static class NativeUIBuilder
{
    /// <summary>
    /// The size must leave room for fixed offsets: the image area is size.X - 16 by size.Y - 160,
    /// so a 300 by 250 card gives 284 by 90, and a height of 160 or less leaves none.
    /// </summary>
    public static NativeUIManager Build(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2 pivot)
    {
        var card = UIFactory.CreateImage(parent, name, new Color(0.97f, 0.97f, 0.95f, 0.97f));
        card.RectTransform.Place(anchor, offset, size, pivot);
        var root = card.Object;
        var ui = root.AddComponent<NativeUIManager>();
        var elements = new List<NativeUIBase>();

        T AddText<T>(string n, Vector2 at, Vector2 sz, float font, Color colour, TextAnchor align = TextAnchor.UpperLeft) where T : NativeUIText, new()
        {
            var t = UIFactory.CreateText(root, n, "", font, align);
            t.Color = colour;
            t.WordWrap = true;
            t.RectTransform.Place(new Vector2(0, 0), at, sz, new Vector2(0, 0));
            var e = t.Object.AddComponent<T>();
            // Fill returns early without this reference, so the element would never write its
            // text.
            e.text = t;
            elements.Add(e);
            return e;
        }

        // The host parameter lets the main image sit under its mask instead of directly on the
        // card; anchorAt defaults to the (0, 0) corner.
        T AddPicture<T>(SceneObject host, string n, Vector2 at, Vector2 sz, Color colour, Vector2? anchorAt = null) where T : NativeUIPicture, new()
        {
            var img = UIFactory.CreateImage(host, n, colour);
            img.RectTransform.Place(anchorAt ?? new Vector2(0, 0), at, sz, new Vector2(0, 0));
            var label = UIFactory.CreateText(img.Object, "Label", "", 12);
            label.Color = Color.White;
            label.RectTransform.Stretch(2);
            var e = img.Object.AddComponent<T>();
            e.img = img;
            e.label = label;
            elements.Add(e);
            return e;
        }

        var dark = new Color(0.12f, 0.12f, 0.14f);
        AddPicture<NativeUIIcon>(root, "Icon", new Vector2(8, 8), new Vector2(56, 56), new Color(0.2f, 0.45f, 0.85f));
        AddText<NativeUIHeadLine>("Headline", new Vector2(72, 6), new Vector2(size.X - 110, 24), 18, dark);
        AddText<NativeUIAdvertiser>("Advertiser", new Vector2(72, 30), new Vector2(160, 18), 13, new Color(0.35f, 0.35f, 0.4f));
        var stars = UIFactory.Child(root, "Stars");
        stars.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(72, 48), new Vector2(100, 16), new Vector2(0, 0));
        var star = stars.AddComponent<NativeUIStar>();
        star.starImgs = Enumerable.Range(0, 5).Select(i =>
        {
            var s = UIFactory.CreateImage(stars, "Star" + i, new Color(1f, 0.75f, 0.1f));
            // Filled lets NativeUIStar draw part of a star through FillAmount: a rating of 4.5
            // fills four stars and half of the fifth.
            s.Type = ImageType.Filled;
            s.RectTransform.Place(new Vector2(0, 0), new Vector2(i * 18, 0), new Vector2(15, 15), new Vector2(0, 0));
            return s;
        }).ToArray();
        elements.Add(star);
        AddPicture<NativeUIAdChoice>(root, "AdChoices", new Vector2(-26, 4), new Vector2(22, 22), new Color(0.4f, 0.6f, 0.9f), new Vector2(1, 0));
        AddText<NativeUIBody>("Body", new Vector2(8, 70), new Vector2(size.X - 16, 36), 13, dark);

        var mask = UIFactory.Child(root, "ImageMask");
        var maskRect = mask.GetComponent<RectTransform>()!;
        maskRect.Place(new Vector2(0, 0), new Vector2(8, 108), new Vector2(size.X - 16, size.Y - 160), new Vector2(0, 0));
        var image = AddPicture<NativeUIImages>(mask, "Image", Vector2.Zero, maskRect.SizeDelta, new Color(0.3f, 0.3f, 0.36f), new Vector2(0.5f, 0.5f));
        // AddPicture sets a (0, 0) pivot; with the centre anchor, a centre pivot keeps the image
        // in the middle of the mask when KeepRatio resizes it.
        image.img!.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.parentMask = maskRect;
        var keep = image.Object.AddComponent<KeepRatio>();
        keep.sampleRect = maskRect;
        keep.mode = KeepRatio.Mode.FullObject;
        // No sizing is needed yet: NativeUIImages.Show sets the ratio from the picture and calls
        // Resize.
        keep.playAwake = false;
        image.ratio = keep;

        AddText<NativeUIPrice>("Price", new Vector2(8, size.Y - 44), new Vector2(70, 18), 13, dark);
        AddText<NativeUIStore>("Store", new Vector2(80, size.Y - 44), new Vector2(90, 18), 13, dark);
        var cta = UIFactory.CreateButton(root, "CallToAction", "", new Color(0.1f, 0.65f, 0.25f));
        cta.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(130, 36), new Vector2(1, 1));
        // The button brings its own Text, so AddText is not used. The component sits on the button
        // object, which is what NativeUIActionToCall registers as the call to action.
        var ctaText = cta.Object.GetComponentsInChildren<Text>()[0];
        var action = cta.Object.AddComponent<NativeUIActionToCall>();
        action.text = ctaText;
        elements.Add(action);

        ui.elements = elements.ToArray();
        return ui;
    }
}
