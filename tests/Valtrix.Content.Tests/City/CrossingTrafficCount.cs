using System.Globalization;
using System.Numerics;
using System.Text;
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.TestKit;

namespace Valtrix.Content.Tests.City;

/// <summary>
/// What a new player standing at the start sees of the traffic: over a stretch of game time,
/// how many traffic cars drive into the crossing nearest the start, how much of the traffic's
/// time is spent stuck (standing longer than any red light lasts) or off the road, and how
/// often cars back off. Each car that gets stuck is traced: where, and against what.
/// </summary>
public sealed class CrossingTrafficCount
{
    /// <summary>Standing this long (s) is longer than a red light and its amber ever hold a car.</summary>
    public const float StuckAfter = 25f;
    /// <summary>A car that moved less than this (m) since it stopped still stands.</summary>
    public const float StandRadius = 1f;
    /// <summary>How often the cars are looked at, frames.</summary>
    public const int SampleFrames = 6;

    public int Seed { get; init; }
    public float Seconds { get; init; }
    public int Through { get; private set; }
    /// <summary>Seconds until the first traffic car stood waiting at a red light of the crossing.</summary>
    public float FirstRedStop { get; private set; } = float.NaN;
    public double CarSeconds { get; private set; }
    public double StuckSeconds { get; private set; }
    public double OffRoadSeconds { get; private set; }
    public int BackOffs { get; private set; }
    public List<string> Traces { get; } = new();

    public double StuckShare => CarSeconds > 0 ? StuckSeconds / CarSeconds : 0;
    public double OffRoadShare => CarSeconds > 0 ? OffRoadSeconds / CarSeconds : 0;

    private sealed class Watch
    {
        public Vector3 StoodAt;
        public float StoodSince;
        public bool InCrossing, RearGear, Traced;
        public Vector3 Last;
        /// <summary>The last minute and a half, one line a second, for a trace.</summary>
        public readonly Queue<string> History = new();
    }

    /// <summary>Whether traces carry each stuck car's last minute and a half (VALTRIX_TRAFFIC_HISTORY=1).</summary>
    public static bool WithHistory => Environment.GetEnvironmentVariable("VALTRIX_TRAFFIC_HISTORY") == "1";

    /// <summary>Loads the city with <paramref name="seed"/>, leaves the player standing at the start and counts for <paramref name="seconds"/>.</summary>
    public static CrossingTrafficCount Run(int seed, float seconds)
    {
        GameRandom.Seed(seed);
        using var w = new TestWorld();
        Valtrix.Content.Tests.Scenes.CityWorld.Load(w, settle: 0);
        var count = new CrossingTrafficCount { Seed = seed, Seconds = seconds };
        count.Measure(w, seconds);
        return count;
    }

