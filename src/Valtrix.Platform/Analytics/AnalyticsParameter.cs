/*
 * Carries one event parameter as a name and a value of one of three kinds. The argument's type
 * picks the constructor, which sets Kind and fills the matching property, leaving the other two
 * empty or zero; ValueText then goes by Kind.
 */
using System.Globalization;

namespace Valtrix.Platform.Analytics;

public enum AnalyticsValueKind { Text, Integer, Double }

/// <summary>One typed event parameter; a value type so building an event does not allocate per parameter.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string? value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Text;
        // Null is stored as empty text, so the two cannot be told apart later.
        Text = value ?? "";
        Integer = 0;
        Double = 0;
    }

    /// <summary>
    /// An int argument binds here, a float to the double overload.
    /// </summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Integer;
        Text = "";
        Integer = value;
        Double = 0;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Double;
        Text = "";
        Integer = 0;
        Double = value;
    }

    public string Name { get; }
    /// <summary>
    /// Check this before reading a value: an Integer of 0 may only mean another kind.
    /// </summary>
    public AnalyticsValueKind Kind { get; }
    public string Text { get; }
    public long Integer { get; }
    public double Double { get; }

    /// <summary>The value as invariant text, whatever its kind.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsValueKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Double => Double.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };

    public override string ToString() => Name + "=" + ValueText;
}
