using Valtrix.Engine.Mathematics;

namespace Valtrix.Game.Characters;

/// <summary>
/// Picks footstep sounds so the same one never plays twice in a row: a random one from index 1 on
/// is played and swapped to index 0, out of the next draw.
/// </summary>
public static class FootstepCycle
{
    /// <summary>The index to play, or -1 when fewer than two sounds exist; the list is reordered.</summary>
    public static int PickAndRotate<T>(List<T> sounds, Func<int, int, int> range)
    {
        if (sounds.Count < 2) return -1;
        int n = range(1, sounds.Count);
        (sounds[0], sounds[n]) = (sounds[n], sounds[0]);
        return 0;
    }

    public static readonly Func<int, int, int> SharedRange = GameRandom.Range;
}
