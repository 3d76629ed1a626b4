/*
 * Moves the camera once a frame, after the death view and the shake have had their turn.
 * OnLateUpdate picks a mode, turns input into yaw and pitch, smooths them with the distance, then
 * places the view behind a pivot near the player's head, pulled in where something blocks it.
 * ApplyMode has to run before the input is read, because it sets the look speed and aim offset
 * used later in the same frame. Taking a photo locks the controls, which also holds the camera
 * still until the routine unlocks them.
 */
using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.Player;

public sealed partial class PlayerCamera
{
    protected override void OnLateUpdate()
    {
        bool dead = GameManager.Health <= 0f;
        if (dead) DeathView();
        Shake();

        // Shake has already run, so its timer also counts down while the controls are locked.
        if (target == null || Time.TimeScale < 0.5f || dead || GameManager.lockControls) return;

        int slot = weapHandler?.SelectedWeapon ?? 0;
        bool aiming = weapHandler != null && weapHandler.Aiming;
        bool onFoot = !GameManager.inCar;
        SetActive(aimDot, (onFoot && slot != 0) || GameManager.inTank);

        ApplyMode(ChooseMode(GameManager.inTank, usingPhotoMode, aiming, GameManager.inCar, dead, slot, target.Position.Y));

        // Tests the position left by the last frame, since the new one is set only at the end.
        bool underwater = Transform.Position.Y < UnderwaterHeight;
        if (underwater != _underwaterShown)
        {
            _underwaterShown = underwater;
            underwaterEffect?.SetActive(underwater);
        }

        float dt = Time.DeltaTime;
        var input = MyPlayerInput.instance;
        var e = new Vector2(input?.deltaX ?? 0f, input?.deltaY ?? 0f) + deltaJoyPosition * 20f;
        // No frame time is applied: an input of 1 at speed 150 turns the view 3 degrees at any
        // frame rate.
        x += e.X * xSpeed * 0.02f;
        y -= e.Y * ySpeed * 0.02f;
        // A second, short-lived smoothing of the input itself, used to lean the pivot; it falls
        // back to zero when the drag stops.
        xSmooth2 = MathX.SmoothDamp(xSmooth2, e.X / 5f, ref xSmooth2Velocity, 0.1f, dt);
        ySmooth2 = MathX.SmoothDamp(ySmooth2, e.Y / 5f, ref ySmooth2Velocity, 0.1f, dt);
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        // Uses the clamped pitch. With a camera distance of 2.5, a pitch of -30 gives 1.5 on foot
        // and 6.5 in a tank; looking down adds nothing.
        float wanted = DistanceTarget(cameraDistance, y, GameManager.inTank, usingPhotoMode);
        distance = MathX.SmoothDamp(distance, wanted, ref distanceVelocity, 0.2f, dt);

        // Yaw is not wrapped, so smoothing carries on past 360 degrees instead of spinning back.
        xSmooth = MathX.SmoothDamp(xSmooth, x, ref xVelocity, smoothTime, dt);
        ySmooth = MathX.SmoothDamp(ySmooth, y, ref yVelocity, smoothTime, dt);
        rotation = QuaternionX.Euler(ySmooth, xSmooth, 0f);

        var right = Vector3.Transform(VectorX.Right, rotation);
        var up = Vector3.Transform(VectorX.Up, rotation);
        var back = Vector3.Transform(VectorX.Back, rotation);
        // Relative to the player, whose position is added afterwards, so the smoothing delays the
        // lean but not the following.
        var pivotGoal = right * MathX.Clamp(xSmooth2, -0.4f, 0.4f) + up * (targetOffset.Y - MathX.Clamp(ySmooth2, -0.2f, 0.2f));
        targetPos = VectorX.SmoothDamp(targetPos, pivotGoal, ref posVelocity, smoothRotate, dt);

        var pivot = KeepPivotOutOfWalls(target.Position + VectorX.Up * targetOffset.Y, target.Position + targetPos);
        // Only this frame's value is shortened; the smoothed distance stays as it was, so the view
        // returns to it at once when the way clears.
        float free = AdjustLineOfSight(pivot, back);

        // Angles and distance have already advanced, so the view takes up their current values
        // when the wheel closes.
        if ((weaponsWheel != null && weaponsWheel.ActiveSelf) || !target.Object.ActiveInHierarchy) return;

        // Offsets are in view space, where positive Z is forward: with 2.5 free, the shoulder
        // offset leaves the view 2.5 - 1.6 = 0.9 behind the pivot. targetOffset.Y is absent
        // because the pivot already holds it.
        var offset = new Vector3(shakex + aimOffset.X + targetOffset.X, shakey + aimOffset.Y, aimOffset.Z + 0.1f);
        Transform.SetPositionAndRotation(pivot + back * free + Vector3.Transform(offset, rotation), rotation);
    }

