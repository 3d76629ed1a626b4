namespace Valtrix.Platform.Settings;

/// <summary>How a simulated ad unit behaves: fill, delay, price, failures.</summary>
public sealed class UnitProfile
{
    /// <summary>Chance a load fills, 0..1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Real seconds from load to its answer.</summary>
    public double LoadDelay { get; set; } = 1.0;

    /// <summary>Revenue per thousand impressions, US dollars (or the currency below).</summary>
    public double Ecpm { get; set; } = 5.0;

    /// <summary>The error code a load fails with when it does not fill.</summary>
    public int FailureCode { get; set; } = 3;

    /// <summary>Chance a show fails to display, 0..1.</summary>
    public double ShowFailureRate { get; set; }

    /// <summary>Name of the network that "won" the auction (the mediation network reports it).</summary>
    public string NetworkName { get; set; } = "";

    public string Currency { get; set; } = "USD";

    /// <summary>Scripted load outcomes, consumed first: true fills, false fails. Tests use it.</summary>
    public List<bool> Script { get; set; } = new();

    public UnitProfile Clone()
    {
        var c = (UnitProfile)MemberwiseClone();
        c.Script = new List<bool>(Script);
        return c;
    }
}
