/*
 * Tests a parameter's value, held as a float whatever its type, with 0 or 1 for bools and
 * triggers. The static methods build a condition, and Holds judges a value the caller has already
 * looked up by name.
 */
namespace Valtrix.Engine.Animation;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test a transition needs: a bool or trigger set (If) or a number compared to a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>
    /// If and IfNot leave Threshold at 0, and Holds ignores it for them.
    /// </summary>
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);
    public static AnimatorCondition Equal(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Equals, threshold);
    public static AnimatorCondition NotEqual(string parameter, float threshold) => new(parameter, AnimatorConditionMode.NotEqual, threshold);

    /// <summary>
    /// Greater and Less are strict: with a threshold of 0.5, a value of 0.5 fails both but passes
    /// Equals, which compares exactly, without tolerance.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
