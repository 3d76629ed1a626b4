namespace Valtrix.Game.Core;

/// <summary>The named buttons and keys the game core reads; the input layer provides them.</summary>
public interface IGameInput
{
    /// <summary>Held this frame.</summary>
    bool GetButton(string name);

    /// <summary>Pressed in this frame only.</summary>
    bool GetButtonDown(string name);

    /// <summary>A key by its name ("F1", "F10") pressed in this frame.</summary>
    bool GetKeyDown(string key);
}

/// <summary>Input names the game core reads.</summary>
public static class CoreInputNames
{
    public const string EnterCar = "EnterCar";
    public const string Pause = "Pause";
    public const string Cancel = "Cancel";
    public const string CheatKey = "F10";
    public const string ClearWantedKey = "F1";
    public const string StatusKey = "F9";
    public const string EscapeKey = "Escape";
}

/// <summary>Reads the engine's input table of the current world.</summary>
public sealed class EngineCoreInput : IGameInput
{
    public static readonly EngineCoreInput Instance = new();

    public bool GetButton(string name) => Engine.Input.GameInput.GetButton(name);
    public bool GetButtonDown(string name) => Engine.Input.GameInput.GetButtonDown(name);

    public bool GetKeyDown(string key) => key switch
    {
        CoreInputNames.CheatKey => Engine.Input.GameInput.GetKeyDown(Engine.Input.KeyCode.F10),
        CoreInputNames.ClearWantedKey => Engine.Input.GameInput.GetKeyDown(Engine.Input.KeyCode.F1),
        CoreInputNames.StatusKey => Engine.Input.GameInput.GetKeyDown(Engine.Input.KeyCode.F9),
        _ => Enum.TryParse<Engine.Input.KeyCode>(key, out var k) && Engine.Input.GameInput.GetKeyDown(k),
    };
}

/// <summary>The input the game core reads; tests put a scripted one here.</summary>
public static class CoreInput
{
    public static IGameInput Current { get; set; } = EngineCoreInput.Instance;
}
