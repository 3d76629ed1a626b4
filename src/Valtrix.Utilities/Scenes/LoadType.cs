namespace Valtrix.Utilities.Scenes;

public enum LoadType
{
    /// <summary>Replace the scene directly.</summary>
    Default = 0,
    /// <summary>Load asynchronously behind a transition.</summary>
    LoadSceneAnim = 1,
}
