/*
 * Exercises foot IK, a root-motion state behaviour, camera-yaw aiming, the glider's rise flag and
 * mouse look inside a stepped test world, and reads the results from the animator, transform or
 * camera. xUnit builds a new class instance per test case, so a PlayerFixture is not shared
 * between cases and Dispose tears it down. FootIKTests uses the fixture's player; the other
 * classes pass withPlayer: false and build what they need. Inputs are set first, then Step or
 * RunFor lets the components act, and then the results are read.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;
using Valtrix.Game.Player;
using Xunit;

namespace Valtrix.Game.Tests.Player;

public sealed class FootIKTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on the fixture's player at each use, so it needs a fixture built with its player;
    /// without one the null-forgiving access would throw.
    /// </summary>
    private FootIKSmooth IK => _f.Player!.GetComponent<FootIKSmooth>()!;

    [Fact]
    public void Standing_feet_are_planted_on_the_ground_under_them()
    {
        _f.Test.RunFor(0.5f);
        var a = _f.Animator;
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightFoot));
        // The ground here lies at height 0, so the target height is just the foot offset.
        Assert.Equal(IK.offsetFoot.Y, a.GetIKPosition(AvatarIKGoal.RightFoot).Y, 3);
        Assert.Equal(0f, a.GetIKRotationWeight(AvatarIKGoal.RightFoot)); // rotation weights default to 0
    }

    [Fact]
    public void A_foot_on_a_step_stands_on_the_step_and_a_foot_in_the_air_is_left_alone()
    {
        var step = _f.Test.Create("Step");
        // The box is 0.1 high and centred at 0.05, so its top is at 0.1. It spans X from 0 to 0.2,
        // which leaves the left foot, on the negative side, over the ground.
        step.Transform.Position = new Vector3(0.1f, 0.05f, 0f);
        step.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.1f, 1f); // under the right foot (+X is right)
        _f.Test.RunFor(0.5f);
        var a = _f.Animator;
        float right = a.GetIKPosition(AvatarIKGoal.RightFoot).Y;
        float left = a.GetIKPosition(AvatarIKGoal.LeftFoot).Y;
        Assert.Equal(0.1f + IK.offsetFoot.Y, right, 2);
        Assert.Equal(IK.offsetFoot.Y, left, 2);

        _f.Player!.Transform.Position = new Vector3(0f, 3f, 0f);
        // With gravity off and no velocity the body hangs at three metres, out of reach of ground
        // and step, so one step is enough to see both weights drop to 0.
        _f.Body.UseGravity = false;
        _f.Body.Velocity = Vector3.Zero;
        _f.Test.Step();
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.RightFoot));
    }

    [Fact]
    public void Switched_off_the_feet_follow_the_animation()
    {
        IK.IkActive = false;
        _f.Test.RunFor(0.5f);
        Assert.Equal(0f, _f.Animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, _f.Animator.GetIKRotationWeight(AvatarIKGoal.RightFoot));
    }
}

public sealed class SmallComponentTests : IDisposable
{
    private readonly PlayerFixture _f = new(withPlayer: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Root_motion_is_off_only_while_the_marked_state_plays()
    {
        var c = new AnimatorController("Vault");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState(new AnimatorState("Idle"));
        var vault = layer.AddState(new AnimatorState("Vault", 0.5f, loop: false));
        vault.AddBehaviour(new RootMotionOff());
        // A zero duration means no blend between the states, so the flag is not read halfway
        // through a transition.
        idle.AddTransition(new AnimatorTransition("Vault", AnimatorCondition.If("Go")) { Duration = 0f });
        vault.AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, Duration = 0f });
        var a = _f.Test.Create("Hero").AddComponent<Animator>(x => x.Controller = c);
        _f.Test.Step();
        a.SetTrigger("Go");
        _f.Test.Step(2);
        Assert.False(a.ApplyRootMotion);
        // One second outlasts the 0.5 s Vault state, so its exit-time transition has led back to
        // Idle and root motion must be on again.
        _f.Test.RunFor(1f);
        Assert.True(a.ApplyRootMotion);
    }

    [Fact]
    public void Aiming_turns_the_object_to_the_camera_yaw_only()
    {
        // The camera carries both a pitch of 30 and a yaw of 70, so copying the whole rotation
        // would fail the pitch check below.
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(30f, 70f, 0f);
        var o = _f.Test.Create("Torso");
        o.AddComponent<CharacterAiming>(a => a.turnSpeed = 10f);
        _f.Test.RunFor(2f);
        var e = QuaternionX.ToEuler(o.Transform.Rotation);
        Assert.InRange(e.Y, 69.5f, 70.5f);
        // A tiny negative pitch can read as just under 360 degrees, so both ends of the circle are
        // accepted.
        Assert.True(e.X < 0.5f || e.X > 359.5f, "no pitch taken from the camera");
    }

    /// <summary>
    /// The speeds lie on either side of five; exactly five is not pinned down here.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(8f, true)]
    public void The_glider_rises_only_above_five_metres_a_second(float speed, bool rises)
    {
        var c = new AnimatorController("Glider");
        c.AddParameter(Paraglider.RiseParameter, AnimatorParameterType.Bool);
        c.AddLayer("Base").AddState(new AnimatorState("Idle"));
        var vehicle = _f.Test.Create("Boat");
        vehicle.AddComponent<BoxCollider>();
        var body = vehicle.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        var glider = _f.Test.Create("Glider");
        // The glider has no Rigidbody of its own, so the speed has to come from the vehicle it
        // hangs under.
        glider.Transform.SetParent(vehicle.Transform);
        var anim = glider.AddComponent<Animator>(a => a.Controller = c);
        glider.AddComponent<Paraglider>();
        _f.Test.Step();
        body.Velocity = new Vector3(0f, 0f, speed);
        _f.Test.Step(2);
        Assert.Equal(rises, anim.GetBool(Paraglider.RiseParameter));
    }
}

public sealed class MouseLookTests : IDisposable
{
    private readonly PlayerFixture _f = new(withPlayer: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Aiming_zooms_to_forty_degrees_and_pitch_stays_within_half_the_clamp()
    {
        var rig = _f.CameraObject.AddComponent<MouseLook>();
        _f.Test.Step();
        _f.Input.SetMouseButton(Engine.Input.MouseButton.Right, true); // "Aim"
        _f.Test.RunFor(1f);
        Assert.Equal(40f, _f.Camera.FieldOfView, 1);

        // Aim is released before the pitch loop so that the last assertion also proves that the
        // zoom returns to defaultFov.
        _f.Input.SetMouseButton(Engine.Input.MouseButton.Right, false);
        for (int i = 0; i < 200; i++) { _f.Input.MoveMouseBy(new Vector2(0f, -40f)); _f.Test.Step(); } // far up
        // The loop feeds in 200 × 40 = 8000 units of mouse travel, yet the value stops at 90.
        Assert.Equal(90f, rig.MouseAbsolute.Y, 2);
        Assert.Equal(rig.defaultFov, _f.Camera.FieldOfView, 1);
    }
}
