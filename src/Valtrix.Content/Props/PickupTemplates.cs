/*
 * Builds the pickups that lie in the street. Weapon, Health and Cash each start from Root, which
 * makes the placed object with its trigger sphere, sound source and glowing ring. Spinner then
 * hangs the turning model on it, and a pick component added last carries what the player receives.
 * DressCash does the cash half on its own, so it also works on an object that did not come from
 * Root. Meshes and the glow material are static, built on first use and shared by the pickups.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Pickups;
using Valtrix.Game.Core;

namespace Valtrix.Content.Props;

/// <summary>
/// Pickups: a spinning weapon over a glowing ring for ammunition, a white case with a red cross
/// for health, a bundle of notes for cash. Each is a trigger the player walks into.
/// </summary>
public static class PickupTemplates
{
    /// <summary>
    /// The sphere is centred at FloatHeight, so it reaches from 0.1 m below the object's origin to
    /// 1.5 m above it.
    /// </summary>
    public const float TriggerRadius = 0.8f;
    public const float FloatHeight = 0.7f;

    /// <summary>
    /// Filled on first use and then shared, so a change to one of these meshes shows on every
    /// pickup that uses it. Size is set per object through the model's scale instead, as Weapon
    /// does.
    /// </summary>
    private static Mesh? _health, _cash, _ring;

    public static SceneObject Weapon(World world, WeaponTuning weapon, int giveAmmo, Vector3 at, Transform? parent = null)
    {
        var o = Root(world, "WeaponPick_" + weapon.Name, at, parent);
        var model = Spinner(world, o, WeaponModels.MeshOf(weapon.Name, weapon.Boxes), WeaponModels.Material);
        // Held weapons are hand-sized; lying in the street they are shown larger to be seen.
        model.Transform.LocalScale = new Vector3(weapon.Slot == Game.Combat.Weapons.WeaponSlots.Grenade ? 4f : 1.8f);
        o.AddComponent<WeaponPick>(p =>
        {
            p.addInSlot = weapon.Slot;
            p.giveAmmo = giveAmmo;
            p.autoDeactivate = false;
            p.audioData = WeaponSounds.Pickup();
        });
        return o;
    }

    /// <summary>
    /// Sets only the kind of item; how much health is given is not decided here.
    /// </summary>
    public static SceneObject Health(World world, Vector3 at, Transform? parent = null)
    {
        var o = Root(world, "HealthPick", at, parent);
        Spinner(world, o, _health ??= HealthMesh(), PropModels.Material);
        o.AddComponent<ItemPick>(p =>
        {
            p.m_itemType = ItemPick.ItemType.Health;
            p.autoDeactivate = false;
            p.audioData = WeaponSounds.Pickup();
        });
        return o;
    }

    /// <summary>
    /// Root has already added the sphere collider, so DressCash skips its own trigger setup and
    /// adds only the notes and the pick component.
    /// </summary>
    public static SceneObject Cash(World world, Vector3 at, int amount, Transform? parent = null)
    {
        var o = Root(world, "CashPick", at, parent);
        DressCash(world, o, amount, autoDeactivate: false);
        return o;
    }

    /// <summary>Cash on an existing object: the pool's dropped notes, or one placed in the street.</summary>
    public static void DressCash(World world, SceneObject o, int giveCash, bool autoDeactivate)
    {
        // The sphere collider marks an object that is already set up. A bare object gets the
        // layer, trigger and sound source here, but no ring. Only this block is guarded: each call
        // adds another model and another ItemPick, so dress an object once.
        if (o.GetComponent<SphereCollider>() == null)
        {
            o.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
            o.AddComponent(new SphereCollider { Radius = TriggerRadius, IsTrigger = true, Center = new Vector3(0f, FloatHeight, 0f) });
            o.AddComponent(new AudioSource { SpatialBlend = 1f, Volume = 0.6f, MaxDistance = 30f });
        }
        Spinner(world, o, _cash ??= CashMesh(), PropModels.Material);
        o.AddComponent<ItemPick>(p =>
        {
            p.m_itemType = ItemPick.ItemType.Cash;
            p.giveCash = giveCash;
            p.autoDeactivate = autoDeactivate;
            p.audioData = WeaponSounds.Pickup();
        });
    }

    /// <summary>
    /// The position is written after parenting, so the given point is a world position whatever the
    /// parent's own place.
    /// </summary>
    private static SceneObject Root(World world, string name, Vector3 at, Transform? parent)
    {
        var o = new SceneObject(name, world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        if (parent != null) o.Transform.SetParent(parent);
        o.Transform.Position = at;
        o.AddComponent(new SphereCollider { Radius = TriggerRadius, IsTrigger = true, Center = new Vector3(0f, FloatHeight, 0f) });
        o.AddComponent(new AudioSource { SpatialBlend = 1f, Volume = 0.6f, MaxDistance = 30f });
        var ring = new SceneObject("Ring", world);
        // Without keeping its world position the ring lands on the pickup's origin, wherever the
        // pickup stands.
        ring.Transform.SetParent(o.Transform, worldPositionStays: false);
        ring.AddComponent(new MeshRenderer { Mesh = _ring ??= RingMesh(), Material = Glow, CastShadows = false });
        return o;
    }

    private static Material? _glow;
    private static Material Glow => _glow ??= new Material(Color.White) { Name = "PickupGlow", Unlit = true };

    /// <summary>
    /// The spin sits on this child and not on the root, so the trigger and the ring stay still. The
    /// model is raised to the trigger's centre and returned so that Weapon can enlarge it.
    /// </summary>
    private static SceneObject Spinner(World world, SceneObject o, Mesh mesh, Material material)
    {
        var model = new SceneObject("Model", world);
        model.Transform.SetParent(o.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0f, FloatHeight, 0f);
        model.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        model.AddComponent<PickupSpin>();
        return model;
    }

    private static Mesh HealthMesh()
    {
        var b = new MeshBuilder("HealthPack");
        b.BoxAround(Vector3.Zero, new Vector3(0.42f, 0.3f, 0.18f), new Color(0.95f, 0.95f, 0.93f));
        var red = new Color(0.85f, 0.08f, 0.08f);
        // The case is 0.18 deep, so its faces lie at z -0.09 and 0.09. Bars 0.01 thick centred at
        // 0.095 rest on the face from 0.09 to 0.1, and the cross shows on both sides as the case
        // turns.
        foreach (float z in new[] { -0.095f, 0.095f })
        {
            b.BoxAround(new Vector3(0f, 0f, z), new Vector3(0.2f, 0.06f, 0.01f), red);
            b.BoxAround(new Vector3(0f, 0f, z), new Vector3(0.06f, 0.2f, 0.01f), red);
        }
        b.BoxAround(new Vector3(0f, 0.17f, 0f), new Vector3(0.14f, 0.04f, 0.04f), new Color(0.3f, 0.3f, 0.3f));
        return b.Build()[0];
    }

    private static Mesh CashMesh()
    {
        var b = new MeshBuilder("Cash");
        var note = new Color(0.35f, 0.68f, 0.35f);
        var band = new Color(0.9f, 0.85f, 0.6f);
        // Three bundles at heights -0.06, 0 and 0.06, each 0.05 thick, leave gaps of 0.01. The
        // band is slightly taller and deeper than the notes, or it would be lost inside them.
        for (int k = 0; k < 3; k++)
        {
            float y = -0.06f + k * 0.06f;
            b.BoxAround(new Vector3(0f, y, 0f), new Vector3(0.36f, 0.05f, 0.17f), note);
            b.BoxAround(new Vector3(0f, y, 0f), new Vector3(0.06f, 0.055f, 0.175f), band);
        }
        return b.Build()[0];
    }

    private static Mesh RingMesh()
    {
        var b = new MeshBuilder("PickupRing");
        // Lifted 0.03 so the disc does not lie in the same plane as the ground and flicker. The
        // second colour has zero alpha, which makes the glow fade out.
        b.GlowDisc(new Vector3(0f, 0.03f, 0f), 0.7f, new Color(1f, 0.9f, 0.4f, 0.9f), new Color(1f, 0.75f, 0.2f, 0f));
        return b.Build()[0];
    }
}
