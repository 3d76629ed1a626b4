/*
 * Builds the animator state machine for human movement: one layer whose states blend motions on
 * the values the character writes into the parameters. Create declares the parameters, then the
 * states, then the transitions, which refer to states by name. The four land movement states and
 * the landing share one blend tree from Locomotion and differ in how much root motion it yields,
 * while air and swimming have trees of their own. Grounded is the hub: swimming, crouching and
 * unarmed landing return to it.
 */
using Valtrix.Engine.Animation;
using C = Valtrix.Engine.Animation.AnimatorCondition;

namespace Valtrix.Game.Player;

/// <summary>
/// The human locomotion controller the player (and the human NPCs) play: "Grounded" and
/// "Movement Armed" blend idle, walk, run and sprint on "Forward"; "Airborne" follows "Jump"
/// (vertical speed) until "OnGround" lands through "Landing"; "Crouching" and "Swimming" on their bools.
/// </summary>
public static class PlayerAnimatorController
{
    /// <summary>
    /// Names a Bool parameter, unlike the constants below, which name states. The state it leads to
    /// is named by Params.MovementArmed.
    /// </summary>
    public const string Armed = "Armed";
    public const string Airborne = "Airborne";
    public const string Landing = "Landing";
    public const string Crouching = "Crouching";
    public const string Swimming = "Swimming";

    // Root-motion speeds in metres per second at each "Forward" value. The user control asks for 1
    // from a fifth of the stick and up to 4 when sprinting (times 1.2 more in the mover), so a walk
    // at half a fifth, a jog at full stick and a sprint near 6.5 m/s.
    public const float WalkSpeed = 1.6f;
    public const float RunSpeed = 3.8f;
    public const float SprintSpeed = 5.4f;
    /// <summary>
    /// Kept positive as a plain speed; Locomotion negates it for the backward motion.
    /// </summary>
    public const float BackSpeed = 1.4f;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("HumanLocomotion");
        // OnGround starts at 1 because the default state leaves for Airborne as soon as it is
        // false, which would otherwise happen before the character first reports its footing.
        c.AddParameter(ThirdPersonCharacter.Params.Forward, AnimatorParameterType.Float)
         .AddParameter(ThirdPersonCharacter.Params.Turn, AnimatorParameterType.Float)
         .AddParameter(ThirdPersonCharacter.Params.Crouch, AnimatorParameterType.Bool)
         .AddParameter(ThirdPersonCharacter.Params.OnGround, AnimatorParameterType.Bool, 1f)
         .AddParameter(ThirdPersonCharacter.Params.Jump, AnimatorParameterType.Float)
         .AddParameter(ThirdPersonCharacter.Params.JumpLeg, AnimatorParameterType.Float)
         .AddParameter(ThirdPersonCharacter.Params.Swimming, AnimatorParameterType.Bool)
         .AddParameter(Armed, AnimatorParameterType.Bool);

        var layer = c.AddLayer("Base Layer");
        // Transitions find their target by string, so states and transitions must use these same
        // values.
        string grounded = ThirdPersonCharacter.Params.Grounded;
        string armedMove = ThirdPersonCharacter.Params.MovementArmed;
        string onGround = ThirdPersonCharacter.Params.OnGround;

