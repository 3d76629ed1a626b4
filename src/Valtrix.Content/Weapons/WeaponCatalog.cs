using System.Numerics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Weapons;

namespace Valtrix.Content.Weapons;

/// <summary>A box of a weapon model, in the weapon's own space: +Z the barrel, +Y the top, the grip at the origin.</summary>
public readonly record struct ModelBox(Vector3 Min, Vector3 Max, Color Colour);

/// <summary>The tuning, the model and the sound character of one weapon.</summary>
public sealed record WeaponTuning
{
    public required int Slot { get; init; }
    public required int GunType { get; init; }
    public float FireRate { get; init; } = 0.3f;
    public int Damage { get; init; } = 10;
    public float Range { get; init; } = 60f;
    public float Spread { get; init; }
    public int ClipSize { get; init; } = 6;
    public float ReloadSeconds { get; init; } = 1.5f;
    /// <summary>Pooled projectile template; none for bullets.</summary>
    public string? Projectile { get; init; }
    public bool Throwable { get; init; }
    /// <summary>Hands on the gun while aiming; the shoulder launcher rests on its own.</summary>
    public bool NeedsIK { get; init; } = true;
    /// <summary>Where the shot leaves (and projectiles start).</summary>
    public Vector3 Muzzle { get; init; }
    /// <summary>Where the left hand holds on.</summary>
    public Vector3 LeftGrip { get; init; }
    public required ModelBox[] Boxes { get; init; }
    public ShotSound Sound { get; init; } = new();

    public string Name => WeaponSlots.Names[Slot];
}

/// <summary>A shot's character: length, pitch of its crack and weight of its thump.</summary>
public sealed record ShotSound(float Seconds = 0.25f, float Crack = 1f, float Thump = 0.5f, float Decay = 18f, int Seed = 1);

/// <summary>The seven guns of slots 1 to 7 with their tuning, low-poly models and sounds.</summary>
public static class WeaponCatalog
{
    private static readonly Color Steel = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Dark = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Light = new(0.42f, 0.43f, 0.45f);
    private static readonly Color Wood = new(0.45f, 0.27f, 0.13f);
    private static readonly Color Olive = new(0.3f, 0.36f, 0.2f);
    private static readonly Color Tan = new(0.62f, 0.55f, 0.38f);

    private static ModelBox B(float x0, float y0, float z0, float x1, float y1, float z1, Color c) => new(new(x0, y0, z0), new(x1, y1, z1), c);

    public static readonly WeaponTuning Pistol = new()
    {
        Slot = WeaponSlots.Pistol, GunType = 1, FireRate = 0.3f, Damage = 25, Range = 60f, Spread = 0.008f, ClipSize = 12, ReloadSeconds = 1.4f,
        Muzzle = new(0f, 0.07f, 0.19f), LeftGrip = new(0f, -0.02f, -0.01f),
        Boxes = new[]
        {
            B(-0.016f, 0.04f, -0.04f, 0.016f, 0.09f, 0.18f, Steel),   // slide
            B(-0.012f, 0.05f, 0.18f, 0.012f, 0.075f, 0.19f, Dark),    // muzzle
            B(-0.018f, -0.07f, -0.045f, 0.018f, 0.045f, 0.0f, Dark),   // grip
            B(-0.006f, 0.0f, 0.005f, 0.006f, 0.012f, 0.05f, Dark),    // trigger guard
            B(-0.004f, 0.09f, 0.15f, 0.004f, 0.1f, 0.16f, Light),     // sight
        },
        Sound = new(0.22f, 1.1f, 0.45f, 22f, 11),
    };

