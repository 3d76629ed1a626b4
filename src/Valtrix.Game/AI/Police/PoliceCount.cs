using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Police;

/// <summary>
/// The police counters the spawner reads: officers on screen and police helicopters. Each one
/// counts itself in once and out once, whatever mix of disable, death and destroy it goes
/// through, and a count never drops below zero.
/// </summary>
public static class PoliceCount
{
    public static void CopIn(ref bool counted)
    {
        if (counted) return;
        counted = true;
        GameManager.copsOnScreen++;
    }

    public static void CopOut(ref bool counted)
    {
        if (!counted) return;
        counted = false;
        GameManager.copsOnScreen = Math.Max(0, GameManager.copsOnScreen - 1);
    }

    public static void HelicopterIn(ref bool counted)
    {
        if (counted) return;
        counted = true;
        CreateAI.copHelicopters++;
    }

    public static void HelicopterOut(ref bool counted)
    {
        if (!counted) return;
        counted = false;
        CreateAI.copHelicopters = Math.Max(0, CreateAI.copHelicopters - 1);
    }
}
