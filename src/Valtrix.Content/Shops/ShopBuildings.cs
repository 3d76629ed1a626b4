using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Triggers;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>A shop's street side: its sign, the door on a building's wall and the way the door faces (out).</summary>
public sealed record ShopFront(string Name, string Sign, Color SignColour, Vector3 Door, Vector3 Facing);

/// <summary>What a built shop hands to the code that stocks it.</summary>
public sealed class ShopRoom
{
    public required SceneObject Root { get; init; }

    /// <summary>The room's contents: shown only while the player is inside. Stock goes here.</summary>
    public required SceneObject Inside { get; init; }

    public required DoorEnter StreetDoor { get; init; }
    public required DoorEnter RoomDoor { get; init; }

    /// <summary>The counter's front, on the floor: a trigger placed here opens the shop's menu.</summary>
    public required Transform CounterFront { get; init; }

    /// <summary>A point in the room, given in the room's own frame (door at the origin, the room along +Z).</summary>
    public Vector3 At(float x, float y, float z) => Root.Transform.TransformPoint(new Vector3(x, y, z));

    public Quaternion Facing(float yawInRoom) => Root.Transform.Rotation * QuaternionX.Euler(0f, yawInRoom, 0f);
}

/// <summary>
/// A shop: a door with a sign and an awning on a street wall, and a room with a counter that the
/// door leads into. The rooms stand high above their shops, out of every street view (their
/// walls are only drawn while the player is in), so the minimap still shows the player at the shop.
/// </summary>
public static class ShopBuildings
{
    public const float RoomAbove = 150f;
    public const float RoomWidth = 12f, RoomDepth = 12f, RoomHeight = 4.2f;
    public const float DoorWidth = 1.6f, DoorHeight = 2.5f;

    /// <summary>How far in front of a door the player stands after coming through it: clear of its trigger.</summary>
    public const float ArrivalDistance = 2.6f;

    private const float Wall = 0.3f;
    private static readonly Color Frame = new(0.16f, 0.14f, 0.12f);
    private static readonly Color Glass = new(0.35f, 0.5f, 0.6f);
    private static readonly Color Floor = new(0.55f, 0.5f, 0.45f);
    private static readonly Color Walls = new(0.86f, 0.82f, 0.74f);
    private static readonly Color Ceiling = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Counter = new(0.45f, 0.28f, 0.15f);
    private static readonly Color CounterTop = new(0.85f, 0.83f, 0.78f);

    public static ShopRoom Build(World world, Transform parent, ShopFront front)
    {
        var facing = Vector3.Normalize(new Vector3(front.Facing.X, 0f, front.Facing.Z));
        var root = new SceneObject("Shop_" + front.Name, world);
        root.Transform.SetParent(parent);

        var street = StreetSide(world, root, front, facing);

        // The room's frame: its door at the origin in the wall z = 0, the room along +Z, the way
        // in facing the same way as walking through the street door.
        var room = new SceneObject("Room", world);
        room.Transform.SetParent(root.Transform);
        room.Transform.Position = front.Door + new Vector3(0f, RoomAbove, 0f);
        room.Transform.Rotation = QuaternionX.LookRotation(-facing);
        var inside = Shell(world, room);
        var roomDoorObject = new SceneObject("RoomDoor", world);
        roomDoorObject.Transform.SetParent(room.Transform, worldPositionStays: false);
        var roomDoor = Door(roomDoorObject, outside: false);
        var arrival = new SceneObject("Arrival", world);
        arrival.Transform.SetParent(room.Transform, worldPositionStays: false);
        arrival.Transform.LocalPosition = new Vector3(0f, 0.05f, ArrivalDistance);

        street.otherDoor = roomDoor;
        street.otherTeleport = arrival.Transform;
        roomDoor.otherDoor = street;
        roomDoor.otherTeleport = street.Transform.Find(SceneContract.Names.TelePos);

        var counterFront = new SceneObject("CounterFront", world);
        counterFront.Transform.SetParent(room.Transform, worldPositionStays: false);
        counterFront.Transform.LocalPosition = new Vector3(0f, 0f, RoomDepth - 3.4f);
        counterFront.Transform.LocalRotation = QuaternionX.Euler(0f, 180f, 0f);

        AddBlip(world, street.Object, front.SignColour);
        return new ShopRoom { Root = room, Inside = inside, StreetDoor = street, RoomDoor = roomDoor, CounterFront = counterFront.Transform };
    }

