/*
 * Builds a progress bar on a flat canvas from FlatScreen and hands the bar's image, wrapped in an
 * ImageView, to a PlainLoadingBar component.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;

namespace Valtrix.Content.Scenes;

/// <summary>Build index 1: a plain bar while the city loads.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        var canvas = FlatScreen.Begin(world, "LoadingCanvas", new Color(0.05f, 0.06f, 0.09f));
        var label = UIFactory.CreateText(canvas, "Label", "Loading the city...", 32);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(800, 40), new Vector2(0.5f, 0.5f));
        var track = UIFactory.CreateImage(canvas, "Track", new Color(1f, 1f, 1f, 0.15f));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 18), new Vector2(0.5f, 0.5f));
        var bar = UIFactory.CreateImage(track.Object, "Bar", new Color(0.95f, 0.75f, 0.2f));
        bar.RectTransform.Stretch();
        // Filled makes FillAmount decide how much of the bar is drawn, so 0 starts it empty. The
        // bar is stretched over its parent, the track, and so takes its size of 640 by 18.
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        new SceneObject("Loading", world).AddComponent<PlainLoadingBar>(b => b.bar = new ImageView(bar));
    }
}