    private void Measure(TestWorld w, float seconds)
    {
        var layout = CityScene.Current!.Layout;
        var spawn = layout.PlayerSpawn.Position;
        var node = layout.Nodes.OrderBy(n => Vector3.DistanceSquared(n.Position, spawn)).First();
        var crossing = SceneObject.FindObjectsOfType<WaysControl>().OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, node.Position)).First().Transform;
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!.Transform;
        bool OnABlock(Vector3 p) => layout.Blocks.Any(b => p.X > b.Min.X + 0.5f && p.X < b.Max.X - 0.5f && p.Z > b.Min.Z + 0.5f && p.Z < b.Max.Z - 0.5f);

        var watched = new Dictionary<AIVehicle, Watch>();
        int frames = (int)(seconds * 60f);
        float dt = SampleFrames / 60f;
        for (int f = 0; f < frames; f += SampleFrames)
        {
            w.Step(SampleFrames);
            float now = (f + SampleFrames) / 60f;
            foreach (var car in SceneObject.FindObjectsOfType<AIVehicle>())
            {
                if (car.vehicleStatus != AIVehicle.VehicleStatus.AI || !car.Object.ActiveInHierarchy || car.currentNode == null)
                {
                    watched.Remove(car);
                    continue;
                }
                var at = car.Transform.Position;
                if (!watched.TryGetValue(car, out var s) || (at - s.Last).Length() > 20f)
                {
                    watched[car] = s = new Watch { StoodAt = at, StoodSince = now };
                    if (WithHistory) s.History.Enqueue(string.Format(CultureInfo.InvariantCulture, "{0:F1}: appears at ({1:F1}, {2:F1}) on {3} -> {4} move {5} lane {6:F1}", now, at.X, at.Z, Name(car.currentNode), Name(car.nextNode), car.wayMove, car.widthDistance));
                }
                s.Last = at;
                CarSeconds += dt;
                bool inCrossing = car.currentNode == crossing;
                if (inCrossing && !s.InCrossing) Through++;
                s.InCrossing = inCrossing;
                if (car.RearGear && !s.RearGear) BackOffs++;
                s.RearGear = car.RearGear;
                if (OnABlock(at)) OffRoadSeconds += dt;
                if (WithHistory && (f / SampleFrames) % 10 == 0)
                {
                    s.History.Enqueue(string.Format(CultureInfo.InvariantCulture, "{0:F0}: ({1:F1}, {2:F1}) v {3:F0} {4}->{5} {6}{7}{8} steer {9:F2} tgt {10:F0}",
                        now, at.X, at.Z, car.vehicleSpeed, Name(car.currentNode), Name(car.nextNode), car.AIBrake ? "B" : "", car.RearGear ? "R" : "", car.trafficStop ? "S" : "", car.AISteer, car.targetAngle));
                    if (s.History.Count > 90) s.History.Dequeue();
                }
                if (float.IsNaN(FirstRedStop) && car.trafficStop && car.vehicleSpeed < 1f && Vector3.Distance(at, crossing.Position) < 30f)
                    FirstRedStop = now;

                if ((at - s.StoodAt).Flat().Length() > StandRadius)
                {
                    s.StoodAt = at;
                    s.StoodSince = now;
                    s.Traced = false;
                    continue;
                }
                if (now - s.StoodSince < StuckAfter) continue;
                StuckSeconds += dt;
                if (!s.Traced)
                {
                    s.Traced = true;
                    Traces.Add(Trace(car, now, player, OnABlock(at)));
                    if (WithHistory) Traces.AddRange(s.History.Select(h => "      " + h));
                }
            }
        }
    }

    /// <summary>One stuck car: where it stands, how far from the player, its state and what its probes see.</summary>
    private static string Trace(AIVehicle car, float now, Transform player, bool offRoad)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var at = car.Transform.Position;
        var fwd = car.Transform.Forward.Flat();
        sb.Append(c, $"t={now:F0} car {car.GetHashCode():x} at ({at.X:F1}, {at.Z:F1}) heading ({fwd.X:F2}, {fwd.Z:F2}) player {Vector3.Distance(at, player.Position):F0} m");
        sb.Append(c, $" node {Name(car.currentNode)} -> {Name(car.nextNode)} move {car.wayMove} lane {car.widthDistance:F1}");
        sb.Append(c, $" v {car.vehicleSpeed:F1} brake {car.AIBrake} red {car.trafficStop} rear {car.RearGear} stop {car.stopTimer:F1} accel {car.AIAccel:F2} steer {car.AISteer:F2}");
        if (offRoad) sb.Append(" OFF-ROAD");
        var from = car.raycastPoint ?? car.Transform;
        var body = car.GetComponent<Rigidbody>();
        foreach (var (x, a, b) in new[] { (-1f, -1f, 7f), (0f, 0f, 10f), (1f, 1f, 7f), (-1f, -3f, 6f), (1f, 3f, 6f), (0f, 0f, -1f) })
        {
            var dir = Vector3.Normalize(from.TransformDirection(new Vector3(a, 0f, b)));
            if (Physics.Raycast(from.Position + from.Right * x, dir, out var hit, MathF.Abs(b), car.layerMask, QueryTriggerInteraction.Ignore, body))
                sb.Append(c, $" | ray({x},{a},{b}) {hit.Distance:F1} m {Name(hit.Collider.Transform)} [{hit.Collider.Transform.Root.Object.Name}] layer {hit.Collider.Object.Layer}");
        }
        return sb.ToString();
    }

    private static string Name(Transform? t) => t == null ? "-" : (t.Parent != null ? t.Parent.Object.Name + "/" : "") + t.Object.Name;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "seed {0}: {1} cars through the crossing in {2:F0} s, stuck {3:P1} of {4:F0} car-s, off the road {5:P1}, {6} back-offs, first red stop at {7:F0} s",
        Seed, Through, Seconds, StuckShare, CarSeconds, OffRoadShare, BackOffs, FirstRedStop);
}
