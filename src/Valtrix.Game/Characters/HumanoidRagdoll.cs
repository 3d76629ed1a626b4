using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Characters;

/// <summary>
/// Switches a humanoid between animated and limp. Each limb bone carries a body and a box
/// collider: kinematic and switched off while animated, dynamic and colliding as a ragdoll.
/// The physics has no joints, so each physics step pushes every limb's joint back onto its
/// parent limb with an impulse at the joint (a soft ball joint); that keeps the body together
/// well enough for a fall, which is all a ragdoll does here. Bodies nested in bodies fight over
/// the child's transform, so while limp the limbs leave the skeleton and become scene roots;
/// they go back (and are destroyed with the person) when the ragdoll ends.
/// </summary>
public sealed class HumanoidRagdoll : Behaviour
{
    private static readonly (HumanBodyBones Bone, HumanBodyBones Parent, float Mass, string Part)[] LimbTable =
    {
        (HumanBodyBones.Hips, HumanBodyBones.Hips, 12f, "Pelvis"),
        (HumanBodyBones.Chest, HumanBodyBones.Hips, 14f, "Torso"),
        (HumanBodyBones.Head, HumanBodyBones.Chest, 5f, "Face"),
        (HumanBodyBones.LeftUpperArm, HumanBodyBones.Chest, 2.5f, "Sleeve"),
        (HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm, 2f, "Forearm"),
        (HumanBodyBones.RightUpperArm, HumanBodyBones.Chest, 2.5f, "Sleeve"),
        (HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, 2f, "Forearm"),
        (HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, 7f, "Thigh"),
        (HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, 4f, "Shin"),
        (HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, 7f, "Thigh"),
        (HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, 4f, "Shin"),
    };

    public Animator? Animator;
    public Rigidbody[] Bodies = Array.Empty<Rigidbody>();
    public BoxCollider[] Colliders = Array.Empty<BoxCollider>();

    /// <summary>Index into <see cref="Bodies"/> of each limb's parent limb (-1 for the hips).</summary>
    public int[] Parents = Array.Empty<int>();

    /// <summary>How hard the soft joints pull limbs back together (share of the gap closed per step).</summary>
    public float JointStiffness = 0.5f;

    [NonSerialized] private Vector3[] _anchorInParent = Array.Empty<Vector3>();
    [NonSerialized] private Transform?[] _homeParents = Array.Empty<Transform?>();
    [NonSerialized] private Vector3[] _homePositions = Array.Empty<Vector3>();
    [NonSerialized] private System.Numerics.Quaternion[] _homeRotations = Array.Empty<System.Numerics.Quaternion>();

    public bool IsRagdoll { get; private set; }

    /// <summary>Gives a built humanoid its limb bodies and colliders, animated to begin with.</summary>
    public static HumanoidRagdoll AddTo(SceneObject person)
    {
        var animator = person.GetComponent<Animator>() ?? throw new InvalidOperationException($"'{person.Name}' has no animator to take a ragdoll from.");
        var bodies = new List<Rigidbody>();
        var colliders = new List<BoxCollider>();
        var parents = new List<int>();
        var index = new Dictionary<HumanBodyBones, int>();
        foreach (var (bone, parent, mass, partName) in LimbTable)
        {
            var t = animator.GetBoneTransform(bone);
            if (t == null) continue;
            var part = t.Find(partName);
            var body = (Rigidbody)t.Object.AddComponent(new Rigidbody { Mass = mass, IsKinematic = true });
            var box = new BoxCollider { Enabled = false };
            if (part != null)
            {
                // Shorter than the drawn part so neighbouring limbs do not start out overlapping.
                var s = part.LocalScale;
                box.Center = part.LocalPosition;
                box.Size = new Vector3(s.X, s.Y * 0.75f, s.Z);
            }
            t.Object.AddComponent(box);
            index[bone] = bodies.Count;
            parents.Add(bone == parent ? -1 : index[parent]);
            bodies.Add(body);
            colliders.Add(box);
        }
        var ragdoll = (HumanoidRagdoll)person.AddComponent(new HumanoidRagdoll
        {
            Animator = animator,
            Bodies = bodies.ToArray(),
            Colliders = colliders.ToArray(),
            Parents = parents.ToArray(),
        });
        return ragdoll;
    }

    /// <summary>
    /// On: the animator stops, limbs fall freely and each gets an impulse of
    /// (<paramref name="direction"/> + half up) times <paramref name="power"/>. Off: limbs freeze,
    /// colliders switch off and the animator takes over again from the rest pose.
    /// </summary>
    public void SetRagdoll(bool active, Vector3 direction = default, float power = 0f)
    {
        if (active)
        {
            if (IsRagdoll) return;
            if (Animator != null) Animator.Enabled = false;
            CaptureAnchors();
            Detach();
            var push = (direction + Vector3.UnitY * 0.5f) * power;
            for (int i = 0; i < Bodies.Length; i++)
            {
                Colliders[i].Enabled = true;
                Bodies[i].IsKinematic = false;
                Bodies[i].Velocity = Vector3.Zero;
                if (power != 0f) Bodies[i].AddForce(push, ForceMode.Impulse);
            }
            IsRagdoll = true;
            return;
        }
        if (!IsRagdoll) return;
        for (int i = 0; i < Bodies.Length; i++)
        {
            Bodies[i].IsKinematic = true;
            Colliders[i].Enabled = false;
        }
        Reattach();
        IsRagdoll = false;
        if (Animator != null)
        {
            Animator.Poser?.ResetPose(Animator);
            Animator.Enabled = true;
        }
    }

