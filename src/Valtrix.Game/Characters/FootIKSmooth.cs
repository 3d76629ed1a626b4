/*
 * Plants each foot during the animator's IK pass by casting a ray down through its animated
 * position. A hit moves the foot's goal to the ground point plus offsetFoot; a miss zeroes its
 * weights, so the animated pose shows. Both feet go through PlantFoot in turn and share the hit
 * field, which ends the pass holding the left foot's cast.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Characters;

/// <summary>Plants the feet on uneven ground during the IK pass with a ray under each foot.</summary>
public sealed class FootIKSmooth : Behaviour
{
    /// <summary>
    /// Starting 1 above the foot lets the ray also find ground higher than the animated foot, such
    /// as a step it has sunk into.
    /// </summary>
    private const float RayLift = 1f;
    private const float RayLength = 1.2f;

    public bool IkActive = true;
    public float WeightPositionRight = 1f;
    public float WeightRotationRight;
    public float WeightPositionLeft = 1f;
    public float WeightRotationLeft;
    public Vector3 offsetFoot;
    public int RayMask = Layers.DefaultRaycastLayers;
    public Transform? FootRight, FootLeft;

    [NonSerialized] public Animator? anim;
    [NonSerialized] public RaycastHit hit;
    [NonSerialized] private Rigidbody? _ownBody;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        _ownBody = GetComponentInParent<Rigidbody>();
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        anim ??= GetComponent<Animator>();
        if (anim == null) return;
        if (!IkActive)
        {
            // Weights persist on the animator, so they are zeroed here rather than just skipping
            // the planting.
            SetWeights(AvatarIKGoal.RightFoot, 0f, 0f);
            SetWeights(AvatarIKGoal.LeftFoot, 0f, 0f);
            return;
        }
        PlantFoot(AvatarIKGoal.RightFoot, WeightPositionRight, WeightRotationRight);
        PlantFoot(AvatarIKGoal.LeftFoot, WeightPositionLeft, WeightRotationLeft);
    }

    private void PlantFoot(AvatarIKGoal goal, float positionWeight, float rotationWeight)
    {
        var a = anim!;
        // The goal starts the pass at the animated foot, so the ray only finds ground within 0.2 below it.
        var foot = a.GetIKPosition(goal);
        if (!Physics.Raycast(foot + VectorX.Up * RayLift, VectorX.Down, out hit, RayLength, RayMask,
                QueryTriggerInteraction.Ignore, _ownBody))
        {
            SetWeights(goal, 0f, 0f);
            return;
        }
        SetWeights(goal, positionWeight, rotationWeight);
        a.SetIKPosition(goal, hit.Point + offsetFoot);
        if (rotationWeight > 0f)
        {
            // Forward flattened onto the slope keeps the foot's heading while its up follows the
            // normal. If forward is nearly parallel to the normal, almost nothing is left to
            // normalise, so the rotation goal stays unchanged.
            var along = VectorX.ProjectOnPlane(Transform.Forward, hit.Normal);
            if (along.LengthSquared() > MathX.Epsilon) a.SetIKRotation(goal, QuaternionX.LookRotation(Vector3.Normalize(along), hit.Normal));
        }
    }

    private void SetWeights(AvatarIKGoal goal, float position, float rotation)
    {
        anim!.SetIKPositionWeight(goal, position);
        anim.SetIKRotationWeight(goal, rotation);
    }
}
