namespace Valtrix.Engine.Animation;

/// <summary>
/// One state of a layer: a single motion (length, loop, root-motion speeds) or a blend tree,
/// with the transitions that leave it, its behaviours and its events.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A state's length must be above 0.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Free text the game can test with <see cref="AnimatorStateInfo.IsTag"/>.</summary>
    public string Tag { get; init; } = string.Empty;

    /// <summary>Seconds of one play at speed 1 (a blend tree uses its motions' lengths instead).</summary>
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Playback rate of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>Root motion: metres per second along the character's forward.</summary>
    public float ForwardSpeed { get; init; }

    /// <summary>Root motion: degrees per second about the vertical (positive turns right).</summary>
    public float TurnSpeed { get; init; }

    public BlendTree? BlendTree { get; init; }

    /// <summary>Any-state transitions leave this state alone (a death is not cut short by a hit).</summary>
    public bool IgnoreAnyState { get; init; }

    public List<AnimatorTransition> Transitions { get; } = new();
    public List<AnimatorStateBehaviour> Behaviours { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimatorState AddTransition(AnimatorTransition t)
    {
        Transitions.Add(t);
        return this;
    }

    public AnimatorState AddBehaviour(AnimatorStateBehaviour b)
    {
        Behaviours.Add(b);
        return this;
    }

    public AnimatorState AddEvent(float normalizedTime, string functionName)
    {
        Events.Add(new AnimationEvent(normalizedTime, functionName));
        Events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    internal int Index;
}