    private void Detach()
    {
        int n = Bodies.Length;
        if (_homeParents.Length != n)
        {
            _homeParents = new Transform?[n];
            _homePositions = new Vector3[n];
            _homeRotations = new System.Numerics.Quaternion[n];
        }
        for (int i = 0; i < n; i++)
        {
            var t = Bodies[i].Transform;
            _homeParents[i] = t.Parent;
            _homePositions[i] = t.LocalPosition;
            _homeRotations[i] = t.LocalRotation;
        }
        for (int i = 0; i < n; i++) Bodies[i].Transform.SetParent(null, worldPositionStays: true);
    }

    private void Reattach()
    {
        for (int i = 0; i < Bodies.Length && i < _homeParents.Length; i++)
        {
            var t = Bodies[i].Transform;
            if (_homeParents[i] is { } home && home.Object.IsAlive()) t.SetParent(home, worldPositionStays: false);
            t.LocalPosition = _homePositions[i];
            t.LocalRotation = _homeRotations[i];
        }
    }

    // A person put away (pooled) or removed takes its limbs along.
    protected override void OnDisable() => SetRagdoll(false);

    // Limbs that could not go home (their bones went first) would outlive the person.
    protected override void OnDestroy()
    {
        foreach (var b in Bodies)
            if (b.IsAlive() && !b.Object.IsDestroyed) SceneObject.Destroy(b.Object);
    }

    /// <summary>Speed change per unit impulse along <paramref name="n"/> at a point of a limb (a solid box).</summary>
    private float Compliance(int limb, Vector3 point, Vector3 n)
    {
        var body = Bodies[limb];
        var size = Colliders[limb].Size;
        float m = body.Mass;
        var inertia = new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) * (m / 12f);
        var rot = body.Transform.Rotation;
        var r = point - body.WorldCenterOfMass;
        var local = Vector3.Transform(Vector3.Cross(r, n), System.Numerics.Quaternion.Inverse(rot));
        var w = Vector3.Transform(local / Vector3.Max(inertia, new Vector3(1e-4f)), rot);
        return 1f / m + Vector3.Dot(Vector3.Cross(w, r), n);
    }

    private void CaptureAnchors()
    {
        if (_anchorInParent.Length != Bodies.Length) _anchorInParent = new Vector3[Bodies.Length];
        for (int i = 0; i < Bodies.Length; i++)
        {
            int p = Parents[i];
            if (p < 0) continue;
            _anchorInParent[i] = Bodies[p].Transform.InverseTransformPoint(Bodies[i].Transform.Position);
        }
    }

    /// <summary>Largest distance between a limb's joint and where its parent limb holds it.</summary>
    public float LargestJointGap()
    {
        float gap = 0f;
        for (int i = 0; i < Bodies.Length; i++)
        {
            int p = Parents[i];
            if (p < 0 || _anchorInParent.Length != Bodies.Length) continue;
            gap = MathF.Max(gap, Vector3.Distance(Bodies[p].Transform.TransformPoint(_anchorInParent[i]), Bodies[i].Transform.Position));
        }
        return gap;
    }

    protected override void OnFixedUpdate()
    {
        if (!IsRagdoll) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        // A few sweeps over the joints, each seeing the speeds the previous one left. The impulse
        // acts at the joint, so limbs swing; its size uses the joint's effective mass (linear and
        // rotational, from each limb's box) so it cannot overshoot and blow the body apart.
        for (int sweep = 0; sweep < 4; sweep++)
        {
            for (int i = 0; i < Bodies.Length; i++)
            {
                int p = Parents[i];
                if (p < 0) continue;
                var child = Bodies[i];
                var parent = Bodies[p];
                var held = parent.Transform.TransformPoint(_anchorInParent[i]);
                var joint = child.Transform.Position;
                var want = (held - joint) * (JointStiffness / dt) + parent.GetPointVelocity(held) - child.GetPointVelocity(joint);
                float len = want.Length();
                if (len < 1e-5f) continue;
                var n = want / len;
                float k = Compliance(i, joint, n) + Compliance(p, held, n);
                var impulse = n * (len / k * 0.5f);
                child.AddForceAtPosition(impulse, joint, ForceMode.Impulse);
                parent.AddForceAtPosition(-impulse, held, ForceMode.Impulse);
            }
        }
        // Whatever gap is left is closed by moving the lighter side: a small teleport per step
        // keeps limbs from drifting apart while they rest on the ground and speeds do nothing.
        for (int i = 0; i < Bodies.Length; i++)
        {
            int p = Parents[i];
            if (p < 0) continue;
            var child = Bodies[i].Transform;
            var parent = Bodies[p].Transform;
            var gap = parent.TransformPoint(_anchorInParent[i]) - child.Position;
            if (gap.LengthSquared() < 1e-6f) continue;
            float share = Bodies[p].Mass / (Bodies[i].Mass + Bodies[p].Mass);
            child.Position += gap * share;
            parent.Position -= gap * (1f - share);
        }
    }
}
