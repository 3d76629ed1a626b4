/*
 * Damages text or bytes with random edits, all drawn from one seeded generator that the instance's
 * methods share. Both Mutate overloads copy the input's content and apply a few steps in a row, so
 * a later step works on what an earlier one left, even an empty text. The text helpers look for
 * digits, colons and quotes by plain scanning instead of parsing, because by then the text may no
 * longer be JSON. Pick and Chance draw from the same sequence, so the order of calls decides which
 * inputs a seed gives.
 */
using System.Globalization;
using System.Text;

namespace Valtrix.Fuzz.Tests;

/// <summary>
/// Turns a valid document into a damaged one, the ways a bad network, a careless user or an
/// attacker would: flipped bytes, cut ends, deep nesting, huge numbers, values of the wrong type,
/// lone surrogates escaped and raw, duplicated and deleted runs. The same seed gives the same inputs.
/// </summary>
public sealed class Mutator
{
    /// <summary>
    /// Adding, removing or reordering a draw shifts the ones after it, and a known seed then yields
    /// different inputs.
    /// </summary>
    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Pasted in as raw JSON text. The doubled backslashes put the six characters of an escape into
    /// the document, not the character itself, and the bare NaN is not valid JSON.
    /// </summary>
    private static readonly string[] WrongValues =
    {
        "null", "true", "[]", "{}", "\"\"", "\"x\"", "-0", "1e309", "-1e309", "1e-400", "99999999999999999999999999",
        "-9223372036854775809", "0.0000000000000000000000001", "NaN", "\"NaN\"", "\"Infinity\"", "[[[[[[]]]]]]",
        "{\"a\":{\"b\":{\"c\":[]}}}", "\"\\uD800\"", "\"\\uDFFF\\uD800\"", "\"\\u0000\"", "\"\\\\\"",
    };

    /// <summary>
    /// Runs one to three steps. The result can be empty, or equal to the input when a cut falls at
    /// the very end.
    /// </summary>
    public string Mutate(string text)
    {
        int steps = 1 + _random.Next(3);
        for (int i = 0; i < steps; i++) text = MutateOnce(text);
        return text;
    }

    private string MutateOnce(string text)
    {
        // Ranges from 0 to the length inclusive, so an insertion can also append. It is drawn
        // before the case is chosen, even for cases that ignore it.
        int at = text.Length == 0 ? 0 : _random.Next(text.Length + 1);
        switch (_random.Next(12))
        {
            case 0: // a flipped bit in one character
                if (text.Length == 0) return "\u0001";
                var chars = text.ToCharArray();
                int k = _random.Next(chars.Length);
                // Only the low eight bits are touched: flipping bit 5 turns 'A' (65) into 'a'
                // (97).
                chars[k] = (char)(chars[k] ^ (1 << _random.Next(8)));
                return new string(chars);
            case 1: // cut short
                return text[..at];
            case 2: // deep nesting
                // Either 70 levels, just over the default limit of 64 in System.Text.Json, or
                // 5,000 to 24,999.
                int depth = _random.Next(2) == 0 ? 70 : 5_000 + _random.Next(20_000);
                char open = _random.Next(2) == 0 ? '[' : '{';
                // Both shapes are balanced, so depth is the only thing wrong with them. A depth of
                // 2 with braces gives {"a":{"a":1}}.
                string nest = open == '[' ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return text.Insert(at, nest);
            case 3: // a huge number in place of a number
                // In order: 1 followed by 400 zeros, beyond the range of a double; an exponent
                // from 300 to 99,999, where those up to 308 still fit a double; and one more than
                // the largest long.
                return ReplaceNumber(text, _random.Next(3) switch
                {
                    0 => "1" + new string('0', 400),
                    1 => "-1e" + _random.Next(300, 100_000).ToString(CultureInfo.InvariantCulture),
                    _ => "9223372036854775808",
                });
            case 4: // a value of the wrong type
                return ReplaceValue(text, WrongValues[_random.Next(WrongValues.Length)]);
            case 5: // an escaped lone surrogate inside a string
                return InsertInString(text, _random.Next(2) == 0 ? "\\uD800" : "\\uDC00");
            case 6: // a raw lone surrogate
                return text.Insert(at, _random.Next(2) == 0 ? "\uD800" : "\uDFFF");
            case 7: // a run repeated
                if (text.Length < 2) return text + text;
                // The run is 1 to 64 characters, clipped at the end of the text: with 10
                // characters and a start of 8 it is at most 2.
                int start = _random.Next(text.Length), len = Math.Min(text.Length - start, 1 + _random.Next(64));
                return text.Insert(start, text.Substring(start, len));
            case 8: // a run deleted
                if (text.Length < 2) return "";
                int from = _random.Next(text.Length), count = Math.Min(text.Length - from, 1 + _random.Next(32));
                return text.Remove(from, count);
            case 9: // a structural character inserted
                // The bound 8 must equal the number of characters in the literal, as must the 6 in
                // the default case.
                return text.Insert(at, "{}[]:,\"\\".Substring(_random.Next(8), 1));
            case 10: // a very long string
                return InsertInString(text, new string('x', 10_000 + _random.Next(100_000)));
            default: // control and odd characters
                return text.Insert(at, "\u0000\u001f\u007f\u00ff\uFEFF\uFFFF".Substring(_random.Next(6), 1));
        }
    }

