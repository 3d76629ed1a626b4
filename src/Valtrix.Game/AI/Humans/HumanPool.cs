using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.AI.Humans;

/// <summary>
/// Spare walkers per template. A walker is a tree of a hundred objects; copying one every few
/// seconds as the player moves would load the collector, so a walker that dies or is left far
/// behind goes back here switched off and comes out again with a fresh look and path.
/// </summary>
public sealed class HumanPool
{
    private readonly Dictionary<SceneObject, Stack<HumnaAI>> _spare = new();

    /// <summary>Points in the longest walking loop: each copy's path list is made that long up front.</summary>
    public int pathCapacity;

    public int SpareCount(SceneObject template) => _spare.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Makes <paramref name="count"/> spare copies now, while loading, instead of during play.</summary>
    public void Warm(SceneObject template, int count)
    {
        var stack = Stack(template);
        for (int i = stack.Count; i < count; i++)
        {
            var human = Create(template);
            if (human == null) return;
            human.Object.SetActive(false);
            stack.Push(human);
        }
    }

    /// <summary>A spare walker of <paramref name="template"/>, switched on at <paramref name="position"/>.</summary>
    public HumnaAI? Take(SceneObject template, Vector3 position)
    {
        var stack = Stack(template);
        HumnaAI? human = null;
        while (stack.Count > 0 && human == null)
        {
            var h = stack.Pop();
            if (!h.IsDestroyed && !h.Object.IsDestroyed) human = h;
        }
        human ??= Create(template);
        if (human == null) return null;
        human.Transform.Position = position;
        human.Transform.Rotation = Quaternion.Identity;
        human.Object.SetActive(true);
        return human;
    }

    internal void Release(HumnaAI human)
    {
        human.Object.SetActive(false);
        if (human.poolTemplate != null) Stack(human.poolTemplate).Push(human);
    }

    private HumnaAI? Create(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        var human = copy.GetComponent<HumnaAI>();
        if (human == null)
        {
            SceneObject.Destroy(copy);
            return null;
        }
        human.pool = this;
        human.poolTemplate = template;
        if (human.ListPath.Capacity < pathCapacity) human.ListPath.Capacity = pathCapacity;
        // Every look's limb bodies, shapes and animation state now: a look first worn in play would make them then.
        Physics.Prepare(copy);
        foreach (var look in human.listAnimator) look.PrepareRuntime();
        return human;
    }

    private Stack<HumnaAI> Stack(SceneObject template)
    {
        if (!_spare.TryGetValue(template, out var s)) _spare[template] = s = new Stack<HumnaAI>();
        return s;
    }
}
