using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Core;

/// <summary>Keyboard and gamepad focus and the mouse cursor, as the game core's menus use them.</summary>
public static class UiFocus
{
    /// <summary>Gives focus to the widget on <paramref name="target"/>; null or an object without one clears it.</summary>
    public static void Select(SceneObject? target)
    {
        var ui = UISystem.Of(World.Current);
        var selectable = target.IsAlive() ? target!.GetComponent<Selectable>() : null;
        ui.SetSelected(selectable);
    }

    /// <summary>The object whose widget has focus now.</summary>
    public static SceneObject? Current
    {
        get
        {
            var s = UISystem.Of(World.Current).Selected;
            return s.IsAlive() ? s!.Object : null;
        }
    }

    /// <summary>True while a text field has focus: its keys are text, not commands.</summary>
    public static bool IsTyping => UISystem.Of(World.Current).Selected is InputField;

    public static void ShowCursor(bool visible) => Screen.CursorVisible = visible;
}