    /// <summary>The door, its frame, an awning and the sign, on the outside of the wall.</summary>
    private static DoorEnter StreetSide(World world, SceneObject root, ShopFront front, Vector3 facing)
    {
        var door = new SceneObject("StreetDoor", world);
        door.Transform.SetParent(root.Transform);
        door.Transform.Position = front.Door;
        door.Transform.Rotation = QuaternionX.LookRotation(facing);

        // Local +Z points out into the street.
        var m = new MeshBuilder("ShopFront_" + front.Name);
        float hw = DoorWidth * 0.5f;
        m.Box(new Vector3(-hw - 0.15f, 0f, 0f), new Vector3(-hw, DoorHeight + 0.15f, 0.12f), Frame);
        m.Box(new Vector3(hw, 0f, 0f), new Vector3(hw + 0.15f, DoorHeight + 0.15f, 0.12f), Frame);
        m.Box(new Vector3(-hw, DoorHeight, 0f), new Vector3(hw, DoorHeight + 0.15f, 0.12f), Frame);
        m.Box(new Vector3(-hw, 0f, 0f), new Vector3(hw, DoorHeight, 0.05f), Glass);
        m.Box(new Vector3(hw - 0.3f, 1.0f, 0.05f), new Vector3(hw - 0.22f, 1.3f, 0.1f), CounterTop); // the handle
        m.Box(new Vector3(-1.9f, DoorHeight + 0.35f, 0f), new Vector3(1.9f, DoorHeight + 0.5f, 1.3f), front.SignColour); // awning
        Attach(world, door, m, CityPalette.VertexColoured("ShopFront"), fixedInPlace: true);
        Sign(world, door, front);

        var telePos = new SceneObject(SceneContract.Names.TelePos, world);
        telePos.Transform.SetParent(door.Transform, worldPositionStays: false);
        telePos.Transform.LocalPosition = new Vector3(0f, 0.05f, ArrivalDistance);
        return Door(door, outside: true);
    }

