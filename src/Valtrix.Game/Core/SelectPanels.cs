using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>Tabs: the chosen button full size, the others smaller; only the chosen panel shown.</summary>
public sealed class SelectPanels : Behaviour
{
    public Transform? BtnsParent;
    public Transform? PanelsParent;

    protected override void OnStart() => Select(0);

    public void Select(int order)
    {
        if (BtnsParent != null)
            for (int i = 0; i < BtnsParent.ChildCount; i++)
                BtnsParent.GetChild(i).LocalScale = new Vector3(i == order ? 1f : 0.8f);
        if (PanelsParent != null)
            for (int i = 0; i < PanelsParent.ChildCount; i++)
                PanelsParent.GetChild(i).Object.SetActive(i == order);
    }
}
