namespace Valtrix.Engine.Core;

/// <summary>Tags the engine itself knows; the game's own tags live with the game.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
