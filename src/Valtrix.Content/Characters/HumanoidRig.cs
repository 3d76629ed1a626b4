/*
 * Turns the animator's current states into bone transforms by computing poses in code. ApplyPose
 * writes the body pose into _base, lays the arms layer over a copy of it in _arms, and Apply
 * multiplies the result onto the rest pose. The rest arrays must therefore be captured while the
 * bones still stand at rest, before the first pose is applied. The pose buffers are made once and
 * overwritten on each call, and the punch fields carry the combo count from one call to the next.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;

namespace Valtrix.Content.Characters;

/// <summary>
/// Poses a humanoid's bones from its animator: the base layer's state (cross-faded during a
/// transition) for the body, then the arms layer over the arms, chest and head. Runs inside the
/// animation pass, before IK, so IK and after-frame callbacks see and may change the result.
/// </summary>
public sealed class HumanoidRig : Component, IAnimatorPoser
{
    /// <summary>Rest pose captured by the builder; copies keep it even if copied mid-animation.</summary>
    public Quaternion[] RestRotations = Array.Empty<Quaternion>();
    /// <summary>
    /// Parallel to RestRotations and indexed by HumanBodyBones. Only the length of RestRotations is
    /// tested before a capture, so fill both together.
    /// </summary>
    public Vector3[] RestPositions = Array.Empty<Vector3>();

    /// <summary>Character size; hip offsets of the poses scale with it.</summary>
    public float Scale = 1f;

    [NonSerialized] private HumanoidPose? _a, _b, _base, _armsA, _armsB, _arms;
    [NonSerialized] private Dictionary<AnimatorState, HumanoidPoseKind>? _kinds;
    /// <summary>
    /// Index of the newest punch in the running combo; -1 means no punch has started, so the first
    /// one becomes 0.
    /// </summary>
    [NonSerialized] private int _combo = -1;
    [NonSerialized] private bool _wasCurPunch, _wasNextPunch;

    /// <summary>The pose applied last, for tests and debugging views.</summary>
    public HumanoidPose? LastPose => _base == null ? null : _arms;

    /// <summary>
    /// Takes whatever pose the bones have now as the rest pose. A missing bone gets identity and
    /// zero, which keeps the arrays at full length.
    /// </summary>
    public void CaptureRest(Animator animator)
    {
        RestRotations = new Quaternion[HumanoidPose.BoneCount];
        RestPositions = new Vector3[HumanoidPose.BoneCount];
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            var t = animator.Bones[i];
            RestRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
            RestPositions[i] = t?.LocalPosition ?? Vector3.Zero;
        }
    }

    private HumanoidPoseKind KindOf(AnimatorState? state)
    {
        if (state == null) return HumanoidPoseKind.None;
        // Caches the kind per state object, so the name is matched once and a later change of name
        // would go unnoticed.
        _kinds ??= new Dictionary<AnimatorState, HumanoidPoseKind>();
        if (!_kinds.TryGetValue(state, out var k)) _kinds[state] = k = HumanoidPoseKinds.ForState(state.Name);
        return k;
    }

    /// <summary>
    /// Does the allocations and name lookups up front, so that ApplyPose finds its buffers and
    /// kinds ready.
    /// </summary>
    public void Prepare(Animator animator)
    {
        MakePoses(animator);
        var layers = animator.Controller?.Layers;
        if (layers == null) return;
        foreach (var layer in layers)
            foreach (var state in layer.States) KindOf(state);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_a), nameof(_b), nameof(_base), nameof(_armsA), nameof(_armsB), nameof(_arms))]
    private void MakePoses(Animator animator)
    {
        if (RestRotations.Length != HumanoidPose.BoneCount) CaptureRest(animator);
        _a ??= new HumanoidPose(); _b ??= new HumanoidPose(); _base ??= new HumanoidPose();
        _armsA ??= new HumanoidPose(); _armsB ??= new HumanoidPose(); _arms ??= new HumanoidPose();
    }

    public void ApplyPose(Animator animator, float deltaTime)
    {
        MakePoses(animator);

        // Time and Combo stay unset here, because each layer and each side of a transition
        // supplies its own through a with expression.
        var input = new HumanoidPoseInput
        {
            Forward = animator.GetFloat("Forward"),
            Turn = animator.GetFloat("Turn"),
            Jump = animator.GetFloat("Jump"),
            CarStatus = animator.GetFloat("CarStatus"),
            BikeStatus = animator.GetFloat("BikeStatus"),
            Bar = animator.GetBool("Bar"),
        };

        // Body.
        var cur = animator.GetCurrentStateInfo(0);
        var next = animator.GetNextStateInfo(0);
        float fade = animator.GetTransitionWeight(0);
        var curKind = KindOf(cur.State);
        var nextKind = KindOf(next.State);
        HumanoidPoses.Write(curKind, input with { Time = cur.NormalizedTime }, _a);
        if (next.IsValid)
        {
            HumanoidPoses.Write(nextKind, input with { Time = next.NormalizedTime }, _b);
            _base.Blend(_a, _b, fade);
        }
        else _base.CopyFrom(_a);

        // Arms, where the body leaves the hands free.
        float free = next.IsValid ? (1f - fade) * HandsFree(curKind) + fade * HandsFree(nextKind) : HandsFree(curKind);
        float armsWeight = animator.LayerCount > 1 ? animator.GetLayerWeight(1) * free : 0f;
        if (armsWeight > 0f)
        {
            var acur = animator.GetCurrentStateInfo(1);
            var anext = animator.GetNextStateInfo(1);
            bool curPunch = KindOf(acur.State) == HumanoidPoseKind.Punch, nextPunch = KindOf(anext.State) == HumanoidPoseKind.Punch;
            // Counts a punch once, when it first appears as the next state, or as the current one
            // if it was not seen as next on the previous pass. Without the _wasNextPunch test, a
            // punch finishing its fade-in would count twice.
            if ((nextPunch && !_wasNextPunch) || (curPunch && !_wasCurPunch && !_wasNextPunch)) _combo++;
            if (!curPunch && !nextPunch) _combo = -1;
            _wasCurPunch = curPunch;
            _wasNextPunch = nextPunch;

            // When one punch fades into another, _combo already belongs to the incoming one, so
            // the outgoing punch uses the number before it: with _combo at 1, the jab (0) fades
            // into the cross (1).
            WriteArms(KindOf(acur.State), input with { Time = acur.NormalizedTime, Combo = Math.Max(0, nextPunch && curPunch ? _combo - 1 : _combo) }, _armsA);
            if (anext.IsValid)
            {
                WriteArms(KindOf(anext.State), input with { Time = anext.NormalizedTime, Combo = Math.Max(0, _combo) }, _armsB);
                _arms.Blend(_armsA, _armsB, animator.GetTransitionWeight(1));
            }
            else _arms.CopyFrom(_armsA);
            // Blending into one of its own inputs works because Blend reads each element before
            // overwriting it.
            _arms.Blend(_base, _arms, armsWeight);
        }
        else _arms.CopyFrom(_base);

        Apply(animator, _arms);
    }

    /// <summary>
    /// Starts from the finished body pose, so _base must be complete first. A state without an arms
    /// pose leaves that copy untouched, and the layer then shows the body.
    /// </summary>
    private void WriteArms(HumanoidPoseKind kind, in HumanoidPoseInput input, HumanoidPose into)
    {
        into.CopyFrom(_base!);
        if (HumanoidPoses.IsArmsPose(kind)) HumanoidPoses.Write(kind, input, into);
    }

    private static float HandsFree(HumanoidPoseKind body) => body switch
    {
        HumanoidPoseKind.Locomotion or HumanoidPoseKind.Crouch or HumanoidPoseKind.Airborne or HumanoidPoseKind.Hurt => 1f,
        _ => 0f,
    };

    private void Apply(Animator animator, HumanoidPose pose)
    {
        var bones = animator.Bones;
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            var t = bones[i];
            if (t == null) continue;
            // The pose rotation is on the right, so it turns the bone within its own rest
            // orientation.
            t.LocalRotation = RestRotations[i] * pose.Rotations[i];
        }
        var hips = bones[(int)HumanBodyBones.Hips];
        // Only the hips are moved; with Scale 1.1 the crouch's -0.38 becomes -0.418.
        if (hips != null) hips.LocalPosition = RestPositions[(int)HumanBodyBones.Hips] + pose.HipsOffset * Scale;
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetPose(Animator animator)
    {
        // With no rest pose captured there is nothing to restore, so the bones stay as they are.
        if (RestRotations.Length != HumanoidPose.BoneCount) return;
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            var t = animator.Bones[i];
            if (t == null) continue;
            t.LocalRotation = RestRotations[i];
            t.LocalPosition = RestPositions[i];
        }
    }

    /// <summary>Writes one pose straight onto the bones (the ragdoll's limp fall uses it without an animator running).</summary>
    public void ApplyStaticPose(Animator animator, HumanoidPoseKind kind, float normalizedTime)
    {
        if (RestRotations.Length != HumanoidPose.BoneCount) CaptureRest(animator);
        // A fresh pose starts at identity, so an arms-layer kind, which does not reset its buffer,
        // leaves the other bones at rest. Parameters other than the time are zero or false.
        var pose = new HumanoidPose();
        HumanoidPoses.Write(kind, new HumanoidPoseInput { Time = normalizedTime }, pose);
        Apply(animator, pose);
    }
}
