/*
 * Draws the testers' panel and connects its buttons and keys to the ads library. In a debug build,
 * creation marks the overlay as present, builds a canvas that outlives scene changes and
 * subscribes to the remote-config and attribution events; in a release build it stops before all
 * of that. Event handlers only prepare text and reset the drawn version, and the next update with
 * the panel open rebuilds the text blocks in Refresh. Reports from the ad code reach the panel the
 * same way, through the version of AdsDebugBoard. The chosen user source goes into the preference
 * store and is meant for the next start.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Native;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Input;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;

namespace Valtrix.Ads.Debugging;

/// <summary>
/// The testers' overlay of debug builds: version, remote documents checked against the defaults,
/// attribution, the next start's user source, a data wipe, the bypass switches, and one section
/// per format with each network's live status and revenue totals. F4 opens it; F5 and F6 show an
/// interstitial and a rewarded ad through the library. Hidden and inert in release builds.
/// </summary>
public sealed class DebugManager : Behaviour
{
    /// <summary>
    /// Uses AdjustManager's own key, so the choice made here and that class share one preference
    /// entry.
    /// </summary>
    public const string DebugNetworkPath = AdjustManager.DebugSourceKey;
    public const KeyCode ToggleKey = KeyCode.F4;
    public const KeyCode InterstitialKey = KeyCode.F5;
    public const KeyCode RewardedKey = KeyCode.F6;
    public const string Placement = "debug_overlay";
    public const int SortOrder = 900;
    /// <summary>
    /// The position is the order that the source buttons pass, but the stored value is the name, so
    /// renaming an entry leaves earlier choices unmatched. These positions differ from the source
    /// orders of RemoteConfig: google is 1 here and 0 in AdsConfigFor.
    /// </summary>
    private static readonly string[] Sources = { "organic", "google", "applovin", "mtg", "unity" };

    private static DebugManager? _ins;
    /// <summary>
    /// A destroyed overlay counts as none, even if the static field still refers to it.
    /// </summary>
    public static DebugManager? Ins => _ins != null && !_ins.IsDestroyed ? _ins : null;
    public static bool IsDebug { get; private set; }

    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private SceneObject? _panel, _openButton;
    [NonSerialized] private Text? _header, _documents, _left, _right;
    [NonSerialized] private readonly Image[] _sourceImages = new Image[Sources.Length];
    [NonSerialized] private readonly Text[] _sourceTexts = new Text[Sources.Length];
    [NonSerialized] private Toggle? _toggleFA, _toggleRW;
    [NonSerialized] private NativeUIManager? _nativeSlot;
    /// <summary>
    /// The board's version that the texts were last built from. The board starts at 0 and only
    /// counts up, so -1 never matches and forces a rebuild at the next update with the panel open.
    /// </summary>
    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private string _remoteStatus = "REMOTE STT: ----", _documentText = "LOADING ...", _attributionText = "Attribution: ----";
    /// <summary>
    /// Stored so that OnDestroy removes the same delegates it added; the events are static and
    /// would otherwise go on calling a destroyed overlay. They stay null in release builds, where
    /// nothing was subscribed.
    /// </summary>
    [NonSerialized] private Action? _onJsons, _onFetch, _onNetwork;
    /// <summary>
    /// Shared by ShowDocuments and Section. Each clears it first and takes its string before the
    /// other can run, so neither may be called while the other is still appending.
    /// </summary>
    [NonSerialized] private readonly StringBuilder _sb = new();

    /// <summary>Rewards earned through the overlay (tests read it).</summary>
    public int RewardsEarned { get; private set; }
    public bool IsOpen => _panel?.ActiveSelf == true;
    public string SectionsText => (_left?.Content ?? "") + "\n" + (_right?.Content ?? "");
    public string HeaderText => _header?.Content ?? "";

    protected override void OnCreate()
    {
        _ins = this;
        IsDebug = AdsDebugMode.IsDebugBuild;
        DebugLog.Log("NET debug: " + IsDebug);
        if (!IsDebug)
        {
            // Returning before Build leaves the panel null, which SetOpen and IsOpen accept as
            // closed. Disabling the component keeps OnUpdate from polling the ad keys in a release
            // build.
            Enabled = false;
            return;
        }
        // Besides setting the flag, this turns the process-wide log on if the ads manager already
        // exists, so it comes before the overlay's later log lines.
        AdsDebugMode.OverlayCreated = true;
        Build();
        _onJsons = ShowDocuments;
        _onFetch = ShowSelected;
        _onNetwork = ShowAttribution;
        RemoteConfig.OnAllJsonsComplete += _onJsons;
        RemoteConfig.OnFetchComplete += _onFetch;
        AdjustManager.OnNetworkReady += _onNetwork;
    }

    protected override void OnDestroy()
    {
        if (_onJsons != null) RemoteConfig.OnAllJsonsComplete -= _onJsons;
        if (_onFetch != null) RemoteConfig.OnFetchComplete -= _onFetch;
        if (_onNetwork != null) AdjustManager.OnNetworkReady -= _onNetwork;
        // Only an overlay that set the flag clears it; after that AdsDebugMode.IsOn is false.
        if (IsDebug) AdsDebugMode.OverlayCreated = false;
        // A newer overlay may have taken the field since, and it must keep it.
        if (_ins == this) _ins = null;
        // The canvas was marked to survive scene loads and does not go away with this component,
        // so it has to be destroyed here.
        if (_canvas != null && !_canvas.Object.IsDestroyed) SceneObject.Destroy(_canvas.Object);
    }

    private void Build()
    {
        _canvas = UIFactory.CreateCanvas(Object.World, "AdsDebugCanvas", SortOrder);
        SceneObject.DontDestroyOnLoad(_canvas.Object);
        var root = _canvas.Object;
        var open = UIFactory.CreateButton(root, "Open", "ADS F4", new Color(0.55f, 0.2f, 0.75f, 0.9f));
        open.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 120), new Vector2(88, 36));
        open.Clicked += () => SetOpen(true);
        _openButton = open.Object;

        var panel = UIFactory.CreateImage(root, "Panel", new Color(0.04f, 0.05f, 0.09f, 0.93f));
        panel.RectTransform.Stretch(12);
        _panel = panel.Object;
        _header = Block(_panel, "Header", new Vector2(0, 0), new Vector2(16, 12), new Vector2(820, 130), 15);
        _documents = Block(_panel, "Documents", new Vector2(1, 0), new Vector2(-16, 8), new Vector2(420, 140), 11, pivot: new Vector2(1, 0));
        _left = Block(_panel, "FormatsLeft", new Vector2(0, 0), new Vector2(16, 236), new Vector2(610, 380), 14);
        _right = Block(_panel, "FormatsRight", new Vector2(0, 0), new Vector2(636, 236), new Vector2(610, 170), 14);
        // Above the bottom edge, where the banners draw.
        _nativeSlot = NativeUIBuilder.Build(_panel, "NativeSlot", new Vector2(0, 0), new Vector2(636, 396), new Vector2(560, 200), new Vector2(0, 0));
        _nativeSlot.Object.SetActive(false);

        // The next button's left edge, shared with Add, which moves it by the width plus a gap of
        // 8. The first button starts at 16 and is 150 wide, so the second starts at 174. The order
        // of the Add calls is therefore the order on screen.
        float x = 16;
        Button Add(string name, string label, float width, Action clicked, Color? colour = null)
        {
            var b = UIFactory.CreateButton(_panel, name, label, colour);
            b.RectTransform.Place(new Vector2(0, 0), new Vector2(x, 150), new Vector2(width, 34), new Vector2(0, 0));
            foreach (var t in b.Object.GetComponentsInChildren<Text>()) t.FontSize = 17;
            b.Clicked += clicked;
            x += width + 8;
            return b;
        }
        Add("Interstitial", "Interstitial F5", 150, ShowInterstitial, new Color(0.2f, 0.55f, 0.3f));
        Add("Rewarded", "Rewarded F6", 140, ShowRewarded, new Color(0.2f, 0.55f, 0.3f));
        Add("ClearData", "Wipe data", 110, ClearData, new Color(0.7f, 0.2f, 0.2f));
        Add("Close", "Close F4", 100, () => SetOpen(false));
        for (int i = 0; i < Sources.Length; i++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop variable
            // and, once the loop has ended, pass 5, which is out of range and would clear the
            // choice.
            int order = i;
            var b = Add("Source" + i, Sources[i], 92, () => Adjust_OnClickUserSource(order), Color.White);
            _sourceImages[i] = b.GetComponent<Image>()!;
            _sourceTexts[i] = b.Object.GetComponentsInChildren<Text>()[0];
            _sourceTexts[i].Color = Color.Black;
        }
        _toggleFA = UIFactory.CreateToggle(_panel, "ToggleFA", "Skip interstitials", false);
        _toggleFA.RectTransform.Place(new Vector2(0, 0), new Vector2(16, 196), new Vector2(26, 26), new Vector2(0, 0));
        _toggleFA.ValueChanged += on => AdsManager.ignoreInterstitial = on;
        _toggleRW = UIFactory.CreateToggle(_panel, "ToggleRW", "Grant rewards without ads", false);
        _toggleRW.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 196), new Vector2(26, 26), new Vector2(0, 0));
        _toggleRW.ValueChanged += on => AdsManager.ignoreReward = on;
        // Marks the choice stored in an earlier run; it needs the images and texts that the loop
        // above filled.
        HighlightSource(Object.World.Preferences.GetString(DebugNetworkPath));
        _panel.SetActive(false);
    }

    private static Text Block(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Vector2? pivot = null)
    {
        var t = UIFactory.CreateText(parent, name, "", fontSize, TextAnchor.UpperLeft);
        t.RectTransform.Place(anchor, offset, size, pivot ?? new Vector2(0, 0));
        return t;
    }

    /// <summary>
    /// The panel and the open button are shown in turn, so one of them is on screen at any time.
    /// Without a panel, as in a release build, the call does nothing.
    /// </summary>
    public void SetOpen(bool open)
    {
        if (_panel == null) return;
        _panel.SetActive(open);
        _openButton!.SetActive(!open);
        // The panel shows the in-screen native ad while it is open.
        if (open) Refresh();
        else AdsManager.FinishNormalNative();
    }

    protected override void OnUpdate()
    {
        // The toggle is handled first, so a panel opened in this frame is also served below. The
        // two ad keys work with the panel closed too.
        if (GameInput.GetKeyDown(ToggleKey)) SetOpen(!IsOpen);
        if (GameInput.GetKeyDown(InterstitialKey)) ShowInterstitial();
        if (GameInput.GetKeyDown(RewardedKey)) ShowRewarded();
        // Rebuilt only when a report changed something, and only while open.
        if (!IsOpen) return;
        // Asked again on each update while the slot is inactive, so an ad that was not there when
        // the panel opened can still appear later.
        if (!_nativeSlot!.Object.ActiveSelf) AdsManager.ShowNormalNative(_nativeSlot);
        if (_shownVersion != AdsDebugBoard.Ins.Version) Refresh();
    }

    /// <summary>An interstitial from the library now, whatever the placement pacing says.</summary>
    public void ShowInterstitial()
    {
        // There is no core until the mediation is set up, which RemoteConfig does at the end of
        // start-up; before that the key only logs a warning.
        var core = AdsManager.AdsCoreIns;
        if (core == null)
        {
            DebugLog.LogWarning("The ads library has no mediation yet");
            return;
        }
        // ShowForceAds takes no placement, so the position is left in this static field before the
        // call.
        AdsManager.LastInterstitialPos = Placement;
        LabelNextAd();
        // Readiness is only reported here; the show call below is made in either case.
        AdsDebugReport.Report(AdsReportLine.Interstitial, "Request " + Placement + (core.IsFAReady() ? " => Success request" : " => not ready"));
        core.ShowForceAds();
    }

    /// <summary>The full-screen ad says it came from the library (the direct network names no placement).</summary>
    private void LabelNextAd() => Sdk.LibraryServices.For(this).Overlay.NextLabel = "ads library: " + Placement;

    public void ShowRewarded()
    {
        // The label applies to the next overlay, so it has to be set before the ad is requested.
        LabelNextAd();
        AdsManager.ShowRewardVideo(Placement, OnReward);
    }

    private void OnReward()
    {
        RewardsEarned++;
        DebugLog.Log("<color=green>Library reward earned</color>");
    }

    public void Adjust_OnClickUserSource(int order)
    {
        // An order outside the list stores an empty text, which the header shows as "detected".
        // Order 1 stores "google".
        string value = order >= 0 && order < Sources.Length ? Sources[order] : "";
        var prefs = Object.World.Preferences;
        prefs.SetString(DebugNetworkPath, value);
        // Saved at once because the choice matters only after a restart.
        prefs.Save();
        HighlightSource(value);
        DebugLog.Log("Re-open app for applying");
        // The header prints this preference, but a preference change does not raise the board's
        // version, so it is raised by hand to get a redraw.
        AdsDebugBoard.Ins.Changed();
    }

    private void HighlightSource(string chosen)
    {
        for (int i = 0; i < Sources.Length; i++)
        {
            // The slots are null until Build has created the source buttons.
            if (_sourceImages[i] == null) continue;
            bool on = Sources[i] == chosen;
            _sourceImages[i].Color = on ? new Color(0.2f, 0.7f, 0.3f) : Color.White;
            _sourceTexts[i].Color = on ? Color.White : Color.Black;
        }
    }

    /// <summary>Wipes the preference store (every key) and saves it.</summary>
    public void ClearData()
    {
        var prefs = Object.World.Preferences;
        prefs.DeleteAll();
        prefs.Save();
        // The wipe also removed the stored source, so no button may stay marked.
        HighlightSource("");
        DebugLog.Log("App data cleared!");
    }

    /// <summary>
    /// Can be called without an overlay, in which case the text is dropped. The text stands until
    /// another call or ShowSelected replaces it.
    /// </summary>
    public static void UpdateFirebaseText(string st)
    {
        var m = Ins;
        if (m == null || !IsDebug) return;
        m._remoteStatus = "REMOTE STT: " + st;
        AdsDebugBoard.Ins.Changed();
    }

    /// <summary>
    /// Runs when the remote values have been read but not yet cached or applied. The settings hold
    /// one built-in ads document and one custom document, so the per-source variants are compared
    /// with the same default as the general one.
    /// </summary>
    private void ShowDocuments()
    {
        var r = RemoteConfig.Ins;
        if (r == null) return;
        var s = NetConfigsSO.Instance;
        _sb.Clear();
        Doc("dataNetwork", r.data_network, s.dataNetworkAndroid);
        Doc("ads_config", r.ads_config, s.adsConfigsAndroid);
        Doc("ads_config_google", r.ads_config_google, s.adsConfigsAndroid);
        Doc("ads_config_applovin", r.ads_config_applovin, s.adsConfigsAndroid);
        Doc("ads_config_mtg", r.ads_config_mtg, s.adsConfigsAndroid);
        Doc("ads_config_unity", r.ads_config_unity, s.adsConfigsAndroid);
        Doc("custom_config", r.custom_config, s.customConfigsAndroid);
        Doc("custom_config_google", r.custom_config_google, s.customConfigsAndroid);
        Doc("custom_config_applovin", r.custom_config_applovin, s.customConfigsAndroid);
        Doc("custom_config_mtg", r.custom_config_mtg, s.customConfigsAndroid);
        Doc("custom_config_unity", r.custom_config_unity, s.customConfigsAndroid);
        _documentText = _sb.ToString();
        // The document verdicts are not part of the board, so its version would not reveal the
        // change.
        _shownVersion = -1;
    }

    private void Doc(string key, string remote, string builtIn)
    {
        var verdict = DocumentCheck.Compare(remote, builtIn, out _);
        // An empty remote document is also classed as invalid; it is worded as "empty" so a tester
        // can tell a missing value from broken JSON. The last case covers a built-in document that
        // does not parse.
        string word = verdict switch
        {
            DocumentVerdict.SameAsDefault => "same as default",
            DocumentVerdict.Differs => "differs from default",
            DocumentVerdict.RemoteInvalid => string.IsNullOrEmpty(remote) ? "empty" : "Remote config: Error json format",
            _ => "Default config: Error json format",
        };
        _sb.Append("<color=").Append(DocumentCheck.Colour(verdict)).Append('>').Append(key).Append(": ").Append(word).Append("</color>\n");
    }

    /// <summary>
    /// Called after the documents and the mediation were applied. Without an AdjustManager the line
    /// reads source "?" and order -1.
    /// </summary>
    private void ShowSelected()
    {
        var adjust = AdjustManager.Ins;
        _remoteStatus = "REMOTE STT: selected for source " + (adjust?.NetworkName ?? "?") + " (order " + (adjust?.UserSourceOrder ?? -1) + ")";
        _shownVersion = -1;
    }

    private void ShowAttribution()
    {
        var a = AdjustManager.Ins;
        var rec = a?.AdjustAttri;
        // Prefers the manager's network name, then the network of the attribution record, then
        // dashes. The tracker and campaign details are added only when there is a record.
        _attributionText = "Attribution: " + (a?.NetworkName ?? rec?.Network ?? "----")
            + (rec == null ? "" : " | tracker " + rec.TrackerName + " (" + rec.TrackerToken + "), campaign " + rec.Campaign + ", ad group " + rec.Adgroup + ", creative " + rec.Creative);
        _shownVersion = -1;
    }

    private void Refresh()
    {
        // Taken before the texts are read, so a report that arrives during the rebuild leaves the
        // versions different and causes another one. The text blocks must exist, which holds
        // because both callers first make sure of a panel.
        _shownVersion = AdsDebugBoard.Ins.Version;
        var settings = NetConfigsSO.Instance;
        var core = AdsManager.AdsCoreIns;
        _header!.Content = "<color=#c9a0ff>ADS LIBRARY DEBUG</color>   VER: " + Application.Version + "| LAST VER: " + (AdsManager.Ins?.lastVersion ?? "")
            + "   mediation: " + (core == null ? "none" : core.GetType().Name + " (type " + AdsManager.NetInfor.typeMediation + ")")
            + "\n" + _remoteStatus + "   " + AdsDebugReport.Get(AdsReportLine.Remote)
            + "\n" + _attributionText
            + "\nNext start source: " + DisplaySource(Object.World.Preferences.GetString(DebugNetworkPath))
            + "   play time " + AdsManager.playTime.ToString("0", CultureInfo.InvariantCulture) + " s"
            + "\nAPP OPEN (local) Enable: " + settings.useAppOpenAdmob + " | Wait time: " + settings.waitAppOpenTimer.ToString(CultureInfo.InvariantCulture)
            + " | ID Admob: " + settings.appOpenIdAdmobAndroid;
        _documents!.Content = _documentText;
        var board = AdsDebugBoard.Ins;
        // The three full-screen formats fill the taller left block; banner and native share the
        // right one, above the native ad slot.
        _left!.Content = Section(board.interstitial) + "\n" + Section(board.reward) + "\n" + Section(board.appOpen);
        _right!.Content = Section(board.banner) + "\n" + Section(board.native);
    }

    private static string DisplaySource(string s) => string.IsNullOrEmpty(s) ? "detected" : s;

    private string Section(DebugSection s)
    {
        // Starts from an empty builder and returns a finished string, so the calls joined in
        // Refresh do not mix their text.
        _sb.Clear();
        _sb.Append("<color=#ffd24a>").Append(s.Title).Append("</color>  shown: ").Append(s.Source)
            .Append("\n  ").Append(s.RevenueLine).Append("  |  ").Append(s.CountLine).Append('\n');
        foreach (var u in s.Units)
        {
            _sb.Append("  ").Append(u.Name).Append(": <color=").Append(StatusColour(u.Status)).Append('>')
                .Append(u.Status?.ToString() ?? "----").Append("</color>  ").Append(u.Sub);
            if (u.InfoText.Length > 0 && u.InfoText != "----") _sb.Append("  ").Append(Shorten(u.InfoText));
            // Shows at most five decimals: 0.0123456 from two impressions appears as [0.01235$
            // x2].
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "  [{0:0.#####}$ x{1}]", u.TotalValue, u.Impression));
            if (u.Checked) _sb.Append(" (on)");
            _sb.Append('\n');
        }
        if (s.DebugText != "----" && s.DebugText.Length > 0) _sb.Append("  > ").Append(s.DebugText).Append('\n');
        return _sb.ToString();
    }

    private static string Shorten(string s)
    {
        // Line breaks are replaced first so a row stays on one line. A text of more than 48
        // characters is cut there and gets three dots, 51 in all.
        s = s.Replace('\n', ' ');
        return s.Length > 48 ? s[..48] + "..." : s;
    }

    /// <summary>
    /// Green for a loaded or visible ad, red for failures, yellow while loading. Grey covers the
    /// rest, including null for a row without reports.
    /// </summary>
    private static string StatusColour(ADS_STATUS? s) => s switch
    {
        ADS_STATUS.LOADED or ADS_STATUS.SHOWING or ADS_STATUS.DISPLAYED => "#55ee77",
        ADS_STATUS.LOADFAIL or ADS_STATUS.DISPLAYFAIL => "#ff6060",
        ADS_STATUS.LOADING => "#ffd24a",
        _ => "#bbbbbb",
    };
}
