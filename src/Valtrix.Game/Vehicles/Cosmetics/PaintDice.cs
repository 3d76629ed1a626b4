using Valtrix.Engine.Mathematics;

namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>
/// The dice of the car colours, apart from the game's shared random numbers: every traffic car that
/// comes out picks a colour, and drawing those from the shared source shifted every later traffic and
/// walker choice. Process-wide, since a colour has no state worth keeping per world.
/// </summary>
internal static class PaintDice
{
    private static readonly SeededRandom Dice = new(7919);

    public static int Range(int min, int maxExclusive) => Dice.Range(min, maxExclusive);

    public static float Range(float min, float maxInclusive) => Dice.Range(min, maxInclusive);
}
