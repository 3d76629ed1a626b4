/*
 * Covers sending messages by method name and copying object trees. MessageTests sends a name with
 * or without an argument, then reads fields on small receiver behaviours to see which methods ran
 * and how the argument was converted. The receivers differ in parameter type, visibility and
 * inheritance, since matching has to cope with all three. CopyTests gives a component references
 * inside and outside its tree, instantiates the object and checks which references were remapped,
 * shared or left out.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Health : Behaviour
    {
        public float Value = 100;
        public int Calls;
        public void TakeDamage(float amount) { Value -= amount; Calls++; }
    }

    private sealed class Armour : Behaviour
    {
        public int Absorbed;
        private void TakeDamage(int amount) => Absorbed += amount; // private receivers count too
    }

    private sealed class Door : Behaviour
    {
        public bool Opened;
        public string? By;
        public void Open() => Opened = true;
        public void OpenBy(string who) => By = who;
    }

    // A player-sized component: many methods a message could reach, one of them hit.
    private sealed class Busy : Behaviour
    {
        public int Hits;
        public void TakeDamage(int amount) => Hits += amount;
        public void A0() { } public void A1() { } public void A2() { } public void A3() { } public void A4() { }
        public void A5() { } public void A6() { } public void A7() { } public void A8() { } public void A9() { }
        public void B0(int x) { } public void B1(float x) { } public void B2(bool x) { } public void B3(string x) { } public void B4(object x) { }
        public void B5(int x) { } public void B6(float x) { } public void B7(bool x) { } public void B8(string x) { } public void B9(object x) { }
    }

    /// <summary>
    /// The baseline for Busy: it has the same receiving method and no others, so comparing the two
    /// shows what the extra methods cost.
    /// </summary>
    private sealed class Lean : Behaviour
    {
        public int Hits;
        public void TakeDamage(int amount) => Hits += amount;
    }

    [Fact]
    public void The_first_message_to_a_type_compiles_only_the_method_it_reaches()
    {
        using var t = new TestWorld();
        var lean = t.Create("lean").AddComponent<Lean>();
        var busy = t.Create("busy").AddComponent<Busy>();
        // Lean is sent first, so one-time costs shared by both types land in its figure and not in
        // Busy's. The counter covers this thread only, which keeps other threads' allocations out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        lean.Object.SendMessage("TakeDamage", 3);
        long leanFirst = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        busy.Object.SendMessage("TakeDamage", 3);
        long busyFirst = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each type is hit once for 3, so the sum is 6 and 3 remains.
        Assert.Equal(3, lean.Hits + busy.Hits - 3);
        // Twenty methods more to look at, but only the one reached is compiled.
        Assert.True(busyFirst < leanFirst * 2, $"first message: {busyFirst} B to the busy type, {leanFirst} B to the lean one");
        // A repeat send must reuse what the first one prepared. Zero bytes also rules out boxing
        // the argument 3.
        before = GC.GetAllocatedBytesForCurrentThread();
        busy.Object.SendMessage("TakeDamage", 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_message_reaches_every_component_with_the_method_and_numbers_convert()
    {
        using var t = new TestWorld();
        var o = t.Create("target");
        var h = o.AddComponent<Health>();
        var a = o.AddComponent<Armour>();
        o.AddComponent<Door>();

        o.SendMessage("TakeDamage", 25);
        o.SendMessage("TakeDamage", 2.9); // whole-number receivers truncate

        // Health takes a float, so 25 and 2.9 arrive whole and leave 72.1, compared to four
        // decimals because of rounding.
        Assert.Equal(100 - 25 - 2.9f, h.Value, 4);
        Assert.Equal(2, h.Calls);
        // Armour takes an int, so 2.9 arrives as 2 and the sum is 25 + 2. Door has no such method
        // and is passed over.
        Assert.Equal(27, a.Absorbed);
    }

    [Fact]
    public void Targets_without_the_method_ignore_it_and_object_arguments_are_checked()
    {
        using var t = new TestWorld();
        var o = t.Create("door");
        var d = o.AddComponent<Door>();
        // No component here has this method, and the send must do nothing rather than throw.
        o.SendMessage("Explode");
        o.SendMessage("Open");
        o.SendMessage("OpenBy", "player");
        o.SendMessage("OpenBy", (object)new Vector3()); // wrong type: skipped with a warning
        Assert.True(d.Opened);
        // The earlier value is still there, which shows that the Vector3 never reached OpenBy.
        Assert.Equal("player", d.By);
    }

    [Fact]
    public void Upwards_messages_reach_the_ancestors()
    {
        using var t = new TestWorld();
        var root = t.Create("car");
        var h = root.AddComponent<Health>();
        var wheel = t.Create("wheel");
        wheel.Transform.SetParent(root.Transform);
        // The wheel has no receiver of its own, so the message has to climb to the car, where 100
        // - 10 leaves 90.
        wheel.SendMessageUpwards("TakeDamage", 10);
        Assert.Equal(90, h.Value);
    }

    private class Siren : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Sound() => Heard.Add("plain");
        public void Sound(float volume) => Heard.Add("volume " + volume);
        /// <summary>
        /// Private, and declared in the base of a class that has its own Wail without parameters.
        /// The derived method must not hide this one from a send that carries a number.
        /// </summary>
        private void Wail(int times) => Heard.Add("base wail " + times);
    }

    private sealed class PoliceSiren : Siren
    {
        public void Wail() => Heard.Add("wail");
    }

    [Fact]
    public void Overloads_receive_the_sends_they_fit_even_across_a_base_class()
    {
        using var t = new TestWorld();
        var o = t.Create("car");
        var s = o.AddComponent<PoliceSiren>();

        o.SendMessage("Sound");
        // Only the float overload accepts an argument, so the int 2 is converted and logged as
        // "volume 2".
        o.SendMessage("Sound", 2);
        o.SendMessage("Wail");
        o.SendMessage("Wail", 3);

        Assert.Equal(new[] { "plain", "volume 2", "wail", "base wail 3" }, s.Heard);
    }
}

public class CopyTests
{
    /// <summary>
    /// A plain class rather than a component, so a copy needs its own instance, with the Wheel
    /// reference inside it remapped as well.
    /// </summary>
    [Serializable]
    public sealed class WheelSettings
    {
        public Transform? Wheel;
        public float Radius = 0.4f;
    }

    private sealed class Car : Behaviour
    {
        public Transform? Seat;
        public Car? Self;
        public SceneObject? Target;       // outside the tree: shared
        public WheelSettings Front = new();
        public Transform[] Wheels = Array.Empty<Transform>();
        public List<Behaviour> Parts = new();
        /// <summary>
        /// The attribute keeps this field out of the copy, which therefore starts at 0 although the
        /// template holds 7.
        /// </summary>
        [NonSerialized] public int RuntimeCounter;
        public int Created;
        protected internal override void OnCreate() => Created++;
    }

    private sealed class Light : Behaviour { }

    [Fact]
    public void A_copy_remaps_references_inside_the_tree_and_shares_those_outside()
    {
        using var t = new TestWorld();
        var template = t.Create("Car");
        // Turned off before any component is added, so Car never wakes on the template and its
        // Created stays 0.
        template.SetActive(false);
        var seat = t.Create("Seat");
        seat.Transform.SetParent(template.Transform);
        var wheel = t.Create("Wheel");
        wheel.Transform.SetParent(template.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var light = wheel.AddComponent<Light>();
        var outside = t.Create("Player");

        var car = template.AddComponent<Car>();
        car.Seat = seat.Transform;
        car.Self = car;
        car.Target = outside;
        car.Front.Wheel = wheel.Transform;
        car.Wheels = new[] { wheel.Transform, seat.Transform };
        car.Parts.Add(light);
        car.RuntimeCounter = 7;

        var copy = SceneObject.Instantiate(template, new Vector3(100, 0, 0), Quaternion.Identity);
        var cc = copy.GetComponent<Car>()!;

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf); // copies of inactive templates stay inactive
        Assert.Equal(0, cc.Created);
        Assert.NotSame(car, cc);
        Assert.Same(copy.Transform.Find("Seat"), cc.Seat);
        Assert.Same(cc, cc.Self);
        Assert.Same(outside, cc.Target);
        // The settings object is cloned, not shared, and the lines below look inside it.
        Assert.NotSame(car.Front, cc.Front);
        Assert.Same(copy.Transform.Find("Wheel"), cc.Front.Wheel);
        Assert.Equal(0.4f, cc.Front.Radius);
        // Arrays and lists are remapped element by element: the first wheel becomes the copy's own
        // Wheel, and Parts[0] the Light on it.
        Assert.Same(copy.Transform.Find("Wheel"), cc.Wheels[0]);
        Assert.Same(copy.Transform.Find("Wheel")!.Object.GetComponent<Light>(), cc.Parts[0]);
        Assert.Equal(0, cc.RuntimeCounter);
        // The wheel keeps its local (1, 0, 2) under a root placed at (100, 0, 0).
        Assert.Equal(new Vector3(101, 0, 2), copy.Transform.Find("Wheel")!.Position);

        copy.SetActive(true);
        // No step lies between, so SetActive itself must wake the copy.
        Assert.Equal(1, cc.Created);
        Assert.Equal(0, car.Created); // the template never woke

        // If Front were shared, this write would also show up in the template.
        cc.Front.Radius = 1f;
        Assert.Equal(0.4f, car.Front.Radius);
    }

    [Fact]
    public void Copying_a_live_object_wakes_the_copy_at_once()
    {
        using var t = new TestWorld();
        var o = t.Create("Pickup");
        var original = o.AddComponent<Car>();
        // No step follows, so the count below holds only if Instantiate wakes the copy before it
        // returns.
        var copy = SceneObject.Instantiate(o);
        // The counter's value is copied like any setting, then the copy wakes once more.
        Assert.Equal(original.Created + 1, copy.GetComponent<Car>()!.Created);
        Assert.Equal("Pickup(Clone)", copy.Name);
    }
}