    private string ReplaceNumber(string text, string with)
    {
        // Holds the start of each run of digits, including those inside strings and keys. In -12.5
        // these are the 1 and the 5.
        var spots = new List<int>();
        for (int i = 0; i < text.Length; i++)
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]))) spots.Add(i);
        if (spots.Count == 0) return text.Insert(_random.Next(text.Length + 1), with);
        // From the chosen digit the end moves over fraction, exponent and signs, but a minus in
        // front is kept. Replacing at the 1 of -12.5 leaves "-" plus the new text; at the 5 it
        // leaves "-12." plus the new text.
        int s = spots[_random.Next(spots.Count)], e = s;
        while (e < text.Length && (char.IsAsciiDigit(text[e]) || text[e] is '.' or 'e' or 'E' or '-' or '+')) e++;
        return text[..s] + with + text[e..];
    }

    private string ReplaceValue(string text, string with)
    {
        // After a colon, up to the next comma or closing bracket at the same level.
        var colons = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == ':') colons.Add(i);
        if (colons.Count == 0) return text.Insert(_random.Next(text.Length + 1), with);
        // Depth counts brackets opened since the colon. In {"a":[1,2],"b":3} the comma inside the
        // array is at depth 1 and is passed over, the one after it is at depth 0 and ends the
        // value, so null gives {"a":null,"b":3}.
        int s = colons[_random.Next(colons.Count)] + 1, e = s, depth = 0;
        bool inString = false;
        for (; e < text.Length; e++)
        {
            char c = text[e];
            // An escaped character is skipped so that \" does not end the string. If the backslash
            // is the last character, e ends one past the length, which is why the final slice
            // clamps it.
            if (inString) { if (c == '\\') e++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
        }
        return text[..s] + with + text[Math.Min(e, text.Length)..];
    }

    private string InsertInString(string text, string what)
    {
        // Opening, closing and escaped quotes all count, so the insertion may also land just
        // behind a string: in "ab" the first quote puts it inside, the second outside.
        var quotes = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == '"') quotes.Add(i);
        int at = quotes.Count == 0 ? _random.Next(text.Length + 1) : quotes[_random.Next(quotes.Count)] + 1;
        return text.Insert(Math.Min(at, text.Length), what);
    }

    /// <summary>Byte-level damage for binary input (pictures).</summary>
    public byte[] Mutate(byte[] data)
    {
        var list = new List<byte>(data);
        int steps = 1 + _random.Next(4);
        for (int s = 0; s < steps; s++)
        {
            // Unlike the text version this never points past the last byte, so the cut in case 2
            // removes at least one byte unless the list is empty.
            int at = list.Count == 0 ? 0 : _random.Next(list.Count);
            switch (_random.Next(7))
            {
                case 0: if (list.Count > 0) list[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: if (list.Count > 0) list[at] = (byte)_random.Next(256); break;
                case 2: list.RemoveRange(at, list.Count - at); break;
                case 3: // a 32-bit field set to an extreme (sizes, lengths)
                    if (list.Count >= at + 4)
                    {
                        uint v = _random.Next(4) switch { 0 => 0xFFFFFFFF, 1 => 0x7FFFFFFF, 2 => 0, _ => (uint)_random.Next() };
                        // Writes the highest byte first, the order PNG uses for its sizes:
                        // 0x7FFFFFFF becomes 7F FF FF FF.
                        for (int b = 0; b < 4; b++) list[at + b] = (byte)(v >> (24 - 8 * b));
                    }
                    break;
                case 4: list.InsertRange(at, Enumerable.Range(0, 1 + _random.Next(64)).Select(_ => (byte)_random.Next(256))); break;
                case 5: if (list.Count > 1) list.RemoveRange(at, Math.Min(list.Count - at, 1 + _random.Next(32))); break;
                default:
                    if (list.Count > 2)
                    {
                        int from = _random.Next(list.Count), len = Math.Min(list.Count - from, 1 + _random.Next(128));
                        // GetRange makes a copy, so the list can take in a piece of itself.
                        list.InsertRange(at, list.GetRange(from, len));
                    }
                    break;
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// The list must not be empty, since index 0 would then be read and throw.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    /// <summary>
    /// 0 is never true and 100 always is; a draw is used up either way.
    /// </summary>
    public bool Chance(int percent) => _random.Next(100) < percent;

    public static string Printable(string s, int max = 200)
    {
        var sb = new StringBuilder();
        foreach (char c in s.Length > max ? s[..max] : s)
            sb.Append(c is >= ' ' and < '\u007f' ? c.ToString() : $"\\u{(int)c:X4}");
        return s.Length > max ? sb + $"... ({s.Length} chars)" : sb.ToString();
    }
}
