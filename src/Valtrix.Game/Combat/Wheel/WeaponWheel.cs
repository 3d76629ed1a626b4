using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Ads;

namespace Valtrix.Game.Combat.Wheel;

/// <summary>One sector of the wheel: its image and the pictures for normal and highlighted.</summary>
[Serializable]
public sealed class WheelSector
{
    public Sprite? highlightSprite;
    [NonSerialized] public Sprite? m_NormalSprite;
    public Image? wheel;

    public Sprite? NormalSprite => m_NormalSprite;
}

/// <summary>
/// The radial weapon chooser: eight sectors around the screen centre. Held open with the wheel key
/// (chosen by the pointer) or the pad's bumper (chosen by the stick), or opened by the HUD's weapon
/// button, whose sector buttons choose directly. Game time stands still while it is open.
/// </summary>
public sealed class WeaponWheel : Behaviour
{
    public const string WeaponsKey = "WeaponsKey";
    public const string WeaponsKeyJoy = "WeaponsKeyJoy";
    public const string StickX = "Mouse X PC";
    public const string StickY = "Mouse Y PC";
    public const string SwitchAdPosition = "switch_weapon";
    public const int SectorCount = 8;
    /// <summary>Stick deflection below which the stick points at nothing.</summary>
    public const float StickDeadZone = 0.3f;

    public static WeaponWheel? instance;

    public SceneObject? wheelParent;
    [NonSerialized] private bool m_WheelEnabled;
    public Camera? playerCamera;
    public WheelSector[] wheels = new WheelSector[SectorCount];
    /// <summary>Index 0 the centre, 1 to 8 the corners between sectors.</summary>
    public RectTransform?[] dots = new RectTransform?[SectorCount + 1];
    [NonSerialized] public Vector2[] pos = new Vector2[SectorCount + 1];
    [NonSerialized] public Vector2 mousePos;
    public RectTransform? joyRotator, joySelection;
    public WeaponSwitcher? switcher;

    [NonSerialized] private InputSystem? _input;
    [NonSerialized] private int _chosen = -1;

    public bool WheelEnabled => m_WheelEnabled;

    /// <summary>The sector last chosen since the wheel opened, or -1.</summary>
    public int ChosenSector => _chosen;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        _input = InputSystem.Of(Object.World);
        switcher ??= WeaponSwitcher.instance;
        foreach (var s in wheels)
            if (s?.wheel != null) s.m_NormalSprite = s.wheel.Sprite;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (GameManager.paused || GameManager.inCar || GameManager.Health <= 0f || GameManager.lockControls
            || GameManager.inHouse || PlayerCamera.usingPhotoMode)
        {
            // The pause menu and the cheat box own the time scale while they are up: leave it stopped.
            if (m_WheelEnabled) SetOpen(false, restoreTime: !GameManager.paused);
            return;
        }
        var input = _input;
        if (input == null) return;

        if (input.GetButton(WeaponsKeyJoy))
        {
            SetOpen(true);
            ChooseByStick(input.GetAxisRaw(StickX), input.GetAxisRaw(StickY));
        }
        else if (input.GetButtonUp(WeaponsKeyJoy)) SetOpen(false);

        if (input.GetButton(WeaponsKey))
        {
            SetOpen(true);
            ChooseByPointer(input.MousePosition);
        }
        else if (input.GetButtonUp(WeaponsKey)) SetOpen(false);
    }

    /// <summary>The HUD's weapon button: the wheel stays open until a sector button is pressed.</summary>
    public void OnWeaponClick() => SetOpen(true);

    /// <summary>A sector button: choose and close. The attack button follows the hands (the weapons handler shows it).</summary>
    public void OnWeaponSwitchClick(int index)
    {
        Switch(index);
        if (index != 0) AdManager.instance?.ShowAdUnit(SwitchAdPosition);
        SetOpen(false);
    }

    private void SetOpen(bool open, bool restoreTime = true)
    {
        if (open == m_WheelEnabled) return;
        m_WheelEnabled = open;
        wheelParent?.SetActive(open);
        if (open)
        {
            _chosen = -1;
            Time.TimeScale = 0f;
        }
        else if (restoreTime) Time.TimeScale = 1f;
    }

    /// <summary>Chooses the sector under a screen point; a point outside every sector changes nothing.</summary>
    public void ChooseByPointer(Vector2 point)
    {
        mousePos = point;
        RefreshMarkers();
        Choose(SectorAt(point, pos));
    }

    /// <summary>Chooses the sector the stick points at.</summary>
    public void ChooseByStick(float x, float y)
    {
        RefreshMarkers();
        if (x * x + y * y < StickDeadZone * StickDeadZone) return;
        float radius = Vector2.Distance(pos[0], pos[1]) * 0.6f;
        Choose(SectorAt(StickPoint(pos[0], radius, x, y), pos));
    }

    // A sector is equipped once when the pointer enters it, not again every frame it rests there.
    private void Choose(int sector)
    {
        if (sector < 0 || sector == _chosen) return;
        _chosen = sector;
        for (int k = 0; k < wheels.Length; k++)
        {
            var s = wheels[k];
            if (s?.wheel == null) continue;
            var sprite = k == sector ? s.highlightSprite : s.m_NormalSprite;
            if (s.wheel.Sprite != sprite) s.wheel.Sprite = sprite;
        }
        Switch(sector);
    }

    private void Switch(int index) => (switcher ??= WeaponSwitcher.instance)?.SwitchWeapon(index);

    // The markers are laid out by the UI; with none (tests) the positions are used as they are.
    private void RefreshMarkers()
    {
        for (int i = 0; i < dots.Length && i < pos.Length; i++)
        {
            var d = dots[i];
            if (d == null) continue;
            var r = d.ScreenRect;
            pos[i] = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        }
    }

    /// <summary>
    /// The sector containing a point: sector k is the triangle (centre, corner k+1, corner k+2), the
    /// last one closing back to corner 1. -1 when the point is in none.
    /// </summary>
    public static int SectorAt(Vector2 point, ReadOnlySpan<Vector2> markers)
    {
        if (markers.Length < SectorCount + 1) return -1;
        var c = markers[0];
        for (int k = 0; k < SectorCount; k++)
        {
            var a = markers[k + 1];
            var b = markers[k < SectorCount - 1 ? k + 2 : 1];
            if (InTriangle(point, c, a, b)) return k;
        }
        return -1;
    }

    /// <summary>Inside when the three part areas add up to the whole within a square pixel.</summary>
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float whole = Area(a, b, c);
        float parts = Area(p, b, c) + Area(a, p, c) + Area(a, b, p);
        return MathF.Abs(parts - whole) < 1f;
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs((a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y)) * 0.5f);

    /// <summary>
    /// The tip of the stick's pointer arm: turned by -atan2(x, y) from straight up the screen
    /// (screen y grows downward), so pushing up points up and pushing right points right.
    /// </summary>
    public static Vector2 StickPoint(Vector2 centre, float radius, float x, float y)
    {
        float angle = -MathF.Atan2(x, y);
        return centre + new Vector2(-MathF.Sin(angle), -MathF.Cos(angle)) * radius;
    }
}
