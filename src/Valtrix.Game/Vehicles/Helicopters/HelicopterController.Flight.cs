using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Vehicles.Helicopters;

// One physics step of flight: lift, move, tilt and the controls, then the rockets.
public sealed partial class HelicopterController
{
    public const float GroundMainRotor = 480f, GroundTailRotor = 440f, GroundPitch = 0.4f;
    public const float AirMainRotorMin = 580f, AirTailRotorMin = 540f, AirRotorMax = 900f;
    public const float EngineUpStep = 0.2f, EngineDownStep = 0.5f, EngineDecay = 0.3f;
    public const float InputDeadZone = 0.1f;
    public const float GroundRayLift = 0.1f, GroundRayLength = 0.5f;
    /// <summary>Below this the engine sound is switched off rather than played at a crawl.</summary>
    public const float SilentPitch = 0.05f;

    protected override void OnFixedUpdate()
    {
        var body = HelicopterModel;
        if (body == null) return;
        float dt = Time.DeltaTime;
        float spin = Math.Clamp(4f * dt, 0f, 1f);
        if (!IsPlayer)
        {
            SpinRotors(0f, 0f, spin);
            SetPitch(0f, spin);
            if (EngineForce > 0f) EngineForce -= EngineDecay;
            return;
        }
        var input = MyPlayerInput.instance;
        Lift(body);
        Move(body, dt);
        Tilt(body, dt);
        Control(body, input, dt, spin);
        timeCount -= dt;
        bool fire = input != null && input.isHeliFire;
        if (input != null) input.isHeliFire = false;
        if (fire && Armed) FireRocket();
    }

    /// <summary>The share of the engine force that lifts at a height: all of it at 0 and below, none at the effective height.</summary>
    public float LiftFactor(float height) => Math.Clamp(1f - height / EffectiveHeight, 0f, 1f);

    private void Lift(Rigidbody body)
    {
        float up = body.Mass * EngineForce * LiftFactor(Transform.Position.Y);
        body.AddRelativeForce(new Vector3(0f, up, 0f));
    }

    private void Move(Rigidbody body, float dt)
    {
        float turn = TurnForce * MathX.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), Math.Clamp(hMove.Y, 0f, 1f));
        hTurn = MathX.Lerp(hTurn, turn, Math.Clamp(dt * TurnForce, 0f, 1f));
        body.AddRelativeTorque(new Vector3(0f, hTurn * body.Mass, 0f));
        body.AddRelativeForce(new Vector3(0f, 0f, MathF.Max(ForwardForce * hMove.Y * body.Mass, 0f)));
    }

    private void Tilt(Rigidbody body, float dt)
    {
        float k = Math.Clamp(dt, 0f, 1f);
        hTilt.X = MathX.Lerp(hTilt.X, hMove.X * TurnTiltForce, k);
        hTilt.Y = MathX.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, k);
        float yaw = QuaternionX.ToEuler(Transform.Rotation).Y;
        body.Rotation = QuaternionX.Euler(hTilt.Y, yaw, -hTilt.X);
    }

    private void Control(Rigidbody body, MyPlayerInput? input, float dt, float spin)
    {
        if (GameManager.lockControls)
        {
            if (EngineForce > 0f) EngineForce -= EngineDecay;
            return;
        }
        if (IsOnGround)
        {
            SpinRotors(GroundMainRotor, GroundTailRotor, spin);
            SetPitch(GroundPitch, spin);
        }
        else
        {
            SetRotors(Math.Clamp(80f * EngineForce, AirMainRotorMin, AirRotorMax), Math.Clamp(40f * EngineForce, AirTailRotorMin, AirRotorMax));
            if (HelicopterSound != null) Voice(Math.Clamp(EngineForce / 60f, 0.5f, 1.1f));
        }
        IsOnGround = OnGround(body);
        speed = Vector3.Dot(body.Velocity, Transform.Forward);

        var dir = input != null ? input.heliDirection : Vector2.Zero;
        bool gas = input != null && input.isHelicopterGas;
        if (dir.Y > InputDeadZone && EngineForce < MaxEngineForce) EngineForce += EngineUpStep;
        else if (dir.Y < -InputDeadZone) EngineForce -= EngineDownStep;
        if (!IsOnGround)
        {
            body.AddRelativeTorque(new Vector3(0f, dir.X * (turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass, 0f));
            if (gas) hMove.Y += dt;
        }
        else hMove.Y = MathX.MoveTowards(hMove.Y, 0f, dt);
        hMove.X = MathX.MoveTowards(hMove.X, 0f, dt);
        hMove = Vector2.Clamp(hMove, -Vector2.One, Vector2.One);
    }

    /// <summary>
    /// On the ground when the skids are on something, or when it is at rest touching something. At
    /// rest alone is not enough: a helicopter hanging still at its ceiling is not landed, and the
    /// player must not be let out up there.
    /// </summary>
    private bool OnGround(Rigidbody body)
    {
        var from = Transform.Position + Vector3.UnitY * GroundRayLift;
        if (Physics.Raycast(from, -Vector3.UnitY, GroundRayLift + GroundRayLength, groundLayers, QueryTriggerInteraction.Ignore, body)) return true;
        return body.Velocity.Length() < 1f && _contacts > 0;
    }

    private void SpinRotors(float main, float tail, float fraction)
    {
        if (MainRotorController != null) MainRotorController.RotarSpeed = MathX.Lerp(MainRotorController.RotarSpeed, main, fraction);
        if (SubRotorController != null) SubRotorController.RotarSpeed = MathX.Lerp(SubRotorController.RotarSpeed, tail, fraction);
    }

    private void SetRotors(float main, float tail)
    {
        if (MainRotorController != null) MainRotorController.RotarSpeed = main;
        if (SubRotorController != null) SubRotorController.RotarSpeed = tail;
    }

    private void SetPitch(float target, float fraction)
    {
        if (HelicopterSound == null) return;
        Voice(MathX.Lerp(HelicopterSound.Pitch, target, fraction));
    }

    private void Voice(float pitch)
    {
        var s = HelicopterSound!;
        s.Pitch = pitch;
        bool audible = pitch > SilentPitch;
        if (audible && !s.IsPlaying) s.Play();
        else if (!audible && s.IsPlaying) s.Stop();
    }

    /// <summary>One rocket from a pod, then the cool-down; with no rocket free nothing is spent.</summary>
    private void FireRocket()
    {
        if (timeCount > 0f) return;
        var rocket = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.HelicopterRocket);
        if (rocket == null) return;
        int pods = Math.Min(2, shootPoints.Length);
        if (pods == 0) return;
        var at = shootPoints[pods == 1 ? 0 : GameRandom.Range(0, pods)];
        timeCount = RocketCooldown;
        rocket.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        rocket.SetActive(true);
        // It leaves the pod at the helicopter's own speed, so a fast machine never flies into its own rocket.
        var rb = rocket.GetComponent<Rigidbody>();
        if (rb != null && HelicopterModel != null) rb.AddForce(HelicopterModel.Velocity, ForceMode.VelocityChange);
    }
}
