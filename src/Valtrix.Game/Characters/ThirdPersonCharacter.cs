using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.Characters;

/// <summary>
/// Moves a human character, the player and NPCs alike: a capsule whose horizontal speed comes from
/// the animation's root motion, turned by a turn amount and lifted by jumps. The owner hands it a
/// world-space move vector once per physics step through <see cref="Move"/>.
/// </summary>
public sealed partial class ThirdPersonCharacter : Behaviour
{
    public static class Params
    {
        public const string Forward = "Forward";
        public const string Turn = "Turn";
        public const string Crouch = "Crouch";
        public const string OnGround = "OnGround";
        public const string Jump = "Jump";
        public const string JumpLeg = "JumpLeg";
        public const string Swimming = "Swimming";
        public const string Grounded = "Grounded";
        public const string MovementArmed = "Movement Armed";
    }

    private const float DampTime = 0.1f;
    private const float GroundRayLift = 0.1f;
    private const float LedgePushForce = 10f;
    private const float MinimumMove = 0.00001f;
    private const float ForwardLimit = 4f;

    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    [NonSerialized] private Rigidbody? m_Rigidbody;
    [NonSerialized] private Animator? m_Animator;
    [NonSerialized] private CapsuleCollider? m_Capsule;
    [NonSerialized] public bool m_IsGrounded;
    [NonSerialized] private float m_OrigGroundCheckDistance;
    [NonSerialized] public float m_TurnAmount;
    [NonSerialized] public float m_ForwardAmount;
    [NonSerialized] public Vector3 m_GroundNormal = VectorX.Up;
    [NonSerialized] private float m_CapsuleHeight;
    [NonSerialized] private Vector3 m_CapsuleCenter;
    [NonSerialized] public bool m_Crouching;
    [NonSerialized] public bool m_Sprinting;
    [NonSerialized] public Vector3 v;

    public bool swimming;
    public bool playingAnimation;

    [NonSerialized] private Transform? m_Cam;
    [NonSerialized] public IWeaponsState? weaponsCtrl;
    [NonSerialized] private bool m_Started;

    public Rigidbody? Body => m_Rigidbody;
    public Animator? CharacterAnimator => m_Animator;

    protected override void OnStart() => Setup();

