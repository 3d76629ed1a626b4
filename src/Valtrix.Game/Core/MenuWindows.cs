using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>A window over the city (a shop's menu, the buy dialog, an offer, a list) that Esc closes.</summary>
public interface IMenuWindow
{
    bool IsOpen { get; }

    /// <summary>Closes it as its own Back, X or Decline button does, giving the player back control.</summary>
    void CloseByCancel();
}

/// <summary>
/// The windows open over the city, newest last. Esc is both Cancel and Pause, so the game manager
/// alone reads it: with a window open one press closes the newest window and nothing else; only a
/// press with none open pauses. Windows say when they open; a window found closed (by its own
/// buttons, a walk away, the end of its scene) is simply dropped.
/// </summary>
public static class MenuWindows
{
    private static readonly List<IMenuWindow> Open = new(8);

    public static void Opened(IMenuWindow window)
    {
        Open.Remove(window);
        Open.Add(window);
    }

    public static void Closed(IMenuWindow window) => Open.Remove(window);

    /// <summary>True while some window is open.</summary>
    public static bool Any
    {
        get
        {
            Prune();
            return Open.Count > 0;
        }
    }

    /// <summary>Closes the newest open window; false when none was open.</summary>
    public static bool CloseNewest()
    {
        Prune();
        if (Open.Count == 0) return false;
        var window = Open[^1];
        Open.RemoveAt(Open.Count - 1);
        window.CloseByCancel();
        return true;
    }

    private static void Prune()
    {
        for (int i = Open.Count - 1; i >= 0; i--)
        {
            var w = Open[i];
            if (!w.IsOpen || (w is Component c && c.IsDestroyed)) Open.RemoveAt(i);
        }
    }
}