        var ground = layer.AddState(new AnimatorState(grounded, length: 1f) { BlendTree = Locomotion(1f) });
        var armed = layer.AddState(new AnimatorState(armedMove, length: 1f) { BlendTree = Locomotion(0.85f) });
        // Jump is vertical speed here: -9 is the full falling pose, 9 the full rising pose, and 0
        // at the top of a jump lies midway.
        var air = layer.AddState(new AnimatorState(Airborne, length: 1f)
        {
            BlendTree = new BlendTree(ThirdPersonCharacter.Params.Jump,
                new BlendMotion("JumpDown", -9f, 1f), new BlendMotion("JumpUp", 9f, 1f)),
        });
        var land = layer.AddState(new AnimatorState(Landing, length: 0.25f, loop: false) { BlendTree = Locomotion(0.6f) });
        var crouch = layer.AddState(new AnimatorState(Crouching, length: 1.2f) { BlendTree = Locomotion(0.45f) });
        // Has no backward motion, so Tread at 0 is the lowest point. Its speeds are written out
        // and take no scale from Locomotion.
        var swim = layer.AddState(new AnimatorState(Swimming, length: 1.6f)
        {
            BlendTree = new BlendTree(ThirdPersonCharacter.Params.Forward,
                new BlendMotion("Tread", 0f, 1.6f), new BlendMotion("Swim", 1f, 1.2f, ForwardSpeed: 1.2f),
                new BlendMotion("SwimFast", 4f, 1f, ForwardSpeed: 1.8f)),
        });
        layer.DefaultState = grounded;

        // Water wins over everything else.
        layer.AnyStateTransitions.Add(new AnimatorTransition(Swimming, C.If(ThirdPersonCharacter.Params.Swimming)) { Duration = 0.25f });
        // Leaving water goes to Grounded even in mid-air; from there a false OnGround leads on to
        // Airborne.
        swim.AddTransition(new AnimatorTransition(grounded, C.IfNot(ThirdPersonCharacter.Params.Swimming)) { Duration = 0.25f });

        ground.AddTransition(new AnimatorTransition(Airborne, C.IfNot(onGround)) { Duration = 0.1f });
        ground.AddTransition(new AnimatorTransition(armedMove, C.If(Armed)) { Duration = 0.15f });
        ground.AddTransition(new AnimatorTransition(Crouching, C.If(ThirdPersonCharacter.Params.Crouch)) { Duration = 0.2f });
        // This state has no exit to Crouching, which is entered only from Grounded.
        armed.AddTransition(new AnimatorTransition(Airborne, C.IfNot(onGround)) { Duration = 0.1f });
        armed.AddTransition(new AnimatorTransition(grounded, C.IfNot(Armed)) { Duration = 0.15f });
        crouch.AddTransition(new AnimatorTransition(grounded, C.IfNot(ThirdPersonCharacter.Params.Crouch)) { Duration = 0.2f });
        crouch.AddTransition(new AnimatorTransition(Airborne, C.IfNot(onGround)) { Duration = 0.1f });
        air.AddTransition(new AnimatorTransition(Landing, C.If(onGround)) { Duration = 0.05f });
        // Has no exit time, so losing the ground again cuts the landing short.
        land.AddTransition(new AnimatorTransition(Airborne, C.IfNot(onGround)) { Duration = 0.1f });
        // An armed landing meets both this exit and the unconditional one below, so this one is
        // added first; with Armed false only the one below applies.
        land.AddTransition(new AnimatorTransition(armedMove, C.If(Armed)) { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });
        land.AddTransition(new AnimatorTransition(grounded) { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });
        return c;
    }

    /// <summary>
    /// The scale touches only the root-motion speed, not the positions on Forward, so the same
    /// input picks the same motions but covers less ground: at Forward 1, Grounded runs at 3.8 m/s
    /// and Crouching at 3.8 * 0.45 = 1.71.
    /// </summary>
    private static BlendTree Locomotion(float speedScale) => new(ThirdPersonCharacter.Params.Forward,
        new BlendMotion("WalkBack", -1f, 1.1f, ForwardSpeed: -BackSpeed * speedScale),
        new BlendMotion("Idle", 0f, 2f),
        new BlendMotion("Walk", 0.5f, 1.1f, ForwardSpeed: WalkSpeed * speedScale),
        new BlendMotion("Run", 1f, 0.7f, ForwardSpeed: RunSpeed * speedScale),
        new BlendMotion("Sprint", 4f, 0.55f, ForwardSpeed: SprintSpeed * speedScale));
}
