/*
 * Builds the state machine that animates people, as data that an Animator runs. Create declares
 * the parameters first, then fills a base layer for the whole body and an arms layer for the
 * hands. Gameplay steers it by setting parameters, which the transitions test and the blend trees
 * read. States, parameters and transition targets are tied together by name alone, so a renamed
 * string has to change everywhere it is used. HumanoidStates holds the state names for both this
 * code and its callers.
 */
using Valtrix.Engine.Animation;
using static Valtrix.Engine.Animation.AnimatorCondition;

namespace Valtrix.Content.Characters;

/// <summary>State names of the humanoid controller that gameplay code tests or plays.</summary>
public static class HumanoidStates
{
    /// <summary>
    /// Each constant names a state and is also the target given to transitions, so using the
    /// constant on both sides keeps them in step.
    /// </summary>
    public const string Grounded = "Grounded";
    public const string MovementArmed = "Movement Armed";
    public const string Crouching = "Crouching";
    public const string Airborne = "Airborne";
    public const string Swimming = "Swimming";
    public const string Hurt = "Hurt";
    public const string Dead = "Dead";
    public const string DriveCar = "Drive Car";
    public const string DriveBike = "Drive Bike";
    public const string Sitting = "Sitting";
    public const string Terrified = "Terrified";
    public const string Carried = "Carried";

    // Arms layer.
    public const string Empty = "Empty";
    /// <summary>
    /// An arms-layer state, separate from the base layer's Movement Armed; each layer follows the
    /// Weapon parameter on its own.
    /// </summary>
    public const string Armed = "Armed";
    public const string Aim = "Aim";
    public const string Shoot = "Shoot";
    public const string Reload = "Reload";
    public const string Punch = "Punch";
    public const string Drink = "Drink";
}

/// <summary>
/// The people's animation controller: a base layer for the body (locomotion blend, crouch, air,
/// water, vehicles, seats, panic, being carried, hurt and death) and an arms layer for what the
/// hands do (weapons, punches, drinking). Root-motion speeds give a walk of 1.5 m/s, a run of
/// 3.5 m/s and a sprint of 6 m/s.
/// </summary>
public static class HumanoidController
{
    /// <summary>
    /// In metres per second, fed to the blend motions below. RunSpeed also sets the pace of a
    /// terrified person's flight.
    /// </summary>
    public const float WalkSpeed = 1.5f, RunSpeed = 3.5f, SprintSpeed = 6f;

    /// <summary>
    /// Filled on the first read of Shared and then used by every character built without a
    /// controller of its own, so an edit to it reaches them all.
    /// </summary>
    private static AnimatorController? _shared;

    /// <summary>One controller for every humanoid; it is data and holds no per-character state.</summary>
    public static AnimatorController Shared => _shared ??= Create();

    /// <summary>
    /// Returns a new controller on each call, so a caller can alter the result without touching
    /// Shared.
    /// </summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("Humanoid");
        // Forward, Turn and Jump drive the blend trees below.
        foreach (var f in new[] { "Forward", "Turn", "Jump", "JumpLeg", "CarStatus", "BikeStatus", "PunchTime" })
            c.AddParameter(f, AnimatorParameterType.Float);
        // Spellings such as "Carryied" are the keys that the transitions look up, so they must
        // stay the same in both places.
        foreach (var b in new[] { "Crouch", "Swimming", "Aiming", "DriveCar", "DriveBike", "Driving", "Sitting", "Bar", "Terrified", "Carryied", "Rise" })
            c.AddParameter(b, AnimatorParameterType.Bool);
        // Starts true. Otherwise a new character would meet the IfNot("OnGround") transition and
        // go from Grounded to Airborne before gameplay had set anything.
        c.AddParameter("OnGround", AnimatorParameterType.Bool, 1f);
        // Zero means empty hands; any other value counts as armed in both layers.
        c.AddParameter("Weapon", AnimatorParameterType.Int);
        foreach (var t in new[] { "Hurt", "Dead", "Punch", "Shoot", "Reload", "Drink" })
            c.AddParameter(t, AnimatorParameterType.Trigger);

