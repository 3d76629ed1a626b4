using System.Text;
using Valtrix.Engine.Hosting;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// The one log. Messages may carry colour tags; the console shows them as ANSI colours and the
/// overlay keeps the latest lines. Plain messages are debug chatter, off in release builds;
/// warnings and errors also go to the <see cref="LogFile"/> in every build.
/// </summary>
public static class DebugLog
{
    private const int OverlayLines = 64;
    private static readonly Queue<string> Recent = new();
    private static readonly object Gate = new();

    /// <summary>Release builds switch the console, the overlay and the listeners off; the log file still gets warnings and errors.</summary>
    public static bool Enabled { get; set; } = Application.IsDebugBuild;

    /// <summary>Whether lines also go to the console.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Extra listeners (the overlay, tests).</summary>
    public static event Action<LogKind, string>? LineLogged;

    public static void Log(string message) => Write(LogKind.Log, message);
    public static void LogWarning(string message) => Write(LogKind.Warning, message);
    public static void LogError(string message) => Write(LogKind.Error, message);

    /// <summary>Wraps a message in a colour tag: "&lt;color=" + colour + "&gt;" + message + "&lt;/color&gt;".</summary>
    public static string Colorize(string message, string colour) => "<color=" + colour + ">" + message + "</color>";

    public static IReadOnlyCollection<string> RecentLines
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    private static void Write(LogKind kind, string message)
    {
        if (kind != LogKind.Log) LogFile.Write(kind, message);
        if (!Enabled) return;
        lock (Gate)
        {
            Recent.Enqueue(message);
            while (Recent.Count > OverlayLines) Recent.Dequeue();
            if (WriteToConsole)
            {
                var prefix = kind switch { LogKind.Warning => "\u001b[33m[warn]\u001b[0m ", LogKind.Error => "\u001b[31m[error]\u001b[0m ", _ => "" };
                var line = prefix + RichTextToAnsi(message);
                if (kind == LogKind.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
        }
        LineLogged?.Invoke(kind, message);
    }

    /// <summary>Turns &lt;color=...&gt; tags into ANSI escape codes and drops other tags.</summary>
    public static string RichTextToAnsi(string text) => ConvertTags(text, ansi: true);

    /// <summary>The message without its colour and style tags.</summary>
    public static string StripTags(string text) => ConvertTags(text, ansi: false);

    private static string ConvertTags(string text, bool ansi)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int depth = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        if (ansi) sb.Append(AnsiFor(tag[6..].ToString().Trim('"', '\'')));
                        depth++;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        depth = Math.Max(0, depth - 1);
                        if (ansi) sb.Append("\u001b[0m");
                        i = close + 1;
                        continue;
                    }
                    if (tag is "b" or "/b" or "i" or "/i" || tag.StartsWith("size=") || tag.Equals("/size", StringComparison.Ordinal))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i++]);
        }
        if (depth > 0 && ansi) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static string AnsiFor(string colour)
    {
        if (colour.StartsWith('#') && colour.Length >= 7
            && int.TryParse(colour.AsSpan(1, 6), System.Globalization.NumberStyles.HexNumber, null, out int rgb))
        {
            return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
        }
        return colour.ToLowerInvariant() switch
        {
            "red" => "\u001b[31m",
            "green" => "\u001b[32m",
            "yellow" => "\u001b[33m",
            "blue" => "\u001b[34m",
            "magenta" => "\u001b[35m",
            "cyan" => "\u001b[36m",
            "white" => "\u001b[37m",
            "orange" => "\u001b[38;5;208m",
            "grey" or "gray" => "\u001b[90m",
            _ => "\u001b[39m",
        };
    }
}

public enum LogKind { Log, Warning, Error }
