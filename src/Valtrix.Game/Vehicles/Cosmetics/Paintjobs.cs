using System.Collections;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>
/// The paint shop: driving a car in with enough money shuts the door, shows the car from the shop's
/// own camera, sprays it a new colour and clears the wanted level, then hands the car back. A job cut
/// short (the player leaves, or the car is wrecked inside) gives back the controls, the camera, the
/// car's physics and, if the paint was not yet on, the money.
/// </summary>
public sealed class Paintjobs : Behaviour
{
    public const string OpenTrigger = "Open", CloseTrigger = "Close";
    public const float CloseSeconds = 2f, SpraySeconds = 2f, ShowSeconds = 3f;

    [NonSerialized] public ICarPaint? m_carColor;
    [NonSerialized] public bool entered;
    [NonSerialized] public Rigidbody? carRigid;
    public GameManager? gameMan;
    public Animator? doorAnim;
    public int paintCost = 500;
    public Camera? cameraMain;
    public SceneObject? prtclColors;
    public AudioSource? audioData;
    public SceneObject? paintCamera;
    /// <summary>Where the cinematic camera stands; the shop's own place when not set.</summary>
    public Transform? cameraPoint;

    [NonSerialized] private SceneObject? _car;
    [NonSerialized] private Collider? _zone;
    [NonSerialized] private RoutineHandle? _job;
    [NonSerialized] private bool _painted;
    [NonSerialized] private WaitForSeconds? _close, _spray, _show;

    /// <summary>A job is under way (from the money taken to the car handed back).</summary>
    public bool Busy => _job != null;

    protected override void OnStart()
    {
        audioData ??= GetComponent<AudioSource>();
        _zone = GetComponent<Collider>();
        cameraMain ??= Camera.Main;
        doorAnim?.SetTrigger(OpenTrigger);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || !GameManager.inCar || entered || GameManager.Money < paintCost) return;
        // The paint is on the car itself, not on whichever of its colliders came through the door first.
        var car = other.Transform.Root.Object;
        var paint = (ICarPaint?)car.GetComponent<CarColor>() ?? car.GetComponent<MyCarColor>();
        if (paint == null) return;
        entered = true;
        m_carColor = paint;
        _car = car;
        carRigid = car.GetComponent<Rigidbody>();
        if (carRigid != null)
        {
            // Held still: a kinematic body would coast on at the speed it came in with.
            carRigid.Velocity = System.Numerics.Vector3.Zero;
            carRigid.AngularVelocity = System.Numerics.Vector3.Zero;
            carRigid.IsKinematic = true;
        }
        GameManager.Money -= paintCost;
        _painted = false;
        _job = StartRoutine(Paint());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || !entered) return;
        // A kinematic body is not tested against a trigger, so the car held on the bay seems to leave
        // at once; whether it really went is checked by its place instead.
        if (_job != null && ReferenceEquals(other.Transform.Root.Object, _car)) return;
        entered = false;
        if (_job != null) Abort();
    }

    // A car wrecked or put out of the shop leaves the trigger without a word.
    protected override void OnUpdate()
    {
        if (_job == null) return;
        if (_car == null || _car.IsDestroyed || !_car.ActiveInHierarchy || _car.GetComponent<CarComponents>() is { destroyed: true } || !Inside(_car.Transform.Position))
        {
            entered = false;
            Abort();
        }
    }

    /// <summary>How far a car's middle may stand outside the zone while its nose is in: half a long car.</summary>
    public const float CarReach = 3.5f;

    private bool Inside(System.Numerics.Vector3 point)
    {
        if (_zone == null) return true;
        var b = _zone.Bounds;
        var d = System.Numerics.Vector3.Abs(point - b.Center) - b.Extents;
        return d.X <= CarReach && d.Y <= CarReach && d.Z <= CarReach;
    }

    // Crash handling on the car may hand its body a speed; held in the shop it must not drift off the bay.
    protected override void OnFixedUpdate()
    {
        if (_job == null || carRigid == null || carRigid.IsDestroyed || !carRigid.IsKinematic) return;
        carRigid.Velocity = System.Numerics.Vector3.Zero;
        carRigid.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    private IEnumerator Paint()
    {
        GameManager.lockControls = true;
        doorAnim?.SetTrigger(CloseTrigger);
        if (paintCamera != null)
        {
            var at = cameraPoint ?? Transform;
            paintCamera.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            paintCamera.SetActive(true);
        }
        if (cameraMain != null) cameraMain.Enabled = false;
        yield return _close ??= new WaitForSeconds(CloseSeconds);

        audioData?.Play();
        _car?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        yield return _spray ??= new WaitForSeconds(SpraySeconds);

        doorAnim?.SetTrigger(OpenTrigger);
        prtclColors?.SetActive(true);
        m_carColor?.RandomizeColor();
        _painted = true;
        GameManager.Wanted = 0f;
        yield return _show ??= new WaitForSeconds(ShowSeconds);

        _job = null;
        HandBack();
    }

    /// <summary>The job stops where it is; everything it took is given back (the money unless the paint is on).</summary>
    private void Abort()
    {
        if (_job != null) StopRoutine(_job);
        _job = null;
        if (!_painted) GameManager.Money += paintCost;
        audioData?.Stop();
        if (!_painted) doorAnim?.SetTrigger(OpenTrigger);
        HandBack();
    }

    private void HandBack()
    {
        if (cameraMain != null) cameraMain.Enabled = true;
        paintCamera?.SetActive(false);
        prtclColors?.SetActive(false);
        if (carRigid != null && !carRigid.IsDestroyed) carRigid.IsKinematic = false;
        GameManager.lockControls = false;
        carRigid = null;
        _car = null;
    }
}
