namespace Valtrix.Engine.Animation;

/// <summary>
/// A move to another state when every condition holds (and, with an exit time, once the source
/// state has played that far). Triggers among the conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Conditions = conditions;
    }

    public string Destination { get; }
    public AnimatorCondition[] Conditions { get; }

    /// <summary>When set, the transition waits until the source's normalized time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; init; } = 0.1f;

    /// <summary>Where the destination starts, in normalized time.</summary>
    public float Offset { get; init; }

    /// <summary>Any-state transitions only: may it restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int DestinationIndex = -1;
    internal int[] ParameterIndices = Array.Empty<int>();
}
