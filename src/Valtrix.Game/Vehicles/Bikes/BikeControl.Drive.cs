/*
 * Turns the inputs of the rider or the traffic AI into motor torque, brake torque, steer angle and
 * tyre friction once per physics step. OnFixedUpdate runs the chain in order: speed and inputs,
 * the gearbox, a pass over the wheels for brakes, slip, boost and ground contact, and last the
 * motor speed, torque, steering and engine sound. The steps pass their results on through shared
 * fields such as accel, brake, slip, curTorque and wantedRPM, so moving one step changes what the
 * later ones read. The frame update picks up steer and shifting from here to show the lean and the
 * wheelie.
 */
using System.Numerics;
using Valtrix.Engine.Input;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Bikes;

// The physics step: inputs, gearbox, brakes and slip, the shift boost, wheels, torque and steering.
public partial class BikeControl
{
    /// <summary>The keyboard's hand brake and shift boost while riding in simple mode.</summary>
    public const string HandBrakeButton = Cars.VehicleControl.HandBrakeButton;
    public const KeyCode BoostKey = KeyCode.Space;

    protected override void OnFixedUpdate()
    {
        var rb = body;
        if (rb == null) return;
        float dt = Time.FixedDeltaTime;
        var s = bikeSetting;

        speed = Cars.VehicleControl.SpeedPerMetrePerSecond * rb.Velocity.Length();
        if (AIVScript != null) AIVScript.vehicleSpeed = speed;

        if (!crash)
        {
            // Set again every step, because InAir raises the centre of mass while both wheels are
            // off the ground.
            rb.CenterOfMass = s.shiftCentre;
            HoldRoll(rb);
        }
        else rb.CenterOfMass = Vector3.Zero;

        ReadInputs(rb);

        // Read before the throttle sign is flipped below, so reversing with negative throttle
        // lights the brake lamps too.
        if (Status != VehicleStatus.EmptyOff)
            Show(bikeLights.brakeLights, brake || accel < 0f || speed < 1f);
        // The head lamp burns after dark, as on the cars.
        if (Status != VehicleStatus.EmptyOff) Show(bikeLights.headLights, GameManager.instance?.dayNightCtrl is { } clock && clock.StreetLightsOn);

        // The gearbox has to see the throttle before the flip below; motorRPM is still the
        // previous step's value.
        if (s.automaticGear) AutomaticGearbox();

        // Set near standstill in any gear, but cleared again just below unless reverse is engaged.
        if (speed < 1f) Backward = true;
        if (currentGear == 0 && Backward)
        {
            // With gears[0] at -10 the throttle changes sign below speed 100. Pulling back (-1)
            // becomes +1 and drives, since the negative ratio turns the torque round; pushing
            // forward becomes negative and brakes, until the gearbox may take first gear below
            // speed 5.
            if (speed < s.gears[0] * -10f) accel = -accel;
        }
        else if (currentGear != 0) Backward = false;

        // Closes a tenth of the gap to the target each step: full throttle from rest gives 550,
        // then 1045, and approaches 5500.
        wantedRPM = 0.9f * wantedRPM + 0.1f * 5500f * accel;

        float rpmSum = 0f;
        int driven = 0;
        // Found for both wheels before the main loop, so InAir can tell one lifted wheel from a
        // bike wholly off the ground.
        bool anyGrounded = false;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].collider.IsGrounded) anyGrounded = true;

        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            bool rear = i == 1;

            if (w.drive)
            {
                // In neutral the engine revs without the wheel: full throttle counts as 3 * 700 =
                // 2100.
                if (NeutralGear) rpmSum += 3f * s.idleRPM * accel;
                else if (brake && currentGear <= 1) rpmSum += accel * s.idleRPM;
                else rpmSum += col.Rpm;
                driven++;
            }

            // A crash swaps the wheel colliders for the mesh colliders; the comparison limits
            // writes to actual changes.
            if (col.Enabled == crash) col.Enabled = !crash;
            if (w.meshCollider != null && w.meshCollider.Enabled != crash) w.meshCollider.Enabled = crash;

            BrakeAndSlip(w, col, rear);
            if (rear) RearFriction(col);
            ShiftBoost(dt);
            WheelPicture(w, col, dt);

            // During a wheelie the front wheel counts as airborne even if its collider touches,
            // because only the visible body rears up.
            bool contact = col.GetGroundHit(out var hit) && (i != 0 || Wheelie == 0f);
            if (contact) OnGround(i, w, col, hit, rear, rb, dt);
            else InAir(i, w, rb, anyGrounded);
        }

        // BuildWheels makes only the rear wheel a driven one, so the sum is normally the average
        // already; a count of zero never reaches the division.
        float average = driven >= 2 ? rpmSum / driven : rpmSum;
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(average * s.gears[currentGear]);
        // Falling back to 5200 instead of holding 5500 makes the revs bounce at the limit.
        if (motorRPM > 5500f) motorRPM = 5200f;
        float efficiency = EfficiencyAt(motorRPM);

        // Needs its own pass: the efficiency comes from the motor speed, which is known only after
        // the wheel loop.
        for (int i = 0; i < wheels.Length; i++) TorqueAndSteer(wheels[i], efficiency);

        EngineSound();
    }

    /// <summary>
    /// The rigid body never rolls by itself: the turn about its own forward axis is taken out of its
    /// spin every step (the frame update sets the roll itself).
    /// </summary>
    private void HoldRoll(Rigidbody rb)
    {
        // Projects the spin onto the forward axis and subtracts that part, which leaves pitch and
        // yaw alone.
        var forward = Transform.Forward;
        var av = rb.AngularVelocity;
        float along = Vector3.Dot(av, forward);
        if (along != 0f) rb.AngularVelocity = av - forward * along;
    }

    private void ReadInputs(Rigidbody rb)
    {
        // EmptyOff has no case, so the inputs keep their values here; OnUpdate zeroes throttle and
        // steering for it.
        switch (Status)
        {
            case VehicleStatus.Player:
                ReadPlayer(rb);
                break;
            case VehicleStatus.AI:
                accel = AIVScript!.AIAccel;
                steer = AIVScript.AISteer;
                brake = AIVScript.AIBrake;
                break;
            case VehicleStatus.EmptyOn:
                accel = 0f;
                steer = 0f;
                brake = false;
                shift = false;
                break;
        }
        // A bike in the sea or under locked controls never drives on, whoever holds the throttle.
        if (bikeSetting.inWater || (Status == VehicleStatus.Player && GameManager.lockControls))
        {
            accel = 0f;
            brake = true;
            shift = false;
        }
    }

    private void ReadPlayer(Rigidbody rb)
    {
        if (GameControl.Mode == GameControl.ControlMode.touch)
        {
            // Forward wins when both pedals are held. Steering moves 0.07 a step, so centre to
            // full takes 15 steps. This branch returns before the cornering forces at the end,
            // which apply to keyboard riding only.
            accel = GameControl.accelFwd != 0f ? GameControl.accelFwd : GameControl.accelBack;
            steer = MathX.MoveTowards(steer, GameControl.steerAmount, 0.07f);
            brake = GameControl.brake;
            shift = GameControl.shift;
            return;
        }
        accel = 0f;
        shift = false;
        brake = false;
        if (crash)
        {
            steer = 0f;
            return;
        }
        var sink = MyPlayerInput.instance;
        var direction = sink != null ? sink.carDirection : Vector2.Zero;
        steer = MathX.MoveTowards(steer, direction.X, 0.1f);
        accel = direction.Y;
        var keys = InputSystem.Of(Object.World);
        brake = keys.GetButton(HandBrakeButton) || (sink != null && sink.isBreak);
        // The boost key rears the bike up; without it a keyboard rider could never wheelie.
        shift = keys.GetKey(BoostKey);
        float turn = MathF.Abs(steer);
        if (turn > 0f)
        {
            // Cornering drag grows with the square of the speed. Acceleration mode leaves the mass
            // out of both pushes.
            rb.AddForce(-turn * rb.Velocity * speed / 80f, ForceMode.Acceleration);
            rb.AddTorque(Transform.Right * (turn * speed / 10f), ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// The gap between the shift points prevents hunting: 4000 in first (ratio 9) is a wheel speed
    /// of about 444, which settles near 2667 in second (ratio 6), well above the 1500 for shifting
    /// down. Ratios set closer to that limit would shift back and forth. ShiftUp and ShiftDown also
    /// refuse until their pause is over.
    /// </summary>
    private void AutomaticGearbox()
    {
        var s = bikeSetting;
        if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (currentGear == 1 && accel < 0f)
        {
            if (speed < 1f) ShiftDown();
        }
        else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < s.shiftDownRPM && currentGear > 1) ShiftDown();
    }

    /// <summary>
    /// Negative throttle brakes both wheels, the hand brake alone only the rear; the front collider
    /// then keeps the brake torque it had.
    /// </summary>
    private void BrakeAndSlip(WheelComponent w, WheelCollider col, bool rear)
    {
        if (!brake && accel >= 0f)
        {
            // With no throttle the bike coasts down against a light brake instead of rolling
            // freely.
            col.BrakeTorque = accel == 0f ? 3000f : 0f;
            slip = MathX.LerpUnclamped(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (accel < 0f || rear)
        {
            // Throttle against the hand brake drives slip towards slipBrake, which RearFriction
            // turns into less grip.
            if (accel > 0f) slip = MathX.Lerp(slip, bikeSetting.slipBrake, accel * 0.01f);
            else slip = MathX.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            col.BrakeTorque = bikeSetting.brakePower;
            // Going back to the last free-rolling angle makes the wheel look locked, as
            // WheelPicture adds just one step's turn to it.
            w.rotation = w_rotate;
        }
    }

    private void RearFriction(WheelCollider col)
    {
        // The slip starts at 0: the first step's stiffness is the setting over its first 2 % of the way to 1.
        float stiffness = bikeSetting.stiffness / MathF.Max(slip, Cars.VehicleControl.MinSlipSum);
        var f = col.ForwardFriction;
        f.Stiffness = stiffness;
        col.ForwardFriction = f;
        var side = col.SidewaysFriction;
        side.Stiffness = stiffness;
        col.SidewaysFriction = side;
    }

    /// <summary>
    /// Runs once per wheel, so on two wheels the charge drains 20 a second and refills 10 a second:
    /// a full 100 lasts about five seconds.
    /// </summary>
    private void ShiftBoost(float dt)
    {
        var s = bikeSetting;
        var p1 = bikeParticles.shiftParticle1;
        var p2 = bikeParticles.shiftParticle2;
        var nitro = bikeSounds.nitro;
        float fraction = Math.Clamp(10f * dt, 0f, 1f);
        if (shift && currentGear > 1 && speed > 50f && shifmotor)
        {
            shifting = true;
            // Only an emptied charge locks the boost; one released early can be used again at
            // once.
            if (powerShift == 0f) shifmotor = false;
            powerShift = MathX.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro != null)
            {
                nitro.Volume = MathX.Lerp(nitro.Volume, 0.3f, fraction);
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            float rate = powerShift > 0f ? 50f : 0f;
            if (p1 != null) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, rate, fraction);
            if (p2 != null) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, rate, fraction);
        }
        else
        {
            shifting = false;
            // After running empty, the boost unlocks only once the charge is above 20, about two
            // seconds later.
            if (powerShift > 20f) shifmotor = true;
            if (nitro != null)
            {
                nitro.Volume = MathX.MoveTowards(nitro.Volume, 0f, 2f * dt);
                if (nitro.Volume <= 0f && nitro.IsPlaying) nitro.Stop();
            }
            powerShift = MathX.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.bikePower;
            if (p1 != null) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, 0f, fraction);
            if (p2 != null) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, 0f, fraction);
        }
    }

    private static void WheelPicture(WheelComponent w, WheelCollider col, float dt)
    {
        // One rpm is 6 degrees a second, so 100 rpm over 0.02 s turns the wheel 12 degrees.
        w.rotation = MathX.WrapAngle360(w.rotation + dt * col.Rpm * 6f);
        w.wheel.LocalRotation = QuaternionX.Euler(w.rotation, 0f, 0f);
    }

    private void InAir(int index, WheelComponent w, Rigidbody rb, bool anyGrounded)
    {
        // Each wheel overwrites this in turn, so after the loop it holds the rear wheel's answer.
        grounded = false;
        SetMarks(w, false);
        var smoke = Particle[index];
        if (smoke != null) Smoke(smoke)?.SetEmitting(false);
        if (w.axle != null)
        {
            var p = w.axle.LocalPosition;
            // With no ground to carry it, the wheel hangs at the bottom of its travel.
            w.axle.LocalPosition = new Vector3(p.X, w.startPos.Y - bikeWheels.setting.Distance, p.Z);
        }
        if (anyGrounded) return;
        rb.CenterOfMass = new Vector3(0f, 0.2f, 0f);
        rb.AngularDrag = 12f;
        // Applied for each airborne wheel, so a bike with both wheels off is pushed down twice per
        // step.
        rb.AddForce(new Vector3(0f, -5000f, 0f));
    }

    private void TorqueAndSteer(WheelComponent w, float efficiency)
    {
        var s = bikeSetting;
        var col = w.collider;
        if (w.drive)
        {
            // The throttle acts as a wheel speed target: torque stops once the wheel turns faster
            // than wantedRPM.
            if (MathF.Abs(col.Rpm) > MathF.Abs(wantedRPM) || brake || accel == 0f || NeutralGear)
                col.MotorTorque = 0f;
            else if ((currentGear > 0 && speed < s.LimitForwardSpeed) || (currentGear == 0 && speed < s.LimitBackwardSpeed))
                col.MotorTorque = s.gears[currentGear] * curTorque * efficiency + 0.9f * col.MotorTorque;
            else
            {
                col.MotorTorque = 0f;
                // Overrides the brake torque BrakeAndSlip set earlier in this step, so it has to
                // come after it.
                col.BrakeTorque = 2000f;
            }
        }
        // Steering tightens with speed: at 90 the divisor is 3, so 30 degrees become 10. The rear
        // wheel has maxSteer 0 and stays straight. maxSteerAngle must be at least 1, or Math.Clamp
        // throws.
        col.SteerAngle = steer * w.maxSteer / Math.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
    }

    private void EngineSound()
    {
        var engine = bikeSounds.IdleEngine;
        if (Status == VehicleStatus.EmptyOff || engine == null) return;
        var s = bikeSetting;
        // At 4000 rpm and speed 110 this gives 1 * 0.5 + 0.5 = 1. shiftUpRPM must differ from
        // idleRPM.
        float pitch = (motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) * Math.Clamp(speed / s.LimitForwardSpeed, 0.1f, 0.6f) + 0.5f;
        engine.Pitch = Math.Clamp(pitch, 0.3f, 1.2f);
        engine.Volume = MathX.MoveTowards(engine.Volume, MathF.Abs(accel) + 0.5f, 0.01f);
    }
}
