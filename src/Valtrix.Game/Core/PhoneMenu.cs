/*
 * Refreshes the phone's hour and wallpaper each time it is enabled, and steps through the
 * wallpapers on request. Both paths end in ShowWallpaper, which paints the screen and rebuilds the
 * label from the shared index; unbound views are skipped.
 */
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core;

/// <summary>The in-game phone: the clock and a choice of wallpapers.</summary>
public sealed class PhoneMenu : Behaviour
{
    [NonSerialized] public GameManager? gameMan;

    /// <summary>The wallpapers, as the colours the screen is painted with.</summary>
    public List<Color> phoneWallpapers = new();
    public IImageView? imageWallpaper;
    public ITextView? textWallpaper;
    public ITextView? textTime;
    public DayNightCycle? timeManager;
    [NonSerialized] public int curWallpaper;

    public string TimeText { get; private set; } = "";
    public string WallpaperText { get; private set; } = "";

    protected override void OnEnable()
    {
        gameMan ??= GameManager.instance;
        // Read only here, so TimeText keeps this hour until the phone is next enabled.
        TimeText = DayNightCycle.currentHour.ToString(CultureInfo.InvariantCulture) + ":00";
        if (textTime != null) textTime.Text = TimeText;
        ShowWallpaper();
    }

    /// <summary>Bound to the wallpaper button: the next one, wrapping to the first.</summary>
    public void ChangeWallpaper()
    {
        // An empty list would make the remainder below divide by zero.
        if (phoneWallpapers.Count == 0) return;
        curWallpaper = (curWallpaper + 1) % phoneWallpapers.Count;
        ShowWallpaper();
    }

    private void ShowWallpaper()
    {
        int count = phoneWallpapers.Count;
        // The index and list are public, so a shortened list can leave the index past the end.
        if (curWallpaper >= count) curWallpaper = 0;
        if (count > 0 && imageWallpaper != null) imageWallpaper.Color = phoneWallpapers[curWallpaper];
        // Counts from one: index 2 of 3 reads "Wallpaper: 3/3", an empty list "Wallpaper: 0/0".
        WallpaperText = "Wallpaper: " + (count == 0 ? 0 : curWallpaper + 1).ToString(CultureInfo.InvariantCulture)
            + "/" + count.ToString(CultureInfo.InvariantCulture);
        if (textWallpaper != null) textWallpaper.Text = WallpaperText;
    }
}
