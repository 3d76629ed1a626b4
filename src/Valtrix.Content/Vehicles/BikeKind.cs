using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>The measures and looks of one kind of motorbike (metres, kilograms, ground at 0, +Z forward).</summary>
public sealed record BikeKind(
    string Name, float WheelBase, float WheelRadius, float SeatHeight, float Mass,
    Color Paint, Color Trim, int SeatType, bool Fairing, bool IsReward = false);

public static class BikeCatalog
{
    /// <summary>An upright naked street bike; the rider sits up.</summary>
    public static readonly BikeKind StreetBike = new("StreetBike", 1.42f, 0.32f, 0.82f, 330f,
        new Color(0.12f, 0.32f, 0.7f), new Color(0.15f, 0.15f, 0.16f), SeatType: 2, Fairing: false);

    /// <summary>A faired sports bike; the rider tucks in low. The locked one is a reward.</summary>
    public static readonly BikeKind SportsBike = new("SportsBike", 1.45f, 0.31f, 0.86f, 320f,
        new Color(0.85f, 0.12f, 0.1f), new Color(0.95f, 0.95f, 0.95f), SeatType: 3, Fairing: true);

    public static readonly BikeKind RewardBike = SportsBike with
    {
        Name = "RewardBike", Paint = new Color(0.95f, 0.7f, 0.05f), Trim = new Color(0.08f, 0.08f, 0.08f), IsReward = true,
    };

    public static readonly IReadOnlyList<BikeKind> All = new[] { StreetBike, SportsBike, RewardBike };
}
