/*
 * Times three kinds of engine work, each in a headless world of its own: updating behaviours,
 * waiting routines and messages sent by name. Setup fills all three worlds and steps each a few
 * times, so start-up work is over before measuring. Each benchmark makes its own world current
 * first, since the three live side by side in one process.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;

namespace Valtrix.Benchmarks.Core;

/// <summary>What one frame of the engine core costs with many behaviours, routines and messages.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private HeadlessHost _updates = null!;
    private HeadlessHost _routines = null!;
    private HeadlessHost _messages = null!;
    private SceneObject _target = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += Time.DeltaTime * 90f;
    }

    public sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One instance serves all the waiters, so a wait creates no new object, and an hour is
        /// long enough to keep the routines parked.
        /// </summary>
        private static readonly WaitForSeconds Long = new(3600f);

        protected internal override void OnStart() => StartRoutine(WaitLong());

        private static IEnumerator WaitLong()
        {
            while (true) yield return Long;
        }
    }

    public sealed class Target : Behaviour
    {
        /// <summary>
        /// Each invocation takes off 1,000 x 3 = 3000, so this passes zero after 334 of them;
        /// nothing here reacts to that.
        /// </summary>
        public int Health = 1_000_000;
        public void TakeDamage(int amount) => Health -= amount;
    }

    public sealed class Bystander : Behaviour
    {
        /// <summary>
        /// Has no TakeDamage, so the dispatch also meets a component that does not handle the
        /// message.
        /// </summary>
        public void OnHit() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _updates = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new SceneObject("s" + i, _updates.World).AddComponent<Spinner>();
        _updates.Step(3);

        _routines = new HeadlessHost();
        for (int i = 0; i < 1_000; i++) new SceneObject("w" + i, _routines.World).AddComponent<Waiter>();
        _routines.Step(3);

        _messages = new HeadlessHost();
        _target = new SceneObject("target", _messages.World);
        _target.AddComponent<Target>();
        _target.AddComponent<Bystander>();
        _target.AddComponent<Spinner>();
        _messages.Step(3);
    }

    [Benchmark(Description = "frame: 10,000 behaviours updating")]
    public void TenThousandUpdates()
    {
        _updates.World.MakeCurrent();
        _updates.Step();
    }

    [Benchmark(Description = "frame: 1,000 waiting routines")]
    public void ThousandWaitingRoutines()
    {
        _routines.World.MakeCurrent();
        _routines.Step();
    }

    /// <summary>
    /// Counted as one operation, so the reported time is for all 1,000 messages together.
    /// </summary>
    [Benchmark(Description = "1,000 \"TakeDamage\" messages to a 3-component object", OperationsPerInvoke = 1)]
    public void MessageDispatch()
    {
        _messages.World.MakeCurrent();
        for (int i = 0; i < 1_000; i++) _target.SendMessage("TakeDamage", 3);
    }
}
