namespace Valtrix.Game.Services.Ads;

/// <summary>One direct-network ad unit with its price floor (eCPM). Compared and equal by price only.</summary>
public sealed class GAID : IComparable<GAID>, IEquatable<GAID>
{
    public GAID(string id, double value)
    {
        this.id = id;
        this.value = value;
    }

    public string id;
    public double value;

    public int CompareTo(GAID? other) => other == null ? 1 : value.CompareTo(other.value);

    public bool Equals(GAID? other) => other != null && value.Equals(other.value);

    public override bool Equals(object? obj) => obj is GAID g && Equals(g);

    public override int GetHashCode() => value.GetHashCode();

    public override string ToString() => id + " @ " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
