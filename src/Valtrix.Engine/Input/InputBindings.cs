using System.Text.Json;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Storage;

namespace Valtrix.Engine.Input;

/// <summary>
/// The one table of bindings, kept in the preference store. What the player changed is stored;
/// names added to the defaults later still appear.
/// </summary>
public sealed class InputBindings
{
    public const string PreferenceKey = "InputBindings";

    private readonly List<InputBinding> _list = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change; the input system rebuilds its slots when it differs.</summary>
    public int Revision { get; private set; }

    public IReadOnlyList<InputBinding> All => _list;

    public InputBinding? Get(string name) => _index.TryGetValue(name, out int i) ? _list[i] : null;

    public void Set(InputBinding binding)
    {
        if (_index.TryGetValue(binding.Name, out int i)) _list[i] = binding;
        else
        {
            _index[binding.Name] = _list.Count;
            _list.Add(binding);
        }
        Revision++;
    }

    /// <summary>Moves a button or axis to other keys, keeping its mouse and gamepad controls.</summary>
    public void Rebind(string name, KeyCode positive, KeyCode altPositive = KeyCode.None,
        KeyCode negative = KeyCode.None, KeyCode altNegative = KeyCode.None)
    {
        var b = Get(name) ?? throw new ArgumentException($"No input named '{name}'.", nameof(name));
        Set(b with { Positive = positive, AltPositive = altPositive, Negative = negative, AltNegative = altNegative });
    }

    public void ResetToDefaults()
    {
        _list.Clear();
        _index.Clear();
        foreach (var b in DefaultBindings.Create()) Set(b);
    }

    public static InputBindings CreateDefault()
    {
        var t = new InputBindings();
        t.ResetToDefaults();
        return t;
    }

    public void Save(PreferenceStore store) => store.SetString(PreferenceKey, JsonSerializer.Serialize(_list));

    /// <summary>Defaults overlaid with what the store holds; a damaged entry keeps the defaults.</summary>
    public static InputBindings Load(PreferenceStore store)
    {
        var t = CreateDefault();
        string json = store.GetString(PreferenceKey);
        if (string.IsNullOrWhiteSpace(json)) return t;
        try
        {
            var stored = JsonSerializer.Deserialize<List<InputBinding>>(json);
            if (stored != null)
                foreach (var b in stored)
                    if (b != null && !string.IsNullOrEmpty(b.Name)) t.Set(b);
        }
        catch (JsonException e)
        {
            DebugLog.LogWarning($"Stored input bindings are unreadable ({e.Message}); using the defaults.");
        }
        return t;
    }
}
