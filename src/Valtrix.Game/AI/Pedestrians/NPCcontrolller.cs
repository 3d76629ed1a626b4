using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Pedestrians;

/// <summary>
/// A person who stays put: sits, stands, tends a bar or walks (with a walker beside it), and
/// turns its head toward the player who comes up in front of it.
/// </summary>
public sealed class NPCcontrolller : Behaviour
{
    public enum OPTIONS { Sitting = 0, Standing = 1, Walking = 2, Barman = 3 }

    /// <summary>The player counts as in front while within this many degrees of the facing.</summary>
    public const float FrontCone = 60f;

    public Transform? head;
    public Transform? player;
    /// <summary>Degrees the head may turn per frame for each second the look has lasted.</summary>
    public float lookSpeed = 6f;
    public SphereCollider? lookTrigger;
    public OPTIONS behavior = OPTIONS.Walking;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private bool _looking;
    [NonSerialized] private float _lookBegan;

    public Animator? animator => _animator;

    /// <summary>True while the head is turned toward the player.</summary>
    public bool Looking => _looking;

    protected override void OnStart() => Setup();

    protected override void OnEnable() => Setup();

    private void Setup()
    {
        _animator ??= GetComponentInChildren<Animator>();
        lookTrigger ??= GetComponent<SphereCollider>();
        _looking = false;
        SetBehavior();
    }

    public void SetBehavior()
    {
        _animator?.SetBool("Sitting", false);
        switch (behavior)
        {
            case OPTIONS.Sitting:
                _animator?.SetBool("Sitting", true);
                break;
            case OPTIONS.Walking:
                if (lookTrigger != null) lookTrigger.Enabled = false;
                break;
            case OPTIONS.Barman:
                _animator?.SetBool("Bar", true);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Player)) player = other.Transform;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Player) && other.Transform == player) player = null;
    }

    protected override void OnLateUpdate()
    {
        if (head == null || player == null || player.Object.IsDestroyed)
        {
            _looking = false;
            return;
        }
        // (own - player) pointing more than 120 degrees away from the facing: the player is in front.
        if (VectorX.Angle(Transform.Position - player.Position, Transform.Forward) <= 180f - FrontCone)
        {
            _looking = false;
            return;
        }
        if (!_looking)
        {
            _looking = true;
            _lookBegan = Time.Now;
        }
        SmoothLook();
    }

    /// <summary>
    /// Turns the head toward the player on the level, by at most <see cref="lookSpeed"/> degrees per
    /// second the look has lasted: a glance that builds up, never a snap however long the game has run.
    /// </summary>
    private void SmoothLook()
    {
        var to = player!.Position - head!.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        float maxDegrees = (Time.Now - _lookBegan) * lookSpeed;
        head.Rotation = QuaternionX.RotateTowards(head.Rotation, QuaternionX.LookRotation(Vector3.Normalize(to)), maxDegrees);
    }
}
