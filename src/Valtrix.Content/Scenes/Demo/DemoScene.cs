/*
 * Builds a showcase world out of meshes, textures and materials made in code. Build sets the fog,
 * then places lights, ground, random blocks, primitives, effects, camera and sound, and finally
 * hands the DemoOrbitCamera to BuildHud. The HUD's slider and pause button write to that
 * component, which reads the values on each late update, so the camera has to exist before the
 * HUD. After the build, the motion comes from the attached behaviours.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Color = Valtrix.Engine.Rendering.Color;

namespace Valtrix.Content.Scenes.Demo;

/// <summary>
/// Stands in until the city exists: a checkered ground, rows of lit blocks, primitives, a
/// particle fountain, a trail and a route line, a sun and two lamps, an orbiting camera and a
/// HUD with a button, a slider, text and the touch controls.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = 40;
        settings.FogEnd = 220;

        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = QuaternionX.Euler(50, 30, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.95f, 0.85f);
        sunLight.Intensity = 0.9f;

        var ground = new SceneObject("Ground", world) { Tag = "Ground" };
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshFactory.Plane(200, 200, 8, 20);
        groundRenderer.Material = new Material(Color.White)
        {
            Name = "Ground",
            MainTexture = Texture.Checker(64, 2, new Color(0.36f, 0.52f, 0.3f), new Color(0.31f, 0.46f, 0.26f)),
        };
        groundRenderer.Static = true;

        // Blocks: static, so the host batches them per material.
        var box = MeshFactory.Box();
        // One box mesh and these four materials serve all the blocks, so the static batches stay
        // few; a new Material per block would split them up.
        var palette = new[]
        {
            new Material(new Color(0.85f, 0.35f, 0.3f)) { Name = "Brick" },
            new Material(new Color(0.3f, 0.55f, 0.85f)) { Name = "Glass" },
            new Material(new Color(0.9f, 0.8f, 0.45f)) { Name = "Sand" },
            new Material(new Color(0.75f, 0.75f, 0.78f)) { Name = "Concrete" },
        };
        // The seed follows the frame count at build time, so the same count gives the same blocks:
        // a build at frame 0 uses seed 42.
        var rnd = new SeededRandom(world.Time.FrameCount + 42);
        for (int gx = -4; gx <= 4; gx++)
            for (int gz = -4; gz <= 4; gz++)
            {
                // Leaves the nine central cells of the 81 free for the primitives, lamps and
                // moving pieces.
                if (Math.Abs(gx) <= 1 && Math.Abs(gz) <= 1) continue;
                // Drawn before the ring test, so a cell skipped below still uses up one random
                // number; moving this line would change the later blocks.
                float h = rnd.Range(2f, 14f);
                // Keep the camera's orbit (radius 24 at 9 m) out of the blocks, or a view can be all wall.
                float ring = MathF.Abs(MathF.Sqrt(gx * gx + gz * gz) * 12f - 24f);
                // The value is the distance from the cell's centre to the orbit. Cell (2,1) is
                // 26.8 from the middle, 2.8 off the orbit, and is skipped; cell (2,2) is 33.9 out,
                // 9.9 off, and gets a block. Twelve cells fall out this way, leaving 60 blocks.
                // The 24 repeats DemoOrbitCamera's starting Radius, so change both together.
                if (ring < 6f) continue;
                var b = new SceneObject($"Block {gx},{gz}", world);
                // The box scales about its centre, so half the height sets its base on the ground:
                // h = 10 puts the centre at 5.
                b.Transform.Position = new Vector3(gx * 12, h / 2, gz * 12);
                b.Transform.LocalScale = new Vector3(rnd.Range(4f, 8f), h, rnd.Range(4f, 8f));
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = palette[rnd.Range(0, palette.Length)];
                r.Static = true;
            }

        // A marker of each primitive near the middle, and the moving pieces.
        void Prim(string name, Mesh mesh, Vector3 at, Color c, bool spin)
        {
            var o = new SceneObject(name, world);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(c) { Name = name };
            if (spin) o.AddComponent<DemoSpin>();
        }
        Prim("Cylinder", MeshFactory.Cylinder(0.6f, 2f), new Vector3(-4, 1, 3), new Color(0.95f, 0.55f, 0.2f), false);
        Prim("Sphere", MeshFactory.Sphere(1f), new Vector3(0, 1, 5), new Color(0.9f, 0.9f, 0.95f), false);
        Prim("Capsule", MeshFactory.Capsule(0.5f, 2f), new Vector3(4, 1, 3), new Color(0.5f, 0.85f, 0.5f), false);
        Prim("Spinner", MeshFactory.Box(1.5f, 1.5f, 1.5f), new Vector3(0, 2.5f, -3), new Color(0.95f, 0.25f, 0.55f), true);

        var fountain = new SceneObject("Fountain", world);
        fountain.Transform.Position = new Vector3(-8, 0.2f, -6);
        var ps = fountain.AddComponent<ParticleSystem>();
        // At 60 particles a second living 1.6 seconds, about 96 are alive at once. The end colour
        // has alpha 0, so they fade out instead of vanishing abruptly.
        ps.EmissionRate = 60;
        ps.StartSpeed = 6;
        ps.StartLifetime = 1.6f;
        ps.StartSize = 0.35f;
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(0.55f, 0.8f, 1f, 0.9f);
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.ConeAngle = 15;

        var lampA = new SceneObject("Lamp A", world);
        lampA.Transform.Position = new Vector3(-3, 1.5f, 0);
        var la = lampA.AddComponent<Light>();
        la.Type = LightType.Point; la.Color = new Color(1f, 0.5f, 0.2f); la.Range = 9; la.Intensity = 1.4f;
        var lampB = new SceneObject("Lamp B", world);
        lampB.Transform.Position = new Vector3(5, 1.5f, 6);
        var lb = lampB.AddComponent<Light>();
        lb.Type = LightType.Point; lb.Color = new Color(0.3f, 0.6f, 1f); lb.Range = 9; lb.Intensity = 1.4f;

        var runner = new SceneObject("Runner", world);
        var rr = runner.AddComponent<MeshRenderer>();
        rr.Mesh = MeshFactory.Sphere(0.35f);
        rr.Material = new Material(new Color(1f, 0.9f, 0.2f)) { Emission = new Color(0.4f, 0.35f, 0f) };
        // DemoCircler sets the position on every update, so the runner needs none here. It covers
        // 1.3 radians a second on a circle of radius 7, so the 1.2 second trail spans roughly a
        // quarter of a lap.
        runner.AddComponent<DemoCircler>();
        var trail = runner.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.5f;
        trail.StartColor = new Color(1f, 0.85f, 0.2f, 0.9f);
        trail.EndColor = new Color(1f, 0.3f, 0.1f, 0f);

        var route = new SceneObject("Route", world);
        var line = route.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-6, 0.1f, -2), new Vector3(-2, 0.1f, 8), new Vector3(6, 0.1f, 9), new Vector3(9, 0.1f, 0) });
        line.StartWidth = line.EndWidth = 0.4f;
        line.StartColor = new Color(0.2f, 0.9f, 1f, 0.9f);
        line.EndColor = new Color(0.9f, 0.2f, 1f, 0.9f);

        var camObj = new SceneObject("Main Camera", world) { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        // Reaches past FogEnd at 220, so things are fully fogged before the far plane cuts them
        // off.
        cam.FarClipPlane = 400;
        camObj.AddComponent<AudioListener>();
        var orbit = camObj.AddComponent<DemoOrbitCamera>();

        var hum = new SceneObject("Hum", world);
        var src = hum.AddComponent<AudioSource>();
        src.Clip = ClipSynth.EngineLoop();
        src.Loop = true;
        src.Volume = 0.15f;
        src.SpatialBlend = 1f;
        src.PlayOnAwake = true;

        BuildHud(world, orbit);
    }

    private static void BuildHud(World world, DemoOrbitCamera orbit)
    {
        var canvas = UIFactory.CreateCanvas(world, "HUD");
        var root = canvas.Object;

        var panel = UIFactory.CreateImage(root, "Panel", new Color(0.08f, 0.09f, 0.12f, 0.78f));
        // Place takes an anchor, an offset and a size. Y runs downwards, so (0, 0) is the top left
        // corner and (1, 1) the bottom right, and widgets at the bottom or right use negative
        // offsets to move inwards.
        panel.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(360, 210));

        var title = UIFactory.CreateText(panel.Object, "Title", "<b>Valtrix</b> <color=#ffcc33>demo</color>", 30, TextAnchor.UpperLeft);
        title.RectTransform.Place(Vector2.Zero, new Vector2(16, 12), new Vector2(330, 40));

        var info = UIFactory.CreateText(panel.Object, "Info", "", 18, TextAnchor.UpperLeft);
        info.RectTransform.Place(Vector2.Zero, new Vector2(16, 52), new Vector2(330, 26));
        info.Color = new Color(0.85f, 0.88f, 0.95f);

        var sliderLabel = UIFactory.CreateText(panel.Object, "Speed Label", "Camera speed", 18, TextAnchor.MiddleLeft);
        sliderLabel.RectTransform.Place(Vector2.Zero, new Vector2(16, 86), new Vector2(200, 24));
        // Starts at the camera's present speed, 12 by default, so the handle matches what is on
        // screen. At 0 the automatic turn stops.
        var slider = UIFactory.CreateSlider(panel.Object, "Speed", 0, 40, orbit.DegreesPerSecond);
        slider.RectTransform.Place(Vector2.Zero, new Vector2(16, 114), new Vector2(328, 18));
        slider.ValueChanged += v => orbit.DegreesPerSecond = v;

        var button = UIFactory.CreateButton(panel.Object, "Pause Orbit", "Pause orbit");
        button.RectTransform.Place(Vector2.Zero, new Vector2(16, 148), new Vector2(200, 44));
        var label = button.Object.GetComponentInChildren<Text>()!;
        // Flips the state first and then words the label for the next click: after the first click
        // Paused is true and the button offers to resume. Pausing stops the automatic turn only;
        // keys and dragging still move the camera.
        button.Clicked += () =>
        {
            orbit.Paused = !orbit.Paused;
            label.Content = orbit.Paused ? "Resume orbit" : "Pause orbit";
        };

        var health = UIFactory.CreateImage(root, "Health", new Color(0.9f, 0.2f, 0.25f));
        health.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 24), new Vector2(260, 22));
        health.Type = ImageType.Filled;
        health.FillAmount = 0.72f;
        var money = UIFactory.CreateText(root, "Money", "<color=#66ff88>$</color> 12,500", 28, TextAnchor.MiddleRight);
        money.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 56), new Vector2(260, 36));
        money.Shadow = 2;

        var brief = UIFactory.CreateText(root, "Brief",
            "Drive the camera with <b>WASD</b> or the stick, drag to look. <color=#ffcc33>Jump</color> and <color=#66ddff>Car</color> press the same buttons as Space and F.",
            20, TextAnchor.LowerCenter);
        brief.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(520, 80));
        brief.WordWrap = true;
        brief.Shadow = 1.5f;

        // The touch kit, so mouse and touch drive the same names as the keys.
        var round = new Sprite(Texture.Circle(128, Color.White, 0.08f));
        var look = UIFactory.CreateLookArea(root, "Look Area");
        look.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 360));
        // Moves the look area ahead of its siblings, so that the panel, buttons and stick lie on
        // top of it and get the pointer first.
        look.Object.Transform.SetSiblingIndex(0);
        var stick = UIFactory.CreateJoystick(root, "Joystick", round);
        stick.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(180, 180));
        var jump = UIFactory.CreateTouchButton(root, "Jump", "Jump", "Jump");
        jump.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(110, 110));
        jump.Object.GetComponent<Image>()!.Sprite = round;
        // The second text is the input name, the third the caption. DemoHudReadout polls GameInput
        // for the same "EnterCar", so the two names must match.
        var enter = UIFactory.CreateTouchButton(root, "Enter Car", "EnterCar", "Car");
        enter.RectTransform.Place(new Vector2(1, 1), new Vector2(-170, -60), new Vector2(84, 84));
        enter.Object.GetComponent<Image>()!.Sprite = round;

        root.AddComponent<DemoHudReadout>().Info = info;
    }
}
