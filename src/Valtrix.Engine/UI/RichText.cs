using System.Globalization;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

/// <summary>A stretch of text with one look. Null colour or size means the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold);

/// <summary>
/// The markup the game writes: &lt;color=#rrggbb|#rrggbbaa|name&gt;, &lt;size=N&gt;, &lt;b&gt; and their
/// closing tags, nested. Anything else that looks like a tag, a closing tag with nothing open,
/// or a bad value stays in the text as typed, so a stray '&lt;' never eats a message.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0), ["green"] = new Color(0, 0.5f, 0), ["blue"] = new Color(0, 0, 1),
        ["yellow"] = new Color(1, 1, 0), ["white"] = Color.White, ["black"] = Color.Black,
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["orange"] = new Color(1, 0.65f, 0),
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1), ["lime"] = new Color(0, 1, 0),
        ["purple"] = new Color(0.5f, 0, 0.5f), ["brown"] = new Color(0.65f, 0.16f, 0.16f),
    };

    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
    }

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    private static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, ref int bold, Action flush)
    {
        switch (tag)
        {
            case "b":
                flush(); bold++; return true;
            case "/b":
                if (bold == 0) return false;
                flush(); bold--; return true;
            case "/color":
                if (colors.Count == 0) return false;
                flush(); colors.Pop(); return true;
            case "/size":
                if (sizes.Count == 0) return false;
                flush(); sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            string v = tag[6..].Trim('"', '\'');
            if (!TryParseColor(v, out var c)) return false;
            flush(); colors.Push(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!float.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 1000) return false;
            flush(); sizes.Push(s); return true;
        }
        return false;
    }

    /// <summary>The text without markup (what a screen reader or a log file wants).</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        return string.Concat(runs.Select(r => r.Text));
    }
}
