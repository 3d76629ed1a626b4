using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;

namespace Valtrix.Content.Characters;

/// <summary>
/// Builds a low-poly person: a skeleton of bone objects under "Hips", each carrying the part
/// objects (boxes and spheres) for the body part it moves, an <see cref="Animator"/> with the
/// humanoid controller and a <see cref="HumanoidRig"/> that poses the bones. The parts are drawn
/// as one skinned mesh on the root (one draw a person, colours in the vertices); the part objects
/// stay as transforms for the ragdoll's limb sizes and anything attached to them. The character
/// faces +Z with its feet at the root's origin.
/// </summary>
public static class HumanoidBuilder
{
    public static SceneObject Build(World world, string name, HumanoidAppearance look, AnimatorController? controller = null)
    {
        float h = look.Height, b = look.Build;
        var root = new SceneObject(name, world);
        var skin = look.Skin;
        var hair = look.Hair;
        var shirt = look.Shirt;
        var pants = look.Pants;
        var shoes = look.Shoes;
        var eyes = EyeColour;
        var body = new MergedMeshBuilder();
        var far = new MergedMeshBuilder();
        var box = CharacterMeshes.UnitBox;
        var ball = CharacterMeshes.UnitSphere;

        var bones = new Transform?[HumanoidPose.BoneCount];
        void Part(World world, Transform bone, string partName, Mesh mesh, Color colour, Vector3 center, Vector3 size)
            => AddPart(world, body, far, bones, bone, partName, mesh, colour, center, size);
        Transform Bone(HumanBodyBones id, Transform parent, Vector3 at)
        {
            var o = new SceneObject(id.ToString(), world);
            o.Transform.SetParent(parent, worldPositionStays: false);
            o.Transform.LocalPosition = at;
            bones[(int)id] = o.Transform;
            return o.Transform;
        }

        var hips = Bone(HumanBodyBones.Hips, root.Transform, new Vector3(0, 0.95f * h, 0));
        Part(world, hips, "Pelvis", box, pants, new Vector3(0, -0.02f, 0), new Vector3(0.34f * b, 0.18f, 0.2f));
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0, 0.1f * h, 0));
        Part(world, spine, "Belly", box, shirt, new Vector3(0, 0.1f * h, 0), new Vector3(0.32f * b, 0.2f * h, 0.19f));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.2f * h, 0));
        Part(world, chest, "Torso", box, shirt, new Vector3(0, 0.12f * h, 0), new Vector3(0.4f * b, 0.28f * h, 0.22f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0, 0.28f * h, 0));
        Part(world, neck, "Throat", box, skin, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.08f * h, 0));
        Part(world, head, "Face", ball, skin, new Vector3(0, 0.12f, 0.01f), new Vector3(0.21f, 0.26f, 0.23f));
        Part(world, head, "EyeL", box, eyes, new Vector3(-0.045f, 0.14f, 0.115f), new Vector3(0.035f, 0.03f, 0.02f));
        Part(world, head, "EyeR", box, eyes, new Vector3(0.045f, 0.14f, 0.115f), new Vector3(0.035f, 0.03f, 0.02f));
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                Part(world, head, "Hair", ball, hair, new Vector3(0, 0.17f, -0.01f), new Vector3(0.225f, 0.2f, 0.24f));
                break;
            case HairStyle.Long:
                Part(world, head, "Hair", ball, hair, new Vector3(0, 0.17f, -0.01f), new Vector3(0.23f, 0.21f, 0.245f));
                Part(world, head, "HairBack", box, hair, new Vector3(0, 0.06f, -0.1f), new Vector3(0.21f, 0.26f, 0.07f));
                break;
            case HairStyle.Cap:
                Part(world, head, "Cap", box, pants, new Vector3(0, 0.23f, 0), new Vector3(0.235f, 0.07f, 0.25f));
                Part(world, head, "CapBrim", box, pants, new Vector3(0, 0.205f, 0.15f), new Vector3(0.2f, 0.02f, 0.1f));
                break;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var upperArm = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest, new Vector3(side * 0.24f * b, 0.24f * h, 0));
            Part(world, upperArm, "Sleeve", box, shirt, new Vector3(0, -0.14f * h, 0), new Vector3(0.1f, 0.3f * h, 0.1f));
            var lowerArm = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0, -0.28f * h, 0));
            Part(world, lowerArm, "Forearm", box, look.LongSleeves ? shirt : skin, new Vector3(0, -0.13f * h, 0), new Vector3(0.085f, 0.26f * h, 0.085f));
            var hand = Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0, -0.26f * h, 0));
            Part(world, hand, "Fist", box, skin, new Vector3(0, -0.05f, 0), new Vector3(0.075f, 0.1f, 0.06f));

            var upperLeg = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(side * 0.1f * b, -0.06f * h, 0));
            Part(world, upperLeg, "Thigh", box, pants, new Vector3(0, -0.21f * h, 0), new Vector3(0.14f, 0.44f * h, 0.15f));
            var lowerLeg = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0, -0.42f * h, 0));
            Part(world, lowerLeg, "Shin", box, look.Shorts ? skin : pants, new Vector3(0, -0.2f * h, 0), new Vector3(0.115f, 0.41f * h, 0.115f));
            var foot = Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0, -0.42f * h, 0));
            Part(world, foot, "Shoe", box, shoes, new Vector3(0, -0.02f, 0.05f), new Vector3(0.11f, 0.07f, 0.25f));
        }

        root.AddComponent(new SkinnedMeshRenderer
        {
            Mesh = body.Build(name + "_Body"),
            FarMesh = far.Build(name + "_BodyFar"),
            FarFrom = FarFrom,
            Material = SharedMaterial,
            Bones = bones.ToArray(),
        });

        var animator = new Animator { Controller = controller ?? HumanoidController.Shared };
        for (int i = 0; i < bones.Length; i++) animator.SetBone((HumanBodyBones)i, bones[i]);
        var rig = new HumanoidRig { Scale = h };
        rig.CaptureRest(animator);
        animator.Poser = rig;
        root.AddComponent(rig);
        root.AddComponent(animator);
        return root;
    }

    /// <summary>A person whose look comes from a seed.</summary>
    public static SceneObject Build(World world, string name, int seed) => Build(world, name, HumanoidAppearance.FromSeed(seed));

    public static readonly Color EyeColour = new(0.06f, 0.06f, 0.08f);

    /// <summary>Every person draws with this one white material; their colours are in the vertices.</summary>
    public static Material SharedMaterial { get; } = DrawMerger.VertexColoured("Humanoid");

    /// <summary>
    /// From here on a person draws with coarse spheres for head and hair and without eyes: a head is
    /// then about ten pixels tall and an eye one, and a crowd costs a third fewer triangles.
    /// </summary>
    public const float FarFrom = 15f;

    /// <summary>Parts smaller than this (in their largest size) are left out of the far mesh.</summary>
    private const float FarDetail = 0.05f;

    /// <summary>A part object under its bone (kept for the ragdoll and props), its shape merged into the body mesh and the far mesh.</summary>
    private static void AddPart(World world, MergedMeshBuilder body, MergedMeshBuilder far, Transform?[] bones, Transform bone, string name, Mesh mesh, Color colour, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name, world);
        o.Transform.SetParent(bone, worldPositionStays: false);
        o.Transform.LocalPosition = center;
        o.Transform.LocalScale = size;
        var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        int boneIndex = Array.IndexOf(bones, bone);
        body.Add(mesh, place, colour, boneIndex);
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < FarDetail) return;
        far.Add(ReferenceEquals(mesh, CharacterMeshes.UnitSphere) ? CharacterMeshes.CoarseSphere : mesh, place, colour, boneIndex);
    }
}
