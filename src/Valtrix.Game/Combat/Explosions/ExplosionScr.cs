using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Combat.Explosions;

/// <summary>
/// A blast, pooled: for 0.6 s its volume tagged "ExplosionTag" is live (whatever reacts to entering
/// one, the player on foot, people and vehicles, takes the hit), the camera shakes when near, loose
/// props are freed and light bodies are thrown. Heavy bodies (vehicles, people) are not pushed.
/// Its timed deactivation returns it to the pool.
/// </summary>
public sealed class ExplosionScr : Behaviour
{
    public const float DamageWindow = 0.6f;
    public const float ShakeDistance = 40f;
    public const float ShakeSeconds = 1f;
    public const float LightBodyMass = 5f;
    public const float UpwardsModifier = 3f;

    public float radius = 5f;
    public float power = 10f;
    public Collider? myCol;
    [NonSerialized] public Transform? mainCam;
    public AudioSource? boom;
    /// <summary>The blast's light, on for a moment with every blast (it turns itself off).</summary>
    public SceneObject? flash;

    [NonSerialized] private float _windowLeft;
    private static readonly List<Collider> Caught = new();
    private static readonly HashSet<Rigidbody> Pushed = new();

    /// <summary>Bodies pushed by the last blast (tests read it).</summary>
    public int LastPushed { get; private set; }

    protected override void OnCreate()
    {
        myCol ??= GetComponentInChildren<Collider>(includeInactive: true);
        boom ??= GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (myCol != null)
        {
            myCol.Enabled = true;
            _windowLeft = DamageWindow;
        }
        boom?.Play();
        if (flash != null && !flash.ActiveSelf) flash.SetActive(true);
        mainCam = Camera.Main?.Transform;
        if (mainCam != null && Vector3.Distance(mainCam.Position, Transform.Position) < ShakeDistance)
            PlayerCamera.shakeTime = ShakeSeconds;
        Blast();
    }

    // A countdown rather than a routine: a blast goes off every few frames in a fight, and a
    // routine would allocate its iterator each time.
    protected override void OnUpdate()
    {
        if (_windowLeft <= 0f) return;
        _windowLeft -= Time.DeltaTime;
        if (_windowLeft <= 0f && myCol != null) myCol.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (myCol != null) myCol.Enabled = false;
    }

    private void Blast()
    {
        var centre = Transform.Position;
        Physics.OverlapSphere(centre, radius, Caught, Layers.AllLayers, QueryTriggerInteraction.Collide);
        int pushed = 0;
        for (int i = 0; i < Caught.Count; i++)
        {
            var c = Caught[i];
            if (c == myCol || c.IsDestroyed) continue;
            if (c.CompareTag(SceneContract.GameTags.DynamicObject)) c.Object.SendMessage(DamageMessages.EnablePhysics);
            var body = c.AttachedRigidbody;
            if (body == null || body.IsKinematic || body.Mass >= LightBodyMass || !Pushed.Add(body)) continue;
            body.AddExplosionForce(power, centre, radius, UpwardsModifier, ForceMode.Impulse);
            pushed++;
        }
        Caught.Clear();
        Pushed.Clear();
        LastPushed = pushed;
    }
}
