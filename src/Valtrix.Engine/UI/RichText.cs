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
        // Most texts have no markup: one run of the text itself, nothing made.
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, null, null, false));
            return;
        }
        var p = _parser ??= new Parser();
        p.Begin(runs);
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
                    if (TryApply(tag, p))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            p.Text.Append(ch);
            i++;
        }
        p.Flush();
        p.End();
    }

    [ThreadStatic] private static Parser? _parser;

    /// <summary>A parse's open tags and the run being gathered, kept between parses.</summary>
    private sealed class Parser
    {
        public readonly Stack<Color> Colors = new();
        public readonly Stack<float> Sizes = new();
        public readonly System.Text.StringBuilder Text = new();
        public int Bold;
        private List<TextRun>? _runs;

        public void Begin(List<TextRun> runs)
        {
            _runs = runs;
            Colors.Clear();
            Sizes.Clear();
            Text.Clear();
            Bold = 0;
        }

        public void Flush()
        {
            if (Text.Length == 0) return;
            _runs!.Add(new TextRun(Text.ToString(), Colors.Count > 0 ? Colors.Peek() : null, Sizes.Count > 0 ? Sizes.Peek() : null, Bold > 0));
            Text.Clear();
        }

        public void End() => _runs = null;
    }

    private static bool TryApply(string tag, Parser p)
    {
        switch (tag)
        {
            case "b":
                p.Flush(); p.Bold++; return true;
            case "/b":
                if (p.Bold == 0) return false;
                p.Flush(); p.Bold--; return true;
            case "/color":
                if (p.Colors.Count == 0) return false;
                p.Flush(); p.Colors.Pop(); return true;
            case "/size":
                if (p.Sizes.Count == 0) return false;
                p.Flush(); p.Sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            string v = tag[6..].Trim('"', '\'');
            if (!TryParseColor(v, out var c)) return false;
            p.Flush(); p.Colors.Push(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!float.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 1000) return false;
            p.Flush(); p.Sizes.Push(s); return true;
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
