/*
 * Hangs three kinds of player-facing extras under one "TriggerZones" object parented to the city's
 * root. Build puts the welcome lines on that object itself, then passes it to Message for the dock
 * note and, if the layout has a park, to VideoScreen. Both helpers pair an invisible trigger box
 * with something to see, and hand the trigger component the object it works with. Positions come
 * from the city's layout, so that must be complete before Build runs.
 */
using System.Numerics;
using Valtrix.Content.Templates;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;
using Valtrix.Game.Core.Triggers;

namespace Valtrix.Content.City;

/// <summary>The small zones placed about town: a note at the dock and a video screen in a park; the greeting at the start.</summary>
public static class CityTriggerZones
{
    public const string WelcomeText = "Welcome to Valtrix. Esc pauses, F10 takes a code.";
    public const string KeyHintsText = "W A S D move, Shift runs, Space jumps, F takes a car";
    public const string DockText = "The dock: boats tie up at the far end.";

    public static void Build(World world, CityObjects city)
    {
        var root = new SceneObject("TriggerZones", world);
        root.Transform.SetParent(city.Root.Transform);
        var layout = city.Layout;
        var marker = EffectTemplates.CubeMesh();
        var markerMat = new Material(new Color(0.3f, 0.7f, 1f, 0.6f)) { Name = "ZoneMarker", Emission = new Color(0.1f, 0.3f, 0.5f) };

        // Shown as the city appears: a zone by the spawn was hidden behind a floor slab.
        root.AddComponent<WelcomeMessage>(m => { m.lines.Add(WelcomeText); m.lines.Add(KeyHintsText); });
        var w = layout.Water;
        // X and height are fixed; only Z follows the dock. With DockMax.Z at 50 the centre is 46,
        // and the 4 m deep box spans 44 to 48.
        Message(world, root, "DockZone", new Vector3(0f, 1f, w.DockMax.Z - 4f), DockText, marker, markerMat);

        // The first park in layout order gets the screen; a layout with none simply goes without.
        var park = layout.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Park);
        if (park != null) VideoScreen(world, root, park);
    }

    private static void Message(World world, SceneObject root, string name, Vector3 at, string text, Mesh marker, Material markerMat)
    {
        var zone = new SceneObject(name, world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(root.Transform);
        zone.Transform.Position = at;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 2.5f, 4f) });
        var inner = new SceneObject("Marker", world);
        inner.Transform.SetParent(zone.Transform, worldPositionStays: false);
        inner.Transform.LocalScale = new Vector3(0.6f, 0.05f, 0.6f);
        // Local to the zone, whose centre is at height 1 for the dock, so the marker lies at about
        // 0.1.
        inner.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        inner.AddComponent(new MeshRenderer { Mesh = marker, Material = markerMat, CastShadows = false });
        zone.AddComponent<MessageTrigger>(t => { t.innerObj = inner; t.questionText = text; });
    }

    private static void VideoScreen(World world, SceneObject root, CityBlock park)
    {
        var screenObj = new SceneObject("VideoScreen", world);
        screenObj.Transform.SetParent(root.Transform);
        // The origin is 4 m above the park's surface because the pole below reaches down to -4;
        // change both together.
        screenObj.Transform.Position = new Vector3(park.Center.X, park.Max.Y + 4f, park.Min.Z + 8f);
        var frame = new MeshBuilder("ScreenFrame");
        frame.Box(new Vector3(-0.2f, -4f, -0.2f), new Vector3(0.2f, -1.2f, 0.2f), CityPalette.Pole);
        frame.Box(new Vector3(-3.2f, -1.4f, -0.15f), new Vector3(3.2f, 2.2f, 0.15f), CityPalette.Pole);
        var frameObj = new SceneObject("Frame", world);
        frameObj.Transform.SetParent(screenObj.Transform, worldPositionStays: false);
        frameObj.AddComponent(new MeshRenderer { Mesh = frame.Build()[0], Material = CityPalette.VertexColoured("ScreenFrame") });
        var panel = new MeshBuilder("ScreenPanel");
        // Facing north, toward the lawn where people stand.
        panel.Quad(new Vector3(3f, -1.2f, 0.17f), new Vector3(3f, 2f, 0.17f), new Vector3(-3f, 2f, 0.17f), new Vector3(-3f, -1.2f, 0.17f), Color.White);
        var panelObj = new SceneObject("Panel", world);
        panelObj.Transform.SetParent(screenObj.Transform, worldPositionStays: false);
        var renderer = panelObj.AddComponent(new MeshRenderer { Mesh = panel.Build()[0], Material = new Material(new Color(0.05f, 0.05f, 0.06f)) { Name = "ScreenPanel" } }) as MeshRenderer;
        // Must exist before the zone below, whose trigger keeps this reference to it.
        var loop = screenObj.AddComponent<LoopingScreen>(l => l.screen = renderer);

        var zone = new SceneObject("VideoZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(root.Transform);
        zone.Transform.Position = new Vector3(park.Center.X, park.Max.Y + 1.2f, park.Min.Z + 14f);
        // Centred 14 m in from the park's low-Z edge and 14 m deep, it covers 7 to 21 m, from just
        // behind the screen at 8 out across the lawn.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(16f, 3f, 14f) });
        zone.AddComponent<TriggerVideoPlayer>(t => t.vidPlayer = loop);
    }
}