    /// <summary>A door's trigger just in front of it (along its object's +Z) and its sound.</summary>
    private static DoorEnter Door(SceneObject on, bool outside)
    {
        on.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
        on.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.1f, 0.45f), Size = new Vector3(DoorWidth, 2.2f, 0.9f) });
        var sound = ShopSounds.FlatSource(on, ShopSounds.Door(), 0.7f);
        return (DoorEnter)on.AddComponent(new DoorEnter { isOutside = outside, doorSound = sound });
    }

    /// <summary>The shop's name painted on a lit board over the awning.</summary>
    private static void Sign(World world, SceneObject door, ShopFront front)
    {
        const int w = 256, h = 64;
        var texture = new Texture(w, h) { Name = "Sign_" + front.Name };
        var p = new Painter(texture);
        p.Fill(front.SignColour);
        p.Rect(0, 0, w, 4, Color.White);
        p.Rect(0, h - 4, w, 4, Color.White);
        int scale = p.FitScale(front.Sign, w - 24, 6);
        p.TextCentred(front.Sign, w / 2, (h - 7 * scale) / 2, scale, Color.White, new Color(0f, 0f, 0f, 0.6f));
        var m = new MeshBuilder("Sign_" + front.Name);
        float sw = 3.8f, sh = 0.95f, y = DoorHeight + 0.55f, z = 1.32f;
        // Seen from the street the board's right is the door's local -X.
        m.Quad(new Vector3(sw * 0.5f, y, z), new Vector3(sw * 0.5f, y + sh, z), new Vector3(-sw * 0.5f, y + sh, z), new Vector3(-sw * 0.5f, y, z),
            Color.White, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        var material = new Material(Color.White) { Name = texture.Name, MainTexture = texture, Unlit = true };
        Attach(world, door, m, material);
    }

    /// <summary>Floor, walls and ceiling: the solid shell always there, the look only while the player is in.</summary>
    private static SceneObject Shell(World world, SceneObject room)
    {
        float hw = RoomWidth * 0.5f, d = RoomDepth, h = RoomHeight, dh = DoorWidth * 0.5f;
        var solid = new SceneObject("Shell", world);
        solid.Transform.SetParent(room.Transform, worldPositionStays: false);
        var inside = new SceneObject("Inside", world);
        inside.Transform.SetParent(room.Transform, worldPositionStays: false);
        var m = new MeshBuilder("ShopRoom");
        void Block(Vector3 a, Vector3 b, Color colour, bool solidToo = true)
        {
            m.Box(a, b, colour, bottom: true);
            if (solidToo) solid.AddComponent(new BoxCollider { Center = (a + b) * 0.5f, Size = b - a });
        }
        Block(new Vector3(-hw, -0.3f, -Wall), new Vector3(hw, 0f, d), Floor);
        Block(new Vector3(-hw, h, -Wall), new Vector3(hw, h + 0.3f, d), Ceiling);
        Block(new Vector3(-hw - Wall, -0.3f, -Wall), new Vector3(-hw, h + 0.3f, d + Wall), Walls);
        Block(new Vector3(hw, -0.3f, -Wall), new Vector3(hw + Wall, h + 0.3f, d + Wall), Walls);
        Block(new Vector3(-hw, -0.3f, d), new Vector3(hw, h + 0.3f, d + Wall), Walls);
        // The front wall with the way out.
        Block(new Vector3(-hw, 0f, -Wall), new Vector3(-dh, h, 0f), Walls);
        Block(new Vector3(dh, 0f, -Wall), new Vector3(hw, h, 0f), Walls);
        Block(new Vector3(-dh, DoorHeight, -Wall), new Vector3(dh, h, 0f), Walls);
        // The door's glass flush with the wall inside, so the view behind the player stops in the room.
        Block(new Vector3(-dh, 0f, -0.06f), new Vector3(dh, DoorHeight, 0f), Glass);
        // A skirting and the door's frame, for depth.
        m.Box(new Vector3(-hw, 0f, d - 0.04f), new Vector3(hw, 0.15f, d), Frame);
        m.Box(new Vector3(-dh - 0.15f, 0f, 0f), new Vector3(-dh, DoorHeight + 0.15f, 0.1f), Frame);
        m.Box(new Vector3(dh, 0f, 0f), new Vector3(dh + 0.15f, DoorHeight + 0.15f, 0.1f), Frame);
        m.Box(new Vector3(-dh, DoorHeight, 0f), new Vector3(dh, DoorHeight + 0.15f, 0.1f), Frame);
        // The counter across the back.
        Block(new Vector3(-2.6f, 0f, d - 3f), new Vector3(2.6f, 1.0f, d - 2.2f), Counter);
        Block(new Vector3(-2.7f, 1.0f, d - 3.05f), new Vector3(2.7f, 1.08f, d - 2.15f), CounterTop);
        Attach(world, inside, m, CityPalette.VertexColoured("ShopRoom"));

        var lamp = new SceneObject("RoomLight", world);
        lamp.Transform.SetParent(inside.Transform, worldPositionStays: false);
        lamp.Transform.LocalPosition = new Vector3(0f, h - 0.4f, d * 0.5f);
        lamp.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.95f, 0.85f), Intensity = 1.8f, Range = 16f });
        inside.SetActive(false);

        var zone = new SceneObject("RoomZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(room.Transform, worldPositionStays: false);
        zone.Transform.LocalPosition = new Vector3(0f, h * 0.5f, d * 0.5f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RoomWidth - 0.6f, h - 0.4f, d - 0.4f) });
        zone.AddComponent<InterriorTrigger>(z => z.objectToShowHide = inside);
        return inside;
    }

    private static void AddBlip(World world, SceneObject target, Color colour)
    {
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(target.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.color = colour);
    }

    /// <param name="fixedInPlace">Never moves: merged into the static batch of where it stands, instead of folded in again every frame.</param>
    internal static void Attach(World world, SceneObject parent, MeshBuilder builder, Material material, bool fixedInPlace = false)
    {
        foreach (var mesh in builder.Build())
        {
            var o = new SceneObject(mesh.Name, world);
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false, Static = fixedInPlace });
        }
    }
}
