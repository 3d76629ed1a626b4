/*
 * Connects a player that is already built to the screen and the camera. Wire first has
 * PlayerControlsHud build the touch controls, gives the resulting input to the player, then
 * creates the control mode object and the camera. AddCamera makes the full-screen overlays, which
 * start hidden, and passes them to PlayerCamera, which holds them from then on. Parts of the
 * canvas are found by name while this runs, so the HUD has to be there first; most missing parts
 * are simply skipped.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Player;

namespace Valtrix.Content.Player;

/// <summary>
/// The player's place in the city: the on-screen controls on the game canvas, the control mode,
/// and the orbit camera with its overlays on the main camera.
/// </summary>
public static class CityPlayer
{
    public const float CameraDistance = 4.5f;
    /// <summary>
    /// PlayerBuilder's capsule is 1.8 high from the player's origin, so this lies 0.2 below its
    /// top.
    /// </summary>
    public const float PivotHeight = 1.6f;

    /// <summary>Wires a built player to the scene's canvas and main camera; call after the HUD exists.</summary>
    public static MyPlayerInput Wire(World world, SceneObject player, SceneObject camera, SceneObject? canvas)
    {
        // Comes first because the lines below need the input. With a null canvas, Build creates
        // one for the controls.
        var input = PlayerControlsHud.Build(world, canvas);
        var control = player.GetComponent<ThirdPersonUserControl>();
        // Replaces whatever input the player was built with. A player without this component is
        // left unwired, but the input is still returned.
        if (control != null) control.m_Input = input;

        new SceneObject("GameControl", world).AddComponent<GameControl>(g => g.controlMode = GameControl.ControlMode.simple);

        // Without a canvas from the caller, the overlays go on the topmost parent of the input, so
        // they share the canvas made for the controls.
        var orbit = AddCamera(world, camera, canvas ?? input.Transform.Root.Object);
        AddPhoneCameraButton(canvas, orbit);
        return input;
    }

    /// <summary>The phone's camera app: closes the phone and hands over to the orbit camera's photo mode.</summary>
    private static void AddPhoneCameraButton(SceneObject? canvas, PlayerCamera orbit)
    {
        var phone = canvas?.Transform.Find("PhoneMenu")?.Object;
        // A null canvas or one without a phone menu gets no button, and the rest of the setup is
        // unaffected.
        if (phone == null) return;
        var button = UIFactory.CreateButton(phone, "CameraButton", "Camera");
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(200f, 44f), new Vector2(0.5f, 1f));
        // The phone closes before photo mode starts, so its menu is not left open over the
        // picture.
        button.Clicked += () =>
        {
            phone.SetActive(false);
            orbit.EnterPhotoMode();
        };
    }

    /// <summary>
    /// Needs a canvas that is not null. Each call adds another set of overlays and another
    /// PlayerCamera, so call it once per camera.
    /// </summary>
    public static PlayerCamera AddCamera(World world, SceneObject camera, SceneObject canvas)
    {
        // An existing Camera keeps its own field of view; 60 applies only to one added here.
        if (camera.GetComponent<Camera>() == null) camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var overlays = UIFactory.Child(canvas, "CameraOverlays");
        overlays.GetComponent<RectTransform>()!.Stretch();
        // First among its siblings, so the overlays draw beneath the rest of the canvas and do not
        // cover the controls.
        overlays.Transform.SetSiblingIndex(0);

        var underwater = Overlay(overlays, "UnderwaterEffect", new Color(0.05f, 0.25f, 0.45f, 0.45f));
        // The parent image is fully clear and serves to switch the lens and lines on and off
        // together.
        var scope = Overlay(overlays, "SniperScreen", new Color(0f, 0f, 0f, 0f));
        var lens = UIFactory.CreateImage(scope, "Lens", new Color(0f, 0f, 0f, 0.35f));
        lens.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 560f));
        lens.Sprite = new Sprite(Texture.Circle(256, Color.White, 0.02f));
        lens.RaycastTarget = false;
        // The two lines are as long as the lens is wide, 560, so they cross it from edge to edge;
        // change the three sizes together.
        Line(scope, new Vector2(2f, 560f));
        Line(scope, new Vector2(560f, 2f));
        var phone = Overlay(overlays, "PhonePhotoScreen", new Color(0f, 0f, 0f, 0f));
        // One bar for each screen edge: 2000 x 40 at top and bottom, then 40 x 2000 at left and
        // right, leaving the middle clear.
        foreach (var (anchor, size) in new[]
                 {
                     (new Vector2(0.5f, 0f), new Vector2(2000f, 40f)), (new Vector2(0.5f, 1f), new Vector2(2000f, 40f)),
                     (new Vector2(0f, 0.5f), new Vector2(40f, 2000f)), (new Vector2(1f, 0.5f), new Vector2(40f, 2000f)),
                 })
        {
            var bar = UIFactory.CreateImage(phone, "Frame", new Color(0.05f, 0.05f, 0.07f, 0.95f));
            bar.RectTransform.Place(anchor, Vector2.Zero, size);
            bar.RaycastTarget = false;
        }
        var hint = UIFactory.CreateText(phone, "Hint", "Enter: take photo    Esc: leave", 22);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 30f));
        var dot = UIFactory.CreateImage(overlays, "AimDot", new Color(1f, 1f, 1f, 0.85f));
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
        dot.Sprite = new Sprite(Texture.Circle(32, Color.White, 0.2f));
        dot.RaycastTarget = false;
        dot.Object.SetActive(false);

        return camera.AddComponent<PlayerCamera>(c =>
        {
            c.cameraDistance = CameraDistance;
            c.targetOffset = new Vector3(0f, PivotHeight, 0f);
            // The mask holds the Default layer alone, so colliders on other layers are left out of
            // it.
            c.lineOfSightMask = Layers.GetMask("Default");
            c.underwaterEffect = underwater;
            c.sniperScreen = scope;
            c.phonePhotoScreen = phone;
            c.aimDot = dot.Object;
            // Null when the canvas has no MainUI. The lookup happens once, here, so a panel added
            // later is not picked up.
            c.panelMainUi = canvas.Transform.Find("MainUI")?.Object;
            // The camera shows the city: the touch controls, the minimap and the phone button go.
            foreach (var path in new[] { "MainUI/DefaultUI", "MainUI/VehicleUI" })
                if (canvas.Transform.Find(path)?.Object is { } part) c.hiddenInPhotoMode.Add(part);
            // Also looked up just once, and null when the canvas has no weapon wheel.
            c.weaponsWheel = canvas.Transform.FindDeep("WeaponWheel")?.Object;
            c.phoneCameraSfx = camera.AddComponent<AudioSource>(a => a.Clip = PlayerSounds.Shutter());
        });
    }

    /// <summary>
    /// Makes a full-screen image that starts hidden. It ignores the pointer, since at that size it
    /// could otherwise take presses meant for the game.
    /// </summary>
    private static SceneObject Overlay(SceneObject parent, string name, Color colour)
    {
        var img = UIFactory.CreateImage(parent, name, colour);
        img.RectTransform.Stretch();
        img.RaycastTarget = false;
        img.Object.SetActive(false);
        return img.Object;
    }

    /// <summary>
    /// Adds one centred bar of the sniper reticle; a thin upright one and a thin level one make the
    /// cross.
    /// </summary>
    private static void Line(SceneObject parent, Vector2 size)
    {
        var l = UIFactory.CreateImage(parent, "Reticle", new Color(0f, 0f, 0f, 0.9f));
        l.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        l.RaycastTarget = false;
    }
}