        BuildBase(c.AddLayer("Base"));
        // Hand and foot goals are set once, from the body layer's IK pass.
        c.Layers.Add(new AnimatorLayer("Arms") { IKPass = false });
        // The arms layer was added just above, so it is the last one in the list.
        BuildArms(c.Layers[^1]);
        return c;
    }

    /// <summary>
    /// The second number of each motion is its place on the Forward scale: 0 idle, 0.5 walk, 1 run,
    /// 2 sprint. A Forward of 0.75 thus lies halfway between walk and run. Grounded and Movement
    /// Armed each get their own tree.
    /// </summary>
    private static BlendTree Locomotion() => new("Forward",
        new BlendMotion("Idle", 0f, 3f),
        new BlendMotion("Walk", 0.5f, 1.1f, WalkSpeed),
        new BlendMotion("Run", 1f, 0.7f, RunSpeed),
        new BlendMotion("Sprint", 2f, 0.55f, SprintSpeed)) { TurnParameter = "Turn", TurnRate = 90f };

    private static void BuildBase(AnimatorLayer layer)
    {
        var grounded = layer.AddState(new AnimatorState(HumanoidStates.Grounded) { BlendTree = Locomotion() });
        var armed = layer.AddState(new AnimatorState(HumanoidStates.MovementArmed) { BlendTree = Locomotion() });
        var crouch = layer.AddState(new AnimatorState(HumanoidStates.Crouching)
        {
            BlendTree = new BlendTree("Forward", new BlendMotion("Crouch Idle", 0f, 2f), new BlendMotion("Crouch Walk", 1f, 1.2f, 1.2f)) { TurnParameter = "Turn", TurnRate = 90f },
        });
        // Jump spans -8 to 8, from pure Fall to pure Jump, so a value of 0 is an even point
        // between the two.
        var air = layer.AddState(new AnimatorState(HumanoidStates.Airborne)
        {
            BlendTree = new BlendTree("Jump", new BlendMotion("Fall", -8f, 1f), new BlendMotion("Jump", 8f, 1f)),
        });
        var swim = layer.AddState(new AnimatorState(HumanoidStates.Swimming, 1.4f) { ForwardSpeed = 1.2f });
        var hurt = layer.AddState(new AnimatorState(HumanoidStates.Hurt, 0.5f, loop: false));
        // No transition leads out of Dead, and IgnoreAnyState keeps a later Hurt trigger from
        // pulling the body out of it.
        layer.AddState(new AnimatorState(HumanoidStates.Dead, 1.2f, loop: false) { IgnoreAnyState = true });
        var car = layer.AddState(new AnimatorState(HumanoidStates.DriveCar, 1f, loop: false));
        var bike = layer.AddState(new AnimatorState(HumanoidStates.DriveBike, 1f, loop: false));
        var sit = layer.AddState(new AnimatorState(HumanoidStates.Sitting, 4f));
        var scared = layer.AddState(new AnimatorState(HumanoidStates.Terrified)
        {
            BlendTree = new BlendTree("Forward", new BlendMotion("Cower", 0f, 0.8f), new BlendMotion("Flee", 1f, 0.6f, RunSpeed)),
        });
        var carried = layer.AddState(new AnimatorState(HumanoidStates.Carried, 2f));

        // Death and hurt can interrupt the other base states, seats and vehicles included, without
        // a transition written on each.
        layer.AnyStateTransitions.Add(new AnimatorTransition(HumanoidStates.Dead, If("Dead")) { Duration = 0.1f });
        layer.AnyStateTransitions.Add(new AnimatorTransition(HumanoidStates.Hurt, If("Hurt")) { Duration = 0.05f });

        // Both standing states get the same exits, so a weapon in hand does not change where a
        // person can go from there.
        foreach (var onFoot in new[] { grounded, armed })
        {
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Swimming, If("Swimming")) { Duration = 0.3f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.DriveCar, If("DriveCar")) { Duration = 0.2f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.DriveBike, If("DriveBike")) { Duration = 0.2f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Sitting, If("Sitting")) { Duration = 0.4f });
            // A barman stands at his counter in the sitting state's bar pose.
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Sitting, If("Bar")) { Duration = 0.4f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Carried, If("Carryied")) { Duration = 0.2f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Terrified, If("Terrified")) { Duration = 0.2f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Airborne, IfNot("OnGround")) { Duration = 0.15f });
            onFoot.AddTransition(new AnimatorTransition(HumanoidStates.Crouching, If("Crouch")) { Duration = 0.2f });
        }
        // Weapon switches between the two standing states. Other states return to Grounded, so an
        // armed swimmer leaving the water passes through Grounded and then moves on to Movement
        // Armed.
        grounded.AddTransition(new AnimatorTransition(HumanoidStates.MovementArmed, NotEqual("Weapon", 0)) { Duration = 0.2f });
        armed.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, Equal("Weapon", 0)) { Duration = 0.2f });

        crouch.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("Crouch")) { Duration = 0.2f });
        // A croucher who walks off an edge falls without having to stand up first.
        crouch.AddTransition(new AnimatorTransition(HumanoidStates.Airborne, IfNot("OnGround")) { Duration = 0.15f });
        air.AddTransition(new AnimatorTransition(HumanoidStates.Swimming, If("Swimming")) { Duration = 0.2f });
        air.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, If("OnGround")) { Duration = 0.1f });
        swim.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("Swimming")) { Duration = 0.3f });
        // Has no condition and leaves once the flinch has played through. A driver who is hurt
        // lands in Grounded, and if DriveCar is still set goes from there back to Drive Car.
        hurt.AddTransition(new AnimatorTransition(HumanoidStates.Grounded) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        car.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("DriveCar")) { Duration = 0.3f });
        bike.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("DriveBike")) { Duration = 0.3f });
        // Either flag leads into Sitting, so both must be clear to leave. Testing Sitting alone
        // would send a barman, who has only Bar set, to Grounded and straight back again.
        sit.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("Sitting"), IfNot("Bar")) { Duration = 0.4f });
        scared.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("Terrified")) { Duration = 0.3f });
        // Tests only the carried flag and not OnGround, so being lifted off the ground does not
        // turn into a fall.
        carried.AddTransition(new AnimatorTransition(HumanoidStates.Grounded, IfNot("Carryied")) { Duration = 0.3f });
    }

    private static void BuildArms(AnimatorLayer layer)
    {
        var empty = layer.AddState(new AnimatorState(HumanoidStates.Empty));
        var armed = layer.AddState(new AnimatorState(HumanoidStates.Armed, 2f));
        var aim = layer.AddState(new AnimatorState(HumanoidStates.Aim, 2f));
        var shoot = layer.AddState(new AnimatorState(HumanoidStates.Shoot, 0.25f, loop: false));
        var reload = layer.AddState(new AnimatorState(HumanoidStates.Reload, 1.5f, loop: false));
        var punch = layer.AddState(new AnimatorState(HumanoidStates.Punch, 0.5f, loop: false));
        var drink = layer.AddState(new AnimatorState(HumanoidStates.Drink, 2.5f, loop: false));
        // Named events raised partway through the blow; code that listens for them has to use
        // these same strings.
        punch.AddEvent(0.45f, "PunchActive").AddEvent(0.9f, "PunchEnd");

        // Punch and Drink are entered from Empty, not from Armed or Aim, so a person holding a
        // weapon does neither.
        empty.AddTransition(new AnimatorTransition(HumanoidStates.Armed, NotEqual("Weapon", 0)) { Duration = 0.2f });
        empty.AddTransition(new AnimatorTransition(HumanoidStates.Punch, If("Punch")) { Duration = 0.05f });
        empty.AddTransition(new AnimatorTransition(HumanoidStates.Drink, If("Drink")) { Duration = 0.2f });
        armed.AddTransition(new AnimatorTransition(HumanoidStates.Empty, Equal("Weapon", 0)) { Duration = 0.2f });
        armed.AddTransition(new AnimatorTransition(HumanoidStates.Aim, If("Aiming")) { Duration = 0.15f });
        armed.AddTransition(new AnimatorTransition(HumanoidStates.Shoot, If("Shoot")) { Duration = 0.05f });
        armed.AddTransition(new AnimatorTransition(HumanoidStates.Reload, If("Reload")) { Duration = 0.1f });
        aim.AddTransition(new AnimatorTransition(HumanoidStates.Armed, IfNot("Aiming")) { Duration = 0.15f });
        aim.AddTransition(new AnimatorTransition(HumanoidStates.Shoot, If("Shoot")) { Duration = 0.03f });
        aim.AddTransition(new AnimatorTransition(HumanoidStates.Reload, If("Reload")) { Duration = 0.1f });
        aim.AddTransition(new AnimatorTransition(HumanoidStates.Empty, Equal("Weapon", 0)) { Duration = 0.2f });
        // A shot ends in Aim even when it was fired from Armed. Without Aiming set, Aim then drops
        // to Armed, and with Weapon at 0 it can go to Empty.
        shoot.AddTransition(new AnimatorTransition(HumanoidStates.Aim) { HasExitTime = true, ExitTime = 1f, Duration = 0.05f });
        // Reloading ends in Armed, which goes on to Aim if Aiming is set.
        reload.AddTransition(new AnimatorTransition(HumanoidStates.Armed) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        // A punch pressed during a punch chains the next blow of the combo.
        punch.AddTransition(new AnimatorTransition(HumanoidStates.Punch, If("Punch")) { HasExitTime = true, ExitTime = 0.6f, Duration = 0.05f });
        // Taken when no further punch was pressed: the chain above opens at 0.6, while this one
        // waits for the end of the blow.
        punch.AddTransition(new AnimatorTransition(HumanoidStates.Empty) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        // A weapon drawn while drinking shows once the arms are back in Empty, which then moves to
        // Armed.
        drink.AddTransition(new AnimatorTransition(HumanoidStates.Empty) { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
    }
}
