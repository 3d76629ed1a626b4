using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Content.Player;

/// <summary>
/// The player on foot: the procedural humanoid in the player's own clothes, on a frozen-rotation
/// capsule body, moved by the character mover from the HUD's joystick, with feet planted by IK.
/// </summary>
public static class PlayerBuilder
{
    public const string Name = "Player";
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.3f;
    public const float Mass = 70f;

    /// <summary>Ray length of the ground check; a little longer than the mover's 0.1 so contact slop never reads as falling.</summary>
    public const float GroundCheckDistance = 0.3f;

    public static readonly HumanoidAppearance Look = new()
    {
        Skin = new Color(0.84f, 0.64f, 0.5f),
        Hair = new Color(0.12f, 0.08f, 0.05f),
        Shirt = new Color(0.85f, 0.22f, 0.16f),
        Pants = new Color(0.16f, 0.2f, 0.32f),
        Shoes = new Color(0.92f, 0.92f, 0.9f),
        HairStyle = HairStyle.Short,
    };

    /// <summary>Builds the player at a spot, reading the joystick of <paramref name="input"/> (or the scene's sink).</summary>
    public static SceneObject Build(World world, Vector3 position, float yaw, MyPlayerInput? input = null)
    {
        var player = HumanoidBuilder.Build(world, Name, Look);
        player.Tag = SceneContract.GameTags.Player;
        player.Layer = SceneContract.GameLayers.PlayerIndex;
        player.Transform.Position = position;
        player.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);

        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = CapsuleHeight;
            c.Radius = CapsuleRadius;
            c.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
            // A sliding capsule: no friction against walls or the pavement it is carried over.
            c.Friction = 0f;
        });
        player.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = Mass;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
        });
        player.AddComponent<ThirdPersonCharacter>(c =>
        {
            c.m_GroundCheckDistance = GroundCheckDistance;
            c.m_StepInterval = 0.42f;
            c.footsSoundActive = true;
            c.m_FootstepSounds = PlayerSounds.Footsteps();
        });
        player.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.7f; a.MaxDistance = 40f; });
        player.AddComponent<ThirdPersonUserControl>(u => u.m_Input = input);
        PlayerSkinCatalog.Dress(player);

        var animator = player.GetComponent<Animator>()!;
        player.AddComponent<FootIKSmooth>(ik =>
        {
            ik.FootLeft = animator.GetBoneTransform(HumanBodyBones.LeftFoot);
            ik.FootRight = animator.GetBoneTransform(HumanBodyBones.RightFoot);
            // The ankle bone sits this far above the sole.
            ik.offsetFoot = new Vector3(0f, 0.06f, 0f);
            ik.RayMask = Layers.DefaultRaycastLayers & ~(1 << SceneContract.GameLayers.PlayerIndex)
                         & ~(1 << SceneContract.GameLayers.HumanIndex) & ~(1 << SceneContract.GameLayers.VehicleIndex);
        });
        return player;
    }
}
