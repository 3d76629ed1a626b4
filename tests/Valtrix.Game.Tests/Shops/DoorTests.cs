/*
 * Checks the pair of doors that move the player between the street and a room. Entering one door's
 * trigger places the player at that door's otherTeleport, updates inHouse and locks the controls
 * for about a second. The street door also writes the way back into the room door, so the room
 * door leads nowhere until somebody has come in. The constructor builds both doors, and the tests
 * walk through them by sending the trigger message.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;
using Valtrix.Game.Tests.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Shops;

public sealed class DoorTests : IDisposable
{
    private readonly CoreFixture _f = new();
    private readonly DoorEnter _street, _room;
    private readonly Transform _arrival, _sidewalk;
    private readonly Engine.Physics.Collider _body;

    public DoorTests()
    {
        // Only the street door is marked as outside, which makes its crossing an entry into the
        // house and the other an exit.
        _street = _f.Test.Create("StreetDoor").AddComponent<DoorEnter>(d => d.isOutside = true);
        _street.Transform.Position = new Vector3(10.8f, 0f, 42f);
        // This child is the street door's return spot. It is recognised by its name, since no
        // field of the door is pointed at it.
        var tele = _f.Test.Create(SceneContract.Names.TelePos);
        tele.Transform.SetParent(_street.Transform);
        tele.Transform.Position = new Vector3(8.2f, 0.05f, 42f);
        _sidewalk = tele.Transform;
        _room = _f.Test.Create("RoomDoor").AddComponent<DoorEnter>();
        _room.Transform.Position = new Vector3(10.8f, 150f, 42f);
        _arrival = _f.Test.Create("Arrival").Transform;
        _arrival.Position = new Vector3(13.4f, 150.05f, 42f);
        // The street door gets its target here, but the room door gets only its partner. Its
        // missing target is the starting condition that several tests rely on.
        _street.otherDoor = _room;
        _street.otherTeleport = _arrival;
        _room.otherDoor = _street;
        _f.Step();
        GameManager.missionStarted = false;
        GameManager.inCar = false;
        _f.Player!.Transform.Position = new Vector3(9.5f, 0.1f, 42f);
        _body = _f.Player.AddComponent<Engine.Physics.BoxCollider>();
    }

    /// <summary>
    /// These flags are static and one theory sets them to true, so they are cleared for whichever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        GameManager.missionStarted = false;
        GameManager.inCar = false;
        _f.Dispose();
    }

    private void Walk(DoorEnter door) => door.Object.SendMessage("OnTriggerEnter", _body);

    [Fact]
    public void In_through_the_street_door_and_out_through_the_room_door()
    {
        Walk(_street);
        Assert.Equal(_arrival.Position, _f.Player!.Transform.Position);
        Assert.True(GameManager.inHouse);
        Assert.True(GameManager.lockControls);
        Assert.Same(_sidewalk, _room.otherTeleport); // the way back out is set by the way in
        // The lock is timed: still on right after the teleport, gone once 1.05 seconds have run.
        _f.RunFor(1.05f);
        Assert.False(GameManager.lockControls);

        Walk(_room);
        Assert.Equal(_sidewalk.Position, _f.Player.Transform.Position);
        Assert.False(GameManager.inHouse);
        _f.RunFor(1.05f);
        Assert.False(GameManager.lockControls);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Nothing_happens_while_a_mission_runs_or_from_a_car(bool mission, bool car)
    {
        GameManager.missionStarted = mission;
        GameManager.inCar = car;
        var before = _f.Player!.Transform.Position;
        Walk(_street);
        Assert.Equal(before, _f.Player.Transform.Position);
        Assert.False(GameManager.inHouse);
        Assert.False(GameManager.lockControls);
        // A refused entry must have no side effect on the other door either, so the way back is
        // still unset.
        Assert.Null(_room.otherTeleport);
    }

    [Fact]
    public void A_door_with_nowhere_to_go_does_nothing_and_one_without_its_way_back_keeps_the_old_one()
    {
        using var log = new LogCapture();
        var before = _f.Player!.Transform.Position;
        // The room door has no target yet (nobody came in through the street): walking into it is harmless.
        Walk(_room);
        Assert.Equal(before, _f.Player.Transform.Position);
        Assert.False(GameManager.lockControls);

        // A street door that lost its "TelePos": in still works, the way out stays as it was.
        var oldWayOut = _f.Test.Create("OldWayOut").Transform;
        _room.otherTeleport = oldWayOut;
        // With the named child gone, the street door has no return spot to hand over and must not
        // replace the room door's target with null.
        SceneObject.Destroy(_sidewalk.Object);
        _f.Step();
        Walk(_street);
        Assert.Equal(_arrival.Position, _f.Player.Transform.Position);
        Assert.Same(oldWayOut, _room.otherTeleport);

        // A target destroyed since it was set is the same as none.
        SceneObject.Destroy(oldWayOut.Object);
        // Lets the lock from the first trip run out, so the failed exit below is due to the
        // missing target and not to a trip still in progress.
        _f.RunFor(1.05f);
        var inside = _f.Player.Transform.Position;
        Walk(_room);
        Assert.Equal(inside, _f.Player.Transform.Position);
        Assert.Contains(log.Lines, l => l.Contains("leads nowhere"));
    }

    [Fact]
    public void The_gun_store_door_is_reported_and_a_door_with_its_own_return_spot_hands_it_to_the_other_side()
    {
        using var log = new LogCapture();
        var back = _f.Test.Create("BackDoorStep").Transform;
        back.Position = new Vector3(30f, 0.05f, 60f);
        // The named child is still there, so this also shows that an explicitly set return spot
        // wins over it.
        _street.thisTeleport = back;
        _street.gun = DoorEnter.GunStore;
        Walk(_street);
        Assert.Same(back, _room.otherTeleport);
        Assert.Same(_street, _room.otherDoor);
        Assert.Contains(log.Lines, l => l.Contains(DoorEnter.GunStoreEvent));
        _f.RunFor(1.05f);
        Walk(_room);
        Assert.Equal(back.Position, _f.Player!.Transform.Position);
    }
}
