using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>What the splash and the loading screen both stand on: a main camera that clears to black and a canvas filled with one colour.</summary>
public static class FlatScreen
{
    /// <summary>Adds the camera and the backdrop and returns the canvas object.</summary>
    public static SceneObject Begin(World world, string canvasName, Color backdrop)
    {
        new SceneObject("Main Camera", world) { Tag = SceneContract.GameTags.MainCamera }.AddComponent(new Camera { ClearWithSky = false });
        var canvas = UIFactory.CreateCanvas(world, canvasName).Object;
        UIFactory.CreateImage(canvas, "Backdrop", backdrop).RectTransform.Stretch();
        return canvas;
    }
}
