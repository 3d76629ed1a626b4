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
        => Build(world, name, look, controller, dressed: false);

    /// <summary>
    /// A person drawn in four parts (skin, top, trousers, shoes), each white in its vertices and
    /// with a material of its own, so a picture on each material dresses it; children in that
    /// order hold the renderers. Four draws instead of one: for the few people the scene dresses.
    /// </summary>
    public static SceneObject BuildDressed(World world, string name, HumanoidAppearance look)
        => Build(world, name, look, null, dressed: true);

    private static SceneObject Build(World world, string name, HumanoidAppearance look, AnimatorController? controller, bool dressed)
    {
        var root = new SceneObject(name, world);
        var bones = new Transform?[HumanoidPose.BoneCount];
        var shape = new BodyShape();
        Lay(look,
            (id, parent, at) =>
            {
                var o = new SceneObject(id.ToString(), world);
                o.Transform.SetParent(parent is { } p ? bones[(int)p]! : root.Transform, worldPositionStays: false);
                o.Transform.LocalPosition = at;
                bones[(int)id] = o.Transform;
                shape.Bone(id, parent, at);
            },
            (bone, partName, mesh, colour, center, size) =>
            {
                // The part object stays under its bone for the ragdoll and props; its shape goes into the body mesh.
                var o = new SceneObject(partName, world);
                o.Transform.SetParent(bones[(int)bone]!, worldPositionStays: false);
                o.Transform.LocalPosition = center;
                o.Transform.LocalScale = size;
                shape.Part(bone, partName, mesh, colour, center, size);
            });

        if (dressed)
        {
            // Dressed, one body per cloth and no far mesh: a handful of people, four draws near or far.
            var cloths = new MergedMeshBuilder[ClothCount];
            for (int k = 0; k < cloths.Length; k++) cloths[k] = new MergedMeshBuilder();
            foreach (var part in shape.Parts)
            {
                // A part takes its colour from its picture, except the eyes and hair that keep theirs over the skin's.
                var cloth = ClothOf(part.Name, look);
                bool keepsColour = cloth == Cloth.Skin && part.Colour != look.Skin;
                cloths[(int)cloth].Add(part.Mesh, part.Place, keepsColour ? part.Colour : Color.White, (int)part.Bone, shape.KeepOutsideOthersOn(part.Bone, neighbours: false));
            }
            for (int k = 0; k < ClothCount; k++)
            {
                var part = new SceneObject(((Cloth)k).ToString(), world);
                part.Transform.SetParent(root.Transform, worldPositionStays: false);
                part.AddComponent(new SkinnedMeshRenderer { Mesh = cloths[k].Build($"{name}_{(Cloth)k}"), Material = SharedMaterial.Copy(), Bones = bones.ToArray() });
            }
        }
        else
        {
            var (near, far) = Meshes(shape, name, leaveOutHidden: true);
            root.AddComponent(new SkinnedMeshRenderer
            {
                Mesh = near,
                FarMesh = far,
                FarMeshOf = near,
                FarFrom = FarFrom,
                Material = SharedMaterial,
                Bones = bones.ToArray(),
            });
        }

        var animator = new Animator { Controller = controller ?? HumanoidController.Shared };
        for (int i = 0; i < bones.Length; i++) animator.SetBone((HumanBodyBones)i, bones[i]);
        var rig = new HumanoidRig { Scale = look.Height };
        rig.CaptureRest(animator);
        animator.Poser = rig;
        root.AddComponent(rig);
        root.AddComponent(animator);
        return root;
    }

    /// <summary>
    /// The body mesh alone for another look on the same frame (same height and build): drawn by a
    /// character's <see cref="SkinnedMeshRenderer"/> in place of its own, it dresses that character anew.
    /// </summary>
    public static Mesh BodyMesh(HumanoidAppearance look, string name) => BodyMeshes(look, name).Near;

    /// <summary>A look's near and far body meshes; without <paramref name="leaveOutHidden"/> every part whole (to compare against).</summary>
    internal static (Mesh Near, Mesh Far) BodyMeshes(HumanoidAppearance look, string name, bool leaveOutHidden = true)
    {
        var shape = new BodyShape();
        Lay(look, shape.Bone, shape.Part);
        return Meshes(shape, name, leaveOutHidden);
    }

    private static (Mesh Near, Mesh Far) Meshes(BodyShape shape, string name, bool leaveOutHidden)
    {
        var near = new MergedMeshBuilder(keepUVs: false);
        var far = new MergedMeshBuilder(keepUVs: false);
        foreach (var part in shape.Parts) AddShape(near, far, shape, part, leaveOutHidden);
        return (near.Build(name + "_Body"), far.Build(name + "_BodyFar"));
    }

    private delegate void BoneAt(HumanBodyBones id, HumanBodyBones? parent, Vector3 at);
    private delegate void PartOn(HumanBodyBones bone, string name, Mesh mesh, Color colour, Vector3 center, Vector3 size);

    /// <summary>The skeleton and the body parts of a look, in order: each bone before the parts and bones it carries.</summary>
    private static void Lay(HumanoidAppearance look, BoneAt bone, PartOn part)
    {
        float h = look.Height, b = look.Build;
        var skin = look.Skin;
        var hair = look.Hair;
        var shirt = look.Shirt;
        var pants = look.Pants;
        var shoes = look.Shoes;
        var eyes = EyeColour;
        var box = CharacterMeshes.UnitBox;
        var ball = CharacterMeshes.UnitSphere;
        HumanBodyBones Bone(HumanBodyBones id, HumanBodyBones? parent, Vector3 at)
        {
            bone(id, parent, at);
            return id;
        }

        var hips = Bone(HumanBodyBones.Hips, null, new Vector3(0, 0.95f * h, 0));
        part(hips, "Pelvis", box, pants, new Vector3(0, -0.02f, 0), new Vector3(0.34f * b, 0.18f, 0.2f));
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0, 0.1f * h, 0));
        part(spine, "Belly", box, shirt, new Vector3(0, 0.1f * h, 0), new Vector3(0.32f * b, 0.2f * h, 0.19f));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.2f * h, 0));
        part(chest, "Torso", box, shirt, new Vector3(0, 0.12f * h, 0), new Vector3(0.4f * b, 0.28f * h, 0.22f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0, 0.28f * h, 0));
        part(neck, "Throat", box, skin, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.08f * h, 0));
        part(head, "Face", ball, skin, new Vector3(0, 0.12f, 0.01f), new Vector3(0.21f, 0.26f, 0.23f));
        part(head, "EyeL", box, eyes, new Vector3(-0.045f, 0.14f, 0.115f), new Vector3(0.035f, 0.03f, 0.02f));
        part(head, "EyeR", box, eyes, new Vector3(0.045f, 0.14f, 0.115f), new Vector3(0.035f, 0.03f, 0.02f));
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                part(head, "Hair", ball, hair, new Vector3(0, 0.17f, -0.01f), new Vector3(0.225f, 0.2f, 0.24f));
                break;
            case HairStyle.Long:
                part(head, "Hair", ball, hair, new Vector3(0, 0.17f, -0.01f), new Vector3(0.23f, 0.21f, 0.245f));
                part(head, "HairBack", box, hair, new Vector3(0, 0.06f, -0.1f), new Vector3(0.21f, 0.26f, 0.07f));
                break;
            case HairStyle.Cap:
                part(head, "Cap", box, pants, new Vector3(0, 0.23f, 0), new Vector3(0.235f, 0.07f, 0.25f));
                part(head, "CapBrim", box, pants, new Vector3(0, 0.205f, 0.15f), new Vector3(0.2f, 0.02f, 0.1f));
                break;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var upperArm = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest, new Vector3(side * 0.24f * b, 0.24f * h, 0));
            part(upperArm, "Sleeve", box, shirt, new Vector3(0, -0.14f * h, 0), new Vector3(0.1f, 0.3f * h, 0.1f));
            var lowerArm = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0, -0.28f * h, 0));
            part(lowerArm, "Forearm", box, look.LongSleeves ? shirt : skin, new Vector3(0, -0.13f * h, 0), new Vector3(0.085f, 0.26f * h, 0.085f));
            var hand = Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0, -0.26f * h, 0));
            part(hand, "Fist", box, skin, new Vector3(0, -0.05f, 0), new Vector3(0.075f, 0.1f, 0.06f));

            var upperLeg = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(side * 0.1f * b, -0.06f * h, 0));
            part(upperLeg, "Thigh", box, pants, new Vector3(0, -0.21f * h, 0), new Vector3(0.14f, 0.44f * h, 0.15f));
            var lowerLeg = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0, -0.42f * h, 0));
            part(lowerLeg, "Shin", box, look.Shorts ? skin : pants, new Vector3(0, -0.2f * h, 0), new Vector3(0.115f, 0.41f * h, 0.115f));
            var foot = Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0, -0.42f * h, 0));
            part(foot, "Shoe", box, shoes, new Vector3(0, -0.02f, 0.05f), new Vector3(0.11f, 0.07f, 0.25f));
        }
    }

    /// <summary>A person whose look comes from a seed.</summary>
    public static SceneObject Build(World world, string name, int seed) => Build(world, name, HumanoidAppearance.FromSeed(seed));

    /// <summary>Which of a dressed person's four parts a body part belongs to.</summary>
    public enum Cloth { Skin, Top, Bottom, Shoes }

    public const int ClothCount = 4;

    /// <summary>The cloth a body part is cut from, by its name: bare forearms and shins are skin.</summary>
    public static Cloth ClothOf(string part, HumanoidAppearance look) => part switch
    {
        "Belly" or "Torso" or "Sleeve" => Cloth.Top,
        "Forearm" => look.LongSleeves ? Cloth.Top : Cloth.Skin,
        "Pelvis" or "Thigh" or "Cap" or "CapBrim" => Cloth.Bottom,
        "Shin" => look.Shorts ? Cloth.Skin : Cloth.Bottom,
        "Shoe" => Cloth.Shoes,
        _ => Cloth.Skin,
    };

    public static readonly Color EyeColour = new(0.06f, 0.06f, 0.08f);

    /// <summary>Every person draws with this one white material; their colours are in the vertices.</summary>
    public static Material SharedMaterial { get; } = DrawMerger.VertexColoured("Humanoid");

    /// <summary>
    /// From here on a person draws with coarse spheres for head and hair and without eyes, throat and
    /// fists: a head is then about ten pixels tall, an eye one and a fist four.
    /// </summary>
    public const float FarFrom = 15f;

    /// <summary>Parts no larger than this (in their largest size: eyes, throat, fists) are left out of the far mesh.</summary>
    private const float FarDetail = 0.105f;

    /// <summary>
    /// A part's shape in its bone's own space (the bone index is the bone's number) without the
    /// triangles buried in another part on the same bone, and its far version when asked: coarse
    /// spheres, no small parts, and also without what the neighbouring bones' parts cover at rest
    /// (the top of a shin inside the thigh), which a bent joint shows at most a pixel or two of from there.
    /// </summary>
    private static void AddShape(MergedMeshBuilder near, MergedMeshBuilder far, BodyShape shape, BodyShape.Piece part, bool leaveOutHidden)
    {
        var bone = part.Bone;
        near.Add(part.Mesh, part.Place, part.Colour, (int)bone, leaveOutHidden ? shape.KeepOutsideOthersOn(bone, neighbours: false) : null);
        if (part.Far != null) far.Add(part.Far, part.Place, part.Colour, (int)bone, leaveOutHidden ? shape.KeepOutsideOthersOn(bone, neighbours: true) : null);
    }

    /// <summary>A part's shape in the far mesh: spheres coarser, small parts left out (null).</summary>
    internal static Mesh? FarVersionOf(Mesh mesh, Vector3 size) =>
        MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < FarDetail ? null
        : ReferenceEquals(mesh, CharacterMeshes.UnitSphere) ? CharacterMeshes.CoarseSphere : mesh;
}
