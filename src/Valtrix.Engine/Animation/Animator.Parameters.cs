
/*
 * Reads and writes the controller's parameters by name. Values of all types live as floats in one
 * array, indexed as in the controller, and TryIndex guards the named access by setting up the
 * runtime and checking name and type. Transitions and blend trees read the same array by index,
 * and a transition that fires sets its triggers back to 0.
 */
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Both arrays are empty until EnsureRuntime sizes them to the controller's parameter count.
    /// </summary>
    [NonSerialized] private float[] _values = Array.Empty<float>();
    [NonSerialized] private float[] _dampVelocity = Array.Empty<float>();

    public float GetFloat(string name) => TryIndex(name, AnimatorParameterType.Float, out int i) ? _values[i] : 0f;
    public int GetInteger(string name) => TryIndex(name, AnimatorParameterType.Int, out int i) ? (int)_values[i] : 0;
    public bool GetBool(string name) => TryIndex(name, AnimatorParameterType.Bool, out int i) && _values[i] != 0f;

    /// <summary>True while a trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(string name) => TryIndex(name, AnimatorParameterType.Trigger, out int i) && _values[i] != 0f;

    public void SetFloat(string name, float value)
    {
        // NaN and infinity are stored as 0, so they can't spread into blend weights and state
        // lengths.
        if (TryIndex(name, AnimatorParameterType.Float, out int i)) _values[i] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Moves a float towards a value with a critically damped spring taking about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!TryIndex(name, AnimatorParameterType.Float, out int i)) return;
        if (!float.IsFinite(value)) value = 0f;
        // No damping jumps to the value and clears the velocity, so a later damped call starts
        // from rest.
        if (dampTime <= 0f) { _values[i] = value; _dampVelocity[i] = 0f; return; }
        // The velocity is kept per parameter between calls; a negative time step counts as 0.
        _values[i] = Mathematics.MathX.SmoothDamp(_values[i], value, ref _dampVelocity[i], dampTime, MathF.Max(0f, deltaTime));
    }

    public void SetInteger(string name, int value)
    {
        // A float holds whole numbers exactly up to 16,777,216 in either direction.
        if (TryIndex(name, AnimatorParameterType.Int, out int i)) _values[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        if (TryIndex(name, AnimatorParameterType.Bool, out int i)) _values[i] = value ? 1f : 0f;
    }

    public void SetTrigger(string name)
    {
        if (TryIndex(name, AnimatorParameterType.Trigger, out int i)) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (TryIndex(name, AnimatorParameterType.Trigger, out int i)) _values[i] = 0f;
    }

    /// <summary>
    /// Accepts a parameter of any type and logs nothing for a missing name, so it suits probing.
    /// </summary>
    public bool HasParameter(string name) => _controller != null && EnsureRuntime() && _controller.ParameterIndex.ContainsKey(name);

    /// <summary>
    /// Unknown names and wrong types are logged once per name and ignored: a missing parameter
    /// in one character's controller must not stop the others' logic.
    /// </summary>
    private bool TryIndex(string name, AnimatorParameterType type, out int index)
    {
        // Callers may use the index only when the result is true; the failing paths leave no
        // meaningful value in it.
        index = -1;
        if (_controller == null || !EnsureRuntime()) return false;
        if (!_controller.ParameterIndex.TryGetValue(name, out index)) { WarnOnce(name, "does not exist"); return false; }
        if (_controller.Parameters[index].Type != type) { WarnOnce(name, "is a " + _controller.Parameters[index].Type); return false; }
        return true;
    }

    /// <summary>
    /// Also holds state names from Play and CrossFade, whose "state:" prefix keeps them apart from
    /// parameters.
    /// </summary>
    [NonSerialized] private HashSet<string>? _warned;

    private void WarnOnce(string name, string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
            DebugLog.LogWarning($"Animator on '{(IsAttached ? Object.Name : "?")}': parameter '{name}' {problem} in '{_controller?.Name}'.");
    }

    /// <summary>
    /// Does no checks: the index must come from the current controller, with the runtime already
    /// set up.
    /// </summary>
    internal float ParameterValue(int index) => _values[index];
}
