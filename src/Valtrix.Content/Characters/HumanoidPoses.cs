using Valtrix.Engine.Mathematics;
using B = Valtrix.Engine.Animation.HumanBodyBones;

namespace Valtrix.Content.Characters;

/// <summary>What a pose is computed from: the state's time and the controller's parameters.</summary>
public struct HumanoidPoseInput
{
    /// <summary>Normalized time of the state (may exceed 1).</summary>
    public float Time;
    public float Forward, Turn, Jump, CarStatus, BikeStatus;
    public bool Bar;

    /// <summary>Which blow of the punch combo (0 left jab, 1 right cross, 2 right hook).</summary>
    public int Combo;

    public readonly float Phase => Time - MathF.Floor(Time);

    /// <summary>Time clamped to one play, for clips that do not loop.</summary>
    public readonly float Once => MathX.Clamp01(Time);
}

/// <summary>
/// The procedural clips: each writes a full-body pose (or, for the arms layer, the arms, chest
/// and head over a body pose already in the buffer) from a time and the parameters.
/// </summary>
public static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    public static void Write(HumanoidPoseKind kind, in HumanoidPoseInput i, HumanoidPose p)
    {
        switch (kind)
        {
            case HumanoidPoseKind.Locomotion: Locomotion(i, p); break;
            case HumanoidPoseKind.Crouch: Crouch(i, p); break;
            case HumanoidPoseKind.Airborne: Airborne(i, p); break;
            case HumanoidPoseKind.Swim: Swim(i, p); break;
            case HumanoidPoseKind.Hurt: Hurt(i, p); break;
            case HumanoidPoseKind.Dead: Dead(i, p); break;
            case HumanoidPoseKind.DriveCar: DriveCar(i, p); break;
            case HumanoidPoseKind.RideBike: RideBike(i, p); break;
            case HumanoidPoseKind.Sit: Sit(i, p); break;
            case HumanoidPoseKind.Terrified: Terrified(i, p); break;
            case HumanoidPoseKind.Carried: Carried(i, p); break;
            case HumanoidPoseKind.Armed: Armed(i, p); break;
            case HumanoidPoseKind.Aim: Aim(i, p, 0f); break;
            case HumanoidPoseKind.Shoot: Aim(i, p, 1f - i.Once); break;
            case HumanoidPoseKind.Reload: Reload(i, p); break;
            case HumanoidPoseKind.Punch: Punch(i, p); break;
            case HumanoidPoseKind.Drink: Drink(i, p); break;
            default: p.Reset(); break;
        }
    }

    /// <summary>True for the poses of the arms layer, which keep the legs and hips of the body pose.</summary>
    public static bool IsArmsPose(HumanoidPoseKind kind) => kind >= HumanoidPoseKind.Armed;

    private static void Arms(HumanoidPose p, float leftPitch, float leftRoll, float leftElbow, float rightPitch, float rightRoll, float rightElbow)
    {
        // Left arms raise outwards with negative roll, right arms with positive roll.
        p.Set(B.LeftUpperArm, leftPitch, 0f, -leftRoll);
        p.Set(B.LeftLowerArm, -leftElbow);
        p.Set(B.RightUpperArm, rightPitch, 0f, rightRoll);
        p.Set(B.RightLowerArm, -rightElbow);
        p.Set(B.LeftHand, 0f);
        p.Set(B.RightHand, 0f);
    }

    private static void Legs(HumanoidPose p, float leftThigh, float leftKnee, float rightThigh, float rightKnee, float spread = 0f)
    {
        // Thighs swing forward with negative pitch; knees bend back with positive pitch; feet stay level.
        p.Set(B.LeftUpperLeg, -leftThigh, 0f, -spread);
        p.Set(B.LeftLowerLeg, leftKnee);
        p.Set(B.LeftFoot, leftThigh - leftKnee);
        p.Set(B.RightUpperLeg, -rightThigh, 0f, spread);
        p.Set(B.RightLowerLeg, rightKnee);
        p.Set(B.RightFoot, rightThigh - rightKnee);
    }

    private static void Torso(HumanoidPose p, float spine, float chest, float head, float lean = 0f, float twist = 0f)
    {
        p.Set(B.Spine, spine, 0f, lean);
        p.Set(B.Chest, chest, twist);
        p.Set(B.Neck, 0f);
        p.Set(B.Head, head);
    }

    /// <summary>Idle breathing, walk, run and sprint mixed by "Forward"; leans into "Turn".</summary>
    private static void Locomotion(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float f = MathF.Max(0f, i.Forward);
        float walk = MathX.Clamp01(f / 0.5f), run = MathX.Clamp01((f - 0.5f) / 0.5f), sprint = MathX.Clamp01(f - 1f);
        float w = i.Phase * Tau;
        float swing = 25f * walk + 17f * run + 15f * sprint;
        float knee = 20f * walk + 45f * run + 20f * sprint;
        float lift = MathF.Max(0f, MathF.Sin(w + 1.9f)), liftR = MathF.Max(0f, MathF.Sin(w + 1.9f + MathF.PI));
        Legs(p, swing * MathF.Sin(w), 4f * walk + knee * lift, -swing * MathF.Sin(w), 4f * walk + knee * liftR);

        float armSwing = swing * (0.7f + 0.4f * run);
        float elbow = 12f + 60f * run + 25f * sprint;
        Arms(p, armSwing * MathF.Sin(w), 7f, elbow, -armSwing * MathF.Sin(w), 7f, elbow);

        float breathe = (1f - walk) * 2f * MathF.Sin(w);
        Torso(p, 2f * run + 6f * sprint, 2f + breathe + 7f * run + 10f * sprint, -2f * run - 6f * sprint, -8f * i.Turn * walk, 6f * MathF.Sin(w) * walk);
        float bob = 0.015f * walk + 0.045f * run + 0.02f * sprint;
        p.HipsOffset = new(0f, -bob * (0.5f + 0.5f * MathF.Cos(2f * w)) - 0.06f * sprint, 0f);
    }

    private static void Crouch(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float move = MathX.Clamp01(i.Forward);
        float w = i.Phase * Tau;
        float swing = 15f * move * MathF.Sin(w);
        Legs(p, 70f + swing, 115f + 10f * move * MathF.Max(0f, MathF.Sin(w + 1.9f)), 70f - swing, 115f + 10f * move * MathF.Max(0f, -MathF.Sin(w + 1.9f)));
        Arms(p, -25f, 10f, 40f, -25f, 10f, 40f);
        Torso(p, 10f, 20f, -20f);
        p.HipsOffset = new(0f, -0.38f, 0.05f);
    }

    /// <summary>"Jump" is the vertical speed: rising tucks the legs, falling spreads the arms.</summary>
    private static void Airborne(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float rise = MathX.InverseLerp(-6f, 6f, i.Jump);
        float flail = 12f * MathF.Sin(i.Phase * Tau * 2f) * (1f - rise);
        Legs(p, MathX.Lerp(15f, 55f, rise), MathX.Lerp(25f, 85f, rise), MathX.Lerp(-5f, 15f, rise), MathX.Lerp(20f, 40f, rise), 8f * (1f - rise));
        Arms(p, MathX.Lerp(-20f, -70f, rise), MathX.Lerp(75f + flail, 15f, rise), 25f, MathX.Lerp(-20f, -50f, rise), MathX.Lerp(75f - flail, 15f, rise), 25f);
        Torso(p, 0f, MathX.Lerp(-5f, 10f, rise), MathX.Lerp(-10f, 5f, rise));
    }

    /// <summary>Face-down crawl at the surface: arms turn over, legs flutter.</summary>
    private static void Swim(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float t = i.Phase;
        p.Set(B.Hips, 80f);
        float kick = 15f * MathF.Sin(t * Tau * 3f);
        Legs(p, kick, 15f, -kick, 15f);
        p.Set(B.LeftUpperArm, -t * 360f, 0f, -12f);
        p.Set(B.RightUpperArm, -t * 360f - 180f, 0f, 12f);
        p.Set(B.LeftLowerArm, -20f);
        p.Set(B.RightLowerArm, -20f);
        Torso(p, 0f, 0f, -45f, 0f, 10f * MathF.Sin(t * Tau));
        p.Set(B.Hips, 80f, 0f, 8f * MathF.Sin(t * Tau));
        p.HipsOffset = new(0f, -0.55f, 0f);
    }

    private static void Hurt(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float k = MathF.Sin(MathF.PI * i.Once);
        Legs(p, 5f * k, 20f * k, -5f * k, 15f * k);
        Arms(p, -35f * k, 25f * k, 50f * k, -25f * k, 30f * k, 60f * k);
        Torso(p, -8f * k, -18f * k, -25f * k, 6f * k);
        p.HipsOffset = new(0f, -0.05f * k, -0.05f * k);
    }

    /// <summary>Falls backwards and lies still on its back.</summary>
    private static void Dead(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float t = i.Once;
        float e = t * t * (3f - 2f * t);
        float buckle = MathF.Sin(MathF.PI * MathX.Clamp01(t * 1.6f));
        p.Set(B.Hips, -88f * e, 0f, 6f * e);
        Legs(p, 10f * e + 35f * buckle, 10f * e + 60f * buckle, -5f * e + 20f * buckle, 15f * e + 40f * buckle, 10f * e);
        Arms(p, -10f * e, 70f * e, 20f * e, 15f * e, 55f * e, 35f * e);
        Torso(p, 0f, -5f * e, -10f * e);
        p.HipsOffset = new(0f, -0.8f * e, -0.1f * e);
    }

    /// <summary>
    /// How seated the car clips are, from "CarStatus" and the clip's time: 0 opens the door standing,
    /// 1 climbs in (standing to seated over the clip), 3 and 4 sit, 5 gets out (seated to half),
    /// 6 stands up outside (half to standing).
    /// </summary>
    public static float CarSeated(float status, float time)
    {
        float t = MathX.SmoothStep(0f, 1f, MathX.Clamp01(time));
        return status switch
        {
            < 0.5f => 0f,
            < 1.5f => t,
            < 4.5f => 1f,
            < 5.5f => 1f - 0.6f * t,
            _ => 0.4f * (1f - t),
        };
    }

    /// <summary>The car clips: reaching for the handle, climbing in, driving, getting out.</summary>
    private static void DriveCar(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float s = CarSeated(i.CarStatus, i.Time);
        // Opening the door: the right hand goes out to the handle and pulls it back.
        float reach = i.CarStatus < 0.5f ? MathF.Sin(MathF.PI * MathX.Clamp01(i.Time * 1.2f)) : 0f;
        float pull = i.CarStatus < 0.5f ? MathX.Clamp01((i.Time - 0.5f) * 2f) : 0f;
        // Getting in, the body ducks under the roof on the way to the seat.
        float duck = i.CarStatus is > 0.5f and < 1.5f or > 4.5f and < 5.5f ? MathF.Sin(MathF.PI * MathX.Clamp01(i.Time)) : 0f;
        float steer = 6f * MathF.Sin(i.Phase * Tau) * (i.CarStatus is > 2.5f and < 4.5f ? 1f : 0f);
        Legs(p, 85f * s, 85f * s, 85f * s, 85f * s, 4f * s);
        Arms(p, -55f * s, 12f, 35f * s, -55f * s - 65f * reach, 12f + 20f * pull, 35f * s + 25f * pull);
        Torso(p, -6f * s + 20f * duck, 10f * duck, 5f * s + 10f * duck, steer * 0.3f, steer);
        p.HipsOffset = new(0f, -0.45f * s, -0.05f * s);
    }

    /// <summary>"BikeStatus" riding poses: upright on a street bike, tucked low on a sports bike, standing at a boat's helm.</summary>
    public const int BikeSeatUpright = 2, BikeSeatTucked = 3, BoatHelm = 4;

    /// <summary>
    /// How far astride the bike clips are, from "BikeStatus" and the clip's time: 1 mounts (the leg
    /// swings over, standing to astride), the riding poses sit, 6 dismounts (astride to standing).
    /// </summary>
    public static float BikeAstride(float status, float time)
    {
        float t = MathX.SmoothStep(0f, 1f, MathX.Clamp01(time));
        return status switch
        {
            < 0.5f => 0f,
            < 1.5f => t,
            < 5.5f => 1f,
            _ => 1f - t,
        };
    }

    /// <summary>The bike clips: the leg over the saddle, riding with both hands on the bars, getting off.</summary>
    private static void RideBike(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float status = i.BikeStatus;
        if (status is > 3.5f and < 4.5f)
        {
            Helm(i, p);
            return;
        }
        float s = BikeAstride(status, i.Time);
        bool mounting = status is > 0.5f and < 1.5f or > 5.5f;
        // Swinging over: the right leg lifts high and wide half-way through the clip.
        float swing = mounting ? MathF.Sin(MathF.PI * MathX.Clamp01(i.Time)) : 0f;
        float tuck = status is > 2.5f and < 3.5f ? 1f : 0f;
        float hip = 55f + 20f * tuck, knee = 80f + 25f * tuck;
        Legs(p, hip * s, knee * s, hip * s + 40f * swing, knee * s + 30f * swing, 14f * s + 20f * swing);
        float reach = -65f - 15f * tuck;
        Arms(p, reach * s, 12f, (20f + 15f * tuck) * s, reach * s, 12f, (20f + 15f * tuck) * s);
        Torso(p, (10f + 25f * tuck) * s, (25f + 15f * tuck) * s, -20f * s);
        p.HipsOffset = new(0f, -0.22f * s - 0.05f * tuck, -0.05f * tuck);
    }

    /// <summary>Standing at a boat's wheel: knees soft against the swell, both hands forward on the wheel.</summary>
    private static void Helm(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float sway = 2f * MathF.Sin(i.Phase * Tau);
        Legs(p, 12f, 22f, 12f, 22f, 6f);
        Arms(p, -55f, 10f, 50f, -55f, 10f, 50f);
        Torso(p, 6f, 6f, -4f, sway);
        p.HipsOffset = new(0f, -0.06f, 0f);
    }

    /// <summary>On a chair with hands on the knees; with "Bar" standing behind a counter instead.</summary>
    private static void Sit(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float breathe = 1.5f * MathF.Sin(i.Phase * Tau);
        if (i.Bar)
        {
            Legs(p, 0f, 3f, 0f, 3f);
            Arms(p, -45f, 8f, 50f, -45f, 8f, 50f);
            Torso(p, 3f, 8f + breathe, 5f);
            return;
        }
        Legs(p, 88f, 90f, 88f, 90f, 5f);
        Arms(p, -35f, 6f, 55f, -35f, 6f, 55f);
        Torso(p, 2f, 4f + breathe, 3f);
        p.HipsOffset = new(0f, -0.47f, 0f);
    }

    /// <summary>Panic: cowering with hands over the head when still, fleeing with arms up when moving.</summary>
    private static void Terrified(in HumanoidPoseInput i, HumanoidPose p)
    {
        float move = MathX.Clamp01(i.Forward);
        var run = i with { Forward = 1f };
        Locomotion(run, p);
        float w = i.Phase * Tau;
        float flail = 25f * MathF.Sin(w * 2f);
        if (move > 0.5f)
        {
            Arms(p, -150f + flail, 20f, 40f, -150f - flail, 20f, 40f);
            p.Set(B.Head, -15f);
            return;
        }
        float shake = 3f * MathF.Sin(w * 4f);
        Legs(p, 65f, 110f, 65f, 110f);
        Arms(p, -140f + shake, 25f, 125f, -140f - shake, 25f, 125f);
        Torso(p, 15f, 30f, 25f);
        p.HipsOffset = new(0f, -0.35f, 0f);
    }

    /// <summary>Draped face-down over a shoulder or a saddle, limbs hanging.</summary>
    private static void Carried(in HumanoidPoseInput i, HumanoidPose p)
    {
        p.Reset();
        float sway = 8f * MathF.Sin(i.Phase * Tau);
        p.Set(B.Hips, 90f, 0f, 0f);
        // With the body level, hanging straight down is a forward swing of the arms and a raised thigh.
        Legs(p, 0f, 70f + sway, 0f, 60f - sway);
        Arms(p, -90f + sway, 5f, 10f, -90f - sway, 5f, 15f);
        Torso(p, 10f, 10f, 20f);
    }

    // Arms layer: only arms, chest and head change; the body pose below shows through.

    private static void Armed(in HumanoidPoseInput i, HumanoidPose p)
    {
        float breathe = 2f * MathF.Sin(i.Phase * Tau);
        Arms(p, 8f, 6f, 10f, -25f + breathe, 10f, 70f);
    }

    /// <summary>Both hands on a pistol pointed forward; <paramref name="kick"/> 1 is the moment of a shot.</summary>
    private static void Aim(in HumanoidPoseInput i, HumanoidPose p, float kick)
    {
        float sway = 1.2f * MathF.Sin(i.Phase * Tau);
        p.Set(B.RightUpperArm, -85f - 14f * kick + sway, -12f, 0f);
        p.Set(B.RightLowerArm, -4f);
        p.Set(B.LeftUpperArm, -78f - 10f * kick, 28f, -10f);
        p.Set(B.LeftLowerArm, -35f);
        p.Set(B.Chest, -4f * kick, 12f);
        p.Set(B.Head, 0f, -10f);
    }

    private static void Reload(in HumanoidPoseInput i, HumanoidPose p)
    {
        float t = i.Once;
        float work = MathF.Sin(t * Tau * 2f) * MathF.Sin(MathF.PI * t);
        p.Set(B.RightUpperArm, -40f, -15f, 8f);
        p.Set(B.RightLowerArm, -95f);
        p.Set(B.LeftUpperArm, -45f + 15f * work, 25f, -8f);
        p.Set(B.LeftLowerArm, -90f - 20f * work);
        p.Set(B.Head, 25f * MathF.Sin(MathF.PI * t));
    }

    /// <summary>Guard up, then the combo's blow at its peak near the middle of the clip.</summary>
    private static void Punch(in HumanoidPoseInput i, HumanoidPose p)
    {
        float e = MathF.Sin(MathF.PI * MathX.Clamp01(i.Once / 0.9f));
        float guardPitch = -45f, guardElbow = 115f;
        Arms(p, guardPitch, 10f, guardElbow, guardPitch, 10f, guardElbow);
        switch (i.Combo % 3)
        {
            case 0: // left jab
                p.Set(B.LeftUpperArm, MathX.Lerp(guardPitch, -88f, e), 0f, -10f);
                p.Set(B.LeftLowerArm, -MathX.Lerp(guardElbow, 5f, e));
                p.Set(B.Chest, 0f, 18f * e);
                break;
            case 1: // right cross
                p.Set(B.RightUpperArm, MathX.Lerp(guardPitch, -88f, e), 0f, 10f);
                p.Set(B.RightLowerArm, -MathX.Lerp(guardElbow, 5f, e));
                p.Set(B.Chest, 0f, -25f * e);
                break;
            default: // right hook
                p.Set(B.RightUpperArm, -80f, -55f * e, 35f + 30f * (1f - e));
                p.Set(B.RightLowerArm, -90f);
                p.Set(B.Chest, 0f, -35f * e);
                break;
        }
        p.Set(B.Head, 5f);
    }

    /// <summary>Lifts a bottle to the mouth, tips the head back, lowers it.</summary>
    private static void Drink(in HumanoidPoseInput i, HumanoidPose p)
    {
        float t = i.Once;
        float up = MathX.SmoothStep(0f, 1f, t / 0.25f) * (1f - MathX.SmoothStep(0f, 1f, (t - 0.75f) / 0.25f));
        p.Set(B.RightUpperArm, -40f * up - 5f, -25f * up, 10f);
        p.Set(B.RightLowerArm, -145f * up - 10f);
        p.Set(B.Head, -22f * up);
        p.Set(B.LeftUpperArm, 5f, 0f, -7f);
        p.Set(B.LeftLowerArm, -10f);
    }
}
