namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>A car's paint that the paint shop can change: either colour component.</summary>
public interface ICarPaint
{
    /// <summary>Index of the palette colour in use.</summary>
    int CurrentColour { get; }

    void RandomizeColor();
}
