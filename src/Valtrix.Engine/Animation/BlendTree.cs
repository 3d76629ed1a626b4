namespace Valtrix.Engine.Animation;

/// <summary>One motion of a blend tree: where it sits on the parameter, how long it plays, how fast it moves.</summary>
public readonly record struct BlendMotion(string Name, float Threshold, float Length = 1f, float ForwardSpeed = 0f, float TurnSpeed = 0f);

/// <summary>
/// Mixes neighbouring motions by a float parameter (1D). An optional turn parameter scales a turn
/// rate in degrees per second, so "Forward" and "Turn" drive locomotion together.
/// </summary>
public sealed class BlendTree
{
    public BlendTree(string parameter, params BlendMotion[] motions)
    {
        if (motions.Length == 0) throw new ArgumentException("A blend tree needs at least one motion.", nameof(motions));
        Parameter = parameter;
        Motions = motions.OrderBy(m => m.Threshold).ToArray();
    }

    public string Parameter { get; }
    public BlendMotion[] Motions { get; }

    /// <summary>Float parameter in -1..1 multiplied by <see cref="TurnRate"/>; empty for none.</summary>
    public string? TurnParameter { get; init; }

    /// <summary>Degrees per second at a turn parameter of 1.</summary>
    public float TurnRate { get; init; }

    internal int ParameterIndex = -1;
    internal int TurnParameterIndex = -1;

    /// <summary>Finds the two motions around a value and the weight of the second.</summary>
    public void Evaluate(float value, out int a, out int b, out float weightB)
    {
        var m = Motions;
        if (m.Length == 1 || value <= m[0].Threshold) { a = b = 0; weightB = 0f; return; }
        if (value >= m[^1].Threshold) { a = b = m.Length - 1; weightB = 0f; return; }
        int i = 1;
        while (m[i].Threshold < value) i++;
        a = i - 1;
        b = i;
        float span = m[b].Threshold - m[a].Threshold;
        weightB = span <= 1e-6f ? 1f : (value - m[a].Threshold) / span;
    }
}
