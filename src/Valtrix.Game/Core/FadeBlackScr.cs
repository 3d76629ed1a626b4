/*
 * OnStart makes the overlay opaque and starts a routine that only raises a flag after the hold.
 * OnUpdate does the rest: it grows the object if asked, and once the flag is up lowers the alpha
 * until it reaches zero and requests the loading scene. The growth does not wait for the flag.
 */
using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

/// <summary>The splash: an opaque overlay that waits, fades out and then loads the loading screen.</summary>
public sealed class FadeBlackScr : Behaviour
{
    public const float HoldSeconds = 3f;

    public IImageView? blackImage;
    public Color tempColor = new(1f, 1f, 1f, 1f);
    [NonSerialized] public bool started;
    public bool scale;
    public float scaleSpeed = 0.5f;

    [NonSerialized] private bool _loadRequested;

    public float Alpha => tempColor.A;

    protected override void OnStart()
    {
        // A question panel stops game time by setting this to 0; the splash must start with time
        // running.
        Time.TimeScale = 1f;
        tempColor = tempColor.WithAlpha(1f);
        if (blackImage != null) blackImage.Color = tempColor;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return new WaitForSeconds(HoldSeconds);
        started = true;
    }

    protected override void OnUpdate()
    {
        if (scale && Transform.LocalScale.X < 2f)
        {
            var s = Transform.LocalScale + new Vector3(scaleSpeed * Time.DeltaTime);
            // Caps each axis at 2, as the last step may overshoot.
            Transform.LocalScale = Vector3.Min(s, new Vector3(2f));
        }
        if (!started || _loadRequested) return;
        // Alpha falls by one per second of game time, so the fade lasts about a second. It runs
        // even without an image, so the load is still reached.
        float a = MathF.Max(0f, tempColor.A - Time.DeltaTime);
        tempColor = tempColor.WithAlpha(a);
        if (blackImage != null) blackImage.Color = tempColor;
        if (a <= 0f)
        {
            // Once: a load asked for every frame would restart itself.
            _loadRequested = true;
            SceneLoader.Load(SceneContract.GameScenes.LoadingIndex);
        }
    }
}