    public static readonly WeaponTuning Shotgun = new()
    {
        Slot = WeaponSlots.Shotgun, GunType = 2, FireRate = 0.9f, Damage = 60, Range = 25f, Spread = 0.03f, ClipSize = 6, ReloadSeconds = 2f,
        Muzzle = new(0f, 0.05f, 0.78f), LeftGrip = new(0f, 0.0f, 0.38f),
        Boxes = new[]
        {
            B(-0.022f, 0.03f, -0.05f, 0.022f, 0.08f, 0.22f, Steel),   // receiver
            B(-0.016f, 0.045f, 0.22f, 0.016f, 0.075f, 0.78f, Dark),   // barrel
            B(-0.02f, 0.0f, 0.3f, 0.02f, 0.04f, 0.5f, Wood),          // pump
            B(-0.02f, -0.07f, -0.06f, 0.02f, 0.03f, -0.0f, Wood),     // grip
            B(-0.024f, -0.04f, -0.42f, 0.024f, 0.06f, -0.06f, Wood),  // stock
        },
        Sound = new(0.45f, 0.6f, 1f, 9f, 23),
    };

    public static readonly WeaponTuning AssaultRifle = new()
    {
        Slot = WeaponSlots.AssaultRifle, GunType = 2, FireRate = 0.1f, Damage = 20, Range = 80f, Spread = 0.015f, ClipSize = 30, ReloadSeconds = 1.8f,
        Muzzle = new(0f, 0.06f, 0.66f), LeftGrip = new(0f, 0.0f, 0.3f),
        Boxes = new[]
        {
            B(-0.024f, 0.02f, -0.06f, 0.024f, 0.09f, 0.3f, Olive),    // body
            B(-0.012f, 0.05f, 0.3f, 0.012f, 0.072f, 0.66f, Dark),     // barrel
            B(-0.02f, 0.0f, 0.24f, 0.02f, 0.06f, 0.42f, Dark),        // handguard
            B(-0.016f, -0.16f, 0.08f, 0.016f, 0.02f, 0.15f, Dark),    // magazine
            B(-0.018f, -0.08f, -0.05f, 0.018f, 0.02f, 0.0f, Dark),    // grip
            B(-0.022f, -0.03f, -0.4f, 0.022f, 0.07f, -0.06f, Olive),  // stock
            B(-0.006f, 0.09f, 0.0f, 0.006f, 0.12f, 0.2f, Dark),       // carry handle
        },
        Sound = new(0.3f, 0.9f, 0.7f, 16f, 37),
    };

    public static readonly WeaponTuning Uzi = new()
    {
        Slot = WeaponSlots.Uzi, GunType = 1, FireRate = 0.07f, Damage = 12, Range = 45f, Spread = 0.025f, ClipSize = 25, ReloadSeconds = 1.5f,
        Muzzle = new(0f, 0.06f, 0.3f), LeftGrip = new(0f, -0.05f, 0.0f),
        Boxes = new[]
        {
            B(-0.025f, 0.02f, -0.08f, 0.025f, 0.09f, 0.24f, Steel),   // body
            B(-0.01f, 0.045f, 0.24f, 0.01f, 0.065f, 0.3f, Dark),      // barrel
            B(-0.016f, -0.15f, -0.03f, 0.016f, 0.02f, 0.02f, Dark),   // grip and magazine
            B(-0.008f, 0.09f, -0.06f, 0.008f, 0.1f, 0.2f, Light),     // top rail
        },
        Sound = new(0.16f, 1.3f, 0.35f, 28f, 41),
    };

    public static readonly WeaponTuning Sniper = new()
    {
        Slot = WeaponSlots.Sniper, GunType = 2, FireRate = 1.2f, Damage = 100, Range = 200f, Spread = 0f, ClipSize = 5, ReloadSeconds = 2.2f,
        Muzzle = new(0f, 0.055f, 0.92f), LeftGrip = new(0f, 0.0f, 0.32f),
        Boxes = new[]
        {
            B(-0.022f, 0.02f, -0.1f, 0.022f, 0.08f, 0.4f, Tan),       // body
            B(-0.01f, 0.045f, 0.4f, 0.01f, 0.065f, 0.92f, Dark),      // long barrel
            B(-0.018f, 0.1f, 0.02f, 0.018f, 0.14f, 0.3f, Dark),       // scope
            B(-0.024f, 0.095f, 0.26f, 0.024f, 0.145f, 0.3f, Dark),    // scope bell
            B(-0.018f, -0.07f, -0.07f, 0.018f, 0.02f, -0.02f, Tan),   // grip
            B(-0.022f, -0.05f, -0.5f, 0.022f, 0.07f, -0.1f, Tan),     // stock
        },
        Sound = new(0.6f, 0.75f, 1f, 7f, 53),
    };

