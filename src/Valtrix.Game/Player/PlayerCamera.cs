using System.Collections;
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.Player;

/// <summary>
/// The third-person orbit camera on foot (and, further back, in a tank): smoothed yaw and pitch from
/// drags and the fire stick, a shorter distance when something blocks the view, the shoulder zoom
/// and the sniper scope, shakes, the death view, the underwater overlay and the phone's photo mode.
/// </summary>
public sealed partial class PlayerCamera : Behaviour
{
    public enum Mode { Tank, Photo, Follow, Scope, Shoulder }

    /// <summary>The sniper rifle's weapon slot.</summary>
    public const int SniperSlot = 5;
    /// <summary>World height above which the sniper rifle shows its scope (rooftops).</summary>
    public const float ScopeHeight = 17.1f;
    public const float UnderwaterHeight = -5f;
    public const float DeathFieldOfView = 80f;
    public const float PhotoInterval = 1f;
    public const float PhotoHudHiddenSeconds = 0.4f;
    /// <summary>How far the pivot keeps from a wall, so the view ray starts in the open.</summary>
    public const float PivotClearance = 0.2f;

    public static readonly Vector3 ShoulderOffset = new(0.3f, 0.2f, 1.5f);
    public static readonly Vector3 ScopeOffset = new(0.3f, 0.2f, 0f);

    public static bool usingPhotoMode;
    public static float shakeTime;

    [NonSerialized] public Transform? target;
    [NonSerialized] public IWeaponsState? weapHandler;
    [NonSerialized] public Camera? myCam;
    public int lineOfSightMask;
    public float smoothTime = 0.15f;
    public float smoothRotate = 0.1f;
    public float xSpeed = 150f, ySpeed = 150f;
    [NonSerialized] public float defaultxSpeed = 150f, defaultySpeed = 150f;
    public float yMinLimit = -40f, yMaxLimit = 60f;
    public float cameraDistance = 2.5f;
    public Vector3 targetOffset;
    [NonSerialized] public Vector3 aimOffset;
    public bool visibleMouseCursor = true;
    [NonSerialized] public float captureDelay;
    [NonSerialized] public float shakex, shakey, shakez;
    [NonSerialized] public float x, y, z;
    [NonSerialized] public float xSmooth, ySmooth, zSmooth;
    [NonSerialized] public float xSmooth2, ySmooth2;
    [NonSerialized] public float distance = 10f;
    [NonSerialized] private float xVelocity, yVelocity, xSmooth2Velocity, ySmooth2Velocity, distanceVelocity;
    [NonSerialized] private Vector3 posVelocity;
    [NonSerialized] public Vector3 targetPos;
    [NonSerialized] public Quaternion rotation = Quaternion.Identity;
    public float forceFaceTarget;

    public SceneObject? weaponsWheel, underwaterEffect, sniperScreen, phonePhotoScreen, panelMainUi, aimDot;

    /// <summary>The shutter sound; played when a photo is taken.</summary>
    public AudioSource? phoneCameraSfx;

    [NonSerialized] public Vector2 firstJoyPosition, deltaJoyPosition;

    [NonSerialized] private Rigidbody? _targetBody;
    [NonSerialized] private InputSystem? _input;
    [NonSerialized] private WaitForSeconds? _photoWait;
    [NonSerialized] private bool _underwaterShown;

    /// <summary>The mode chosen in the last frame.</summary>
    public Mode CurrentMode { get; private set; } = Mode.Follow;

    /// <summary>Photos taken since the scene started.</summary>
    public int PhotosTaken { get; private set; }

    protected override void OnStart()
    {
        usingPhotoMode = false;
        shakeTime = 0f;
        myCam ??= GetComponent<Camera>();
        _input = InputSystem.Of(Object.World);
        _photoWait = new WaitForSeconds(PhotoHudHiddenSeconds);
        FindTarget();
        defaultxSpeed = xSpeed;
        defaultySpeed = ySpeed;
        Screen.CursorVisible = true;
        var e = QuaternionX.ToEuler(Transform.Rotation);
        x = e.Y;
        y = SignedAngle(e.X);
        xSmooth = x;
        ySmooth = y;
        rotation = Transform.Rotation;
        distance = cameraDistance;
        if (underwaterEffect != null) _underwaterShown = underwaterEffect.ActiveSelf;
    }

