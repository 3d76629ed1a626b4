/*
 * Checks how stick and run input become movement. MoveVectorTests covers the arithmetic alone:
 * ComputeMove turns the input into a vector and LimitMove caps it. LocomotionTests runs the whole
 * path at 50 steps a second, from the HUD handlers through the user control and
 * ThirdPersonCharacter to the body and animator, and asserts on positions, headings, jumps and
 * footsteps. Most of its tests settle first, so that the character stands on the ground before
 * input arrives. Health, the control manager and the HUD instance are static, which is why the
 * fixture resets them around each test.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Player;

public sealed class MoveVectorTests
{
    /// <summary>
    /// Chains the same two calls a moving character depends on, with controls unlocked, and hands
    /// the sprint flag from the first to the second because the cap depends on it.
    /// </summary>
    internal static Vector3 Asked(Vector2 stick, bool run = false, bool inHouse = false, Transform? cam = null)
    {
        var move = ThirdPersonUserControl.ComputeMove(stick, run, inHouse, controllable: true, cam, out bool sprint, out _, out _, out _);
        return ThirdPersonCharacter.LimitMove(move, sprint);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.04f, 0.2f)]
    [InlineData(0f, 0f)]
    public void Stick_deflection_above_a_fifth_asks_for_full_speed(float deflection, float expectedLength)
    {
        // The rows fit a gain of five capped at 1: 0.04 gives 0.2 and 0.1 gives 0.5, while 0.3
        // would give 1.5 and is cut to 1.
        Assert.Equal(expectedLength, Asked(new Vector2(0f, deflection)).Length(), 4);
    }

    [Fact]
    public void Indoors_the_walk_is_slower_and_run_is_ignored()
    {
        var outdoors = Asked(new Vector2(0f, 0.1f));
        var indoors = Asked(new Vector2(0f, 0.1f), run: true, inHouse: true);
        // A deflection of 0.1 stays below the cap on both sides, so the ratio shows the indoor
        // slowdown itself: 0.5 outdoors against about 0.28 indoors.
        Assert.Equal(1.8f, outdoors.Length() / indoors.Length(), 3);
        // Asked drops the sprint flag, so ComputeMove is called directly to read it.
        ThirdPersonUserControl.ComputeMove(Vector2.Zero, run: true, inHouse: true, controllable: true, null, out bool sprinting, out _, out _, out _);
        Assert.False(sprinting);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Locked_controls_hold_the_player_still_even_with_run_held(bool locked, bool expectStill)
    {
        var move = ThirdPersonUserControl.ComputeMove(new Vector2(0f, 1f), run: true, inHouse: false, controllable: !locked, null, out bool sprinting, out _, out _, out _);
        Assert.Equal(expectStill, move == Vector3.Zero);
        // The lock has to clear the sprint flag as well as the vector, since a centred stick with
        // run held would otherwise still sprint.
        Assert.Equal(!expectStill, sprinting);
    }
}

public sealed class LocomotionTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives the character 25 steps to come to rest on the ground before a test applies input or
    /// records a position.
    /// </summary>
    private void Settle() => _f.Test.RunFor(0.5f);

    [Fact]
    public void Holding_run_with_the_stick_centred_sprints_toward_the_camera_heading()
    {
        // Camera looks to the right of the player (+X), pitched down a little.
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(15f, 90f, 0f);
        var asked = MoveVectorTests.Asked(Vector2.Zero, run: true, cam: _f.CameraObject.Transform);
        // LimitMove caps a walk at length 1 but leaves a sprint long, so a length above 20 shows
        // that the sprint branch was taken.
        Assert.True(asked.Length() > 20f, "the sprint vector stays long");
        var flat = Vector3.Normalize(asked.Flat());
        // A camera yaw of 90 degrees faces +X, so after flattening and normalising, the X
        // component should be 1.
        Assert.Equal(1f, flat.X, 3);

        Settle();
        _f.Hud.OnRunDown();
        _f.Test.RunFor(2f);
        var p = _f.Player!.Transform.Position;
        Assert.True(p.X > 4f, $"sprinted along the camera heading, at {p}");
        Assert.InRange(MathF.Abs(p.Z), 0f, 1.5f);
        Assert.True(_f.Character.m_Sprinting);
    }

    [Fact]
    public void The_stick_walks_the_player_relative_to_the_camera_and_turns_it()
    {
        // With the camera at yaw 0, stick up means +Z and stick right means +X, so world positions
        // can be compared directly.
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(10f, 0f, 0f);
        Settle();
        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Test.RunFor(2f);
        var forward = _f.Player!.Transform.Position;
        Assert.True(forward.Z > 3f, $"ran forward, at {forward}");

        _f.Hud.OnJoystickMove(new Vector2(1f, 0f));
        _f.Test.RunFor(2f);
        var now = _f.Player.Transform.Position;
        // Measured from where the forward run ended, because the player is not moved back to the
        // origin between the two legs.
        Assert.True(now.X - forward.X > 2f, $"turned right and ran, at {now}");
        Assert.True(Vector3.Dot(_f.Player.Transform.Forward, Vector3.UnitX) > 0.9f, "faces the stick's direction");

        _f.Hud.OnJoyStickMoveEnd();
        // The first second lets the run die down; drift is then measured over the next one.
        _f.Test.RunFor(1f);
        var stop = _f.Player.Transform.Position;
        _f.Test.RunFor(1f);
        Assert.True(Vector3.Distance(stop, _f.Player.Transform.Position) < 0.05f, $"stands still when released: {stop} -> {_f.Player.Transform.Position}, v {_f.Body.Velocity}, state {_f.Animator.GetCurrentStateInfo(0).Name} fwd {_f.Animator.GetFloat("Forward")} grounded {_f.Character.m_IsGrounded}");
    }

    [Fact]
    public void Running_diagonally_into_a_wall_slides_along_it()
    {
        var wall = _f.Test.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 3f, 1f); // face at z = 1.5
        Settle();
        _f.Hud.OnJoystickMove(new Vector2(0.7f, 0.7f)); // forward-right, into the wall
        _f.Test.RunFor(1f);
        var touching = _f.Player!.Transform.Position;
        // The wall's face is at 1.5, so this band holds the player's centre 0.25 to 0.5 short of
        // it, leaving room for the body's own thickness.
        Assert.InRange(touching.Z, 1f, 1.25f);
        _f.Test.RunFor(2f);
        var later = _f.Player.Transform.Position;
        // More than 3 units of X in two seconds shows that the part of the move along the wall
        // survives while the part into it is blocked.
        Assert.True(later.X - touching.X > 3f, $"slid from {touching} to {later}");
        Assert.InRange(later.Z, 1f, 1.25f);
    }

    [Fact]
    public void Without_a_main_camera_the_stick_walks_along_world_axes_with_a_warning()
    {
        // A separate fixture without a player lets the camera lose its tag and the log capture
        // begin before the character is built.
        using var f = new PlayerFixture(withPlayer: false);
        f.CameraObject.Tag = "Untagged";
        using var log = new LogCapture();
        // The yaw of 90 separates the two possible outcomes: a walk relative to the player's own
        // facing would go along +X, a walk on world axes goes along +Z.
        var player = f.MakeCharacter("Player", Vector3.Zero, SceneContract.GameTags.Player, userControl: true, yaw: 90f);
        f.Test.RunFor(0.5f);
        f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        f.Test.RunFor(1.5f);
        Assert.True(player.Transform.Position.Z > 2.5f, $"walked along world forward, at {player.Transform.Position}");
        Assert.Contains(log.Lines, l => l.Contains(ThirdPersonUserControl.NoCameraWarning));
    }

    [Fact]
    public void In_touch_mode_the_joystick_does_not_move_the_player()
    {
        _f.Test.Create("GameControl").AddComponent<GameControl>(g => g.controlMode = GameControl.ControlMode.touch);
        Settle();
        var start = _f.Player!.Transform.Position;
        // Both the stick and run are applied, since either alone moves the player in the other
        // tests.
        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Hud.OnRunDown();
        _f.Test.RunFor(1.5f);
        Assert.True(Vector3.Distance(start, _f.Player.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Once_the_player_is_dead_every_character_stops()
    {
        var walker = _f.MakeCharacter("Walker", new Vector3(5f, 0f, 0f), SceneContract.GameTags.Enemy);
        var npc = walker.GetComponent<ThirdPersonCharacter>()!;
        // This character has no user control, so MoveEveryStep feeds it a fixed +Z move. It stands
        // 5 units to the side, out of the player's path.
        var driver = walker.AddComponent<MoveEveryStep>();
        driver.Move = new Vector3(0f, 0f, 1f);
        driver.Character = npc;
        Settle();
        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Test.RunFor(1f);
        Assert.True(walker.Transform.Position.Z > 1f, "the NPC walks while the player lives");

        // Health is one static value read for all characters, so setting it to zero has to stop
        // the NPC as well as the player, though the stick and the driver keep asking for movement.
        GameManager.Health = 0f;
        _f.Test.RunFor(0.5f); // let the last root motion bleed off
        var npcAt = walker.Transform.Position;
        var playerAt = _f.Player!.Transform.Position;
        _f.Test.RunFor(2f);
        Assert.True(Vector3.Distance(npcAt, walker.Transform.Position) < 0.05f, "NPC stopped");
        Assert.True(Vector3.Distance(playerAt, _f.Player.Transform.Position) < 0.05f, "player stopped");
    }

    [Fact]
    public void A_grounded_jump_lifts_the_player()
    {
        Settle();
        // The jump is only accepted from the grounded animator state, so this confirms the
        // starting condition before the click.
        Assert.True(_f.Animator.GetCurrentStateInfo(0).IsName(ThirdPersonCharacter.Params.Grounded));
        _f.Hud.OnJumpClick();
        _f.Test.Step();
        Assert.False(_f.Character.m_IsGrounded);
        _f.Test.RunFor(0.3f);
        Assert.True(_f.Player!.Transform.Position.Y > 1.5f, $"airborne at {_f.Player.Transform.Position.Y}");
        _f.Test.RunFor(2f);
        Assert.True(_f.Character.m_IsGrounded, "landed again");
        Assert.InRange(_f.Player.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Standing_and_walking_on_pavement_never_sinks_into_it()
    {
        // Ten seconds, or 500 steps, give a slow sink time to build up beyond the 2 cm band, first
        // at rest and then on the move.
        _f.Test.RunFor(10f);
        Assert.InRange(_f.Player!.Transform.Position.Y, -0.02f, 0.02f);
        _f.Hud.OnJoystickMove(new Vector2(0.3f, 1f));
        _f.Test.RunFor(10f);
        Assert.InRange(_f.Player.Transform.Position.Y, -0.02f, 0.02f);
        Assert.True(_f.Character.m_IsGrounded);
    }

    [Fact]
    public void A_jump_in_water_is_always_ignored()
    {
        Settle();
        // Set by hand, so no water is needed. After the same 0.3 s a normal jump is above 1.5,
        // which makes the 0.1 limit below a clear refusal.
        _f.Character.swimming = true;
        _f.Hud.OnJumpClick();
        _f.Test.RunFor(0.3f);
        Assert.True(_f.Player!.Transform.Position.Y < 0.1f);
    }

    [Fact]
    public void A_jump_while_landing_is_ignored()
    {
        Settle();
        _f.Hud.OnJumpClick();
        // Touching down: grounded again while the body still plays the air state.
        _f.Test.StepUntil(() => _f.Character.m_IsGrounded && _f.Animator.GetCurrentStateInfo(0).IsName(HumanoidStates.Airborne), 400);
        // Grounded alone would not do as the stop condition, because it is still true right after
        // the click. The air state must be playing too, or the second click would test an ordinary
        // jump.
        Assert.True(_f.Animator.GetCurrentStateInfo(0).IsName(HumanoidStates.Airborne));
        _f.Hud.OnJumpClick();
        _f.Test.Step();
        Assert.True(_f.Body.Velocity.Y < 1f, $"no second jump, vertical speed {_f.Body.Velocity.Y}");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(SceneContract.GameTags.Grass, false)]
    public void The_player_snaps_to_pavement_but_not_to_grass(string? groundTag, bool snaps)
    {
        using var f = new PlayerFixture(groundTag: groundTag);
        f.Test.Step();
        // Places the player 8 cm up, near enough to count as grounded but well outside the 1 mm
        // tolerance used below.
        f.Player!.Transform.Position = new Vector3(0f, 0.08f, 0f);
        // Move is called directly and no step follows, so gravity cannot lower the player and a
        // height of zero can come only from the snap.
        f.Character.Move(Vector3.Zero, false, false);
        Assert.True(f.Character.m_IsGrounded);
        Assert.Equal(snaps, MathF.Abs(f.Player.Transform.Position.Y) < 0.001f);
    }

    [Fact]
    public void An_armed_player_standing_still_turns_to_the_camera_heading()
    {
        var weapons = _f.Player!.AddComponent<StubWeapons>();
        weapons.SelectedWeapon = 2;
        // The mover reads the selected slot through this reference; a non-zero slot makes the
        // player count as armed.
        _f.Character.weaponsCtrl = weapons;
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(0f, 120f, 0f);
        _f.Test.RunFor(11f); // the turn factor grows with the time since the draw and saturates after ten seconds
        float yaw = QuaternionX.ToEuler(_f.Player.Transform.Rotation).Y;
        Assert.InRange(yaw, 119f, 121f);
    }

    [Fact]
    public void A_weapon_drawn_late_in_the_game_turns_the_player_gradually()
    {
        var weapons = _f.Player!.AddComponent<StubWeapons>();
        _f.Character.weaponsCtrl = weapons;
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(0f, 120f, 0f);
        // Waits past the ten-second saturation while unarmed. If the turn factor were counted from
        // the start of the game, the draw below would snap straight to 120 degrees.
        _f.Test.RunFor(12f); // unarmed for a while
        weapons.SelectedWeapon = 2;
        _f.Test.Step();
        float yaw = QuaternionX.ToEuler(_f.Player.Transform.Rotation).Y;
        // A yaw near zero can read as 359 as well as 1, so both ends of the circle are accepted.
        Assert.True(yaw < 10f || yaw > 350f, $"snapped to {yaw} on the draw");
        _f.Test.RunFor(11f);
        Assert.InRange(QuaternionX.ToEuler(_f.Player.Transform.Rotation).Y, 119f, 121f);
    }

    [Fact]
    public void An_unarmed_player_standing_still_keeps_its_heading()
    {
        _f.CameraObject.Transform.Rotation = QuaternionX.Euler(0f, 120f, 0f);
        _f.Test.RunFor(11f);
        float yaw = QuaternionX.ToEuler(_f.Player!.Transform.Rotation).Y;
        Assert.True(yaw < 1f || yaw > 359f, $"yaw {yaw}");
    }

    [Fact]
    public void Walking_plays_footsteps_and_none_without_two_sounds()
    {
        var c = _f.Character;
        c.m_FootstepSounds.Clear();
        // Leaves a single clip, one short of the two a footstep needs, so two seconds of walking
        // must play none.
        c.m_FootstepSounds.Add(ClipSynth.Click("only"));
        Settle();
        _f.Hud.OnJoystickMove(new Vector2(0f, 1f));
        _f.Test.RunFor(2f);
        Assert.Equal(0, c.FootstepsPlayed);

        c.m_FootstepSounds.Add(ClipSynth.Click("second"));
        _f.Test.RunFor(3f);
        // Full stick advances the cycle by 1.2 a second (the move length's cap) against the step interval,
        // less the first moments of speeding up.
        Assert.Equal(7, c.FootstepsPlayed);

        c.swimming = true;
        int before = c.FootstepsPlayed;
        _f.Test.RunFor(2f);
        // The stick is still held, so the unchanged count comes from swimming and not from
        // standing still.
        Assert.Equal(before, c.FootstepsPlayed);
    }

    [Fact]
    public void A_footstep_never_repeats_the_sound_before_it()
    {
        var sounds = new List<string> { "a", "b", "c", "d" };
        // A fixed seed gives the same 200 picks on every run, so a failure can be repeated.
        var rng = new SeededRandom(3);
        string last = "";
        for (int i = 0; i < 200; i++)
        {
            // The pick is moved to the front of the list, so the result is index 0 and sounds[0]
            // is the clip just chosen. Comparing it with the previous front catches a repeat.
            Assert.Equal(0, FootstepCycle.PickAndRotate(sounds, rng.Range));
            Assert.NotEqual(last, sounds[0]);
            last = sounds[0];
        }
        // With fewer than two sounds a repeat could not be avoided, so the picker returns -1 and
        // nothing plays.
        Assert.Equal(-1, FootstepCycle.PickAndRotate(new List<string> { "only" }, rng.Range));
    }
}

/// <summary>An NPC brain reduced to one fixed move each physics step.</summary>
public sealed class MoveEveryStep : Behaviour
{
    /// <summary>
    /// Until a test assigns this, the physics step does nothing.
    /// </summary>
    public ThirdPersonCharacter? Character;
    public Vector3 Move;
    protected override void OnFixedUpdate() => Character?.Move(Move, false, false);
}
