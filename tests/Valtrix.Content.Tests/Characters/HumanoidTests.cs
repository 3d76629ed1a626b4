/*
 * Builds people in a test world and checks their poses, root motion, looks, skinning, far mesh,
 * copies, hand IK and per-frame allocation. Most pose tests take a person from Person, set
 * controller parameters by name, step the world so the animator can act on them, and compare bone
 * rotations through Snapshot and Difference. xUnit creates a new class instance for each test
 * case, so the world is shared only inside one case, where people built one after another live
 * side by side. Many tests switch root motion off, so that what they measure is the pose and not
 * the distance travelled.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Characters;

public sealed class HumanoidTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private (SceneObject Body, Animator Animator) Person(int seed = 1)
    {
        var body = HumanoidBuilder.Build(_t.World, "Person", seed);
        return (body, body.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Rotations are copied by value into slots numbered by HumanBodyBones, so later steps don't
    /// alter a snapshot and two of them can be compared bone by bone. A rig with a missing bone
    /// fails here with a null reference.
    /// </summary>
    private static Quaternion[] Snapshot(Animator a)
    {
        var q = new Quaternion[(int)HumanBodyBones.Count];
        for (int i = 0; i < q.Length; i++) q[i] = a.Bones[i]!.Rotation;
        return q;
    }

    /// <summary>
    /// Returns the largest angle in degrees between matching bones, not a sum or a mean. If one arm
    /// turns by 40 and the rest stay put the result is 40, so a single moved limb is enough to tell
    /// two poses apart.
    /// </summary>
    private static float Difference(Quaternion[] x, Quaternion[] y)
    {
        float max = 0f;
        for (int i = 0; i < x.Length; i++) max = MathF.Max(max, QuaternionX.Angle(x[i], y[i]));
        return max;
    }

    /// <summary>Each pose the game asks for, reached through the controller's parameters.</summary>
    public static TheoryData<string, string> Poses() => new()
    {
        { "walk", HumanoidStates.Grounded },
        { "run", HumanoidStates.Grounded },
        { "sprint", HumanoidStates.Grounded },
        { "crouch", HumanoidStates.Crouching },
        { "jump", HumanoidStates.Airborne },
        { "fall", HumanoidStates.Airborne },
        { "swim", HumanoidStates.Swimming },
        { "punch", HumanoidStates.Grounded },
        { "aim", HumanoidStates.MovementArmed },
        { "shoot", HumanoidStates.MovementArmed },
        { "reload", HumanoidStates.MovementArmed },
        { "hurt", HumanoidStates.Hurt },
        { "death", HumanoidStates.Dead },
        { "drive car", HumanoidStates.DriveCar },
        { "ride bike", HumanoidStates.DriveBike },
        { "sit", HumanoidStates.Sitting },
        { "drink", HumanoidStates.Grounded },
        { "terrified", HumanoidStates.Terrified },
        { "carried", HumanoidStates.Carried },
    };

    /// <summary>
    /// Only sets parameters; nothing changes until the world is stepped. A name without a case
    /// falls through silently and leaves the person idle, so a new row in Poses needs a case here
    /// too.
    /// </summary>
    private static void Drive(Animator a, string pose)
    {
        switch (pose)
        {
            // Walk, run and sprint differ only in the value of Forward (0.5, 1, 2) and share the
            // Grounded state, so the state name can't tell them apart; only the bone rotations
            // can.
            case "walk": a.SetFloat("Forward", 0.5f); break;
            case "run": a.SetFloat("Forward", 1f); break;
            case "sprint": a.SetFloat("Forward", 2f); break;
            case "crouch": a.SetBool("Crouch", true); break;
            // Jump and fall share the Airborne state as well: the sign of the Jump value picks the
            // pose, 8 for rising and -8 for falling.
            case "jump": a.SetBool("OnGround", false); a.SetFloat("Jump", 8f); break;
            case "fall": a.SetBool("OnGround", false); a.SetFloat("Jump", -8f); break;
            case "swim": a.SetBool("Swimming", true); break;
            case "punch": a.SetTrigger("Punch"); break;
            case "aim": a.SetInteger("Weapon", 1); a.SetBool("Aiming", true); break;
            // Shoot and reload only get their stance here. PoseOf fires their triggers later, once
            // that stance has had time to settle.
            case "shoot": a.SetInteger("Weapon", 1); a.SetBool("Aiming", true); break;
            case "reload": a.SetInteger("Weapon", 1); break;
            case "hurt": a.SetTrigger("Hurt"); break;
            case "death": a.SetTrigger("Dead"); break;
            case "drive car": a.SetBool("DriveCar", true); a.SetFloat("CarStatus", 3f); break;
            case "ride bike": a.SetBool("DriveBike", true); a.SetFloat("BikeStatus", 2f); break;
            case "sit": a.SetBool("Sitting", true); break;
            case "drink": a.SetTrigger("Drink"); break;
            case "terrified": a.SetBool("Terrified", true); a.SetFloat("Forward", 1f); break;
            case "carried": a.SetBool("Carryied", true); break;
        }
    }

    /// <summary>
    /// Adds one more person to the world on each call, and that person stays there while later
    /// calls step the same world. The frames argument is only a default: shoot, reload, hurt and
    /// punch replace it with their own timing.
    /// </summary>
    private Quaternion[] PoseOf(string pose, out Animator animator, int frames = 40)
    {
        var (_, a) = Person();
        a.ApplyRootMotion = false;
        _t.Step();
        Drive(a, pose);
        // The person aims for 20 frames, then fires, and is caught 3 frames later. Aim and shoot
        // set the same parameters, so a snapshot taken long after the trigger could look like
        // plain aiming.
        if (pose == "shoot") { _t.Step(20); a.SetTrigger("Shoot"); frames = 3; }
        if (pose == "reload") { _t.Step(20); a.SetTrigger("Reload"); frames = 40; }
        // Blows are brief, so they are sampled after 12 frames instead of 40. For hurt the base
        // layer must also still be in the Hurt state when the caller checks it.
        if (pose is "hurt" or "punch") frames = 12;
        _t.Step(frames);
        animator = a;
        return Snapshot(a);
    }

    /// <summary>
    /// Two checks are needed. The state name proves that the parameters led to the right place, but
    /// walk, punch and drink all end in Grounded, so the angle check has to prove that the body
    /// itself left the idle stance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_pose_is_reached_by_its_parameters_and_differs_from_idle(string pose, string baseState)
    {
        var (_, idleAnimator) = Person(2);
        _t.Step(24);
        var idle = Snapshot(idleAnimator);
        var posed = PoseOf(pose, out var a);
        Assert.True(a.GetCurrentStateInfo(0).IsName(baseState), $"{pose}: base layer is in {a.GetCurrentStateInfo(0).Name}");
        Assert.True(Difference(idle, posed) > 20f, $"{pose} looks like standing idle");
    }

    [Fact]
    public void The_poses_are_distinct_from_each_other()
    {
        // A theory row is an object array whose first item is the pose name; the base state in the
        // second item isn't needed here.
        var names = Poses().Select(row => (string)row[0]).ToArray();
        var poses = names.Select(n => PoseOf(n, out _)).ToArray();
        // Starting at i + 1 compares each pair once: 19 poses make 171 pairs. The bar is 5
        // degrees, lower than the 20 asked against idle, because some poses, such as aim and
        // shoot, build on the same stance.
        for (int i = 0; i < poses.Length; i++)
            for (int j = i + 1; j < poses.Length; j++)
                Assert.True(Difference(poses[i], poses[j]) > 5f, $"{names[i]} and {names[j]} look the same");
    }

    [Fact]
    public void Walking_swings_the_feet_in_turn_and_idle_keeps_them_on_the_ground()
    {
        var (body, a) = Person();
        a.ApplyRootMotion = false;
        _t.Step(5);
        // The sole is the shoe's centre less half its scaled height, and the lower of the two
        // shoes counts. The range lets it sink 0.05 or float 0.03.
        float ground = Parts(body, "Shoe").Min(t => t.Position.Y - t.LossyScale.Y / 2f);
        Assert.InRange(ground, -0.05f, 0.03f);

        a.SetFloat("Forward", 0.5f);
        _t.Step(2);
        float lastSign = 0f;
        int swaps = 0;
        for (int f = 0; f < 66; f++) // one second: about one walk cycle
        {
            _t.Step();
            float ahead = a.GetBoneTransform(HumanBodyBones.LeftFoot)!.Position.Z - a.GetBoneTransform(HumanBodyBones.RightFoot)!.Position.Z;
            // Near the crossing point the feet are almost level and the sign says little. Skipping
            // those frames keeps lastSign at the last clear stride, so one crossing can't be
            // counted several times.
            if (MathF.Abs(ahead) < 0.1f) continue;
            // Zero means no clear stride has been seen yet, so the first one sets the sign without
            // counting as a swap. A full cycle reads, for example, left, right, left, which gives
            // the 2 swaps expected below.
            if (lastSign != 0f && MathF.Sign(ahead) != lastSign) swaps++;
            lastSign = MathF.Sign(ahead);
        }
        Assert.Equal(2, swaps);
    }

    /// <summary>
    /// Root motion stays on here, unlike in the pose tests. Sixty frames are one second, so the
    /// distance covered along Z equals the speed, compared to one decimal place.
    /// </summary>
    [Fact]
    public void Root_motion_of_a_run_moves_the_person_its_speed()
    {
        var (body, a) = Person();
        a.SetFloat("Forward", 1f);
        _t.Step(60);
        Assert.Equal(HumanoidController.RunSpeed, body.Transform.Position.Z, 1);
    }

    [Fact]
    public void Punches_chain_into_a_combo_of_different_blows()
    {
        var (_, a) = Person();
        a.ApplyRootMotion = false;
        _t.Step();
        var blows = new List<Quaternion[]>();
        // Punches are triggered 20 frames apart (14 + 6) and each is sampled 14 frames after its
        // trigger, so the snapshots catch the same moment of successive blows. Changing either
        // step count moves both the sampling point and the rhythm that chains the combo.
        for (int k = 0; k < 3; k++)
        {
            a.SetTrigger("Punch");
            _t.Step(14); // near the blow's peak
            blows.Add(Snapshot(a));
            _t.Step(6);
        }
        Assert.True(Difference(blows[0], blows[1]) > 30f);
        Assert.True(Difference(blows[1], blows[2]) > 20f);
        var left = a.GetBoneTransform(HumanBodyBones.LeftHand)!;
        Assert.NotNull(left);
    }

    [Fact]
    public void Seeds_vary_the_look_and_repeat_it()
    {
        // The two looks are built separately, so this holds only while appearances compare by
        // value and FromSeed depends on nothing but the seed.
        Assert.Equal(HumanoidAppearance.FromSeed(7), HumanoidAppearance.FromSeed(7));
        var looks = Enumerable.Range(0, 12).Select(HumanoidAppearance.FromSeed).ToArray();
        Assert.True(looks.Select(l => l.Skin).Distinct().Count() >= 3);
        Assert.True(looks.Select(l => l.Shirt).Distinct().Count() >= 10);
        Assert.True(looks.Select(l => l.HairStyle).Distinct().Count() >= 3);

        var (body, _) = Person(7);
        Assert.Single(Parts(body, "Torso"));
        // The torso's vertices follow the chest bone and carry the shirt's colour.
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        // BoneIndices point into skin.Bones, not into HumanBodyBones, so the chest's slot has to
        // be looked up. If the chest weren't among the skin's bones the index would be -1, no
        // vertex would match and the colour check would fail.
        int chest = Array.IndexOf(skin.Bones, body.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Chest));
        var colours = skin.Mesh!.Colors!.Where((_, i) => skin.Mesh.BoneIndices![i] == chest).Distinct().ToArray();
        Assert.Contains(HumanoidAppearance.FromSeed(7).Shirt, colours);
    }

    /// <summary>
    /// Matches the exact object name below the body, never the body itself. When nothing matches
    /// the array is empty, which makes both Min and Assert.Single fail in the tests that use it.
    /// </summary>
    private static Transform[] Parts(SceneObject body, string name) => Descendants(body.Transform).Where(t => t.Object.Name == name).ToArray();

    /// <summary>
    /// Walks depth first, yielding a child before that child's own descendants and leaving out the
    /// starting transform.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>Where the GPU puts vertex <paramref name="i"/>: through its bone's palette rows.</summary>
    private static Vector3 Skinned(SkinnedMeshRenderer r, int i)
    {
        // The palette holds three rows for each bone, so bone 4 starts at row 12. Each row gives
        // one coordinate by a dot product with the vertex, whose fourth component of 1 brings in
        // the translation.
        var rows = new Vector4[r.Bones.Length * 3];
        r.WritePalette(rows);
        int b = r.Mesh!.BoneIndices![i] * 3;
        var p = new Vector4(r.Mesh.Vertices[i], 1f);
        return new Vector3(Vector4.Dot(rows[b], p), Vector4.Dot(rows[b + 1], p), Vector4.Dot(rows[b + 2], p));
    }

    [Fact]
    public void A_person_is_one_skinned_draw_whose_vertices_follow_the_posed_bones()
    {
        var (body, a) = Person(3);
        a.ApplyRootMotion = false;
        Assert.Empty(body.GetComponentsInChildren<MeshRenderer>());
        var skin = Assert.Single(body.GetComponentsInChildren<SkinnedMeshRenderer>());
        Assert.InRange(skin.Mesh!.Indices.Length / 3, 300, 900);

        // The body is moved away from the origin before the step, so the vertices land on the shoe
        // only if the palette carries the person's position as well as the punch pose.
        body.Transform.Position = new Vector3(5f, 0f, -2f);
        a.SetTrigger("Punch");
        _t.Step(14);
        // Every shoe corner lands where the (posed, moved) shoe part's box corner is.
        var foot = a.GetBoneTransform(HumanBodyBones.LeftFoot)!;
        var shoe = foot.Find("Shoe")!;
        int footIndex = Array.IndexOf(skin.Bones, foot);
        var corners = Enumerable.Range(0, skin.Mesh.Vertices.Length).Where(i => skin.Mesh.BoneIndices![i] == footIndex).ToArray();
        Assert.NotEmpty(corners);
        var expected = new Vector3(0.5f) * shoe.LossyScale;
        foreach (var i in corners)
        {
            // In the shoe's own space its box runs from -0.5 to 0.5 on each axis, whatever its
            // size, position or turn in the world.
            var local = shoe.InverseTransformPoint(Skinned(skin, i));
            // At least one coordinate must lie on a face, and the next check keeps all three
            // within the box. Together they demand the surface: (0.5, 0.2, -0.1) passes both,
            // while (0.3, 0.3, 0.3) fails here for being inside.
            Assert.True(MathF.Abs(MathF.Abs(local.X) - 0.5f) < 1e-3f || MathF.Abs(MathF.Abs(local.Y) - 0.5f) < 1e-3f || MathF.Abs(MathF.Abs(local.Z) - 0.5f) < 1e-3f,
                $"vertex {i} is off the shoe's box: {local}");
            Assert.True(MathF.Abs(local.X) < 0.501f && MathF.Abs(local.Y) < 0.501f && MathF.Abs(local.Z) < 0.501f, $"vertex {i} is outside the shoe: {local}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Far_off_a_person_draws_a_coarser_mesh_over_the_same_bones(int seed)
    {
        var (body, a) = Person(seed);
        a.ApplyRootMotion = false;
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        var far = skin.FarMesh!;
        Assert.Equal(HumanoidBuilder.FarFrom, skin.FarFrom);
        Assert.InRange(far.Indices.Length, 1, skin.Mesh!.Indices.Length * 4 / 5);
        // MeshAt takes a squared distance, so the points one unit before and one unit past the
        // switch are squared first. With a switch at 10 they would be 81 and 121.
        float near2 = (HumanoidBuilder.FarFrom - 1f) * (HumanoidBuilder.FarFrom - 1f), far2 = (HumanoidBuilder.FarFrom + 1f) * (HumanoidBuilder.FarFrom + 1f);
        Assert.Same(skin.Mesh, skin.MeshAt(near2));
        Assert.Same(far, skin.MeshAt(far2));
        // Every bone that carries a visible part in the near mesh carries one far off too, and the
        // coarse mesh stays within the near one's reach: no limb goes missing or flies off.
        var nearBones = skin.Mesh.BoneIndices!.Distinct().ToHashSet();
        var farBones = far.BoneIndices!.Distinct().ToHashSet();
        // Assert.Subset takes the larger set first, so this says that the far mesh uses no bone
        // the near one lacks.
        Assert.Subset(nearBones, farBones);
        // Assert.Superset takes the smaller set first: a bone with more than 48 vertices in the
        // near mesh must also appear far off, while bones with fewer may drop out.
        Assert.Superset(nearBones.Where(b => skin.Mesh.BoneIndices!.Count(x => x == b) > 48).ToHashSet(), farBones);
        Assert.True(Vector3.Distance(skin.Mesh.BoundsMin, far.BoundsMin) < 0.05f && Vector3.Distance(skin.Mesh.BoundsMax, far.BoundsMax) < 0.05f);
        // A copy (how crowds are made) keeps the pair.
        var copy = SceneObject.Instantiate(body).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(far, copy.FarMesh);
        Assert.Equal(skin.FarFrom, copy.FarFrom);
        Assert.Same(far, copy.MeshAt(far2));
        // New clothes put in the mesh have no far version: they show at every distance, never the old look.
        var clothes = HumanoidBuilder.BodyMesh(HumanoidAppearance.FromSeed(seed + 10), "Clothes");
        skin.Mesh = clothes;
        Assert.Same(clothes, skin.MeshAt(far2));
    }

    [Fact]
    public void Without_a_far_mesh_a_skinned_renderer_draws_its_mesh_at_any_distance()
    {
        // FarMesh stays null although FarFrom is set. The argument is a squared distance, so 1e9
        // means some 31,600 units, far beyond the switch at 10.
        var r = new SkinnedMeshRenderer { Mesh = new Mesh(), FarFrom = 10f };
        Assert.Same(r.Mesh, r.MeshAt(1e9f));
    }

    [Fact]
    public void A_copy_keeps_its_own_rig_and_animates_on_its_own()
    {
        var (body, a) = Person();
        a.ApplyRootMotion = false;
        _t.Step();
        var copy = SceneObject.Instantiate(body);
        var ca = copy.GetComponent<Animator>()!;
        Assert.NotSame(a.Bones[0], ca.Bones[0]);
        // The copy's mesh follows the copy's own bones.
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.All(copySkin.Bones, b => Assert.True(b!.IsChildOf(copy.Transform)));
        Assert.True(ca.Bones[0]!.IsChildOf(copy.Transform));
        // Only the copy is told to swim. The original must still be Grounded afterwards, which
        // shows that the two animators share neither parameters nor state.
        ca.SetBool("Swimming", true);
        _t.Step(30);
        Assert.True(ca.GetCurrentStateInfo(0).IsName(HumanoidStates.Swimming));
        Assert.True(a.GetCurrentStateInfo(0).IsName(HumanoidStates.Grounded));
        Assert.True(Difference(Snapshot(a), Snapshot(ca)) > 45f);
    }

    /// <summary>
    /// Sets the right hand's goal from inside the animator's IK callback, so the goal is given
    /// again on each pass; a weight of 1 asks for the full pull to the target.
    /// </summary>
    private sealed class HandOnTarget : Behaviour
    {
        public Vector3 Target;
        protected override void OnAnimatorIK(int layerIndex)
        {
            // The callback comes with a layer index, and the goal is set for the base layer only.
            if (layerIndex != 0) return;
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
        }
    }

    [Fact]
    public void Hand_IK_puts_the_hand_on_a_steering_wheel()
    {
        var (body, a) = Person();
        a.ApplyRootMotion = false;
        var ik = body.AddComponent<HandOnTarget>();
        // The point has to stay within the arm's reach, or the hand couldn't come within 0.01 of
        // it.
        ik.Target = new Vector3(0.25f, 1.2f, 0.4f);
        _t.Step(3);
        Assert.True(Vector3.Distance(a.GetBoneTransform(HumanBodyBones.RightHand)!.Position, ik.Target) < 0.01f);
    }
}

/// <summary>
/// Checks that a mixed crowd of thirty animates without allocating once warm, and that a body mesh
/// built without a person equals the one a person of that look draws.
/// </summary>
public sealed class HumanoidCrowdTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void A_crowd_animates_without_allocating_once_warm()
    {
        var animators = new List<Animator>();
        for (int i = 0; i < 30; i++)
        {
            var a = HumanoidBuilder.Build(_t.World, "Walker", i).GetComponent<Animator>()!;
            // Every third walker is armed, ten of the thirty, so the measured frames run armed and
            // unarmed animation together.
            a.SetInteger("Weapon", i % 3 == 0 ? 1 : 0);
            animators.Add(a);
        }
        void Frame(int f)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                // Integer division holds each target speed for 40 frames, and the index shifts it
                // between walkers: walker 1 is asked for 0.5 at frame 0, 1 at frame 40 and 0 at
                // frame 80. The last two arguments damp the change over frames of a sixtieth of a
                // second.
                animators[i].SetFloat("Forward", (f / 40 + i) % 3 * 0.5f, 0.1f, 1f / 60f);
                // Punches are staggered: each walker strikes every 50 frames, walker 10 at frames
                // 40, 90 and so on, so blows start during the measured frames too.
                if ((f + i) % 50 == 0) animators[i].SetTrigger("Punch");
            }
            _t.Step();
        }
        for (int f = 0; f < 200; f++) Frame(f);
        // The first 200 frames are the warm-up and must stay ahead of this reading. The counter
        // covers the current thread only, so allocations made on other threads don't show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 400; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    public void A_body_mesh_built_alone_is_the_one_a_person_of_that_look_draws(int seed)
    {
        var look = HumanoidAppearance.FromSeed(seed);
        var drawn = HumanoidBuilder.Build(_t.World, "Person", look).GetComponent<SkinnedMeshRenderer>()!.Mesh!;
        var alone = HumanoidBuilder.BodyMesh(look, "Alone");
        // Arrays are compared element by element, so both ways of building must give the same
        // vertices in the same order, not just the same shape.
        Assert.Equal(drawn.Vertices, alone.Vertices);
        Assert.Equal(drawn.BoneIndices, alone.BoneIndices);
        Assert.Equal(drawn.Colors, alone.Colors);
        Assert.Equal(drawn.Indices, alone.Indices);
    }
}