    /// <summary>
    /// The pivot leans with the camera's up, so with the player against a wall it can end up inside
    /// the wall, and a view ray starting there sees nothing but the wall: keep it on the player's side.
    /// </summary>
    private Vector3 KeepPivotOutOfWalls(Vector3 head, Vector3 pivot)
    {
        var lean = pivot - head;
        float len = lean.Length();
        // Too short to give a direction, and dividing by it could fail.
        if (len < 1e-4f) return pivot;
        var dir = lean / len;
        // The ray runs past the pivot by the clearance, so a wall just beyond it counts too. For a
        // pivot 0.5 away the ray is 0.7 long, and a hit at 0.6 moves the pivot to 0.4.
        if (!Physics.Raycast(head, dir, out var hit, len + PivotClearance, lineOfSightMask, QueryTriggerInteraction.Ignore, _targetBody))
            return pivot;
        return head + dir * MathF.Max(0f, hit.Distance - PivotClearance);
    }

    private void DeathView()
    {
        if (target != null) Transform.LookAt(target.Position);
        // Unscaled time keeps the widening going in slow motion, and the clamp stops a long frame
        // from overshooting.
        if (myCam != null)
            myCam.FieldOfView += (DeathFieldOfView - myCam.FieldOfView) * MathX.Clamp01(Time.UnscaledDeltaTime);
        SetActive(sniperScreen, false);
        // Called on each dead frame, but the HUD is restored only on the first, as usingPhotoMode
        // is false after that.
        LeavePhotoMode();
        SetActive(aimDot, false);
    }

    /// <summary>
    /// Setting the static shakeTime starts a shake. The offsets are drawn anew each frame and
    /// zeroed at the end, so the view does not stay displaced.
    /// </summary>
    private void Shake()
    {
        if (shakeTime > 0f)
        {
            shakeTime -= Time.DeltaTime;
            shakex = GameRandom.Range(-0.03f, 0.03f);
            shakey = GameRandom.Range(-0.04f, 0.04f);
            return;
        }
        shakeTime = 0f;
        shakex = 0f;
        shakey = 0f;
    }

    private void ApplyMode(Mode mode)
    {
        CurrentMode = mode;
        float aim = GameManager.aimSpeed;
        switch (mode)
        {
            case Mode.Tank:
                aimOffset.Y = 0.8f;
                return;
            case Mode.Photo:
                captureDelay -= Time.DeltaTime;
                aimOffset = ScopeOffset;
                SetLookSpeed(aim);
                if (_input != null && _input.GetButtonDown("Cancel")) LeavePhotoMode();
                else if (_input != null && _input.GetButtonDown("Submit") && phonePhotoScreen != null
                         && phonePhotoScreen.ActiveSelf && captureDelay <= 0f)
                {
                    // The delay counts down only in this mode with controls unlocked, so the 0.4
                    // seconds of hidden HUD come on top of it.
                    captureDelay = PhotoInterval;
                    StartRoutine(TakePhoto());
                }
                return;
            case Mode.Follow:
                SetActive(sniperScreen, false);
                aimOffset = Vector3.Zero;
                SetLookSpeed(aim);
                return;
            case Mode.Scope:
                SetActive(sniperScreen, true);
                aimOffset = ScopeOffset;
                SetLookSpeed(aim * LookSpeedFactor(mode));
                return;
            default:
                SetActive(sniperScreen, false);
                aimOffset = ShoulderOffset;
                SetLookSpeed(aim * LookSpeedFactor(mode));
                return;
        }
    }

    /// <summary>
    /// Scales the stored defaults, not the current speeds, so calling it each frame does not
    /// compound the factor.
    /// </summary>
    private void SetLookSpeed(float factor)
    {
        xSpeed = defaultxSpeed * factor;
        ySpeed = defaultySpeed * factor;
    }

    private IEnumerator TakePhoto()
    {
        GameManager.lockControls = true;
        SetActive(phonePhotoScreen, false);
        SetActive(panelMainUi, false);
        phoneCameraSfx?.Play();
        // Without a path nothing is captured or counted, but the sound and the hidden HUD still
        // run their course.
        if (GameManager.NewScreenshotPath() is { } path)
        {
            ScreenCapture.CaptureScreenshot(path, 1);
            PhotosTaken++;
        }
        yield return _photoWait;
        SetActive(phonePhotoScreen, true);
        GameManager.lockControls = false;
        SetActive(panelMainUi, true);
    }

    // Switches an overlay only on change: activation runs enable callbacks down its tree.
    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }
}
