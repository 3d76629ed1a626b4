/*
 * Lays out the fighting part of the canvas and wires it to the player's weapons handler. Build
 * makes the weapon box and damage flash, refills the attack button's icons, then has BuildWheel
 * make the wheel and hooks the box's click to it. The slot number is the shared key: pictures,
 * sectors and weapon entries use it as their index, with 0 for the fists. The handler must hold
 * its guns before Build runs, because the entries ask it for them.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Combat.Hud;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Combat.Wheel;
using Valtrix.Game.Player;

namespace Valtrix.Content.Weapons;

/// <summary>
/// The combat HUD on the game canvas: the weapon picture with the ammunition counter (a button that
/// opens the wheel), the red damage flash, the weapon wheel with its eight sectors, pictures and
/// centre label, and the switcher, wheel and number keys that choose weapons.
/// </summary>
public static class CombatHud
{
    public const string WheelName = "WeaponWheel";
    public const float WheelSize = 520f;
    /// <summary>
    /// Radius of the ring's hole as a share of the outer radius: 0.34 of 260 is about 88 canvas
    /// units. Wedge cuts the hole with it and BuildWheel centres the pictures with it, so the two
    /// stay in step.
    /// </summary>
    public const float InnerFraction = 0.34f;
    public const int SectorTextureSize = 256;

    private static readonly Color SectorNormal = new(0.08f, 0.09f, 0.11f, 0.78f);
    private static readonly Color SectorLit = new(0.95f, 0.68f, 0.12f, 0.9f);

    /// <summary>
    /// A null input leaves the attack button as it is and a null camera is skipped; the rest is
    /// built either way. The returned wheel's panel starts hidden.
    /// </summary>
    public static WeaponWheel Build(World world, SceneObject canvas, WeaponsHandler handler, MyPlayerInput? input, PlayerCamera? camera)
    {
        var pictures = PlayerWeapons.Pictures();
        // Each lookup falls back one level when its path is missing: DefaultUI to MainUI, MainUI
        // to the canvas itself.
        var main = canvas.Transform.Find("MainUI")?.Object ?? canvas;
        var onFoot = canvas.Transform.Find("MainUI/DefaultUI")?.Object ?? main;

        // The weapon in hand, top right beside the minimap.
        var box = UIFactory.CreateImage(onFoot, "WeaponHud", new Color(0f, 0f, 0f, 0.5f));
        box.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-236f, 20f), new Vector2(176f, 116f), new Vector2(1f, 0f));
        var picture = UIFactory.CreateImage(box.Object, "WeaponPicture", Color.White);
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), WeaponPictures.Size, new Vector2(0.5f, 0f));
        picture.Sprite = pictures[0];
        // Lets the pointer through to the box, which carries the button.
        picture.RaycastTarget = false;
        var ammo = UIFactory.CreateText(box.Object, "Ammo", " ", 24);
        ammo.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(170f, 28f), new Vector2(0.5f, 1f));
        ammo.Bold = true;
        ammo.Shadow = 2f;
        handler.curGunImage = picture;
        handler.curGunAmmo = ammo;

        // The red flash when hurt, over everything but the menus.
        var flash = UIFactory.CreateImage(main, "DamageOverlay", new Color(0.8f, 0.02f, 0.02f, 0f));
        flash.RectTransform.Stretch();
        flash.RaycastTarget = false;
        flash.Object.SetActive(false);
        var overlay = main.AddComponent<DamageOverlay>(d => d.overlay = flash);
        handler.damageOverlay = overlay;

        if (input != null)
        {
            // Emptied first so a second call replaces the icons; an icon's index must stay equal
            // to its weapon slot.
            input.listAttackIcons.Clear();
            input.listAttackIcons.AddRange(pictures);
            var icon = input.imgAttackIcon;
            if (icon != null)
            {
                icon.Enabled = true;
                icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(96f, 48f));
                // The button's word moves under the picture so both read.
                var word = icon.Transform.Parent?.Find("Label")?.Object.GetComponent<Text>();
                word?.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(120f, 26f), new Vector2(0.5f, 1f));
                input.InitWeaponIcon(0);
            }
        }

        var wheel = BuildWheel(world, canvas, handler, pictures);
        var button = box.Object.AddComponent<Button>();
        button.Clicked += wheel.OnWeaponClick;
        if (camera != null) camera.weaponsWheel = wheel.wheelParent;
        return wheel;
    }

    private static WeaponWheel BuildWheel(World world, SceneObject canvas, WeaponsHandler handler, IReadOnlyList<Sprite> pictures)
    {
        var panel = UIFactory.CreateImage(canvas, WheelName, new Color(0f, 0f, 0f, 0.35f));
        panel.RectTransform.Stretch();
        var ring = UIFactory.Child(panel.Object, "Ring");
        ring.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelSize, WheelSize));

        var sectors = new WheelSector[WeaponWheel.SectorCount];
        var entries = new Weapon?[WeaponSlots.Count];
        var centreLabels = UIFactory.Child(ring, "Centre");
        centreLabels.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 90f));

        // The wheel, switcher and number keys live on an object beside the panel, not inside it,
        // so hiding the panel does not deactivate them.
        var host = UIFactory.Child(canvas, "CombatControls");
        var wheel = host.AddComponent<WeaponWheel>(w => w.wheelParent = panel.Object);

        for (int k = 0; k < WeaponWheel.SectorCount; k++)
        {
            var img = UIFactory.CreateImage(ring, "Sector" + k, Color.White);
            img.RectTransform.Stretch();
            img.RaycastTarget = false;
            // The sprite spans the whole ring with just this slice drawn, so the image is
            // stretched over the ring and needs no rotation.
            img.Sprite = Wedge(k, SectorNormal);
            sectors[k] = new WheelSector { wheel = img, highlightSprite = Wedge(k, SectorLit) };

            // The weapon's picture sits in the middle of its sector and is the sector's touch button.
            float a = SectorAngle(k) * MathF.PI / 180f;
            // Halfway between hole and rim: 260 * 1.34 * 0.5 is about 174, so sector 0's picture
            // lands at (0, -174), which is above the centre because y grows downward.
            float r = WheelSize * 0.5f * (1f + InnerFraction) * 0.5f;
            var pic = UIFactory.CreateImage(ring, "Weapon" + k, Color.White);
            pic.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), new Vector2(120f, 60f));
            pic.Sprite = pictures[k];
            // A copy for each pass: the click handlers run after the loop, and capturing k itself
            // would hand them all its final value.
            int index = k;
            var button = pic.Object.AddComponent<Button>();
            button.Clicked += () => wheel.OnWeaponSwitchClick(index);
        }

        // The markers: the centre and the corners between sectors, a little outside the ring so the
        // triangles cover the whole drawn slice.
        var dots = new RectTransform?[WeaponWheel.SectorCount + 1];
        dots[0] = Dot(ring, "Dot0", Vector2.Zero);
        // Dividing by the cosine of half a sector puts the corners at 260 / 0.924, about 281, so
        // the straight line between two neighbours touches the ring's edge instead of cutting
        // across it.
        float corner = WheelSize * 0.5f / MathF.Cos(MathF.PI / WeaponWheel.SectorCount);
        for (int j = 1; j <= WeaponWheel.SectorCount; j++)
        {
            // Corner j is where sector j - 1 begins: j = 1 gives -90 - 22.5 = -112.5 degrees. The
            // last sector ends back at corner 1. The 22.5 is half of SectorAngle's 45-degree step
            // and must change with it.
            float a = (SectorAngle(j - 1) - 22.5f) * MathF.PI / 180f;
            dots[j] = Dot(ring, "Dot" + j, new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);
        }

        var name = UIFactory.CreateText(centreLabels, "Name", "Fists", 22);
        name.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(230f, 40f), new Vector2(0.5f, 0f));
        name.Bold = true;
        name.Shadow = 2f;
        centreLabels.AddComponent<NameDisplay>(n => n._text = name);
        // One entry per slot; just the fists' entry starts active, matching the name label's first
        // text.
        for (int k = 0; k < entries.Length; k++)
        {
            var entry = UIFactory.Child(centreLabels, "Entry" + k);
            entry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(170f, 40f), new Vector2(0.5f, 1f));
            var count = UIFactory.CreateText(entry, "Ammo", k == 0 ? " " : "", 22);
            count.RectTransform.Stretch();
            int slot = k;
            var weapon = entry.AddComponent<Weapon>(w =>
            {
                w.Index = slot;
                w.Name = WeaponSlots.DisplayName(slot);
                // Read once here, so the handler's weapon objects must already be in place.
                w.myGun = handler.GunOf(slot);
                w.weaponHandler = handler;
            });
            if (k > 0) entry.AddComponent<AmmoDisplay>(d => { d._text = count; d.m_Weapon = weapon; d.displayCurrentWeaponAmmo = false; });
            entry.SetActive(k == 0);
            entries[k] = weapon;
        }

        var switcher = host.AddComponent<WeaponSwitcher>(s =>
        {
            s.Weapons = entries;
            s.weapHandler = handler;
        });
        host.AddComponent<WeaponNumberKeys>(n => n.switcher = switcher);
        // The wheel component was added early so the click handlers could refer to it; its parts
        // are assigned now that they exist.
        wheel.wheels = sectors;
        wheel.dots = dots;
        wheel.switcher = switcher;
        panel.Object.SetActive(false);
        return wheel;
    }

    /// <summary>Screen angle of a sector's middle: sector 0 straight up, then clockwise.</summary>
    public static float SectorAngle(int k) => -90f + k * 45f;

    private static RectTransform Dot(SceneObject parent, string name, Vector2 offset)
    {
        var o = UIFactory.Child(parent, name);
        return o.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(2f, 2f));
    }

    /// <summary>
    /// Keyed by sector and colour, so building the wheel again reuses the textures already drawn.
    /// Callers share the sprites, and a change to one shows wherever it is used.
    /// </summary>
    private static readonly Dictionary<(int, Color), Sprite> Wedges = new();

    /// <summary>A ring slice of 45 degrees round the sector's middle, drawn once per colour.</summary>
    public static Sprite Wedge(int k, Color colour)
    {
        if (Wedges.TryGetValue((k, colour), out var s)) return s;
        int n = SectorTextureSize;
        var tex = new Texture(n, n) { Name = "WheelSector" + k };
        float mid = SectorAngle(k);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                if (r > 1f || r < InnerFraction) continue;
                float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                // The difference is wrapped into -180 to 180 before Abs, because Atan2 stays in
                // that range while the sector middles run up to 225. For sector 7, a pixel at -140
                // gives -365, then -5, 535, 175 and -5 again, so it is 5 degrees off.
                float off = MathF.Abs(((angle - mid) % 360f + 540f) % 360f - 180f);
                // Stopping at 22 rather than 22.5 leaves a one-degree gap between neighbouring
                // slices.
                if (off > 22f) continue;
                // A thin bright rim at the outside edge.
                var px = r > 0.96f || off > 21f ? colour with { A = MathF.Min(1f, colour.A + 0.15f), R = MathF.Min(1f, colour.R + 0.2f), G = MathF.Min(1f, colour.G + 0.2f), B = MathF.Min(1f, colour.B + 0.2f) } : colour;
                tex.SetPixel(x, y, px);
            }
        tex.MarkChanged();
        s = new Sprite(tex) { Name = tex.Name };
        Wedges[(k, colour)] = s;
        return s;
    }
}
