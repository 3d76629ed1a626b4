using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;
using Valtrix.Utilities.Resources;

namespace Valtrix.Utilities.Scenes;

/// <summary>Read-only settings of the scene loading manager, loaded by name from the resources.</summary>
public sealed class LoadSceneSettings
{
    public const string AssetName = "Load scene settings";

    /// <summary>Drawing order of the manager's canvas.</summary>
    public int orderInLayer = 100;

    /// <summary>Template of the default transition; a built-in fade is used when none is set.</summary>
    public SceneObject? loadSceneAnimDefault;

    public static LoadSceneSettings Load() => ResourceLibrary.Load<LoadSceneSettings>(AssetName) ?? new LoadSceneSettings();

    /// <summary>Touching the manager is what sets it up.</summary>
    public static void Preload() => _ = LoadSceneManager.Instance;
}
