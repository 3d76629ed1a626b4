/*
 * Runs the car's physics step. OnFixedUpdate measures speed, lets ReadInputs fill steer, accel,
 * brake and shift, picks the gear, then goes over the wheels twice. The first pass sets brakes,
 * grip, boost and wheel pictures and gathers wheel revs; the second applies torque and steering,
 * and must come later because it needs motorRPM worked out from all the driven wheels. The slip,
 * slip2, curTorque and wantedRPM fields carry results between these helpers and from one step to
 * the next.
 */
using System.Numerics;
using Valtrix.Engine.Input;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Cars;

// The physics step: inputs, gearbox, brakes, friction, torque and steering, wheel pictures.
public partial class VehicleControl
{
    /// <summary>The simple-input button held for the hand brake.</summary>
    public const string HandBrakeButton = "Sprint";

    protected override void OnFixedUpdate()
    {
        var rb = body;
        if (rb == null) return;
        float dt = Time.FixedDeltaTime;

        var velocity = rb.Velocity;
        speed = SpeedPerMetrePerSecond * velocity.Length();
        forwardSpeed = Vector3.Dot(velocity, Transform.Forward);
        if (AIVScript != null) WriteSpeed(AIVScript);

        // Losing more than 10 of speed within one step counts as an impact and loosens the tyres:
        // a drop from 90 to 70 sets slip to 6.
        if (lastSpeed - speed > 10f && slip < 10f) slip = lastSpeed / 15f;
        lastSpeed = speed;
        // The slip left by a collision wears off by 0.1 a step, so the highest crash value of 10
        // is gone after 100 steps.
        slip2 = MathX.MoveTowards(slip2, 0f, 0.1f);

        rb.CenterOfMass = carSetting.shiftCentre;

        // On false the wheels keep the torque, brake and steering of the previous step.
        if (!ReadInputs()) return;

        if (!carWheels.wheels.frontWheelDrive && !carWheels.wheels.backWheelDrive) accel = 0f;

        if (carSetting.carSteer != null)
            carSetting.carSteer.LocalEulerAngles = steerCurAngle + new Vector3(0f, 0f, steer * -120f);

        if (carSetting.automaticGear) AutomaticGearbox();

        // Backward is set below speed 1 and then lasts as long as gear 0 is engaged. In that state
        // a pull backwards is flipped to positive throttle, so BrakeAndSlip treats it as driving
        // and not as braking. The gearbox has to run before this, as it needs the unflipped sign.
        if (speed < 1f) Backward = true;
        if (currentGear == 0 && Backward)
        {
            if (speed < carSetting.gears[0] * -10f) accel = -accel;
        }
        else Backward = false;

        if (EngineRunning) ShowDrivingLights();

        // Moves a tenth of the way to 5500 * accel each step: full throttle from rest gives 550,
        // then 1045. TorqueAndSteer uses it as the wheel speed above which torque is cut.
        wantedRPM = 0.9f * wantedRPM + 0.1f * 5500f * accel;

        float rpmSum = 0f;
        int driven = 0;
        bool handBrake = brake;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            bool rear = i >= 2;

            if (w.drive)
            {
                // In neutral, or with the hand brake on in the two lowest gears, the revs follow
                // the throttle and not the wheels.
                bool idleFeedback = NeutralGear || (handBrake && currentGear <= 1);
                rpmSum += idleFeedback ? accel * carSetting.idleRPM : col.Rpm;
                driven++;
            }

            // The order matters: this sets the slip that Friction divides by, and puts back the
            // wheel angle that WheelPicture then draws.
            BrakeAndSlip(w, col, rear, handBrake);
            Friction(col);
            // Called once per wheel, so its timers advance that many times in a step.
            ShiftBoost(dt);
            WheelPicture(w, col, dt);
            if (col.GetGroundHit(out var hit)) OnGround(i, w, col, hit, rear, handBrake, dt);
            else InAir(i, w, rb);
        }

        // Dividing only from two driven wheels up also keeps a car with none from dividing by
        // zero.
        float average = driven >= 2 ? rpmSum / driven : rpmSum;
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(average * carSetting.gears[currentGear]);
        // Falling back to 5200 and not to 5500 makes the revs bounce at the limit.
        if (motorRPM > 5500f) motorRPM = 5200f;
        float efficiency = EfficiencyAt(motorRPM);

        for (int i = 0; i < wheels.Length; i++) TorqueAndSteer(wheels[i], efficiency, handBrake);

