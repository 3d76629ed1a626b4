using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.AI.Traffic;

/// <summary>The parent of a chain of road nodes; the chain shares its first node's mode.</summary>
public sealed class VehiclePath : Behaviour
{
    public Color pathColor = new(0.2f, 0.8f, 1f);
    public Node? nodeComponent;
    public Transform? firstNode;

    protected override void OnStart()
    {
        if (Transform.ChildCount == 0) return;
        firstNode = Transform.GetChild(0);
        nodeComponent = firstNode.Object.GetComponent<Node>();
        if (nodeComponent == null) return;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var node = Transform.GetChild(i).Object.GetComponent<Node>();
            if (node != null) node.mode = nodeComponent.mode;
        }
    }
}
