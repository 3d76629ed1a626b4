namespace Valtrix.Engine.Animation;

/// <summary>
/// What a layer is playing. Normalized time counts whole plays in its integer part (it keeps
/// growing past 1, looping or not); the fraction is the position in the current play.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>Null when the layer plays nothing (for example no transition in progress).</summary>
    public AnimatorState? State { get; }
    public string Name => State?.Name ?? string.Empty;
    public float NormalizedTime { get; }

    /// <summary>Length in seconds of one play at speed 1.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop => State?.Loop ?? false;
    public bool IsValid => State != null;

    public bool IsName(string name) => State != null && string.Equals(State.Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => State != null && string.Equals(State.Tag, tag, StringComparison.Ordinal);
}
