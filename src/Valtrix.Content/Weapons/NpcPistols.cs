/*
 * Builds two separate pistol objects on an NPC's skeleton, one in the hand and one at the hip,
 * both through Model and from the same catalogue entry. The drawn one starts inactive and the
 * holstered one active, so the caller swaps them by toggling the returned objects.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Weapons;

/// <summary>The pistol an armed NPC carries: in the right hand when drawn, on the right hip when holstered.</summary>
public static class NpcPistols
{
    /// <summary>The drawn pistol, hidden until the fight starts; its sound source is the shot.</summary>
    public static SceneObject InHand(World world, Animator animator)
    {
        var weapon = WeaponCatalog.Pistol;
        // The rig needs this bone; there is no fallback parent here.
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        var gun = Model(world, "Pistol", hand, PlayerWeapons.MountOffset, PlayerWeapons.MountRotation);
        gun.AddComponent<AudioSource>(a => { a.Clip = WeaponSounds.Shot(weapon); a.SpatialBlend = 1f; a.MaxDistance = 80f; });
        gun.SetActive(false);
        return gun;
    }

    /// <summary>The pistol in a black holster at the right hip, muzzle down.</summary>
    public static SceneObject OnHip(World world, Animator animator)
    {
        var hips = animator.GetBoneTransform(HumanBodyBones.Hips)!;
        var holster = new SceneObject("Holster", world);
        holster.Transform.SetParent(hips, worldPositionStays: false);
        holster.Transform.LocalPosition = new Vector3(0.2f, -0.08f, 0f);
        holster.AddComponent(new MeshRenderer { Mesh = Characters.CharacterMeshes.UnitBox, Material = HolsterLeather, CastShadows = false });
        holster.Transform.LocalScale = new Vector3(0.05f, 0.16f, 0.1f);
        var gun = Model(world, "HolsteredPistol", hips, new Vector3(0.2f, -0.04f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        // The holster is first placed and scaled in hip space, then handed to the gun with its
        // world pose kept. The gun is turned half round, so the same local numbers under it would
        // put the holster elsewhere. As the gun's child, it shows, hides and moves with the object
        // returned.
        holster.Transform.SetParent(gun.Transform, worldPositionStays: true);
        return gun;
    }

    /// <summary>
    /// One material shared by all holsters, so changing its colour recolours every NPC's.
    /// </summary>
    private static readonly Material HolsterLeather = new(new Color(0.06f, 0.06f, 0.07f)) { Name = "Holster" };

    /// <summary>
    /// The position and turn are local to the parent bone, so the pistol follows the animation.
    /// </summary>
    private static SceneObject Model(World world, string name, Transform parent, Vector3 at, Quaternion turn)
    {
        var weapon = WeaponCatalog.Pistol;
        var gun = new SceneObject(name, world);
        gun.Transform.SetParent(parent, worldPositionStays: false);
        gun.Transform.LocalPosition = at;
        gun.Transform.LocalRotation = turn;
        gun.AddComponent(new MeshRenderer { Mesh = WeaponModels.MeshOf(weapon.Name, weapon.Boxes), Material = WeaponModels.Material, CastShadows = false });
        return gun;
    }
}
