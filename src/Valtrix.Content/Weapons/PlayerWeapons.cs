/*
 * Builds the player's weapon objects under one mount on the right hand and hands them to a new
 * WeaponsHandler. EquipWithHud runs Equip first and the HUD second, since the HUD reads the guns
 * back from the handler. Equip calls BuildGun for each catalogue gun, stores the result by slot
 * and leaves just the fists visible. Pictures lists its sprites in catalogue order and the HUD
 * reads them by slot, so the catalogue must stay sorted by slot, starting at 1.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;

namespace Valtrix.Content.Weapons;

/// <summary>
/// Puts the weapons in the player's right hand: a mount on the hand bone holds the fists' wraps
/// and the seven gun models (each with its <see cref="Gun"/>, muzzle flash, left-hand grip and
/// sounds), and the player gets the <see cref="WeaponsHandler"/> with its lock-on marker.
/// </summary>
public static class PlayerWeapons
{
    /// <summary>The mount sits in the palm; weapon +Z runs along the fingers' pointing line (the hand's -Y).</summary>
    public static readonly Vector3 MountOffset = new(0f, -0.065f, 0.01f);
    /// <summary>
    /// A quarter turn about X carries the weapon's +Z to the hand's -Y and its +Y to the hand's +Z.
    /// </summary>
    public static readonly Quaternion MountRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// Two thin bands across the fist, leaving a gap from z -0.03 to 0.018 where the hand shows
    /// through.
    /// </summary>
    private static readonly ModelBox[] WrapBoxes =
    {
        new(new(-0.043f, -0.034f, 0.018f), new(0.043f, 0.034f, 0.05f), new Color(0.92f, 0.92f, 0.9f)),
        new(new(-0.041f, -0.032f, -0.05f), new(0.041f, 0.032f, -0.03f), new Color(0.92f, 0.92f, 0.9f)),
    };

    public static Sprite FistsPicture => WeaponPictures.Of("Fists", WeaponCatalog.FistBoxes, front: true);

    public static Sprite PictureOf(WeaponTuning weapon) => WeaponPictures.Of(weapon.Name, weapon.Boxes);

    /// <summary>Pictures by slot, 0 the fists.</summary>
    public static IReadOnlyList<Sprite> Pictures() => new[] { FistsPicture }.Concat(WeaponCatalog.Guns.Select(PictureOf)).ToArray();

    /// <summary>The weapons in the hand and the combat HUD on the scene's canvas; call after the player's controls are wired.</summary>
    public static WeaponsHandler EquipWithHud(World world, SceneObject player, SceneObject camera, SceneObject? canvas, ObjectPooler? pool)
    {
        // Has to come before the HUD, whose weapon entries look up their guns in this handler.
        // Without a canvas the player is still armed.
        var handler = Equip(world, player, pool);
        if (canvas != null)
            CombatHud.Build(world, canvas, handler, Game.Player.MyPlayerInput.instance, camera.GetComponent<Game.Player.PlayerCamera>());
        return handler;
    }

    /// <summary>
    /// Adds a new mount and handler on every call, so call it once per player. A null pool is
    /// accepted, but projectile weapons then get no rocket template.
    /// </summary>
    public static WeaponsHandler Equip(World world, SceneObject player, ObjectPooler? pool)
    {
        var animator = player.GetComponent<Animator>();
        // With no animator or no such bone, the weapons hang from the player's root instead, at
        // the same small offset.
        var hand = animator?.GetBoneTransform(HumanBodyBones.RightHand) ?? player.Transform;
        var mount = new SceneObject("WeaponMount", world);
        mount.Transform.SetParent(hand, worldPositionStays: false);
        mount.Transform.LocalPosition = MountOffset;
        mount.Transform.LocalRotation = MountRotation;

        // Indexed by slot, not by catalogue position; a slot no weapon claims stays null.
        var objects = new SceneObject?[WeaponSlots.Count];
        var fists = new SceneObject("Fists", world);
        fists.Transform.SetParent(mount.Transform, worldPositionStays: false);
        fists.AddComponent(new MeshRenderer { Mesh = WeaponModels.MeshOf("FistWraps", WrapBoxes), Material = WeaponModels.Material });
        objects[0] = fists;

        foreach (var weapon in WeaponCatalog.Guns)
        {
            var gun = BuildGun(world, weapon, mount.Transform, pool);
            // Built complete, then hidden, so the fists in slot 0 are the weapon showing at the
            // start.
            gun.SetActive(false);
            objects[weapon.Slot] = gun;
        }

        var marker = LockOnMarker(world, player);
        return player.AddComponent<WeaponsHandler>(h =>
        {
            h.weaponsObj = objects;
            h.boneSpineAim = animator?.GetBoneTransform(HumanBodyBones.Spine);
            h.targetPointer = marker.Transform;
            h.noGunSprite = FistsPicture;
            h.weaponMount = mount.Transform;
        });
    }

    /// <summary>
    /// Assembles one gun: the model at the root, with muzzle, left-hand grip and, for the launcher,
    /// a loaded rocket as children. The Gun component comes after these because it is given
    /// references to them.
    /// </summary>
    private static SceneObject BuildGun(World world, WeaponTuning weapon, Transform mount, ObjectPooler? pool)
    {
        var o = new SceneObject(weapon.Name, world);
        o.Transform.SetParent(mount, worldPositionStays: false);
        o.AddComponent(new MeshRenderer { Mesh = WeaponModels.MeshOf(weapon.Name, weapon.Boxes), Material = WeaponModels.Material });

        var muzzle = new SceneObject("Muzzle", world);
        muzzle.Transform.SetParent(o.Transform, worldPositionStays: false);
        muzzle.Transform.LocalPosition = weapon.Muzzle;
        // Turns the muzzle's +Y to point along the weapon's +Z, the way the barrel faces.
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // It neither plays by itself nor emits over time, so particles appear only when a burst is
        // asked for. The cap of 32 has room for one burst of either size set below, 10 or 20.
        var flash = (ParticleSystem)muzzle.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Looping = false, EmissionRate = 0f, StartLifetime = 0.06f, StartSpeed = 2.5f,
            StartSize = weapon.Projectile != null ? 0.35f : 0.16f, EndSizeScale = 0.3f, ConeAngle = 18f, ShapeRadius = 0.01f,
            StartColor = new Color(1f, 0.9f, 0.45f), EndColor = new Color(1f, 0.5f, 0.1f, 0f), MaxParticles = 32,
        });

        var grip = new SceneObject("LeftGrip", world);
        grip.Transform.SetParent(o.Transform, worldPositionStays: false);
        grip.Transform.LocalPosition = weapon.LeftGrip;

        // Stays null for every weapon but the rocket launcher, and the Gun is given that null.
        SceneObject? rocketVisual = null;
        if (weapon.Slot == WeaponSlots.RocketLauncher)
        {
            rocketVisual = new SceneObject("LoadedRocket", world);
            rocketVisual.Transform.SetParent(o.Transform, worldPositionStays: false);
            rocketVisual.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.78f);
            rocketVisual.AddComponent(new MeshRenderer
            {
                Mesh = WeaponModels.MeshOf("RocketHead", new[] { new ModelBox(new(-0.035f, -0.035f, 0f), new(0.035f, 0.035f, 0.12f), new Color(0.75f, 0.2f, 0.12f)) }),
                Material = WeaponModels.Material,
            });
        }

        var source = (AudioSource)o.AddComponent(new AudioSource { Volume = 0.9f });
        // Finds the pool's template whose name equals the weapon's projectile name, taking the
        // first match. The result is null for a weapon without a projectile, without a pool or
        // when no name matches, so renaming a pooled object breaks the link silently.
        var template = weapon.Projectile == null ? null : pool?.itemsToPool.FirstOrDefault(i => i.objectToPool?.Name == weapon.Projectile)?.objectToPool;
        o.AddComponent<Gun>(g =>
        {
            g.gunName = weapon.Name;
            g.gunType = weapon.GunType;
            g.fireRate = weapon.FireRate;
            g.damage = weapon.Damage;
            g.shootRange = weapon.Range;
            g.recoil = weapon.Spread;
            g.clipSize = weapon.ClipSize;
            // The gun starts with a full clip.
            g.clipAmmo = weapon.ClipSize;
            g.ammoSlot = weapon.Slot;
            g.realoadTimer = weapon.ReloadSeconds;
            g.rocket = template;
            g.rocketVisual = rocketVisual;
            g.isThrowable = weapon.Throwable;
            g.needsIK = weapon.NeedsIK;
            g.gunSprite = PictureOf(weapon);
            g.muzzleParticle = flash;
            g.muzzleBurst = weapon.Projectile != null ? 20 : 10;
            g.gunFireSource = source;
            g.gunShot = WeaponSounds.Shot(weapon);
            g.gunReload = WeaponSounds.Reload(weapon);
            g.leftIkTrans = grip.Transform;
            g.leftIkPos = weapon.LeftGrip;
            g.lineSegment = 16;
            g.flightTime = 1f;
            // Clears the player's bit from the default mask so that the gun's rays pass through
            // the shooter. If the index were 3, 1 << 3 is 8 and bit 3 would be switched off,
            // leaving the others alone.
            g.layer = Engine.Physics.Layers.DefaultRaycastLayers & ~(1 << SceneContract.GameLayers.PlayerIndex);
            g.aimOffset = weapon.Throwable ? o.Transform : null;
        });
        // Only throwables get a line, and it starts disabled.
        if (weapon.Throwable)
            o.AddComponent(new LineRenderer { StartWidth = 0.05f, EndWidth = 0.05f, StartColor = new Color(1f, 0.9f, 0.3f, 0.8f), EndColor = new Color(1f, 0.5f, 0.1f, 0.3f), Enabled = false });
        return o;
    }

    /// <summary>
    /// The marker hangs from the player just as a starting place; the handler receives its
    /// transform as the target pointer. The material is unlit so the red stays the same in shadow.
    /// </summary>
    private static SceneObject LockOnMarker(World world, SceneObject player)
    {
        var marker = new SceneObject("LockOnMarker", world);
        marker.Transform.SetParent(player.Transform, worldPositionStays: false);
        var b = new MeshBuilder("LockOn");
        var red = new Color(1f, 0.15f, 0.1f);
        // A downward arrow: a wide head over a short shaft, facing the camera.
        PropsArrow(b, red);
        marker.AddComponent(new MeshRenderer { Mesh = b.Build()[0], Material = new Material(Color.White) { Name = "LockOn", Unlit = true }, CastShadows = false });
        return marker;
    }

    /// <summary>
    /// Three flat boxes stacked without overlap, with widths of 0.10, 0.32 and 0.18 from top to
    /// bottom, suggest the arrow. The tip is at y = 0, so the marker's position is the point it
    /// indicates.
    /// </summary>
    private static void PropsArrow(MeshBuilder b, Color c)
    {
        b.Box(new Vector3(-0.05f, 0.12f, -0.01f), new Vector3(0.05f, 0.35f, 0.01f), c, bottom: true);
        b.Box(new Vector3(-0.16f, 0.05f, -0.01f), new Vector3(0.16f, 0.12f, 0.01f), c, bottom: true);
        b.Box(new Vector3(-0.09f, 0f, -0.01f), new Vector3(0.09f, 0.05f, 0.01f), c, bottom: true);
    }
}
