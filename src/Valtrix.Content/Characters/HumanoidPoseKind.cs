/*
 * Links the controller's state names to the procedural poses: ForState turns a name into a kind,
 * which HumanoidRig looks up per animator state and hands to HumanoidPoses.Write to fill a pose.
 */
namespace Valtrix.Content.Characters;

/// <summary>The procedural pose a controller state is drawn with.</summary>
public enum HumanoidPoseKind
{
    /// <summary>
    /// Order matters: HumanoidPoses.IsArmsPose tests for kind &gt;= Armed, so body poses must stay
    /// before Armed and arms-layer poses from Armed onwards. None is 0, the default value.
    /// </summary>
    None,
    Locomotion, Crouch, Airborne, Swim, Hurt, Dead, DriveCar, RideBike, Sit, Terrified, Carried,
    Armed, Aim, Shoot, Reload, Punch, Drink,
}

/// <summary>
/// The match is exact and case-sensitive; a null name also falls through to None, which
/// HumanoidPoses.Write turns into a plain reset.
/// </summary>
public static class HumanoidPoseKinds
{
    /// <summary>Which pose a state of the humanoid controller shows; unknown states keep the rest pose.</summary>
    public static HumanoidPoseKind ForState(string stateName) => stateName switch
    {
        HumanoidStates.Grounded or HumanoidStates.MovementArmed => HumanoidPoseKind.Locomotion,
        HumanoidStates.Crouching => HumanoidPoseKind.Crouch,
        HumanoidStates.Airborne => HumanoidPoseKind.Airborne,
        HumanoidStates.Swimming => HumanoidPoseKind.Swim,
        HumanoidStates.Hurt => HumanoidPoseKind.Hurt,
        HumanoidStates.Dead => HumanoidPoseKind.Dead,
        HumanoidStates.DriveCar => HumanoidPoseKind.DriveCar,
        HumanoidStates.DriveBike => HumanoidPoseKind.RideBike,
        HumanoidStates.Sitting => HumanoidPoseKind.Sit,
        HumanoidStates.Terrified => HumanoidPoseKind.Terrified,
        HumanoidStates.Carried => HumanoidPoseKind.Carried,
        HumanoidStates.Armed => HumanoidPoseKind.Armed,
        HumanoidStates.Aim => HumanoidPoseKind.Aim,
        HumanoidStates.Shoot => HumanoidPoseKind.Shoot,
        HumanoidStates.Reload => HumanoidPoseKind.Reload,
        HumanoidStates.Punch => HumanoidPoseKind.Punch,
        HumanoidStates.Drink => HumanoidPoseKind.Drink,
        _ => HumanoidPoseKind.None,
    };
}
