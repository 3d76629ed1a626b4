using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Core;

/// <summary>Gives its button gamepad focus while its menu is open and hands focus back when it closes.</summary>
public sealed class ControllerButtonActivator : Behaviour
{
    [NonSerialized] public SceneObject? evSystem;
    [NonSerialized] public SceneObject? lastSelected;

    protected override void OnEnable()
    {
        evSystem ??= SceneObject.Find(SceneContract.Names.EventSystem);
        lastSelected = UiFocus.Current;
        UiFocus.Select(null);
        StartRoutine(SelectAfterFrame());
    }

    private IEnumerator SelectAfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        UiFocus.Select(Object);
    }

    protected override void OnDisable()
    {
        if (lastSelected.IsAlive()) UiFocus.Select(lastSelected);
    }
}
