using System.Numerics;
using Valtrix.Engine;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Engine.UI.Touch;
using Valtrix.Game.Player;

namespace Valtrix.Content.Player;

/// <summary>
/// The on-screen controls of the phone layout, clickable with the mouse: a look area over the whole
/// screen, the joystick bottom left, run, jump, attack, reload and enter bottom right on foot, and the
/// car and helicopter panels (hidden until a vehicle shows them). Every button calls a handler of
/// <see cref="MyPlayerInput"/>; enter also holds "EnterCar" for the hold-to-confirm prompt.
/// </summary>
public static class PlayerControlsHud
{
    public const string OnFootPanelPath = "MainUI/DefaultUI";
    public const string VehiclePanelPath = "MainUI/VehicleUI";

    private static readonly Color Red = new(0.9f, 0.25f, 0.2f, 0.55f);
    private static readonly Color Blue = new(0.25f, 0.5f, 0.95f, 0.5f);
    private static readonly Color Grey = new(1f, 1f, 1f, 0.3f);

    /// <summary>Builds the controls under the canvas's on-foot and vehicle panels (or a canvas of their own).</summary>
    public static MyPlayerInput Build(World world, SceneObject? canvas)
    {
        canvas ??= UIFactory.CreateCanvas(world, "ControlsCanvas", sortOrder: 5).Object;
        var onFoot = canvas.Transform.Find(OnFootPanelPath)?.Object ?? Panel(canvas, "DefaultUI");
        var vehicles = canvas.Transform.Find(VehiclePanelPath)?.Object ?? Panel(canvas, "VehicleUI");

        // On the main HUD, so hiding it (pause, game over, photos) releases every held control.
        var hudObject = new SceneObject("PlayerInput", world);
        hudObject.Transform.SetParent((canvas.Transform.Find("MainUI") ?? canvas.Transform), worldPositionStays: false);
        var input = hudObject.AddComponent<MyPlayerInput>();
        hudObject.AddComponent<PhysicalControls>(p => p.input = input);

        var round = new Sprite(Texture.Circle(128, Color.White, 0.08f)) { Name = "Round" };

        // The look area lies under every other control, so a drag on free screen turns the view.
        var look = UIFactory.CreateLookArea(onFoot, "LookArea");
        look.Object.GetComponent<RectTransform>()!.Stretch();
        look.Object.Transform.SetSiblingIndex(0);
        input.lookArea = look;

        var stick = UIFactory.CreateJoystick(onFoot, "Joystick", round);
        stick.Object.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(170f, -170f), new Vector2(230f, 230f), new Vector2(0.5f, 0.5f));
        stick.Moved += input.OnJoystickMove;
        stick.MoveEnded += input.OnJoyStickMoveEnd;

        var attack = Round(onFoot, "Attack", "FIRE", round, Red, new Vector2(-150f, -150f), 150f);
        attack.Down += input.OnAttackDown;
        attack.Up += input.OnAttackUP;
        var attackIcon = UIFactory.CreateImage(attack.Object, "Icon", new Color(1f, 1f, 1f, 0.8f));
        attackIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        attackIcon.RaycastTarget = false;
        attackIcon.Enabled = false;
        input.imgAttackIcon = attackIcon;

        var jump = Round(onFoot, "Jump", "JUMP", round, Grey, new Vector2(-320f, -90f), 100f);
        jump.Down += input.OnJumpClick;
        var run = Round(onFoot, "Run", "RUN", round, Grey, new Vector2(-300f, -230f), 100f);
        run.Down += input.OnRunDown;
        run.Up += input.OnRunUp;
        var reload = Round(onFoot, "Reload", "R", round, Grey, new Vector2(-120f, -310f), 80f);
        reload.Clicked += input.OnReloadClick;
        reload.Object.SetActive(false);
        input.btReload = reload.Object;

        // Enter holds the named button the hold-to-confirm prompt reads; its click reaches
        // the handler through the named button, as the F key does.
        var enter = Round(onFoot, "EnterCar", "ENTER", round, Blue, new Vector2(-120f, -430f), 90f);
        enter.ButtonName = PhysicalControls.EnterCar;
        enter.Object.SetActive(false);
        input.btEnterCar = enter.Object;
        var bike = Round(onFoot, "EnterBike", "BIKE", round, Blue, new Vector2(-230f, -430f), 80f);
        bike.Clicked += input.OnBikeClick;
        bike.Object.SetActive(false);
        input.btEnterBike = bike.Object;
        var boat = Round(onFoot, "EnterBoat", "BOAT", round, Blue, new Vector2(-330f, -430f), 80f);
        boat.Clicked += input.OnBoatClick;
        boat.Object.SetActive(false);
        input.btEnterBoat = boat.Object;
        var heli = Round(onFoot, "EnterHelicopter", "HELI", round, Blue, new Vector2(-430f, -430f), 80f);
        heli.Clicked += input.OnCarClick;
        heli.Object.SetActive(false);
        input.btHelicopter = heli.Object;
        input.playerView = onFoot;

