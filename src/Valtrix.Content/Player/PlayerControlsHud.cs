using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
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
        input.btReload = HiddenClick(onFoot, "Reload", "R", round, Grey, new Vector2(-120f, -310f), 80f, input.OnReloadClick);

        // Enter holds the named button the hold-to-confirm prompt reads; its click reaches
        // the handler through the named button, as the F key does.
        var enter = Round(onFoot, "EnterCar", "ENTER", round, Blue, new Vector2(-120f, -430f), 90f);
        enter.ButtonName = PhysicalControls.EnterCar;
        enter.Object.SetActive(false);
        input.btEnterCar = enter.Object;
        input.btEnterBike = HiddenClick(onFoot, "EnterBike", "BIKE", round, Blue, new Vector2(-230f, -430f), 80f, input.OnCarClick);
        input.btEnterBoat = HiddenClick(onFoot, "EnterBoat", "BOAT", round, Blue, new Vector2(-330f, -430f), 80f, input.OnCarClick);
        input.btHelicopter = HiddenClick(onFoot, "EnterHelicopter", "HELI", round, Blue, new Vector2(-430f, -430f), 80f, input.OnCarClick);
        input.playerView = onFoot;

        BuildCarPanel(vehicles, input, round);
        BuildHelicopterPanel(vehicles, input, round);
        return input;
    }

    private static void BuildCarPanel(SceneObject vehicles, MyPlayerInput input, Sprite round)
    {
        var car = VehiclePanel(vehicles, "CarControls", input, round, new PadButton[]
        {
            new("Left", "<", new Vector2(0f, 1f), new Vector2(110f, -110f), input.OnCarLeftDown, input.OnCarLeftUp),
            new("Right", ">", new Vector2(0f, 1f), new Vector2(260f, -110f), input.OnCarRightDown, input.OnCarRightUp),
            new("Gas", "GAS", new Vector2(1f, 1f), new Vector2(-110f, -110f), input.OnGasDown, input.OnGasUp),
            new("Brake", "BRAKE", new Vector2(1f, 1f), new Vector2(-260f, -110f), input.OnBreakDown, input.OnBreakUp),
        });
        var handbrake = Round(car, "Handbrake", "HB", round, Grey, new Vector2(-185f, -250f), 80f);
        handbrake.Down += input.OnBreakPress;
        handbrake.Up += input.OnBreakRelease;
        var water = Round(car, "Water", "WATER", round, Blue, new Vector2(-330f, -250f), 80f);
        water.Down += input.OnWaterPress;
        water.Up += input.OnWaterRelease;
        water.Object.SetActive(false);
        input.btWater = water.Object;
        // The tank's gun; hidden until a tank's weapon shows it.
        var fire = Round(car, "TankFire", "FIRE", round, Red, new Vector2(-420f, -110f), 110f);
        fire.Clicked += input.OnHeliFireClick;
        fire.Object.SetActive(false);
        input.btTankFire = fire.Object;
        car.AddComponent<Game.Core.Hud.CarView>(v => v.btTankFire = fire.Object);
        input.carView = car;
    }

    private static void BuildHelicopterPanel(SceneObject vehicles, MyPlayerInput input, Sprite round)
    {
        var heli = VehiclePanel(vehicles, "HelicopterControls", input, round, new PadButton[]
        {
            new("Left", "<", new Vector2(0f, 1f), new Vector2(90f, -170f), input.OnHelicopterLeftPress, input.OnHelicopterLeftRelease),
            new("Right", ">", new Vector2(0f, 1f), new Vector2(250f, -170f), input.OnHelicopterRightPress, input.OnHelicopterRightRelease),
            new("Up", "UP", new Vector2(0f, 1f), new Vector2(170f, -260f), input.OnHelicopterUpPress, input.OnHelicopterUpRelease),
            new("Down", "DOWN", new Vector2(0f, 1f), new Vector2(170f, -80f), input.OnHelicopterDownPress, input.OnHelicopterDownRelease),
            new("Forward", "FWD", new Vector2(1f, 1f), new Vector2(-110f, -110f), input.OnHelicopterForwardPress, input.OnHelicopterForwardRelease),
        });
        var fire = Round(heli, "Fire", "FIRE", round, Red, new Vector2(-260f, -110f), 110f);
        fire.Clicked += input.OnHeliFireClick;
        // Height and engine readout, top middle under the pause row.
        var gauge = UIFactory.CreateImage(heli, "Gauge", new Color(0.05f, 0.07f, 0.1f, 0.55f));
        gauge.RaycastTarget = false;
        gauge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(360f, 44f), new Vector2(0.5f, 0.5f));
        var height = UIFactory.CreateText(gauge.Object, "Height", "ALT 0 m", 24);
        height.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(170f, 40f), new Vector2(0.5f, 0.5f));
        var engine = UIFactory.CreateText(gauge.Object, "Engine", "ENGINE 0%", 24);
        engine.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-95f, 0f), new Vector2(170f, 40f), new Vector2(0.5f, 0.5f));
        heli.AddComponent<Valtrix.Game.Vehicles.Helicopters.HelicopterGauge>(g =>
        {
            g.heightText = height;
            g.engineText = engine;
        });
        input.helicopterView = heli;
    }

    /// <summary>A held square button of a vehicle panel: pressed while a finger stays on it.</summary>
    private readonly record struct PadButton(string Name, string Label, Vector2 Anchor, Vector2 Offset, Action Down, Action Up);

    /// <summary>A vehicle's control panel with its held buttons and the exit and camera buttons; hidden until a vehicle shows it.</summary>
    private static SceneObject VehiclePanel(SceneObject vehicles, string name, MyPlayerInput input, Sprite round, PadButton[] pad)
    {
        var panel = Panel(vehicles, name);
        foreach (var p in pad)
        {
            var b = Square(panel, p.Name, p.Label, p.Anchor, p.Offset);
            b.Down += p.Down;
            b.Up += p.Up;
        }
        AddCommonVehicleButtons(panel, input, round);
        panel.SetActive(false);
        return panel;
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

    /// <summary>A round click button that stays hidden until weapons or vehicle entry show it.</summary>
    private static SceneObject HiddenClick(SceneObject parent, string name, string label, Sprite round, Color colour, Vector2 offset, float size, Action click)
    {
        var b = Round(parent, name, label, round, colour, offset, size);
        b.Clicked += click;
        b.Object.SetActive(false);
        return b.Object;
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
