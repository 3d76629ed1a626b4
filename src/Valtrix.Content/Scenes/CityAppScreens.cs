/*
 * Builds the break panel, the payment sound and the rating prompt entirely in code, including the
 * star and cup pictures. Each panel gets its own canvas and is handed back hidden, so the caller
 * has to activate it. The rating prompt's buttons are wired here: a star passes its number to
 * RateView.Rate and the "Not now" button passes 0. Each call builds a new set of objects, so call
 * a builder once and keep the result.
 */
using System.Numerics;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Services.AppFlow;

namespace Valtrix.Content.Scenes;

/// <summary>The city's app screens above the HUD: the break-time panel and the star-rating prompt.</summary>
public static class CityAppScreens
{
    // Above the HUD (10), below the full-screen ad overlay (1000).
    public const int SortOrder = 500;

    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    /// <summary>"Break time": shown for the second before the break's interstitial.</summary>
    public static SceneObject BuildBreakView(World world)
    {
        var canvas = UIFactory.CreateCanvas(world, "BreakCanvas", SortOrder).Object;
        var view = UIFactory.CreateImage(canvas, "BreakView", new Color(0.02f, 0.03f, 0.06f, 0.8f));
        // Stretched over the whole canvas, the dark, partly clear image dims the game behind the
        // box.
        view.RectTransform.Stretch();
        var box = UIFactory.CreateImage(view.Object, "Box", new Color(0.1f, 0.11f, 0.15f, 0.97f));
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300), new Vector2(0.5f, 0.5f));
        var cup = UIFactory.Child(box.Object, "Cup").AddComponent<RawImage>();
        cup.Texture = Cup();
        cup.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(96, 96), new Vector2(0.5f, 0f));
        var title = UIFactory.CreateText(box.Object, "Title", "BREAK TIME", 50);
        title.Bold = true;
        title.Color = Gold;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(600, 60), new Vector2(0.5f, 0f));
        // The sum is plain text and does not follow what is actually paid, so the two have to be
        // changed together.
        var line = UIFactory.CreateText(box.Object, "Reward", "A short ad, then $1000 for your wallet.", 26);
        line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(600, 40), new Vector2(0.5f, 0f));
        // Only the view is hidden; its canvas stays active, so activating the returned object is
        // enough to show the panel.
        view.Object.SetActive(false);
        return view.Object;
    }

    /// <summary>A cash-register ring for the break's payment: two bright bells, the second a fourth higher.</summary>
    public static AudioSource BuildPaySound(World world)
    {
        const int rate = ClipSynth.Rate;
        // 0.9 seconds of samples. By then the second bell has faded to about one hundredth, so the
        // clip can end without an audible cut.
        int n = (int)(0.9f * rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float first = MathF.Sin(2f * MathF.PI * 1320f * t) * MathF.Exp(-9f * t);
            // The second bell runs on its own clock from 0.12 s and is silent before that.
            // Starting its sines at zero avoids a jump in the wave. 1760 to 1320 is 4 to 3, the
            // fourth, and the 3520 part adds an octave above for brightness.
            float late = t - 0.12f;
            float second = late > 0f ? (MathF.Sin(2f * MathF.PI * 1760f * late) + 0.3f * MathF.Sin(2f * MathF.PI * 3520f * late)) * MathF.Exp(-6f * late) : 0f;
            // Rises from 0 to 1 over the first 3 ms to soften the strike; at 0.0015 s it is 0.5.
            float attack = MathF.Min(1f, t / 0.003f);
            // The factor keeps the sum within range: when the second bell enters, the first is
            // down to about 0.34, so the peak is at most 0.45 * (0.34 + 1.3), about 0.74.
            samples[i] = 0.45f * attack * (first + second);
        }
        var o = new SceneObject("PaySound", world);
        return (AudioSource)o.AddComponent(new AudioSource { Clip = new AudioClip("CashRing", samples, rate), Volume = 0.8f });
    }

    /// <summary>The five-star prompt; four or five stars open the store page.</summary>
    public static RateView BuildRatePrompt(World world)
    {
        // Ten above the break panel, so the prompt is drawn over it if both are open.
        var canvas = UIFactory.CreateCanvas(world, "RateCanvas", SortOrder + 10).Object;
        var prompt = UIFactory.Child(canvas, "RateView");
        prompt.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300), new Vector2(0.5f, 0.5f));
        prompt.AddComponent<CanvasGroup>();
        UIFactory.CreateImage(prompt, "Back", new Color(0.1f, 0.11f, 0.15f, 0.97f)).RectTransform.Stretch();
        var title = UIFactory.CreateText(prompt, "Title", "Enjoying the city?", 40);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(580, 50), new Vector2(0.5f, 0f));
        var hint = UIFactory.CreateText(prompt, "Hint", "Tap a star to rate us", 24);
        hint.Color = new Color(1f, 1f, 1f, 0.75f);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 82), new Vector2(580, 34), new Vector2(0.5f, 0f));

        // One white sprite serves all five stars and both states, so a chosen star can differ from
        // the others only by its colour.
        var star = new Sprite(Star(64)) { Name = "Star" };
        var stars = new Image?[5];
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var b = UIFactory.CreateButton(prompt, "Star" + (i + 1), "", Color.White);
            // Offsets run from -192 to 192 with the third star in the middle; stars 80 wide at
            // steps of 96 leave gaps of 16.
            b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2((i - 2) * 96, 140), new Vector2(80, 80), new Vector2(0.5f, 0f));
            var img = b.Object.GetComponent<Image>()!;
            img.Sprite = star;
            stars[i] = img;
            buttons[i] = b;
        }
        var later = UIFactory.CreateButton(prompt, "Later", "Not now", new Color(0.3f, 0.32f, 0.38f));
        later.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(200, 44), new Vector2(0.5f, 1f));

        PanelAnimation.Attach(prompt);
        var view = prompt.AddComponent<RateView>(r =>
        {
            r.starList = stars;
            r.sprStarActive = star;
            r.sprStarDeactive = star;
        });
        for (int i = 0; i < 5; i++)
        {
            // Each handler needs its own copy. The loop variable is shared by the lambdas and is 5
            // after the loop, so using it directly would make every star send 6.
            int value = i + 1;
            buttons[i].Clicked += () => view.Rate(value);
        }
        later.Clicked += () => view.Rate(0);
        // Hidden last, once the view exists and its buttons are wired.
        prompt.SetActive(false);
        return view;
    }

    /// <summary>A five-pointed star, white, to be tinted.</summary>
    private static Texture Star(int size)
    {
        var t = new Texture(size, size) { Name = "Star" };
        var p = new Painter(t);
        float c = size * 0.5f, outer = size * 0.48f, inner = size * 0.2f;
        var pts = new (int X, int Y)[10];
        // Ten points at steps of 36 degrees, starting straight up because y grows downward in the
        // texture. Even points use the outer radius and odd ones the inner. For size 64 the radii
        // are 30.72 and 12.8, and the top tip lies at y = 1.
        for (int k = 0; k < 10; k++)
        {
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            pts[k] = ((int)(c + r * MathF.Cos(a)), (int)(c + r * MathF.Sin(a)));
        }
        // A fan from the centre fills the star, as each edge can be seen from there; the remainder
        // joins the last point back to the first.
        for (int k = 0; k < 10; k++)
        {
            var a = pts[k];
            var b = pts[(k + 1) % 10];
            p.Triangle((int)c, (int)c, a.X, a.Y, b.X, b.Y, Color.White);
        }
        return t;
    }

    /// <summary>A steaming coffee cup for the break panel.</summary>
    private static Texture Cup()
    {
        var t = new Texture(96, 96) { Name = "Cup" };
        var p = new Painter(t);
        var white = new Color(0.95f, 0.95f, 0.95f);
        p.Rect(18, 40, 48, 40, white);
        p.Ring(70, 58, 14, 5, white);
        // Painted after the white body, or the body would cover the coffee.
        p.Rect(24, 44, 36, 8, new Color(0.45f, 0.28f, 0.15f));
        p.Rect(10, 82, 66, 6, new Color(0.8f, 0.8f, 0.8f));
        // Three wisps 12 pixels apart, made of short dashes. The integer division moves the dashes
        // 3 pixels sideways on every other band of six rows: at y = 8 they are shifted, at y = 12
        // they are not, which gives the wavy look.
        for (int s = 0; s < 3; s++)
            for (int y = 8; y < 34; y += 2) p.Rect(28 + s * 12 + (y / 6 % 2) * 3, y, 3, 2, new Color(1f, 1f, 1f, 0.6f));
        return t;
    }
}
