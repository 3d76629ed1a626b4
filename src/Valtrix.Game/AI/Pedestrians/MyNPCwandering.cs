using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Game.Characters;

namespace Valtrix.Game.AI.Pedestrians;

/// <summary>
/// A scene walker with no mind of its own: it walks from path point to path point round its loop
/// on the character motor, with none of the pedestrians' planning, panic or despawning.
/// </summary>
public sealed class MyNPCwandering : Behaviour
{
    /// <summary>Nearer than this a point counts as reached.</summary>
    public const float ReachDistance = 2f;

    public NavAgent? agent;
    public bool isInit;
    public int direction = 1;
    public int currentIndex;
    public List<Transform> ListPath = new();
    public Transform? targetPoint;
    /// <summary>How hard the motor is pushed along the way: 1 is the motor's full pace, 0.5 a stroll.</summary>
    public float pace = 1f;

    [NonSerialized] private ThirdPersonCharacter? _character;

    public ThirdPersonCharacter? character => _character ??= GetComponent<ThirdPersonCharacter>();

    protected override void OnStart() => agent ??= GetComponent<NavAgent>();

    protected override void OnUpdate()
    {
        var motor = character;
        if (motor == null) return;
        if (targetPoint == null)
        {
            motor.Move(Vector3.Zero, false, false);
            return;
        }
        var to = targetPoint.Position - Transform.Position;
        to.Y = 0f;
        if (to.Length() > ReachDistance) motor.Move(Vector3.Normalize(to) * pace, false, false);
        else
        {
            motor.Move(Vector3.Zero, false, false);
            NextTarget();
        }
    }

    /// <summary>Starts on the loop of <paramref name="pathPoint"/>, somewhere on the way to the next point, in a random direction.</summary>
    public void Init(Transform pathPoint)
    {
        isInit = true;
        currentIndex = PathLoop.Collect(pathPoint, ListPath);
        direction = PathLoop.RandomDirection();
        var next = ListPath[PathLoop.Wrap(currentIndex + direction, ListPath.Count)];
        Transform.Position = PathLoop.StartBetween(ListPath[currentIndex].Position, next.Position);
        targetPoint = next;
    }

    public void NextTarget()
    {
        if (!isInit || ListPath.Count == 0) return;
        currentIndex = PathLoop.Wrap(currentIndex + direction, ListPath.Count);
        targetPoint = ListPath[currentIndex];
    }
}
