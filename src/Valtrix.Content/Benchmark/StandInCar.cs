/*
 * Build assembles a car from scaled boxes and four wheel objects under one root, then hands the
 * root and the wheel transforms to DrawMerger to cut the number of draws. The box and wheel meshes
 * are made on the first call and shared by later cars, while materials are created per part. The
 * car points along +Z, and its root lies at ground level, below the chassis.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;

namespace Valtrix.Content.Benchmark;

/// <summary>
/// A sedan-sized car of boxes and wheels for the crowd benchmark, built as parts and folded by
/// the shared merge path into two draws: the body on the root, the four wheels as one skinned
/// mesh whose wheels still turn on their own transforms.
/// </summary>
public static class StandInCar
{
    private static Mesh? _box, _wheel;

    public static SceneObject Build(World world, string name, Color paint)
    {
        _box ??= MeshFactory.Box();
        if (_wheel == null)
        {
            _wheel = MeshFactory.Cylinder(0.33f, 0.24f, 12);
            // A version with 8 instead of 12 for the last argument, attached once to the shared
            // mesh so that all cars carry it.
            _wheel.Coarse = MeshFactory.Cylinder(0.33f, 0.24f, 8);
        }
        var root = new SceneObject(name, world);
        // One box mesh serves every body part: size becomes the local scale and centre the offset
        // from the parent, which is the root unless another is given.
        void Part(string n, Vector3 centre, Vector3 size, Color c, Transform? parent = null)
        {
            var o = new SceneObject(n, world);
            o.Transform.SetParent(parent ?? root.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = centre;
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = _box, Material = new Material(c) });
        }
        Part("Chassis", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.6f), paint);
        Part("Cabin", new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.4f), paint);
        // The cabin's front face is at z = -0.2 + 1.2 = 1.0; this pane spans 0.99 to 1.03, so it
        // stands slightly proud instead of sharing the face's plane. The lamps do the same at the
        // chassis ends, z = 2.3 and -2.3.
        Part("Windscreen", new Vector3(0, 1.15f, 1.01f), new Vector3(1.5f, 0.45f, 0.04f), new Color(0.15f, 0.2f, 0.28f));
        Part("BumperFront", new Vector3(0, 0.45f, 2.32f), new Vector3(1.8f, 0.2f, 0.1f), new Color(0.2f, 0.2f, 0.22f));
        Part("BumperRear", new Vector3(0, 0.45f, -2.32f), new Vector3(1.8f, 0.2f, 0.1f), new Color(0.2f, 0.2f, 0.22f));
        Part("HeadLightL", new Vector3(-0.6f, 0.7f, 2.31f), new Vector3(0.3f, 0.12f, 0.04f), new Color(1f, 0.95f, 0.8f));
        Part("HeadLightR", new Vector3(0.6f, 0.7f, 2.31f), new Vector3(0.3f, 0.12f, 0.04f), new Color(1f, 0.95f, 0.8f));
        Part("TailLightL", new Vector3(-0.6f, 0.7f, -2.31f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
        Part("TailLightR", new Vector3(0.6f, 0.7f, -2.31f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.8f, 0.05f, 0.05f));

        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var w = new SceneObject(z > 0 ? (x < 0 ? "WheelFL" : "WheelFR") : (x < 0 ? "WheelRL" : "WheelRR"), world);
            w.Transform.SetParent(root.Transform, worldPositionStays: false);
            // The hub height repeats the 0.33 given to the wheel mesh; change the two together.
            w.Transform.LocalPosition = new Vector3(x, 0.33f, z);
            // The tyre is a child so that its sideways rotation stays off the wheel's own
            // transform, which remains free to turn.
            var tyre = new SceneObject("Tyre", world);
            tyre.Transform.SetParent(w.Transform, worldPositionStays: false);
            // The cylinder stands up; lay it on its side across the car.
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.AddComponent(new MeshRenderer { Mesh = _wheel, Material = new Material(new Color(0.08f, 0.08f, 0.09f)) });
            wheels.Add(w.Transform);
        }
        // Merging comes last because it works on the finished hierarchy. Both calls receive the
        // same wheel list, which tells the wheels apart from the rigid body.
        DrawMerger.MergeSkinned(root, wheels);
        DrawMerger.MergeRigid(root, wheels);
        return root;
    }
}
