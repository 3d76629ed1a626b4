using System.Numerics;
using System.Text.RegularExpressions;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.TestKit;
using Xunit;
using Xunit.Abstractions;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>What the window's side of a frame (host, input, drawing) allocates once the scene is loaded.</summary>
public class WindowAllocationTests
{
    private readonly ITestOutputHelper _out;
    public WindowAllocationTests(ITestOutputHelper output) => _out = output;

    private static SceneObject Prop(World world, Vector3 at, Mesh mesh, Material material)
    {
        var o = new SceneObject("Prop", world);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static SceneObject Person(World world, Vector3 at)
    {
        var root = new SceneObject("Person", world);
        root.Transform.Position = at;
        var b0 = new SceneObject("Upper", world).Transform;
        var b1 = new SceneObject("Lower", world).Transform;
        b0.SetParent(root.Transform, worldPositionStays: false);
        b1.SetParent(b0, worldPositionStays: false);
        b1.LocalPosition = new Vector3(0, -0.6f, 0);
        var builder = new MergedMeshBuilder(keepUVs: false);
        builder.Add(MeshFactory.Box(0.5f, 0.6f, 0.3f), Matrix4x4.Identity, new Color(0.8f, 0.2f, 0.2f), 0);
        builder.Add(MeshFactory.Cylinder(0.15f, 0.6f, 10), Matrix4x4.Identity, new Color(0.2f, 0.2f, 0.8f), 1);
        root.AddComponent(new SkinnedMeshRenderer { Mesh = builder.Build("Person"), Material = new Material(Color.White), Bones = new[] { b0, b1 } });
        return root;
    }

    [DisplayFact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Pooled_things_coming_into_view_a_changing_lamp_mesh_and_a_ticking_label_cost_the_window_no_allocation()
    {
        var world = new World(new ManualClock(), PreferenceStore.InMemory());
        var cam = new SceneObject("Cam", world) { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -12);
        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = Valtrix.Engine.Mathematics.QuaternionX.Euler(50, 30, 0);
        sun.AddComponent<Light>();
        Prop(world, new Vector3(0, -1, 10), MeshFactory.Box(40, 0.2f, 40), new Material(Color.Grey)).GetComponent<MeshRenderer>()!.Static = true;

        // A textured sign in view from the start: the first textured draw of the process binds its native calls.
        Prop(world, new Vector3(-5, 3, 6), MeshFactory.Box(), new Material(Color.White) { MainTexture = new Texture(8, 8) });

        // Switched off at load, as the city's spare cars and walkers are: each a mesh of its own.
        var pool = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
            pool.Add(Prop(world, new Vector3(i % 12 - 6, i / 12 * 0.6f, 4 + i % 5), MeshFactory.Box(0.4f, 0.4f, 0.4f), new Material(new Color(i / 120f, 0.6f, 0.3f))));
        for (int i = 0; i < 12; i++) pool.Add(Person(world, new Vector3(i - 6, 1, 2)));
        var picture = new Texture(16, 16);
        pool.Add(Prop(world, new Vector3(3, 2, 1), MeshFactory.Box(), new Material(Color.White) { MainTexture = picture }));
        pool.Add(Prop(world, new Vector3(-3, 2, 1), MeshFactory.Sphere(0.8f, 24, 32), new Material(Color.Green)));
        foreach (var o in pool) o.SetActive(false);

        // A lamp mesh whose colours change every frame, as a district's signal lamps do at each light change.
        var lamp = MeshFactory.Box(0.3f, 0.9f, 0.3f);
        lamp.Colors = new Color[lamp.Vertices.Length];
        Prop(world, new Vector3(0, 2, 3), lamp, new Material(Color.White) { Emission = new Color(0.5f, 0.5f, 0.5f) });

        // A label that shows a new one of its kept texts every frame, as a gauge or a timer does.
        var canvas = UIFactory.CreateCanvas(world);
        var label = UIFactory.CreateText(canvas.Object, "Gauge", "ALT 0 m", 28);
        label.RectTransform.Place(new Vector2(20, 20), Vector2.Zero, new Vector2(400, 60));
        var texts = Enumerable.Range(0, 200).Select(i => $"ALT {i} m, ENGINE {100 - i % 100}%").ToArray();

        int frame = 0;
        void Frame()
        {
            frame++;
            label.Content = texts[frame % texts.Length];
            var c = frame % 2 == 0 ? Color.Red : Color.Green;
            for (int i = 0; i < lamp.Colors.Length; i++) lamp.Colors[i] = c;
            lamp.MarkChanged();
        }

        using var host = new WindowHost(world, new WindowOptions { Unthrottled = true, Audio = false, BeforeFrame = Frame });
        host.Open();
        for (int i = 0; i < 10; i++) host.Step();
        int trianglesBefore = host.Renderer!.Triangles;
        foreach (var o in pool) o.SetActive(true);

        AllocationBlame.Start();
        for (int i = 0; i < 40; i++) host.Step();
        AllocationBlame.Stop();

        var w = new StringWriter();
        AllocationBlame.Print(w);
        _out.WriteLine(w.ToString());
        _out.WriteLine($"triangles {trianglesBefore} -> {host.Renderer.Triangles}, {host.Renderer.DrawCalls} draws");
        Assert.True(host.Renderer.Triangles > trianglesBefore + 1000, "the pool did not come into view");
        var windowSide = AllocationBlame.Entries.Where(e => e.Key is string s && (s.StartsWith("render:") || s is "drawing" or "window host" or "input")).ToList();
        Assert.True(windowSide.Count == 0, "the window's side allocated: " + string.Join(", ", windowSide.Select(e => $"{e.Key} {e.Value.Bytes} B in {e.Value.Calls} frames")));
    }

    /// <summary>Runs the built game with the allocation census on; its output.</summary>
    private string RunCensus(TempFolder tmp, params string[] args)
    {
        var (exit, stdout, stderr) = GameProcess.Run(args.Concat(new[] { "--data-dir", tmp.Path }), psi =>
        {
            psi.Environment["VALTRIX_ALLOC_BLAME"] = "1";
            psi.Environment["VALTRIX_START_TIME"] = "0.45";
            psi.Environment.Remove("VALTRIX_FRAME_PROFILE");
        }, timeoutMs: 300_000);
        _out.WriteLine(stdout);
        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        return stdout;
    }

    /// <summary>The census lines booked to the window's own stages: "bytes calls largest (frame) who".</summary>
    private static List<(string Who, long Bytes)> WindowStages(string census) =>
        Regex.Matches(census, @"^(\d+)\s+\d+\s+\d+\s+\(\s*\d+\)\s+(.+?)\s*$", RegexOptions.Multiline)
            .Select(m => (Who: m.Groups[2].Value, Bytes: long.Parse(m.Groups[1].Value)))
            .Where(e => e.Who.StartsWith("render:") || e.Who is "drawing" or "window host" or "input")
            .ToList();

    [DisplayFact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Standing_at_the_spawn_with_the_hud_up_the_window_allocates_nothing()
    {
        using var tmp = new TempFolder();
        // The census books frames 300 to 1500: walkers and cars come and go, the lights change.
        string census = RunCensus(tmp, "--scene", "Scene_City 2", "--frames", "1500");
        Assert.Contains("bytes      calls", census);
        var window = WindowStages(census);
        Assert.True(window.Count == 0, "the window's side allocated: " + string.Join(", ", window.Select(e => $"{e.Who} {e.Bytes} B")));
    }

    [DisplayFact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void The_benchmark_route_in_a_window_allocates_next_to_nothing_per_frame()
    {
        using var tmp = new TempFolder();
        string census = RunCensus(tmp, "--benchmark");
        var m = Regex.Match(census, @"allocated per frame: (\d+) bytes");
        Assert.True(m.Success, "no allocation line");
        int perFrame = int.Parse(m.Groups[1].Value);
        // The half minute round the ring sees a few game events (a daily mission's progress, a spawn
        // wave, a crash) of a kilobyte or so; the window's side adds nothing. It was 600-1000 bytes.
        Assert.True(perFrame < 64, $"{perFrame} bytes per frame; who:\n" + census[(census.IndexOf("bytes      calls", StringComparison.Ordinal) is var i and >= 0 ? i : 0)..]);
    }
}
