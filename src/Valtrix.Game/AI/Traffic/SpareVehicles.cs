using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// Spare cars per template, switched off out of sight: a car the player left far behind comes back
/// here, and the next car of its kind is taken from here instead of copying a whole car mid-game.
/// </summary>
public sealed class SpareVehicles
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _spare = new();

    public int SpareCount(SceneObject template) => _spare.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Copies <paramref name="template"/> while loading: its despawn is added now and it is switched
    /// on once, so its parts set themselves up (buffers, bodies) before play rather than on its first trip.
    /// </summary>
    public SceneObject Warm(SceneObject template)
    {
        var car = SceneObject.Instantiate(template);
        if (car.GetComponent<DistanceDespawn>() == null) car.AddComponent<DistanceDespawn>();
        car.SetActive(true);
        car.SetActive(false);
        Stack(template).Push(car);
        return car;
    }

    /// <summary>
    /// A random one of the first <paramref name="choices"/> templates, or, if that one has no spare,
    /// the first of them that has one.
    /// </summary>
    public SceneObject SpareOrChosen(IReadOnlyList<SceneObject> templates, int choices)
    {
        var chosen = templates[GameRandom.Range(0, choices)];
        if (SpareCount(chosen) > 0) return chosen;
        for (int i = 0; i < choices; i++)
            if (SpareCount(templates[i]) > 0) return templates[i];
        return chosen;
    }

    /// <summary>A spare of <paramref name="template"/> placed at the pose, still switched off; a new copy when none is left.</summary>
    public SceneObject Take(SceneObject template, Vector3 at, Quaternion rotation, out bool reused)
    {
        var stack = Stack(template);
        while (stack.Count > 0)
        {
            var car = stack.Pop();
            if (car.IsDestroyed) continue;
            car.Transform.SetPositionAndRotation(at, rotation);
            reused = true;
            return car;
        }
        reused = false;
        return SceneObject.Instantiate(template, at, rotation);
    }

    /// <summary>Stops the car and keeps it switched off for the next one of its kind.</summary>
    public void Return(SceneObject car, SceneObject template)
    {
        if (car.IsDestroyed) return;
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.SetActive(false);
        Stack(template).Push(car);
    }

    private Stack<SceneObject> Stack(SceneObject template)
    {
        if (!_spare.TryGetValue(template, out var s)) _spare[template] = s = new Stack<SceneObject>();
        return s;
    }
}
