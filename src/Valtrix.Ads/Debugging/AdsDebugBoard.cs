/*
 * Holds in memory what the ads debug overlay displays: one section per ad format, each with a row
 * per network, the source last shown, revenue totals and a free text line. Ad code reports into a
 * section by row index, and a report with an unknown index or outside a debug build is dropped. An
 * accepted report updates the row or section and then raises the board's version, which a view
 * compares with the version it last drew. Reset puts the sections back to their placeholders but
 * lets the version go on rising, so a view notices that too.
 */
using System.Globalization;

namespace Valtrix.Ads.Debugging;

public enum ADS_STATUS { LOADING = 0, LOADED = 1, LOADFAIL = 2, DISPLAYED = 3, DISPLAYFAIL = 4, SHOWING = 5, HIDE = 6, DISMISSED = 7, IMPRESSION = 8 }

/// <summary>One network's row in a section of the debug overlay.</summary>
public sealed class DebugUnit
{
    public DebugUnit(string name) => Name = name;

    public string Name { get; }
    public ADS_STATUS? Status { get; internal set; }
    /// <summary>
    /// Four dashes mean that nothing was reported yet. The overlay compares InfoText and DebugText
    /// with this exact text to leave them out, so the placeholder must change in both places.
    /// </summary>
    public string Sub { get; internal set; } = "----";
    public string InfoText { get; internal set; } = "----";
    /// <summary>The last loaded unit's description.</summary>
    public string Info { get; internal set; } = "";
    public double TotalValue { get; internal set; }
    public int Impression { get; internal set; }
    public bool Checked { get; internal set; }

    /// <summary>
    /// Repeats the property initialisers, so a reset row looks the same as a new one; a new
    /// property needs its default here as well.
    /// </summary>
    internal void SetDefault()
    {
        Status = null;
        Sub = InfoText = "----";
        Info = "";
        TotalValue = 0;
        Impression = 0;
        Checked = false;
    }
}

/// <summary>
/// One format's section: a row per network, the shown source, the revenue totals and the free
/// diagnostic line. The mediation levels report into it; outside debug builds reports are dropped.
/// </summary>
public sealed class DebugSection
{
    private readonly AdsDebugBoard _board;

    /// <summary>
    /// The order of the names fixes the row indexes that reports use through constants such as
    /// BN_MAX and ADMOB, so names and constants must change together.
    /// </summary>
    internal DebugSection(AdsDebugBoard board, string title, bool fullScreen, params string[] units)
    {
        _board = board;
        Title = title;
        FullScreen = fullScreen;
        Units = units.Select(u => new DebugUnit(u)).ToArray();
    }

    public string Title { get; }
    public bool FullScreen { get; }
    public DebugUnit[] Units { get; }
    public string Source { get; private set; } = "----";
    public string Info { get; private set; } = "----";
    public string DebugText { get; private set; } = "----";
    public double TotalRev { get; private set; }
    public int Impression { get; private set; }
    public string Currency { get; private set; } = "$";

    /// <summary>"Total revenue: ..." as the section shows it.</summary>
    public string RevenueLine => FullScreen || Title == AdsDebugBoard.NativeTitle
        ? string.Format(CultureInfo.InvariantCulture, "Total revenue: {0}{1}", Money(TotalRev), Currency)
        : string.Format(CultureInfo.InvariantCulture, "Total revenue: {0}$", Money(TotalRev));

    // Revenue arrives in single precision; six decimals show it without the float noise.
    private static string Money(double v) => Math.Round(v, 6).ToString(CultureInfo.InvariantCulture);

    public string CountLine => Impression == 0 ? "----" : string.Format(CultureInfo.InvariantCulture, "Paid rev count: {0}", Impression);

    /// <summary>
    /// Null is the one sign of a dropped report, and each reporting method that needs the row stops
    /// on it. In a two-row section, -1 and 2 both give null instead of an index exception.
    /// </summary>
    private DebugUnit? Unit(int format) => AdsDebugMode.IsDebugBuild && format >= 0 && format < Units.Length ? Units[format] : null;

    /// <summary>
    /// A null argument leaves its field as it was, while an empty text overwrites it. Hide uses
    /// empty texts to clear a row, and TimeOut passes nulls so that only Sub changes.
    /// </summary>
    private void Set(int format, ADS_STATUS? status, string? sub, string? info)
    {
        var u = Unit(format);
        if (u == null) return;
        if (status != null) u.Status = status;
        if (sub != null) u.Sub = sub;
        if (info != null) u.InfoText = info;
        _board.Changed();
    }

