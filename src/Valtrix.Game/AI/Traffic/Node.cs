using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Game.AI.Traffic;

/// <summary>A waypoint of the road graph, linked to its neighbours in the path's order.</summary>
public sealed class Node : Behaviour
{
    public const string NextPoint = "NextPoint";
    public const string PreviousPoint = "PreviousPoint";
    public const string OneWay = "OneWay";
    public const string OnWay = "OnWay";
    public const string TwoWay = "TwoWay";

    public Transform? previousNode;
    public Transform? nextNode;
    /// <summary>Half the width of the lane area beside the node line.</summary>
    public float widthDistance = 5f;
    public TrafficMode trafficMode = TrafficMode.Go;
    public string nodeState = PreviousPoint;
    public string mode = OneWay;
    public string parentPath = "";
    public bool firistNode;
    public bool lastNode;
    public bool trafficNode;

    protected override void OnCreate()
    {
        if (previousNode == null) DebugLog.LogError("previousNode is missing on : " + parentPath + " Node " + Name);
        if (nextNode == null) DebugLog.LogError("NextNode is missing on : " + parentPath + " Node " + Name);
        else nodeState = nextNode.Object.GetComponent<WaysControl>() != null ? NextPoint : PreviousPoint;
    }

    /// <summary>Fills the first empty link: the previous one, then the next one.</summary>
    public void SetWay(Transform t)
    {
        if (previousNode == null) previousNode = t;
        else if (nextNode == null) nextNode = t;
    }

    public bool IsAvaiable() => previousNode == null || nextNode == null;
}
