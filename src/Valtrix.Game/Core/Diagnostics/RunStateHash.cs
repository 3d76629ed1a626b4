using System.Globalization;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.AI.Traffic;

namespace Valtrix.Game.Core.Diagnostics;

/// <summary>
/// One number for the state a run ended in: the player's position, money, wanted level, the
/// traffic and walker counts, how many objects of each tag are alive, and every physics body's
/// pose and motion, bit for bit. Two runs
/// fed the same input from the same seed must end with the same value.
/// </summary>
public static class RunStateHash
{
    public readonly record struct Summary(ulong Hash, Vector3? Player, int Money, float Wanted, int Vehicles, int Humans, int Walkers,
        int ActiveObjects, int Bodies)
    {
        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            string player = Player is Vector3 p ? string.Create(inv, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})") : "none";
            return string.Create(inv, $"State hash {Hash:x16} (player {player}, money {Money}, wanted {Wanted:0.##}, traffic {Vehicles} vehicles and {Humans} people, {Walkers} walkers, {ActiveObjects} active objects, {Bodies} physics bodies)");
        }
    }

    public static Summary Compute(World world)
    {
        var h = new Fnv();
        var playerObject = world.FindWithTag(Tags.Player);
        Vector3? player = playerObject?.Transform.Position;
        h.Add(player ?? new Vector3(float.NaN));
        h.Add(GameManager.money);
        h.Add(GameManager.wanted);

        // Counts per tag, in name order so the hash does not depend on creation order.
        var perTag = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // The population managers' own counts, then everything else by tag.
        var traffic = world.FindObjectOfType<AIContoller>();
        int vehicles = traffic?.currentVehicles ?? 0, humans = traffic?.currentHumans ?? 0, walkers = 0;
        h.Add(vehicles);
        h.Add(humans);
        int active = 0, bodies = 0;
        foreach (var o in world.AllObjects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            active++;
            perTag[o.Tag] = perTag.GetValueOrDefault(o.Tag) + 1;
            if (o.GetComponent<NPCwandering>() != null) walkers++;
            if (o.GetComponent<Rigidbody>() is { } rb)
            {
                bodies++;
                h.Add(rb.Position);
                h.Add(rb.Rotation.X); h.Add(rb.Rotation.Y); h.Add(rb.Rotation.Z); h.Add(rb.Rotation.W);
                h.Add(rb.Velocity);
                h.Add(rb.AngularVelocity);
            }
        }
        foreach (var (tag, count) in perTag)
        {
            h.Add(tag);
            h.Add(count);
        }
        h.Add(walkers);
        h.Add(active);
        h.Add(bodies);
        return new Summary(h.Value, player, GameManager.money, GameManager.wanted, vehicles, humans, walkers, active, bodies);
    }

    private struct Fnv
    {
        private ulong _h;
        public Fnv() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i)));
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X); Add(v.Y); Add(v.Z);
        }

        public void Add(string s)
        {
            foreach (char c in s) Add(c);
        }

        private void Byte(byte b)
        {
            _h ^= b;
            _h *= 1099511628211UL;
        }
    }
}
