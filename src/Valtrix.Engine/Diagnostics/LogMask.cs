using System.Text.RegularExpressions;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// Keeps secrets out of the log file: ad unit ids, keys and any value registered as secret are
/// cut to their last four characters.
/// </summary>
public static partial class LogMask
{
    private static readonly object Gate = new();
    private static string[] _secrets = Array.Empty<string>();

    // Ad unit ids ("ca-app-pub-123/456") and long hexadecimal ids or keys.
    [GeneratedRegex(@"ca-app-pub-[0-9]+(?:[/~][0-9]+)?|(?<![0-9A-Za-z])[0-9A-Fa-f]{16,}(?![0-9A-Za-z])", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    /// <summary>Marks a value (a key, a unit id) as never to be written in the clear.</summary>
    public static void Register(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 6) return;
        lock (Gate)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            // Longest first, so a secret that contains another is masked whole.
            _secrets = _secrets.Append(secret).OrderByDescending(s => s.Length).ToArray();
        }
    }

    public static string Mask(string text)
    {
        foreach (var s in Volatile.Read(ref _secrets))
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, Hide(s), StringComparison.Ordinal);
        return IdPattern().Replace(text, static m => Hide(m.Value));
    }

    private static string Hide(string s) => "****" + s[^4..];
}
