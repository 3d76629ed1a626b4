/*
 * Builds the rig's view in the fixed update from accumulated look input on top of the rotation it
 * had at creation. The same step eases the pivot between its on-foot and vehicle places, sets the
 * field of view, which also decides the look sensitivity, and moves the rig to its target. The
 * late update turns the static shakeCam into a height offset that the next fixed update adds.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.Player;

/// <summary>
/// A stand-alone look rig for mouse or stick: smoothed, optionally clamped yaw and pitch, a pivot
/// that moves for vehicles and a field of view that zooms when aiming and widens when sprinting.
/// </summary>
public sealed class MouseLook : Behaviour
{
    /// <summary>
    /// Shaking lasts while this is above zero and it drains by 2 a second, so a value of 1 shakes
    /// for half a second.
    /// </summary>
    public static float shakeCam;

    public float m_MoveSpeed = 3f;
    public float smoothTime = 0.3f;
    /// <summary>
    /// Full widths centred on the starting direction: 180 allows 90 degrees either way, and an X of
    /// 360 or more leaves yaw unlimited.
    /// </summary>
    public Vector2 clampInDegrees = new(360f, 180f);
    public Vector2 sensitivity = new(2f, 2f);
    public Vector2 smoothing = new(3f, 3f);
    public float defaultFov = 55f;
    public Transform? pivot, target;
    public Vector3 pivotStartPos, carPivotPos;

    [NonSerialized] public Vector2 targetDirection;
    [NonSerialized] private Vector2 _mouseAbsolute, _smoothMouse;
    [NonSerialized] private Vector3 _pivotVelocity;
    [NonSerialized] private float _shake;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private InputSystem? _input;

    public Vector2 MouseAbsolute => _mouseAbsolute;

    protected override void OnCreate()
    {
        _camera = Camera.Main;
        _input = InputSystem.Of(Object.World);
        var e = QuaternionX.ToEuler(Transform.LocalRotation);
        targetDirection = new Vector2(e.X, e.Y);
        if (pivot != null) pivotStartPos = pivot.LocalPosition;
    }

    protected override void OnStart()
    {
        // The yaw set below subtracts the rig's own starting yaw because OnFixedUpdate adds it
        // back: target 30 and own 10 store 120, which ends at 130.
        _camera ??= Camera.Main;
        // Start looking across the target's heading rather than down its back.
        if (target != null) _mouseAbsolute.X = QuaternionX.ToEuler(target.Rotation).Y + 100f - targetDirection.Y;
    }

    protected override void OnFixedUpdate()
    {
        float dt = Time.DeltaTime;
        bool inVehicle = GameManager.inCar;
        if (pivot != null)
            pivot.LocalPosition = VectorX.SmoothDamp(pivot.LocalPosition, inVehicle ? carPivotPos : pivotStartPos, ref _pivotVelocity, smoothTime, dt);

        var look = sensitivity;
        if (_camera != null && _input != null)
        {
            float fov = _camera.FieldOfView;
            if (inVehicle)
            {
                if (_input.GetButton("Sprint")) { if (fov < 64f) fov += 10f * dt; }
                else fov += (defaultFov - fov) * MathX.Clamp01(6f * dt);
            }
            else if (_input.GetAxis("Aim") > 0.2f || _input.GetButton("Aim"))
            {
                // Aiming closes in on 40 degrees and cuts the look speed to a third, so 2 becomes
                // about 0.67.
                fov += (40f - fov) * MathX.Clamp01(20f * dt);
                look = sensitivity / 3f;
            }
            else fov += (defaultFov - fov) * MathX.Clamp01(20f * dt);
            _camera.FieldOfView = fov;
        }

        if (target != null)
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, MathX.Clamp01(m_MoveSpeed)) + VectorX.Up * _shake;

        if (_input == null) return;
        var delta = new Vector2(_input.GetAxisRaw("Mouse X"), _input.GetAxisRaw("Mouse Y")) * (look * smoothing);
        // Smoothing both scales the input and divides the step, so it must not be zero. With 3, a
        // steady scaled input of 6 gives 2, then 3.33, and approaches 6.
        _smoothMouse.X = MathX.LerpUnclamped(_smoothMouse.X, delta.X, 1f / smoothing.X);
        _smoothMouse.Y = MathX.LerpUnclamped(_smoothMouse.Y, delta.Y, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;
        if (clampInDegrees.X < 360f) _mouseAbsolute.X = MathX.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        _mouseAbsolute.Y = MathX.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);

        var start = QuaternionX.Euler(targetDirection.X, targetDirection.Y, 0f);
        // Pitch turns about the right axis of the starting rotation and yaw is applied last, about
        // the up axis, so looking around adds no roll.
        var pitch = QuaternionX.AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(VectorX.Right, start));
        var yaw = QuaternionX.AngleAxis(_mouseAbsolute.X, VectorX.Up);
        Transform.LocalRotation = yaw * pitch * start;
    }

    protected override void OnLateUpdate()
    {
        shakeCam -= 2f * Time.DeltaTime;
        _shake = shakeCam > 0f ? GameRandom.Range(-0.1f, 0.1f) : 0f;
    }
}
