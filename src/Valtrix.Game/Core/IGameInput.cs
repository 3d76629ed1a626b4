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
}

/// <summary>Reads nothing: the state of a game with no input device attached.</summary>
public sealed class NoGameInput : IGameInput
{
    public static readonly NoGameInput Instance = new();
    public bool GetButton(string name) => false;
    public bool GetButtonDown(string name) => false;
    public bool GetKeyDown(string key) => false;
}

/// <summary>The input the game core reads; the input layer installs its own when it starts.</summary>
public static class GameInput
{
    public static IGameInput Current { get; set; } = NoGameInput.Instance;
}