        BuildCarPanel(vehicles, input, round);
        BuildHelicopterPanel(vehicles, input, round);
        return input;
    }

    private static void BuildCarPanel(SceneObject vehicles, MyPlayerInput input, Sprite round)
    {
        var car = Panel(vehicles, "CarControls");
        car.GetComponent<Image>()!.RaycastTarget = false;
        var left = Square(car, "Left", "<", new Vector2(0f, 1f), new Vector2(110f, -110f));
        left.Down += input.OnCarLeftDown;
        left.Up += input.OnCarLeftUp;
        var right = Square(car, "Right", ">", new Vector2(0f, 1f), new Vector2(260f, -110f));
        right.Down += input.OnCarRightDown;
        right.Up += input.OnCarRightUp;
        var gas = Square(car, "Gas", "GAS", new Vector2(1f, 1f), new Vector2(-110f, -110f));
        gas.Down += input.OnGasDown;
        gas.Up += input.OnGasUp;
        var brake = Square(car, "Brake", "BRAKE", new Vector2(1f, 1f), new Vector2(-260f, -110f));
        brake.Down += input.OnBreakDown;
        brake.Up += input.OnBreakUp;
        var handbrake = Round(car, "Handbrake", "HB", round, Grey, new Vector2(-185f, -250f), 80f);
        handbrake.Down += input.OnBreakPress;
        handbrake.Up += input.OnBreakRelease;
        var water = Round(car, "Water", "WATER", round, Blue, new Vector2(-330f, -250f), 80f);
        water.Down += input.OnWaterPress;
        water.Up += input.OnWaterRelease;
        water.Object.SetActive(false);
        input.btWater = water.Object;
        AddCommonVehicleButtons(car, input, round);
        input.carView = car;
        car.SetActive(false);
    }

    private static void BuildHelicopterPanel(SceneObject vehicles, MyPlayerInput input, Sprite round)
    {
        var heli = Panel(vehicles, "HelicopterControls");
        heli.GetComponent<Image>()!.RaycastTarget = false;
        var left = Square(heli, "Left", "<", new Vector2(0f, 1f), new Vector2(90f, -170f));
        left.Down += input.OnHelicopterLeftPress;
        left.Up += input.OnHelicopterLeftRelease;
        var right = Square(heli, "Right", ">", new Vector2(0f, 1f), new Vector2(250f, -170f));
        right.Down += input.OnHelicopterRightPress;
        right.Up += input.OnHelicopterRightRelease;
        var up = Square(heli, "Up", "UP", new Vector2(0f, 1f), new Vector2(170f, -260f));
        up.Down += input.OnHelicopterUpPress;
        up.Up += input.OnHelicopterUpRelease;
        var down = Square(heli, "Down", "DOWN", new Vector2(0f, 1f), new Vector2(170f, -80f));
        down.Down += input.OnHelicopterDownPress;
        down.Up += input.OnHelicopterDownRelease;
        var forward = Square(heli, "Forward", "FWD", new Vector2(1f, 1f), new Vector2(-110f, -110f));
        forward.Down += input.OnHelicopterForwardPress;
        forward.Up += input.OnHelicopterForwardRelease;
        var fire = Round(heli, "Fire", "FIRE", round, Red, new Vector2(-260f, -110f), 110f);
        fire.Clicked += input.OnHeliFireClick;
        input.btTankFire = fire.Object;
        AddCommonVehicleButtons(heli, input, round);
        input.helicopterView = heli;
        heli.SetActive(false);
    }

    private static void AddCommonVehicleButtons(SceneObject panel, MyPlayerInput input, Sprite round)
    {
        var exit = Round(panel, "Exit", "EXIT", round, Blue, new Vector2(-110f, -400f), 90f);
        exit.Clicked += input.OnCarExitClick;
        var camera = Round(panel, "Camera", "CAM", round, Grey, new Vector2(-230f, -400f), 80f);
        camera.Clicked += input.OnChangeCameraClick;
        input.btChangeCamera ??= camera.Object;
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var img = UIFactory.CreateImage(parent, name, Color.Clear);
        img.RaycastTarget = false;
        img.RectTransform.Stretch();
        return img.Object;
    }

    /// <summary>A round handler-only button pinned from the bottom-right corner.</summary>
    private static VirtualButton Round(SceneObject parent, string name, string label, Sprite round, Color colour, Vector2 offset, float size)
    {
        var b = UIFactory.CreateTouchButton(parent, name, "", label);
        var img = b.Object.GetComponent<Image>()!;
        img.Sprite = round;
        img.Color = colour;
        b.Object.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), offset, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return b;
    }

    private static VirtualButton Square(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset)
    {
        var b = UIFactory.CreateTouchButton(parent, name, "", label);
        b.Object.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(130f, 130f), new Vector2(0.5f, 0.5f));
        return b;
    }
}
