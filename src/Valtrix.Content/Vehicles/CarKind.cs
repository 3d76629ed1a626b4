using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>What sits on a car's roof or back, beyond the plain body.</summary>
public enum CarExtra { None, TaxiSign, PoliceLightBar, Ladder, Spoiler, RoofRack }

/// <summary>
/// One car model in real sizes (metres, kilograms): the body's length, width and heights, the
/// wheels, the paint, what it carries, and how the chase camera frames it.
/// </summary>
public sealed record CarKind(
    string Name,
    float Length, float Width, float BodyHeight, float RoofHeight,
    float CabinFront, float CabinBack,
    float WheelRadius, float WheelBase, float Track,
    float Mass,
    Color Paint, Color Trim,
    CarExtra Extra = CarExtra.None,
    float CameraDistance = 5f, float CameraHeight = 1f, float CameraAngle = 20f,
    bool IsReward = false,
    float Clearance = 0.3f);

/// <summary>The city's cars.</summary>
public static class CarCatalog
{
    // Body heights are above the ground; the cabin spans CabinBack..CabinFront along the car (0 = centre).
    public static readonly CarKind Sedan = new("Sedan", 4.6f, 1.8f, 1.0f, 1.45f, 0.9f, -1.3f, 0.36f, 2.7f, 1.55f, 1500f,
        new Color(0.2f, 0.35f, 0.6f), new Color(0.12f, 0.12f, 0.14f));
    public static readonly CarKind Taxi = Sedan with { Name = "Taxi", Paint = new Color(0.95f, 0.76f, 0.1f), Extra = CarExtra.TaxiSign };
    public static readonly CarKind SportsCar = new("SportsCar", 4.4f, 1.95f, 0.85f, 1.2f, 0.5f, -1.2f, 0.35f, 2.6f, 1.65f, 1300f,
        new Color(0.82f, 0.08f, 0.1f), new Color(0.08f, 0.08f, 0.09f), CarExtra.Spoiler, CameraDistance: 4.8f, CameraHeight: 0.9f, CameraAngle: 16f, Clearance: 0.22f);
    public static readonly CarKind PoliceCar = Sedan with
    {
        Name = "PoliceCar", Paint = new Color(0.93f, 0.94f, 0.96f), Trim = new Color(0.05f, 0.07f, 0.15f), Extra = CarExtra.PoliceLightBar,
    };
    public static readonly CarKind Van = new("Van", 5.2f, 2.0f, 1.25f, 2.25f, 1.8f, -2.5f, 0.38f, 3.2f, 1.7f, 2200f,
        new Color(0.9f, 0.9f, 0.88f), new Color(0.2f, 0.22f, 0.25f), CameraDistance: 6.5f, CameraHeight: 1.6f, CameraAngle: 18f, Clearance: 0.35f);
    public static readonly CarKind FireTruck = new("Firetruck", 7.5f, 2.4f, 1.6f, 2.7f, 3.7f, 2.2f, 0.5f, 4.2f, 1.95f, 5000f,
        new Color(0.75f, 0.05f, 0.05f), new Color(0.85f, 0.85f, 0.85f), CarExtra.Ladder, CameraDistance: 9f, CameraHeight: 2.2f, CameraAngle: 16f, Clearance: 0.45f);
    public static readonly CarKind RewardCar = new("RewardCar", 4.5f, 2.0f, 0.8f, 1.15f, 0.4f, -1.1f, 0.36f, 2.7f, 1.7f, 1350f,
        new Color(1f, 0.55f, 0.05f), new Color(0.05f, 0.05f, 0.05f), CarExtra.Spoiler, CameraDistance: 4.8f, CameraHeight: 0.9f, CameraAngle: 16f, IsReward: true, Clearance: 0.2f);
    public static readonly CarKind OffRoad = new("OffRoad", 4.5f, 2.0f, 1.35f, 2.0f, 0.8f, -1.9f, 0.45f, 2.8f, 1.7f, 2000f,
        new Color(0.32f, 0.42f, 0.26f), new Color(0.15f, 0.15f, 0.15f), CarExtra.RoofRack, CameraDistance: 6f, CameraHeight: 1.4f, Clearance: 0.45f);

    /// <summary>The heavy police vehicle: it joins the chase only when the player is most wanted.</summary>
    public static readonly CarKind PoliceVan = Van with
    {
        Name = "PoliceVan", Paint = new Color(0.12f, 0.16f, 0.3f), Trim = new Color(0.9f, 0.9f, 0.92f), Extra = CarExtra.PoliceLightBar, Mass = 2600f,
    };

    public static readonly IReadOnlyList<CarKind> All = new[] { Sedan, Taxi, SportsCar, PoliceCar, Van, FireTruck, RewardCar, OffRoad, PoliceVan };

    /// <summary>What the traffic spawner drives round the city: civilian cars, then the police vehicles, the heaviest last.</summary>
    public static readonly IReadOnlyList<CarKind> Traffic = new[] { Sedan, Taxi, Van, SportsCar, PoliceCar, PoliceVan };
}
