using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Core;

/// <summary>
/// A minimap marker. Placed as a child of what it marks, it detaches at start and follows its
/// target once a second below the world, where only the map camera sees it.
/// </summary>
public sealed class MapBlip : Behaviour
{
    public const float BlipHeight = -176f;
    public const float PlayerBlipHeight = -175f;

    public Vector3 size = new(80f, 80f, 80f);
    [NonSerialized] public Vector3 myPos;
    [NonSerialized] public Transform? target;
    public Transform? childSprite;
    public bool isPlayer;
    public bool fixedScale;

    /// <summary>The dot's colour on the minimap; none takes the map's own blip colour.</summary>
    public Engine.Rendering.Color? color;

    private static readonly List<MapBlip> Live = new();

    /// <summary>Every blip in the scene, for the minimap.</summary>
    public static IReadOnlyList<MapBlip> All => Live;

    private static readonly WaitForSeconds FirstWait = new(0.1f);

    protected override void OnCreate() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);
    private static readonly WaitForSeconds Interval = new(1f);

    protected override void OnStart()
    {
        target = Transform.Parent;
        Transform.SetParent(null, worldPositionStays: true);
        if (target != null)
        {
            var p = target.Position;
            Transform.Position = new Vector3(p.X, BlipHeight, p.Z);
        }
        var sprite = childSprite ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (sprite != null && !fixedScale) sprite.LocalScale = size;
        StartRoutine(Follow());
    }

    private IEnumerator Follow()
    {
        yield return FirstWait;
        while (true)
        {
            if (target == null || target.Object.IsDestroyed)
            {
                SceneObject.Destroy(Object);
                yield break;
            }
            if (!target.Object.ActiveInHierarchy)
            {
                // Hidden with what it marks.
                Transform.SetParent(target, worldPositionStays: true);
                yield break;
            }
            var p = target.Position;
            myPos = new Vector3(p.X, isPlayer ? PlayerBlipHeight : BlipHeight, p.Z);
            Transform.Position = myPos;
            yield return Interval;
        }
    }
}