    /// <summary>
    /// Full-screen sections discard info here, so their row keeps the InfoText of the previous
    /// report.
    /// </summary>
    public void Load(int format, string sub, string? info = null) => Set(format, ADS_STATUS.LOADING, sub, FullScreen ? null : info);

    public void Loaded(int format, string unitInfo, string info)
    {
        var u = Unit(format);
        if (u == null) return;
        // Kept apart from Sub because later reports overwrite Sub, while Show and UpdateRev still
        // need the description of the loaded unit.
        u.Info = unitInfo;
        Set(format, ADS_STATUS.LOADED, unitInfo, info);
    }

    public void LoadFail(int format, string sub, string info) => Set(format, ADS_STATUS.LOADFAIL, sub, info);
    public void DisplayFail(int format, string sub, string info) => Set(format, ADS_STATUS.DISPLAYFAIL, sub, info);
    public void Dismissed(int format, string sub, string info) => Set(format, ADS_STATUS.DISMISSED, sub, info);
    public void TimeOut(int format, string sub) => Set(format, null, sub, null);

    public void Show(int format, string sub)
    {
        var u = Unit(format);
        if (u == null) return;
        Source = u.Name;
        Info = u.Info.Length == 0 ? "----" : u.Info;
        // The row's Sub goes back to the loaded unit's description, and the caller's sub text
        // lands in InfoText.
        Set(format, ADS_STATUS.SHOWING, u.Info, sub);
    }

    public void Hide(int format) => Set(format, ADS_STATUS.HIDE, "", "");

    public void SetCheckToggle(int format, bool isOn)
    {
        var u = Unit(format);
        if (u == null) return;
        u.Checked = isOn;
        _board.Changed();
    }

    /// <summary>
    /// Adds the amount to the section and to the row: 0.01 on row 0 and 0.02 on row 1 show as 0.03
    /// with a count of 2 in the section. The currency label is that of the latest report.
    /// </summary>
    public void UpdateRev(int format, double rev, string currencyCode)
    {
        var u = Unit(format);
        if (u == null) return;
        Source = u.Name;
        if (u.Info.Length > 0) Info = u.Info;
        Impression++;
        TotalRev += rev;
        Currency = string.IsNullOrEmpty(currencyCode) ? "$" : currencyCode;
        u.Impression++;
        u.TotalValue += rev;
        // In a full-screen section a revenue report also marks the row as displayed; the other
        // sections keep the status they had.
        if (FullScreen) u.Status = ADS_STATUS.DISPLAYED;
        _board.Changed();
    }

    public void UpdateDebugText(string st)
    {
        // This text belongs to the section and not to a row, so the build test that Unit makes for
        // the other reports is needed here separately.
        if (!AdsDebugMode.IsDebugBuild) return;
        DebugText = st;
        _board.Changed();
    }

    /// <summary>
    /// Does not touch the version; Reset raises it once after the sections are cleared.
    /// </summary>
    internal void Init()
    {
        foreach (var u in Units) u.SetDefault();
        Source = Info = DebugText = "----";
        TotalRev = 0;
        Impression = 0;
        Currency = "$";
    }
}

/// <summary>The five format sections the debug overlay shows, kept for the process.</summary>
public sealed class AdsDebugBoard
{
    public const string NativeTitle = "NATIVE";

    // Row indices per section, as the reports name them.
    public const int BN_MAX = 0, NA_ADMOB = 1, CO_ADMOB = 2;
    /// <summary>
    /// Shared by the interstitial, reward and appOpen sections, which list MAX first and AdMob
    /// second.
    /// </summary>
    public const int MAXMEDIATION = 0, ADMOB = 1;
    public const int NATIVE_ADMOB = 0;

    public static AdsDebugBoard Ins { get; } = new();

    private AdsDebugBoard()
    {
        banner = new DebugSection(this, "BANNER", false, "MAX banner", "AdMob native banner", "AdMob collapsible");
        interstitial = new DebugSection(this, "INTERSTITIAL", true, "MAX", "AdMob");
        reward = new DebugSection(this, "REWARDED", true, "MAX", "AdMob");
        appOpen = new DebugSection(this, "APP OPEN", true, "MAX", "AdMob");
        native = new DebugSection(this, NativeTitle, false, "AdMob native");
    }

    public readonly DebugSection banner, interstitial, reward, appOpen, native;

    public IEnumerable<DebugSection> Sections => new[] { banner, interstitial, reward, appOpen, native };

    /// <summary>Goes up on every report, so a view redraws only when something changed.</summary>
    public int Version { get; private set; }

    internal void Changed() => Version++;

    public void Reset()
    {
        foreach (var s in Sections) s.Init();
        Changed();
    }
}