    public static readonly WeaponTuning RocketLauncher = new()
    {
        Slot = WeaponSlots.RocketLauncher, GunType = 3, FireRate = 1.5f, Damage = 0, Range = 0f, ClipSize = 1, ReloadSeconds = 2.5f,
        Projectile = ProjectileTemplates.Rocket, NeedsIK = false,
        Muzzle = new(0f, 0.1f, 0.8f), LeftGrip = new(0f, -0.02f, 0.3f),
        Boxes = new[]
        {
            B(-0.06f, 0.04f, -0.5f, 0.06f, 0.16f, 0.7f, Olive),       // tube
            B(-0.07f, 0.03f, 0.68f, 0.07f, 0.17f, 0.76f, Dark),       // front ring
            B(-0.07f, 0.03f, -0.54f, 0.07f, 0.17f, -0.46f, Dark),     // back ring
            B(-0.018f, -0.1f, -0.04f, 0.018f, 0.04f, 0.02f, Dark),    // grip
            B(-0.018f, -0.08f, 0.26f, 0.018f, 0.04f, 0.32f, Dark),    // fore grip
            B(-0.03f, 0.16f, 0.0f, -0.01f, 0.22f, 0.16f, Dark),       // sight
        },
        Sound = new(0.9f, 0.35f, 0.6f, 4f, 67),
    };

    public static readonly WeaponTuning Grenade = new()
    {
        Slot = WeaponSlots.Grenade, GunType = 4, FireRate = 1f, Damage = 0, Range = 0f, ClipSize = 1, ReloadSeconds = 0.8f,
        Projectile = ProjectileTemplates.Grenade, Throwable = true, NeedsIK = false,
        Muzzle = new(0f, 0.03f, 0.03f), LeftGrip = Vector3.Zero,
        Boxes = GrenadeBoxes,
        Sound = new(0.25f, 0.3f, 0.1f, 10f, 79),
    };

    /// <summary>The grenade's shape, shared by the one in the hand and the one thrown.</summary>
    public static ModelBox[] GrenadeBoxes => new[]
    {
        B(-0.035f, -0.04f, -0.035f, 0.035f, 0.05f, 0.035f, Olive),
        B(-0.04f, -0.03f, -0.025f, 0.04f, 0.04f, 0.025f, Olive),
        B(-0.025f, -0.03f, -0.04f, 0.025f, 0.04f, 0.04f, Olive),
        B(-0.015f, 0.05f, -0.015f, 0.015f, 0.075f, 0.015f, Light),   // fuse head
        B(0.015f, 0.02f, -0.008f, 0.03f, 0.075f, 0.008f, Light),     // lever
    };

    private static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    private static readonly Color SkinShade = new(0.7f, 0.5f, 0.38f);
    private static readonly Color Wrap = new(0.93f, 0.93f, 0.9f);

    /// <summary>A clenched fist seen from the front, for the HUD and the wheel: four fingers, the thumb across, a wrap at the wrist.</summary>
    public static ModelBox[] FistBoxes => new[]
    {
        B(-0.048f, -0.06f, 0f, 0.048f, 0.02f, 0.03f, SkinShade),
        B(-0.046f, 0.0f, 0.03f, -0.024f, 0.05f, 0.05f, Skin),
        B(-0.023f, 0.0f, 0.03f, -0.001f, 0.054f, 0.05f, SkinShade),
        B(0.0f, 0.0f, 0.03f, 0.022f, 0.052f, 0.05f, Skin),
        B(0.023f, 0.0f, 0.03f, 0.045f, 0.046f, 0.05f, SkinShade),
        B(-0.05f, -0.03f, 0.05f, 0.012f, -0.004f, 0.065f, Skin),
        B(-0.046f, -0.085f, 0f, 0.046f, -0.06f, 0.03f, Wrap),
    };

    /// <summary>Slots 1 to 7 in order.</summary>
    public static readonly IReadOnlyList<WeaponTuning> Guns = new[] { Pistol, Shotgun, AssaultRifle, Uzi, Sniper, RocketLauncher, Grenade };
}
