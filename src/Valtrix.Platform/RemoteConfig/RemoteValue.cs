using System.Globalization;

namespace Valtrix.Platform.RemoteConfig;

/// <summary>
/// One remote value. Remote text is untrusted, so numeric reads come in a Try form;
/// the plain forms answer 0 / false for text that is not a number.
/// </summary>
public readonly struct RemoteValue
{
    public RemoteValue(string text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public bool TryGetDouble(out double value)
    {
        var ok = double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        if (ok && (double.IsNaN(value) || double.IsInfinity(value))) ok = false;
        if (!ok) value = 0;
        return ok;
    }

    public double DoubleValue => TryGetDouble(out var v) ? v : 0;

    public long LongValue => TryGetDouble(out var v) && v >= long.MinValue && v <= long.MaxValue ? (long)v : 0;

    public bool BooleanValue
    {
        get
        {
            var s = StringValue.Trim();
            return s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1"
                || s.Equals("yes", StringComparison.OrdinalIgnoreCase) || s.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }

    public override string ToString() => StringValue;
}
