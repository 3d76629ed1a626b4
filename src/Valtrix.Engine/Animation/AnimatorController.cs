namespace Valtrix.Engine.Animation;

/// <summary>A layer: its states, its default state, transitions from any state and its weight.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; init; } = 1f;

    /// <summary>Whether this layer runs the IK pass (behaviours' IK callback with its index).</summary>
    public bool IKPass { get; init; } = true;

    public List<AnimatorState> States { get; } = new();

    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>Name of the state the layer starts in; the first state when empty.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        States.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    internal int DefaultIndex;
}

/// <summary>
/// A character's animation logic as data: parameters and layers of states and transitions.
/// Shared between animators; <see cref="Seal"/> resolves names to indices once, so per-frame
/// evaluation never looks a name up.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayer> Layers { get; } = new();

    internal readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public bool IsSealed { get; private set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfSealed();
        if (Parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Parameter '{name}' already exists in '{Name}'.");
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        ThrowIfSealed();
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Checks and freezes the controller; animators call it on first use.</summary>
    public void Seal()
    {
        if (IsSealed) return;
        if (Layers.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no layers.");
        ParameterIndex.Clear();
        for (int i = 0; i < Parameters.Count; i++) ParameterIndex[Parameters[i].Name] = i;
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no states.");
            for (int i = 0; i < layer.States.Count; i++) layer.States[i].Index = i;
            layer.DefaultIndex = layer.DefaultState == null ? 0 : layer.FindState(layer.DefaultState)?.Index
                ?? throw new InvalidOperationException($"Default state '{layer.DefaultState}' is not in layer '{layer.Name}'.");
            foreach (var t in layer.AnyStateTransitions) Resolve(layer, t);
            foreach (var s in layer.States)
            {
                foreach (var t in s.Transitions) Resolve(layer, t);
                if (s.BlendTree is { } tree)
                {
                    tree.ParameterIndex = FloatParameter(tree.Parameter, s.Name);
                    tree.TurnParameterIndex = string.IsNullOrEmpty(tree.TurnParameter) ? -1 : FloatParameter(tree.TurnParameter, s.Name);
                }
            }
        }
        IsSealed = true;
    }

    private int FloatParameter(string name, string stateName)
    {
        if (!ParameterIndex.TryGetValue(name, out int i) || Parameters[i].Type != AnimatorParameterType.Float)
            throw new InvalidOperationException($"Blend tree of '{stateName}' needs a float parameter '{name}'.");
        return i;
    }

    private void Resolve(AnimatorLayer layer, AnimatorTransition t)
    {
        t.DestinationIndex = layer.FindState(t.Destination)?.Index
            ?? throw new InvalidOperationException($"Transition to unknown state '{t.Destination}' in layer '{layer.Name}'.");
        t.ParameterIndices = new int[t.Conditions.Length];
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            if (!ParameterIndex.TryGetValue(t.Conditions[i].Parameter, out int p))
                throw new InvalidOperationException($"Transition to '{t.Destination}' tests unknown parameter '{t.Conditions[i].Parameter}'.");
            t.ParameterIndices[i] = p;
        }
    }

    private void ThrowIfSealed()
    {
        if (IsSealed) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }
}
