using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.Templates;

/// <summary>
/// Stand-in shapes for the six cheat vehicles (taxi, sports car, motorbike, off-road, helicopter,
/// armed vehicle) until the vehicle templates exist: bodies of the right size and colour on the
/// vehicle tag and layer.
/// </summary>
public static class CheatVehicleTemplates
{
    public static readonly IReadOnlyList<(string Name, Vector3 Size, Color Colour)> Table = new[]
    {
        ("Taxi", new Vector3(1.9f, 1.5f, 4.6f), new Color(0.95f, 0.78f, 0.1f)),
        ("SportsCar", new Vector3(2f, 1.2f, 4.4f), new Color(0.8f, 0.08f, 0.1f)),
        ("Motorbike", new Vector3(0.7f, 1.2f, 2.1f), new Color(0.1f, 0.1f, 0.12f)),
        ("OffRoad", new Vector3(2.1f, 1.9f, 4.5f), new Color(0.3f, 0.4f, 0.25f)),
        ("Helicopter", new Vector3(2.4f, 2.6f, 9f), new Color(0.2f, 0.3f, 0.55f)),
        ("ArmedVehicle", new Vector3(3.4f, 2.4f, 7f), new Color(0.35f, 0.38f, 0.28f)),
    };

    // About a ton for a taxi-sized box: heavy enough that the player cannot shove it around.
    private const float MassPerCubicMetre = 80f;

    public static SceneObject[] Build(World world, Transform parent)
    {
        var cube = EffectTemplates.CubeMesh();
        var result = new SceneObject[Table.Count];
        for (int k = 0; k < Table.Count; k++)
        {
            var (name, size, colour) = Table[k];
            var t = new SceneObject(name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
            t.Transform.SetParent(parent);
            var body = new SceneObject("Body", world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
            body.Transform.SetParent(t.Transform);
            body.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f, 0);
            body.Transform.LocalScale = size;
            body.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material(colour) { Name = name } });
            // Solid and under gravity: the cheat drops the car a little above the street, and a
            // shape with no body would hang there and let the player walk through it.
            t.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y * 0.5f, 0), Size = size });
            t.AddComponent(new Rigidbody { Mass = MassPerCubicMetre * size.X * size.Y * size.Z });
            t.SetActive(false);
            result[k] = t;
        }
        return result;
    }
}
