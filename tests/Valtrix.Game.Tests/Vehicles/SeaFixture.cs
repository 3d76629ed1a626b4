using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Boats;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.TestKit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>
/// A coast as the city has it: land north of z 0 with its top at y 0, to the south a trigger sea
/// from its floor at -3 up to the surface at -0.4, and the city's speedboat template.
/// </summary>
public sealed class SeaFixture
{
    public const float Surface = -0.4f, Floor = -3f;

    public SeaFixture(TestWorld test, SceneObject templates)
    {
        Test = test;
        Templates = templates;
        Land = test.Create("Land");
        Land.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 500f), Size = new Vector3(2000f, 1f, 1000f) });
        Land.AddComponent(new BoxCollider { Center = new Vector3(0f, Floor - 0.5f, -500f), Size = new Vector3(2000f, 1f, 1000f) });
        Sea = new SceneObject("Water", test.World) { Tag = SceneContract.GameTags.Water, Layer = SceneContract.GameLayers.WaterIndex };
        Sea.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, (Floor + Surface) * 0.5f, -500f), Size = new Vector3(2000f, Surface - Floor, 1000f) });
    }

    public TestWorld Test { get; }
    public SceneObject Templates { get; }
    public SceneObject Land { get; }
    public SceneObject Sea { get; }

    /// <summary>A boat whose pivot stands <paramref name="lift"/> above its ride height over the point.</summary>
    public Boat SpawnBoat(Vector3 at, float yaw = 0f, float lift = 0f)
    {
        var template = BoatTemplates.Build(Test.World, Templates.Transform, Surface);
        var o = SceneObject.Instantiate(template, at with { Y = Surface + BoatTemplates.RideHeight + lift }, QuaternionX.Euler(0f, yaw, 0f));
        o.Name = BoatTemplates.Name;
        o.SetActive(true);
        return new Boat(o);
    }
}

public sealed class Boat(SceneObject o)
{
    public SceneObject Object { get; } = o;
    public BoatControl Control { get; } = o.GetComponent<BoatControl>()!;
    public CarComponents Record { get; } = o.GetComponent<CarComponents>()!;
    public Rigidbody Body { get; } = o.GetComponent<Rigidbody>()!;
    public Vector3 Position => Object.Transform.Position;
    /// <summary>Height of the pivot over the sea surface.</summary>
    public float AboveSurface => Position.Y - SeaFixture.Surface;
    public float Yaw => QuaternionX.ToEuler(Object.Transform.Rotation).Y;
}
