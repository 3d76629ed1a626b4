using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// An intersection: the ways that leave it and the traffic lights that let one group of
/// them go at a time, with an amber pause between groups.
/// </summary>
public sealed class WaysControl : Behaviour
{
    public const int MaxWays = 5;
    public const float AmberTime = 3f;
    /// <summary>Lights only run near the player; far away nobody sees or drives them.</summary>
    public const float ActiveRange = 300f;

    public int ways = 1;
    public bool TCActive;
    public bool AllWayActive;
    public int TrafficNumber = 1;
    /// <summary>One bit mask of ways per green group.</summary>
    public int[] trafficNumbers = new int[3];
    public float TrafficTime = 12f;
    public int TrafficWays = 2;
    public Transform? way1, way2, way3, way4, way5;
    public int way1Mode, way2Mode, way3Mode, way4Mode = 1, way5Mode = 1;
    public string[] trafficMode = { "Way1", "Way2", "Way3", "Way4", "Way5" };
    public float TrafficTimer;
    public float TrafficWaitTimer = AmberTime;
    public float stopDistance = 4f;
    public Node?[] waysConnected = new Node?[MaxWays];

    /// <summary>Raised when any way's light changes, for the signal heads to repaint.</summary>
    public int LightsRevision { get; private set; }

    public Transform? Way(int k) => k switch { 1 => way1, 2 => way2, 3 => way3, 4 => way4, 5 => way5, _ => null };

    public int WayMode(int k) => k switch { 1 => way1Mode, 2 => way2Mode, 3 => way3Mode, 4 => way4Mode, 5 => way5Mode, _ => 0 };

    protected override void OnCreate()
    {
        for (int k = 1; k <= MaxWays && k <= ways; k++)
        {
            var node = Way(k)?.Object.GetComponent<Node>();
            if (node != null) node.mode = WayMode(k) == 1 ? Node.TwoWay : Node.OnWay;
        }
    }

    protected override void OnStart()
    {
        for (int k = 1; k <= MaxWays; k++) waysConnected[k - 1] = Way(k)?.Object.GetComponent<Node>();
        TrafficWaitTimer = AmberTime;
        if (TCActive)
        {
            TrafficTimer = TrafficTime;
            TrafficController();
        }
    }

    protected override void OnUpdate()
    {
        if (!TCActive) return;
        var player = AIContoller.manager?.player;
        if (player == null || (player.Position - Transform.Position).LengthSquared() > ActiveRange * ActiveRange) return;
        Tick(Time.DeltaTime);
        TrafficController();
    }

    /// <summary>Green for <see cref="TrafficTime"/>, then amber for three seconds, then the next group.</summary>
    public void Tick(float dt)
    {
        if (TrafficTimer > 0f)
        {
            TrafficTimer = MathF.Max(0f, TrafficTimer - dt);
            return;
        }
        TrafficWaitTimer = MathF.Max(0f, TrafficWaitTimer - dt);
        if (TrafficWaitTimer > 0f) return;
        TrafficTimer = TrafficTime;
        TrafficNumber = TrafficNumber >= TrafficWays ? 1 : TrafficNumber + 1;
        TrafficWaitTimer = AmberTime;
    }

    /// <summary>Applies the current phase to the connected ways.</summary>
    public void TrafficController()
    {
        bool amber = TrafficWaitTimer != AmberTime;
        for (int i = 0; i < trafficNumbers.Length; i++)
        {
            for (int j = 0; j < MaxWays; j++)
            {
                if ((trafficNumbers[i] & (1 << j)) == 0) continue;
                var node = waysConnected[j];
                if (node == null) continue;
                Set(node, amber ? TrafficMode.Wait : i == TrafficNumber - 1 ? TrafficMode.Go : TrafficMode.Stop);
                node.trafficNode = true;
            }
        }
        if (!AllWayActive) return;
        for (int j = 0; j < MaxWays; j++)
            if (waysConnected[j] is { } node) Set(node, TrafficMode.Go);
    }

    /// <summary>The colour a driver sees at way <paramref name="wayIndex"/> (0-based): amber only for the group that had green.</summary>
    public TrafficMode LightShown(int wayIndex)
    {
        var node = waysConnected[wayIndex];
        if (node == null) return TrafficMode.Stop;
        if (node.trafficMode != TrafficMode.Wait) return node.trafficMode;
        int group = TrafficNumber - 1;
        bool hadGreen = group >= 0 && group < trafficNumbers.Length && (trafficNumbers[group] & (1 << wayIndex)) != 0;
        return hadGreen ? TrafficMode.Wait : TrafficMode.Stop;
    }

    private void Set(Node node, TrafficMode mode)
    {
        if (node.trafficMode == mode) return;
        node.trafficMode = mode;
        LightsRevision++;
    }
}
