/*
 * Keeps the latest text of each status line, copies the three ad-format lines into the matching
 * board section, and then raises an event with the line and its text.
 */
namespace Valtrix.Ads.Debugging;

public enum AdsReportLine { Status, Remote, Interstitial, Rewarded, AppOpen }

/// <summary>
/// The status lines the debug overlay shows. Reports change nothing else; outside debug builds
/// they are dropped.
/// </summary>
public static class AdsDebugReport
{
    /// <summary>
    /// Indexed by the number of the AdsReportLine value, so a new enum member needs a slot here or
    /// Report throws.
    /// </summary>
    private static readonly string[] Lines = { "", "", "", "", "" };

    public static event Action<AdsReportLine, string>? Reported;

    public static void Report(AdsReportLine line, string text)
    {
        if (!AdsDebugMode.IsDebugBuild) return;
        Lines[(int)line] = text;
        var board = AdsDebugBoard.Ins;
        // Status and Remote have no section, so they do not raise the board's version.
        switch (line)
        {
            case AdsReportLine.Interstitial: board.interstitial.UpdateDebugText(text); break;
            case AdsReportLine.Rewarded: board.reward.UpdateDebugText(text); break;
            case AdsReportLine.AppOpen: board.appOpen.UpdateDebugText(text); break;
        }
        Reported?.Invoke(line, text);
    }

    public static string Get(AdsReportLine line) => Lines[(int)line];

    internal static void Clear()
    {
        Array.Fill(Lines, "");
        AdsDebugBoard.Ins.Reset();
    }
}
