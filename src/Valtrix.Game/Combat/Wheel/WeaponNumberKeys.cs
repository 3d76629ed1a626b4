using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Wheel;

/// <summary>Keys 1 to 9 choose weapon entries 0 to 8: 1 the fists, 2 to 8 the guns.</summary>
public sealed class WeaponNumberKeys : Behaviour
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    };

    public WeaponSwitcher? switcher;
    [NonSerialized] private InputSystem? _input;

    protected override void OnStart() => _input = InputSystem.Of(Object.World);

    protected override void OnUpdate()
    {
        // Digits typed into the cheat box are not weapon choices.
        if (_input == null || GameManager.paused || UiFocus.IsTyping) return;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!_input.GetKeyDown(Keys[i])) continue;
            (switcher ??= WeaponSwitcher.instance)?.SwitchWeapon(i);
            return;
        }
    }
}