    private void FindTarget()
    {
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player);
        target = player?.Transform;
        weapHandler = player?.GetComponent<IWeaponsState>();
        _targetBody = player?.GetComponent<Rigidbody>();
    }

    /// <summary>Pitch the view takes after <see cref="LookAlong"/>: a little down, at the player's back.</summary>
    public const float LookAlongPitch = 10f;

    /// <summary>
    /// Puts the view at once behind the player, looking along a heading (through a door, say): no
    /// swing across and no glide from where the player was.
    /// </summary>
    public void LookAlong(Vector3 forward)
    {
        if (forward.X == 0f && forward.Z == 0f) return;
        x = xSmooth = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        y = ySmooth = LookAlongPitch;
        xVelocity = yVelocity = 0f;
        rotation = QuaternionX.Euler(ySmooth, xSmooth, 0f);
        if (target == null) return;
        // Placed now: the view does not move while the controls are locked, as they are through a door.
        distance = cameraDistance;
        distanceVelocity = 0f;
        var head = target.Position + VectorX.Up * targetOffset.Y;
        var back = Vector3.Transform(VectorX.Back, rotation);
        Transform.SetPositionAndRotation(head + back * AdjustLineOfSight(head, back), rotation);
    }

    public void OnFireJoyStickMove(Vector2 position)
    {
        deltaJoyPosition = position - firstJoyPosition;
        firstJoyPosition = position;
    }

    public void OnJoyWeaponDown()
    {
        firstJoyPosition = Vector2.Zero;
        deltaJoyPosition = Vector2.Zero;
    }

    public void OnJoyWeaponUp()
    {
        firstJoyPosition = Vector2.Zero;
        deltaJoyPosition = Vector2.Zero;
    }

    /// <summary>HUD parts (touch controls, minimap) hidden while the phone's camera is up.</summary>
    public readonly List<SceneObject> hiddenInPhotoMode = new();
    [NonSerialized] private readonly List<SceneObject> _hiddenByPhotoMode = new();
    [NonSerialized] private float _pitchBeforePhoto;

    public void EnterPhotoMode()
    {
        if (!usingPhotoMode)
        {
            _pitchBeforePhoto = y;
            _hiddenByPhotoMode.Clear();
            foreach (var o in hiddenInPhotoMode)
            {
                if (o == null || !o.ActiveSelf) continue;
                o.SetActive(false);
                _hiddenByPhotoMode.Add(o);
            }
        }
        usingPhotoMode = true;
        captureDelay = PhotoInterval;
        GameManager.lockControls = false;
        phonePhotoScreen?.SetActive(true);
    }

    /// <summary>Back to normal play: the HUD as it was and the camera at the tilt it had before.</summary>
    public void LeavePhotoMode()
    {
        SetActive(phonePhotoScreen, false);
        if (!usingPhotoMode) return;
        usingPhotoMode = false;
        y = _pitchBeforePhoto;
        foreach (var o in _hiddenByPhotoMode)
            if (!o.IsDestroyed) o.SetActive(true);
        _hiddenByPhotoMode.Clear();
    }

    /// <summary>Wraps an angle once into -360..360, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    /// <summary>The distance the camera heads for: looking up (negative pitch) pulls it closer.</summary>
    public static float DistanceTarget(float cameraDistance, float pitch, bool inTank, bool photoMode)
    {
        if (photoMode) return 0f;
        return cameraDistance * (inTank ? 3f : 1f) + MathX.Clamp(pitch / 30f, -100f, 0f);
    }

    /// <summary>The first mode that applies, with its over-the-shoulder offset and look-speed factor.</summary>
    public static Mode ChooseMode(bool inTank, bool photoMode, bool aiming, bool inVehicle, bool dead, int selectedWeapon, float playerHeight)
    {
        if (inTank) return Mode.Tank;
        if (photoMode) return Mode.Photo;
        if (!aiming || inVehicle || dead) return Mode.Follow;
        if (selectedWeapon == SniperSlot && playerHeight > ScopeHeight) return Mode.Scope;
        return Mode.Shoulder;
    }

    /// <summary>Look speed as a fraction of the defaults (before the player's aim-speed setting).</summary>
    public static float LookSpeedFactor(Mode mode) => mode switch
    {
        Mode.Scope => 1f / 14f,
        Mode.Shoulder => 0.25f,
        _ => 1f,
    };

    /// <summary>A ray along the view on the line-of-sight layers: the distance it is free, or the full distance.</summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 direction)
    {
        if (Physics.Raycast(from, direction, out var hit, distance, lineOfSightMask, QueryTriggerInteraction.Ignore, _targetBody))
            return hit.Distance;
        return distance;
    }

    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