        EngineSound();
    }

    protected virtual void WriteSpeed(AIVehicle driver) => driver.vehicleSpeed = speed;

    /// <summary>Sets the inputs for the driver in charge; false ends the step here.</summary>
    protected virtual bool ReadInputs()
    {
        // Without an AI script the status is EmptyOff, which has no case below, so the inputs stay
        // as they were.
        var status = AIVScript?.vehicleStatus ?? VehicleStatus.EmptyOff;
        switch (status)
        {
            case VehicleStatus.Player:
                if (!carWheels.wheels.frontWheelDrive && !carWheels.wheels.backWheelDrive) break;
                ReadPlayerInputs(shiftBoostInSimpleMode: true);
                break;
            case VehicleStatus.AI:
                steer = AIVScript!.AISteer;
                accel = AIVScript.AIAccel;
                brake = AIVScript.AIBrake;
                break;
            case VehicleStatus.EmptyOn:
                shift = false;
                steer = 0f;
                accel = 0f;
                brake = false;
                break;
        }
        return true;
    }

    protected void ReadPlayerInputs(bool shiftBoostInSimpleMode)
    {
        if (carSetting.inWater || GameManager.lockControls)
        {
            accel = 0f;
            brake = true;
            return;
        }
        if (GameControl.Mode == GameControl.ControlMode.touch)
        {
            // Forward wins when both touch pedals are pressed.
            accel = GameControl.accelFwd != 0f ? GameControl.accelFwd : GameControl.accelBack;
            // The wheel turns gradually: from centre to full lock takes about 15 steps here and 10
            // with the other controls.
            steer = MathX.MoveTowards(steer, GameControl.steerAmount, 0.07f);
            brake = GameControl.brake;
            shift = GameControl.shift;
            return;
        }
        var sink = MyPlayerInput.instance;
        var direction = sink != null ? sink.carDirection : Vector2.Zero;
        steer = MathX.MoveTowards(steer, direction.X, 0.1f);
        accel = direction.Y;
        // The HUD's hand-brake button and the held button both pull it.
        brake = InputSystem.Of(Object.World).GetButton(HandBrakeButton) || (sink != null && sink.isBreak);
        shift = shiftBoostInSimpleMode && GameControl.shift;
    }

    private void AutomaticGearbox()
    {
        // Below speed 5 the throttle's sign swaps between reverse (0) and first (1); above that
        // the revs decide. The else chain allows one shift request a step.
        if (currentGear == 0 && accel > 0f && speed < 5f) ShiftUp();
        else if (currentGear == 1 && accel < 0f && speed < 5f) ShiftDown();
        else if (motorRPM > carSetting.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < carSetting.shiftDownRPM && currentGear > 1) ShiftDown();
    }

    /// <summary>
    /// Sets one wheel's brake torque and eases the shared slip. A front wheel under the hand brake
    /// matches neither branch unless accel is negative, so it keeps its last brake torque.
    /// </summary>
    private void BrakeAndSlip(WheelComponent w, WheelCollider col, bool rear, bool handBrake)
    {
        if (!handBrake && accel >= 0f)
        {
            col.BrakeTorque = accel == 0f || NeutralGear ? 1000f : 0f;
            slip = speed > 0f
                ? MathX.LerpUnclamped(slip, speed > 100f ? MathF.Abs(steer) + 1f : 1.5f, 0.02f)
                : MathX.LerpUnclamped(slip, 0.01f, 0.02f);
            // One angle is shared by all wheels: it is stored while rolling and given back while
            // braking, so braked wheels look locked.
            w_rotate = w.rotation;
        }
        else if ((accel < 0f && !handBrake) || (handBrake && rear) || (handBrake && accel < 0f))
        {
            if (handBrake && accel > 0f) slip = MathX.Lerp(slip, 5f, accel * 0.01f);
            else slip = MathX.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            col.BrakeTorque = carSetting.brakePower;
            w.rotation = w_rotate;
        }
    }

    private void Friction(WheelCollider col)
    {
        // More slip means less grip: a sum of 2 halves the stiffness that a sum of 1 gives.
        // MinSlipSum is the lower bound of the divisor.
        float stiffness = carSetting.stiffness / MathF.Max(slip + slip2, MinSlipSum);
        var f = col.ForwardFriction;
        f.AsymptoteValue = ForwardAsymptote;
        f.ExtremumSlip = ForwardExtremumSlip;
        f.AsymptoteSlip = ForwardAsymptoteSlip;
        f.Stiffness = stiffness;
        col.ForwardFriction = f;
        var s = col.SidewaysFriction;
        s.Stiffness = stiffness;
        s.ExtremumSlip = MathF.Abs(steer) + 0.3f;
        // Feeds on its own last value: at speed 100 it doubles from 1 to 2 and then stops at 3,
        // while below 50 it sinks back to 1.
        s.ExtremumValue = Math.Clamp(s.ExtremumValue * speed / 50f, 1f, 3f);
        col.SidewaysFriction = s;
    }

    /// <summary>
    /// Spends powerShift as a boost charge between 0 and 100. An empty charge clears shifmotor,
    /// which blocks the boost until the charge is back above 20. With four wheels and a step of
    /// 0.02 s that refill takes about one second, at 0.1 a call.
    /// </summary>
    private void ShiftBoost(float dt)
    {
        var p1 = carParticles.shiftParticle1;
        var p2 = carParticles.shiftParticle2;
        var nitro = carSounds.nitro;
        if (shift && currentGear > 1 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            if (powerShift == 0f) shifmotor = false;
            powerShift = MathX.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro != null)
            {
                nitro.Volume = MathX.Lerp(nitro.Volume, 1f, 10f * dt);
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? carSetting.shiftPower : carSetting.carPower;
            float rate = powerShift > 0f ? 50f : 0f;
            if (p1 != null) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, rate, 10f * dt);
            if (p2 != null) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, rate, 10f * dt);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            // The nitro button shares this sound and these particles, so they are not faded while
            // it is in use.
            if (nitro != null && !nitroBoost.isUsingNitro)
            {
                nitro.Volume = MathX.MoveTowards(nitro.Volume, 0f, 2f * dt);
                if (nitro.Volume <= 0f && nitro.IsPlaying) nitro.Stop();
            }
            powerShift = MathX.MoveTowards(powerShift, 100f, 5f * dt);
            // Set afresh on each call, in both branches, so the nitro multiplier below never
            // builds up from wheel to wheel.
            curTorque = carSetting.carPower;
            if (p1 != null && !nitroBoost.isUsingNitro) p1.EmissionRate = MathX.Lerp(p1.EmissionRate, 0f, 10f * dt);
            if (p2 != null && !nitroBoost.isUsingNitro) p2.EmissionRate = MathX.Lerp(p2.EmissionRate, 0f, 10f * dt);
        }
        // The nitro button's extra torque survives the step: the boost adds torque as well as the push.
        if (nitroBoost.isUsingNitro) curTorque *= nitroBoost.nitroBoostMultiplier;
    }

    private static void WheelPicture(WheelComponent w, WheelCollider col, float dt)
    {
        // Revs per minute times 6 is degrees per second: 500 rpm over 0.02 s turns the wheel by 60
        // degrees.
        w.rotation = MathX.WrapAngle360(w.rotation + dt * col.Rpm * 6f);
        w.rotation2 = MathX.LerpUnclamped(w.rotation2, col.SteerAngle, 0.1f);
        w.wheel.LocalRotation = QuaternionX.Euler(w.rotation, w.rotation2, 0f);
    }

    private void InAir(int index, WheelComponent w, Rigidbody rb)
    {
        var smoke = Particle[index];
        if (smoke != null) SmokeOf(smoke)?.SetEmitting(false);
        // Each airborne wheel adds its own downward push, so four of them add 20000 in a step.
        rb.AddForce(new Vector3(0f, -5000f, 0f));
        var p = w.wheel.LocalPosition;
        // The wheel hangs at the full suspension travel below its start height.
        w.wheel.LocalPosition = new Vector3(p.X, w.startPos.Y - carWheels.setting.Distance, p.Z);
    }

    private void TorqueAndSteer(WheelComponent w, float efficiency, bool handBrake)
    {
        var col = w.collider;
        if (w.drive)
        {
            if (MathF.Abs(col.Rpm) > MathF.Abs(wantedRPM) || handBrake || accel == 0f || NeutralGear)
            {
                col.MotorTorque = 0f;
            }
            else if ((currentGear > 0 && speed < carSetting.LimitForwardSpeed) || (currentGear == 0 && speed < carSetting.LimitBackwardSpeed))
            {
                // Nine tenths of the last torque is carried over, so a steady input of 100 goes
                // 100, 190, 271 and levels off near 1000.
                col.MotorTorque = carSetting.gears[currentGear] * curTorque * efficiency + 0.9f * col.MotorTorque;
            }
            else
            {
                col.MotorTorque = 0f;
                // Replaces the brake torque that BrakeAndSlip set earlier in this step, holding
                // the car at its speed limit.
                col.BrakeTorque = 2000f;
            }
        }

        // While sliding, the steering closes only 2% of the gap each step. Otherwise it is direct
        // but weaker with speed: with maxSteerAngle at 30, speed 60 halves the lock. Math.Clamp
        // throws if maxSteerAngle is below 1.
        if (handBrake || slip2 > 2f)
            col.SteerAngle = MathX.LerpUnclamped(col.SteerAngle, steer * w.maxSteer, 0.02f);
        else
            col.SteerAngle = steer * w.maxSteer / Math.Clamp(speed / carSetting.maxSteerAngle, 1f, carSetting.maxSteerAngle);
    }

    private void EngineSound()
    {
        var engine = carSounds.IdleEngine;
        if (!EngineRunning || engine == null) return;
        var s = carSetting;
        // At idle revs this gives 0.5; at shiftUpRPM and high speed it reaches 1.1 before the
        // clamp. The two rev settings must differ, as their difference is the divisor.
        float pitch = (motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) * Math.Clamp(speed / s.LimitForwardSpeed, 0.1f, 0.6f) + 0.5f;
        engine.Pitch = Math.Clamp(pitch, 0.3f, maxSoundPitch);
        engine.Volume = MathX.MoveTowards(engine.Volume, MathF.Abs(accel) + 0.1f, 0.01f);
    }
}
