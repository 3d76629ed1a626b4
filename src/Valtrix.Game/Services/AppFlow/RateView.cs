using System.Collections;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;
using Valtrix.Game.Services.Analytics;
using Valtrix.Platform;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>The star-rating prompt: more than three stars opens the store's rating page.</summary>
public sealed class RateView : Behaviour
{
    public const int StoreThreshold = 3;
    public const float CloseDelay = 0.5f;

    public Image?[] starList = Array.Empty<Image?>();
    public Sprite? sprStarActive;
    public Sprite? sprStarDeactive;
    public Color starActive = new(1f, 0.8f, 0.15f);
    public Color starDeactive = new(0.45f, 0.45f, 0.5f);

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private bool _closing;
    // Real time: the prompt may open over a paused or slowed game and must still close.
    [NonSerialized] private readonly WaitForSecondsRealtime _closeWait = new(CloseDelay);

    /// <summary>Stars the player gave last (0 before any).</summary>
    public int LastRating { get; private set; }

    protected override void OnEnable()
    {
        _closing = false;
        _animator ??= Object.GetComponent<Animator>();
        _animator?.Play(PanelAnimation.ShowPopup);
        ShowStars(0);
        Constant.SetRate();
    }

    /// <summary>Bound to the star buttons, 1 to 5.</summary>
    public void Rate(int value)
    {
        if (_closing) return;
        _closing = true;
        LastRating = value;
        ShowStars(value);
        _animator?.Play(PanelAnimation.HidePopup);
        StartRoutine(Close(value));
    }

    private IEnumerator Close(int value)
    {
        yield return _closeWait;
        // Opened before hiding: hiding stops this routine.
        if (value > StoreThreshold) ShowRateInGame();
        Object.SetActive(false);
    }

    public void ShowRateInGame() => PlatformServices.Current.Rating.OpenRateUrl();

    private void ShowStars(int lit)
    {
        for (int i = 0; i < starList.Length; i++)
        {
            var star = starList[i];
            if (star == null) continue;
            bool on = i < lit;
            star.Sprite = on ? sprStarActive : sprStarDeactive;
            star.Color = on ? starActive : starDeactive;
        }
    }
}
