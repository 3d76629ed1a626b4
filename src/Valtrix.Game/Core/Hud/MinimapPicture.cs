using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core.Hud;

/// <summary>
/// A north-up picture of the map: <see cref="WorldMin"/> (X, Z) is its south-west corner and it
/// spans <see cref="WorldSize"/> metres each way. Texture rows run north to south.
/// </summary>
public sealed record MinimapPicture(Texture Texture, Vector2 WorldMin, float WorldSize)
{
    /// <summary>Where a world point falls in the picture, as 0..1 from its top-left corner.</summary>
    public Vector2 ToUv(Vector3 world) => new((world.X - WorldMin.X) / WorldSize, 1f - (world.Z - WorldMin.Y) / WorldSize);
}
