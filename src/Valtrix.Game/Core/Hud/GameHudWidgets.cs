/*
 * Puts values GameManager has already worked out onto the canvas's bars, labels, sliders and
 * dropdown. A single widget left null is skipped, so a canvas may supply only some of them.
 * Nothing is compared or cached here; for health, money and wanted level the caller does that
 * before it writes.
 */
using Valtrix.Engine.UI;

namespace Valtrix.Game.Core.Hud;

/// <summary>The HUD and menu widgets the game manager writes to, as the city's canvas provides them.</summary>
public sealed class GameHudWidgets : IGameHud
{
    public Image? healthBar;
    public Text? txtMoney;
    /// <summary>The five wanted stars' fills, left to right.</summary>
    public Image[] wantedStars = Array.Empty<Image>();
    public Image? holdRedialLoader;
    public Text? holdRedialText;
    public Text? questionTitleText;
    public Text? questionContentText;
    public Text? txtQualityLevels;
    public Text? txtDisplayMode;
    public Dropdown? resolutionDropdown;
    public Slider? aimSlider;
    public Slider? renderScaleSlider;

    public void SetHealthFill(float fill)
    {
        if (healthBar != null) healthBar.FillAmount = fill;
    }

    public void SetMoneyText(string text)
    {
        if (txtMoney != null) txtMoney.Content = text;
    }

    /// <summary>Fills the stars one after another: 0.5 of five stars is two full stars and half the third.</summary>
    public void SetWantedFill(float fill)
    {
        float stars = fill * wantedStars.Length;
        // Amounts run past 0..1: a wanted level of 3 arrives as 0.6, and five stars get about 3,
        // 2, 1, 0 and -1, so the picture relies on the image treating those ends as full and
        // empty.
        for (int i = 0; i < wantedStars.Length; i++) wantedStars[i].FillAmount = stars - i;
    }

    public void SetHoldPrompt(string caption, float fill)
    {
        if (holdRedialText != null) holdRedialText.Content = caption;
        SetHoldFill(fill);
    }

    public void SetHoldFill(float fill)
    {
        if (holdRedialLoader != null) holdRedialLoader.FillAmount = fill;
    }

    public void SetQuestion(string title, string content)
    {
        if (questionTitleText != null) questionTitleText.Content = title;
        if (questionContentText != null) questionContentText.Content = content;
    }

    public void SetQualityText(string text)
    {
        if (txtQualityLevels != null) txtQualityLevels.Content = text;
    }

    public void SetDisplayModeText(string text)
    {
        if (txtDisplayMode != null) txtDisplayMode.Content = text;
    }

    public void SetResolutionOptions(IReadOnlyList<string> options, int shown)
    {
        if (resolutionDropdown == null) return;
        resolutionDropdown.Options.Clear();
        // The entries are copied in, so GameManager can clear and refill its own name list later.
        resolutionDropdown.Options.AddRange(options);
        // The inner Max covers an empty list: an upper bound of -1 would make Math.Clamp throw.
        // With three options, a shown index of 5 becomes 2.
        resolutionDropdown.SetValueWithoutNotify(Math.Clamp(shown, 0, Math.Max(0, options.Count - 1)));
        resolutionDropdown.RefreshCaption();
    }

    public void SetAimSpeed(float value) => aimSlider?.SetValueWithoutNotify(value);

    /// <summary>
    /// Set quietly because GameManager also calls this when a quality level brings its own scale; a
    /// change event reaching GameManager.SetRenderScale would store that scale as the player's
    /// choice.
    /// </summary>
    public void SetRenderScale(float value) => renderScaleSlider?.SetValueWithoutNotify(value);
}
