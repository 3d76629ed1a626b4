/*
 * Sets up the product name and a tagline on a black canvas, then leaves the rest to a FadeBlackScr
 * component, which gets the canvas group to fade.
 */
using System.Numerics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;

namespace Valtrix.Content.Scenes;

/// <summary>Build index 0: the title on black, which grows a little, fades out and hands over to the loading screen.</summary>
public static class SplashScene
{
    public static void Build(World world)
    {
        var canvas = FlatScreen.Begin(world, "SplashCanvas", Color.Black);
        // One group on the canvas covers the backdrop, title and tagline, so they fade together.
        var group = canvas.AddComponent<CanvasGroup>();
        var title = UIFactory.CreateText(canvas, "Title", Application.ProductName.ToUpperInvariant(), 96);
        title.Bold = true;
        title.Color = new Color(0.95f, 0.75f, 0.2f);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 140), new Vector2(0.5f, 0.5f));
        var tag = UIFactory.CreateText(canvas, "Tagline", "the city never sleeps", 28);
        tag.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(900, 40), new Vector2(0.5f, 0.5f));
        // Sits on the title rather than the canvas, so the growth switched on by scale concerns
        // the title alone.
        title.Object.AddComponent<FadeBlackScr>(f =>
        {
            f.blackImage = new CanvasGroupView(group);
            f.scale = true;
            f.scaleSpeed = 0.05f;
        });
    }
}
