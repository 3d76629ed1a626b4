/*
 * Turns input into a text log of differences and back. The recorder calls WriteHeader once, since
 * the magic line must come first, and then WriteChanges per polled frame with the previous and
 * current state; writing does not fill Changes. Read parses a whole log into Changes, keeping each
 * change as text, and replay hands that text to Apply frame by frame. Writer and replay must both
 * start from a new InputFrameState, because the log holds only what differs from it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Valtrix.Engine.Input.Recording;

/// <summary>
/// A recorded run as a text file: the launch options, the fixed frame step, then one line per
/// input change with the frame it happened in, and the number of frames run at the end.
/// <code>
/// valtrix-recording 1
/// step 0.016666668
/// arg --seed
/// arg 7
/// 12 key 23 1
/// 12 pos 640 360
/// frames 1800
/// </code>
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "valtrix-recording 1";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public float FrameStep { get; set; } = 1f / 60f;
    public List<string> Arguments { get; } = new();
    /// <summary>Frames the recorded run lasted; null when it ended without saying (a crash).</summary>
    public int? Frames { get; set; }
    /// <summary>Input changes, one device field each, in frame order.</summary>
    public List<(int Frame, string Change)> Changes { get; } = new();

    /// <summary>
    /// A count, one past the last frame with input: without a frames line, a last change in frame
    /// 12 gives 13, and no changes give 0.
    /// </summary>
    public int LastFrame => Frames ?? (Changes.Count > 0 ? Changes[^1].Frame + 1 : 0);

    public static InputRecording Load(string path)
    {
        using var r = new StreamReader(path, Encoding.UTF8);
        return Read(r, path);
    }

    public static InputRecording Read(TextReader r, string name = "recording")
    {
        var rec = new InputRecording();
        // Scratch state that takes each change in turn only to prove that it parses; it is dropped
        // when Read returns.
        var check = new InputFrameState();
        if (r.ReadLine() != Magic) throw new FormatException($"{name} is not a Valtrix recording.");
        int lineNo = 1, lastFrame = 0;
        for (string? line; (line = r.ReadLine()) != null;)
        {
            lineNo++;
            if (line.Length == 0) continue;
            // Only the first space splits the line, so an argument keeps its own: "arg a b" gives
            // head "arg" and rest "a b".
            int sp = line.IndexOf(' ');
            string head = sp < 0 ? line : line[..sp], rest = sp < 0 ? "" : line[(sp + 1)..];
            switch (head)
            {
                case "step":
                    rec.FrameStep = float.Parse(rest, Inv);
                    // Written as a negated range so that NaN, which fails both comparisons, is
                    // refused too. Exactly 1 is accepted, 0 is not.
                    if (!(rec.FrameStep > 0f && rec.FrameStep <= 1f)) throw Bad(name, lineNo, "a frame step between 0 and 1 s");
                    break;
                case "arg": rec.Arguments.Add(Unescape(rest)); break;
                case "frames": rec.Frames = int.Parse(rest, Inv); break;
                default:
                    // NumberStyles.None takes digits only, so a sign or padding is refused. Equal
                    // frame numbers are fine, as one frame may have many changes, but a lower one
                    // is not: replay walks the list forward and would stop at an entry whose frame
                    // had passed.
                    if (!int.TryParse(head, NumberStyles.None, Inv, out int frame) || frame < lastFrame)
                        throw Bad(name, lineNo, "a frame number in order");
                    lastFrame = frame;
                    // Checked now, so a damaged file is refused before the run and not half way through it.
                    try { Apply(check, rest); }
                    catch (FormatException e) { throw Bad(name, lineNo, "an input change (" + e.Message + ")"); }
                    rec.Changes.Add((frame, rest));
                    break;
            }
        }
        return rec;
    }

    private static FormatException Bad(string name, int line, string what) => new($"{name}, line {line}: expected {what}.");

    public void WriteHeader(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine("step " + FrameStep.ToString(Inv));
        foreach (var a in Arguments) w.WriteLine("arg " + Escape(a));
    }

    /// <summary>Writes one line per field that differs between the two states.</summary>
    public static int WriteChanges(TextWriter w, int frame, InputFrameState was, InputFrameState now)
    {
        int n = 0;
        // Most frames change nothing: the frame number is formatted only when a line is written.
        string? fs = null;
        // The index written is the enum's number, so "key 23 1" is W going down. Reordering or
        // inserting enum members changes what existing recordings mean.
        for (int i = 1; i < now.Keys.Length; i++)
            if (now.Keys[i] != was.Keys[i]) { w.WriteLine($"{fs ??= frame.ToString(Inv)} key {i} {(now.Keys[i] ? 1 : 0)}"); n++; }
        for (int i = 0; i < now.Mouse.Length; i++)
            if (now.Mouse[i] != was.Mouse[i]) { w.WriteLine($"{fs ??= frame.ToString(Inv)} button {i} {(now.Mouse[i] ? 1 : 0)}"); n++; }
        if (now.PadConnected != was.PadConnected) { w.WriteLine($"{fs ??= frame.ToString(Inv)} pad {(now.PadConnected ? 1 : 0)}"); n++; }
        for (int i = 0; i < now.PadButtons.Length; i++)
            if (now.PadButtons[i] != was.PadButtons[i]) { w.WriteLine($"{fs ??= frame.ToString(Inv)} padbutton {i} {(now.PadButtons[i] ? 1 : 0)}"); n++; }
        for (int i = 0; i < now.PadAxes.Length; i++)
            if (now.PadAxes[i] != was.PadAxes[i]) { w.WriteLine($"{fs ??= frame.ToString(Inv)} axis {i} {F(now.PadAxes[i])}"); n++; }
        if (now.Position != was.Position) { w.WriteLine($"{fs ??= frame.ToString(Inv)} pos {F(now.Position.X)} {F(now.Position.Y)}"); n++; }
        // The return to zero is a difference and gets its own line. Without it replay would repeat
        // the last movement each frame, since a state keeps its values.
        if (now.Delta != was.Delta) { w.WriteLine($"{fs ??= frame.ToString(Inv)} delta {F(now.Delta.X)} {F(now.Delta.Y)}"); n++; }
        if (now.Wheel != was.Wheel) { w.WriteLine($"{fs ??= frame.ToString(Inv)} wheel {F(now.Wheel)}"); n++; }
        if (!SameTouches(now.Touches, was.Touches))
        {
            var sb = new StringBuilder($"{fs ??= frame.ToString(Inv)} touch {now.Touches.Count}");
            foreach (var t in now.Touches) sb.Append(' ').Append(t.Id.ToString(Inv)).Append(' ').Append(F(t.Position.X)).Append(' ').Append(F(t.Position.Y));
            w.WriteLine(sb.ToString());
            n++;
        }
        // Written also when only the previous frame had characters: the line is then a bare
        // "chars", which clears the list on replay. Otherwise the same text would be typed again
        // in every later frame.
        if (now.Typed.Count > 0 || was.Typed.Count > 0)
        {
            var sb = new StringBuilder($"{fs ??= frame.ToString(Inv)} chars");
            foreach (char c in now.Typed) sb.Append(' ').Append(((int)c).ToString(Inv));
            w.WriteLine(sb.ToString());
            n++;
        }
        return n;
    }

    /// <summary>Applies one recorded change to a state.</summary>
    public static void Apply(InputFrameState s, string change)
    {
        // A short or oversized change becomes a FormatException, the one type Read catches to add
        // the line number. "key 23" lacks its third part, so p[2] throws and ends up here.
        try
        {
            ApplyParsed(s, change.Split(' '));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or OverflowException or ArgumentOutOfRangeException)
        {
            throw new FormatException($"The input change '{change}' is incomplete or out of range.", e);
        }
    }

    private static void ApplyParsed(InputFrameState s, string[] p)
    {
        int I(int k) => int.Parse(p[k], Inv);
        float Fl(int k) => float.Parse(p[k], NumberStyles.Float, Inv);
        switch (p[0])
        {
            case "key": s.Keys[Index(I(1), s.Keys.Length)] = I(2) != 0; break;
            case "button": s.Mouse[Index(I(1), s.Mouse.Length)] = I(2) != 0; break;
            case "pad": s.PadConnected = I(1) != 0; break;
            case "padbutton": s.PadButtons[Index(I(1), s.PadButtons.Length)] = I(2) != 0; break;
            case "axis": s.PadAxes[Index(I(1), s.PadAxes.Length)] = Fl(2); break;
            case "pos": s.Position = new Vector2(Fl(1), Fl(2)); break;
            case "delta": s.Delta = new Vector2(Fl(1), Fl(2)); break;
            case "wheel": s.Wheel = Fl(1); break;
            case "touch":
                s.Touches.Clear();
                int n = I(1);
                // Each touch takes three parts after the word and the count: two touches need 2 +
                // 3 * 2 = 8, and the second has its id at 5 and its position at 6 and 7.
                if (n < 0 || p.Length != 2 + 3 * n) throw new FormatException("The touch list does not match its count.");
                for (int i = 0; i < n; i++) s.Touches.Add(new TouchPoint(I(2 + 3 * i), new Vector2(Fl(3 + 3 * i), Fl(4 + 3 * i))));
                break;
            case "chars":
                s.Typed.Clear();
                for (int i = 1; i < p.Length; i++) s.Typed.Add((char)I(i));
                break;
            default: throw new FormatException($"Unknown input change '{p[0]}'.");
        }
    }

    /// <summary>
    /// As uint a negative index becomes a huge number, so one comparison refuses both ends.
    /// </summary>
    private static int Index(int i, int length) => (uint)i < (uint)length ? i : throw new FormatException($"Input index {i} is out of range.");

    private static bool SameTouches(List<TouchPoint> a, List<TouchPoint> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>
    /// Round-trip format, so the parsed float equals the one the game read.
    /// </summary>
    private static string F(float v) => v.ToString("R", Inv);

    /// <summary>
    /// Keeps an argument on one line. Backslashes are doubled first; done last, that step would
    /// also double the ones added for line breaks.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // A lone backslash at the end is kept as it is. After any other, n and r become line
            // breaks and the next character stands for itself, so a doubled backslash gives one.
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char c = s[++i];
            sb.Append(c switch { 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }
}
