using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Store;

namespace Valtrix.Platform.Simulation;

/// <summary>There is no store on a desktop: opening the rating page is logged and counted.</summary>
public sealed class LoggingRatingService : IRatingService
{
    private readonly JsonLinesFile _log;

    public LoggingRatingService(JsonLinesFile log) => _log = log;

    public int TimesOpened { get; private set; }

    public void OpenRateUrl()
    {
        TimesOpened++;
        DebugLog.Log("Store rating page opened");
        _log.Append(w => w.WriteString("type", "open_rate_url"));
    }
}

/// <summary>
/// Opens web links only. Other schemes (files, custom handlers) could run something on the
/// player's machine, so they are refused.
/// </summary>
public sealed class SafeBrowser : IBrowser
{
    private readonly JsonLinesFile _log;
    private readonly List<string> _opened = new();

    public SafeBrowser(JsonLinesFile log) => _log = log;

    /// <summary>When false (tests, headless) links are recorded but no process starts.</summary>
    public bool LaunchSystemBrowser { get; set; }

    public IReadOnlyList<string> Opened => _opened;

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool OpenUrl(string url)
    {
        if (!IsWebLink(url))
        {
            DebugLog.LogWarning("Refused to open a link that is not http or https");
            return false;
        }
        var uri = new Uri(url);
        _opened.Add(uri.AbsoluteUri);
        _log.Append(w => { w.WriteString("type", "open_url"); w.WriteString("url", uri.AbsoluteUri); });
        if (!LaunchSystemBrowser) return true;
        try
        {
            // The link is one argument to the opener, never a shell line.
            var start = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DebugLog.LogWarning("Could not open the browser: " + e.Message);
            return false;
        }
    }
}