    private void Setup()
    {
        if (m_Started) return;
        m_Started = true;
        m_Animator = GetComponentInChildren<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Capsule != null)
        {
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }
        // Rotation is driven only by this component.
        if (m_Rigidbody != null) m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        m_Cam = SceneObject.FindWithTag(Tags.MainCamera)?.Transform;
        weaponsCtrl = GetComponent<IWeaponsState>();
        SetupFootsteps();
    }

    /// <summary>Asks the weapons to draw the selected weapon again (after leaving water).</summary>
    public void DrawWeapon()
    {
        weaponsCtrl ??= GetComponent<IWeaponsState>();
        weaponsCtrl?.ChangeWeapon(weaponsCtrl.SelectedWeapon);
    }

    /// <summary>Moves by a world-space vector; crouch is asked for by nobody today, jump asks for a jump.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        // A dead player stops the whole world's characters.
        if (GameManager.Health <= 0f) return;
        Setup();

        bool aiming = weaponsCtrl != null && weaponsCtrl.Aiming;
        move = LimitMove(move, m_Sprinting && !aiming);
        var local = Transform.InverseTransformDirection(move);
        CheckGroundStatus();
        local = FlattenOnGround(local, m_GroundNormal);

        bool armed = weaponsCtrl != null && weaponsCtrl.SelectedWeapon >= 1 && !swimming;
        m_TurnAmount = armed ? local.X : MathF.Atan2(local.X, local.Z);
        m_ForwardAmount = MathX.Clamp(local.Z, -ForwardLimit, ForwardLimit);

        if (!GameManager.lockControls) ApplyExtraTurnRotation();

        if (m_IsGrounded) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move);
    }

    /// <summary>Vectors longer than 1 are normalised, except the long sprint vector while not aiming.</summary>
    public static Vector3 LimitMove(Vector3 move, bool keepLong)
    {
        float len = move.Length();
        if (len <= 1f || keepLong) return move;
        return len < MinimumMove ? Vector3.Zero : move / len;
    }

    /// <summary>Projects a move onto the ground plane; a degenerate normal leaves it unchanged.</summary>
    public static Vector3 FlattenOnGround(Vector3 move, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        if (n2 < MathX.Epsilon || !float.IsFinite(n2)) return move;
        return move - normal * (Vector3.Dot(move, normal) / n2);
    }

    /// <summary>Whether the layer-0 state allows a jump to start.</summary>
    public static bool IsJumpState(in AnimatorStateInfo state) =>
        state.IsName(Params.Grounded) || state.IsName(Params.MovementArmed);

    private void CheckGroundStatus()
    {
        // Read each step: vehicle entry may retag the player.
        bool isPlayer = CompareTag(SceneContract.GameTags.Player);
        var origin = Transform.Position + VectorX.Up * GroundRayLift;
        // Triggers are volumes, not ground: standing in one must not lift the character onto its top.
        if (Physics.Raycast(origin, VectorX.Down, out var hit, m_GroundCheckDistance, Layers.AllLayers,
                QueryTriggerInteraction.Ignore, m_Rigidbody))
        {
            if (isPlayer)
            {
                if (hit.Collider.CompareTag(SceneContract.GameTags.Grass)) m_GroundNormal = hit.Normal;
                else
                {
                    // Keeps the player glued to pavement, kerbs and stairs. The move to the hit point
                    // drops the body's resting contact, so the fall speed it gathered goes with it,
                    // or it builds up step after step until the body drops through the ground.
                    Transform.Position = hit.Point;
                    if (m_Rigidbody != null && m_Rigidbody.Velocity.Y < 0f)
                    {
                        var vel = m_Rigidbody.Velocity;
                        m_Rigidbody.Velocity = new Vector3(vel.X, 0f, vel.Z);
                    }
                    m_GroundNormal = hit.Normal.Y <= 0.2f ? hit.Normal : VectorX.Up;
                }
            }
            else m_GroundNormal = VectorX.Up;
            m_IsGrounded = true;
            if (m_Animator != null) m_Animator.ApplyRootMotion = true;
        }
        else
        {
            // A player hanging on a ledge edge gets nudged off it.
            if (isPlayer && m_Rigidbody != null && m_Rigidbody.Velocity.Length() < 1f)
                m_Rigidbody.AddForce(Transform.Forward * LedgePushForce);
            m_IsGrounded = false;
            m_GroundNormal = VectorX.Up;
            if (m_Animator != null) m_Animator.ApplyRootMotion = false;
        }
    }

    private void ApplyExtraTurnRotation()
    {
        if (GameManager.Health <= 0f) return;
        float turnSpeed = MathX.LerpUnclamped(m_StationaryTurnSpeed, m_MovingTurnSpeed, MathX.Clamp01(m_ForwardAmount));
        int slot = weaponsCtrl?.SelectedWeapon ?? 0;
        if (slot != _turnSlot)
        {
            _turnSlot = slot;
            _weaponDrawnAt = Time.Now;
        }
        if (weaponsCtrl == null || slot == 0 || swimming)
        {
            Transform.Rotation = Transform.Rotation * QuaternionX.Euler(0f, m_TurnAmount * turnSpeed * Time.DeltaTime, 0f);
            return;
        }
        if (m_Cam == null) return;
        var camYaw = QuaternionX.Euler(0f, QuaternionX.ToEuler(m_Cam.Rotation).Y, 0f);
        // The factor grows with the time since the weapon was drawn and saturates after ten
        // seconds: armed characters ease round to face the camera instead of snapping.
        Transform.Rotation = QuaternionX.Slerp(Transform.Rotation, camYaw, MathX.Clamp01((Time.Now - _weaponDrawnAt) * 0.1f));
    }

    private int _turnSlot;
    private float _weaponDrawnAt;

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || swimming || m_Animator == null || m_Rigidbody == null) return;
        var state = m_Animator.GetCurrentStateInfo(0);
        if (!IsJumpState(state)) return;
        var vel = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(vel.X, m_JumpPower, vel.Z);
        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody == null) return;
        var g = Physics.Gravity;
        m_Rigidbody.AddForce(g * m_GravityMultiplier - g, ForceMode.Acceleration);
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        if (m_Capsule == null) return;
        if (m_IsGrounded && crouch)
        {
            if (m_Crouching) return;
            SetCapsule(m_CapsuleHeight / 2f, m_CapsuleCenter / 2f);
            m_Crouching = true;
            return;
        }
        if (HeadroomBlocked())
        {
            m_Crouching = true;
            return;
        }
        SetCapsule(m_CapsuleHeight, m_CapsuleCenter);
        m_Crouching = false;
    }

    private void PreventStandingInLowHeadroom()
    {
        if (!m_Crouching && m_Capsule != null && HeadroomBlocked()) m_Crouching = true;
    }

    private bool HeadroomBlocked()
    {
        if (m_Capsule == null) return false;
        float r = m_Capsule.Radius * 0.5f;
        var origin = (m_Rigidbody?.Position ?? Transform.Position) + VectorX.Up * r;
        return Physics.SphereCast(origin, r, VectorX.Up, out _, m_CapsuleHeight - r, Layers.AllLayers,
            QueryTriggerInteraction.Ignore, m_Rigidbody);
    }

    // The capsule rebuilds its shape on every change, so only real changes are written.
    private void SetCapsule(float height, Vector3 center)
    {
        if (m_Capsule!.Height != height) m_Capsule.Height = height;
        if (m_Capsule.Center != center) m_Capsule.Center = center;
    }

    private void UpdateAnimator(Vector3 move)
    {
        float moveLength = move.Length();
        if (m_Animator != null)
        {
            float dt = Time.DeltaTime;
            m_Animator.SetFloat(Params.Forward, m_ForwardAmount, DampTime, dt);
            m_Animator.SetFloat(Params.Turn, m_TurnAmount, DampTime, dt);
            m_Animator.SetBool(Params.Crouch, m_Crouching);
            m_Animator.SetBool(Params.OnGround, m_IsGrounded);
            if (!m_IsGrounded && m_Rigidbody != null) m_Animator.SetFloat(Params.Jump, m_Rigidbody.Velocity.Y);

            float runCycle = MathX.Repeat(m_Animator.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset, 1f);
            float jumpLeg = (runCycle < 0.5f ? 1f : -1f) * m_ForwardAmount;
            if (m_IsGrounded) m_Animator.SetFloat(Params.JumpLeg, jumpLeg);
            m_Animator.Speed = m_IsGrounded && moveLength > 0f ? m_AnimSpeedMultiplier : 1f;
        }
        if (!m_Crouching) ProgressStepCycle(moveLength);
    }

    protected override void OnAnimatorMove()
    {
        if (m_Animator == null || m_Rigidbody == null) return;
        if (GameManager.Health <= 0f)
        {
            // Move no longer runs, so the last "Forward" would carry everyone on: settle them instead.
            float dtFrame = Time.DeltaTime;
            m_Animator.SetFloat(Params.Forward, 0f, DampTime, dtFrame);
            m_Animator.SetFloat(Params.Turn, 0f, DampTime, dtFrame);
            var still = m_Rigidbody.Velocity;
            v = new Vector3(0f, still.Y, 0f);
            m_Rigidbody.Velocity = v;
            return;
        }
        // Root motion drives only grounded characters, and not while the game is paused or crawling.
        if (!m_IsGrounded || Time.TimeScale <= 0.5f) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var vel = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
        if (swimming) vel *= 2f;
        if (m_Sprinting) vel *= 1.2f;
        vel.Y = m_Rigidbody.Velocity.Y;
        vel = SlideAlongWalls(vel);
        v = vel;
        m_Rigidbody.Velocity = vel;
    }
}
