using System.Numerics;
using Raylib_cs;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Raylib.Shading;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using RL = Raylib_cs.Raylib;
using EngineColor = Valtrix.Engine.Rendering.Color;
using EngineMaterial = Valtrix.Engine.Rendering.Material;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Draws a world: sky, lit meshes (static ones merged into batches), particles, lines and
/// trails for each camera, then the UI, then carries out screenshot requests. The camera's
/// view matrix holds the one mirror from the engine's left-handed world to the GPU's
/// right-handed space, so model matrices and lighting stay in engine coordinates.
/// Below a render scale of 1 the 3D pass goes to a smaller target that is scaled up under the
/// full-resolution UI: software GL pays per pixel filled.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderSystem, IDisposable
{
    private readonly World _world;
    private readonly RenderScene _scene;
    private readonly RenderSettings _settings;
    private readonly QualitySettings _quality;
    private readonly GpuResources _gpu = new();
    private readonly LitShaderSet _shaders = new();
    private readonly RenderStats _stats;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private int _passWidth, _passHeight;
    private float _passScale = 1f;
    private readonly Vector4[] _palette = new Vector4[LitShaderSource.MaxBones * 3];
    /// <summary>Measuring aid: every surface unlit (VALTRIX_RENDER_FLAT=1), to price the lighting against a flat draw.</summary>
    private readonly bool _flat = Environment.GetEnvironmentVariable("VALTRIX_RENDER_FLAT") == "1";
    private readonly MeshDrawer _drawer;
    // Sized for a busy street view, so the lists do not grow in play.
    private readonly List<OpaqueDraw> _opaque = new(256);
    /// <summary>
    /// People and cars first (they stand nearest and hide the street behind them), then the rest near
    /// to far so the depth test rejects hidden pixels before they are shaded, the ground last.
    /// </summary>
    private static readonly Comparison<OpaqueDraw> DrawOrder = static (a, b) =>
        a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Distance.CompareTo(b.Distance);
    private readonly record struct OpaqueDraw(int Rank, float Distance, Valtrix.Engine.Rendering.Mesh? Mesh, EngineMaterial Material, Matrix4x4 World, SkinnedMeshRenderer? Skin, int Props = -1);
    private readonly DynamicBatcher _props = new();
    private readonly List<DynamicMeshBuffer> _propBuffers = new();
    private const int PeopleRank = 0, SceneRank = 1, UnderlayRank = 2;
    private static int RankOf(EngineMaterial m) => m.Underlay ? UnderlayRank : SceneRank;
    private readonly UIDrawer _ui;
    private readonly Texture2D _particleTexture;

    private List<StaticBatch> _batches = new();
    private int _batchRevision = -1;
    private readonly List<Camera> _cameras = new();
    private readonly List<TransparentDraw> _transparent = new(64);
    private readonly List<(float Distance, Light Light)> _pointCandidates = new(64);
    private static readonly Comparison<TransparentDraw> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct TransparentDraw(float Distance, Valtrix.Engine.Rendering.Mesh Mesh, EngineMaterial Material, Matrix4x4 World);
    private static readonly Comparison<(float, Light)> NearFirst = static (a, b) => a.Item1.CompareTo(b.Item1);
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    public RaylibRenderer(World world)
    {
        _world = world;
        _scene = RenderScene.Of(world);
        _settings = RenderSettings.Of(world);
        _quality = QualitySettings.Of(world);
        _stats = RenderStats.Of(world);
        _shaders.Warm();
        _drawer = new MeshDrawer(_shaders);
        _ui = new UIDrawer(_gpu);
        _particleTexture = _gpu.GetTexture(Texture.Circle(32, EngineColor.White, 0.6f));
    }

    /// <summary>Set by the host when a per-phase timing was asked for.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Called between the passes of a long draw so the host can read the devices meanwhile.</summary>
    public Action? BetweenPasses { get; set; }

    /// <summary>Draw calls issued in the last frame (meshes and batches).</summary>
    public int DrawCalls { get; private set; }
    public int CulledObjects { get; private set; }
    public int Triangles { get; private set; }

    // Numbers the frames drawn, for what a renderer notes of its cameras.
    private int _frame;

    public void Draw()
    {
        _frame++;
        DrawCalls = 0;
        CulledObjects = 0;
        Triangles = 0;
        Profile?.Mark(FrameProfile.Phase.Update);
        bool blame = AllocationBlame.Enabled;
        if (blame) AllocationBlame.Enter();
        _gpu.MeshUploads = _gpu.TextureUploads = 0;
        RL.BeginDrawing();
        RL.ClearBackground(Convert.ToRaylib(_settings.FogColor));
        Profile?.Mark(FrameProfile.Phase.Present);
        if (blame) { AllocationBlame.Exit("render: begin"); AllocationBlame.Enter(); }

        if (_batchRevision != _scene.StaticRevision || BatchesStale()) RebuildBatches();
        Profile?.Mark(FrameProfile.Phase.Batches);
        if (blame) { AllocationBlame.Exit("render: static batches"); AllocationBlame.Enter(); }

        _cameras.Clear();
        for (int i = 0; i < _scene.Cameras.Count; i++)
        {
            var c = _scene.Cameras[i];
            if (c.Enabled && c.Object.ActiveInHierarchy) _cameras.Add(c);
        }
        _cameras.Sort(ByDepth);
        BeginScenePass();
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i]);
        EndScenePass();
        _stats.DrawCalls = DrawCalls;
        _stats.Triangles = Triangles;
        _stats.Culled = CulledObjects;
        Rlgl.DrawRenderBatchActive();
        if (blame) { AllocationBlame.Exit("render: 3D pass"); AllocationBlame.Enter(); }
        BetweenPasses?.Invoke();
        Profile?.Mark(FrameProfile.Phase.World3D);
        if (blame) { AllocationBlame.Exit("render: input pump"); AllocationBlame.Enter(); }

        var list = UISystem.Of(_world).DrawList;
        var captures = CaptureQueue.Of(_world).Pending;
        _ui.Draw(list, 0, list.PhotoEnd);
        // Photos are taken before the overlays kept out of them are drawn.
        if (captures.Count > 0) TakeCaptures(captures, wholeScreen: false);
        _ui.Draw(list, list.PhotoEnd, list.Count);
        Rlgl.DrawRenderBatchActive();
        if (blame) { AllocationBlame.Exit("render: UI"); AllocationBlame.Enter(); }
        BetweenPasses?.Invoke();
        Profile?.Mark(FrameProfile.Phase.UI);
        if (blame) { AllocationBlame.Exit("render: input pump"); AllocationBlame.Enter(); }

        if (captures.Count > 0) TakeCaptures(captures, wholeScreen: true);
        captures.Clear();
        RL.EndDrawing();
        Profile?.CountUploads(_gpu.MeshUploads, _gpu.TextureUploads);
        Profile?.Mark(FrameProfile.Phase.Present);
        if (blame) AllocationBlame.Exit("render: present");
    }

    /// <summary>Points the 3D pass at the screen, or at a target of the render scale's size.</summary>
    private void BeginScenePass()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        float scale = _quality.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(sw * scale)), h = Math.Max(1, (int)MathF.Round(sh * scale));
        if (scale >= 0.999f || _cameras.Count == 0)
        {
            _passScale = 1f;
            _passWidth = sw;
            _passHeight = sh;
        }
        else
        {
            if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
            {
                if (_hasTarget) RL.UnloadRenderTexture(_target);
                _target = RL.LoadRenderTexture(w, h);
                RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _hasTarget = true;
            }
            _passScale = (float)w / sw;
            _passWidth = w;
            _passHeight = h;
            RL.BeginTextureMode(_target);
            RL.ClearBackground(Convert.ToRaylib(_settings.FogColor));
        }
        _stats.SceneWidth = _passWidth;
        _stats.SceneHeight = _passHeight;
    }

    private void EndScenePass()
    {
        if (_passScale >= 1f) return;
        RL.EndTextureMode();
        // Render textures are stored bottom-up: a negative source height flips them upright.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private bool BatchesStale()
    {
        for (int i = 0; i < _batches.Count; i++)
            if (_batches[i].SourcesChanged()) return true;
        return false;
    }

    private void RebuildBatches()
    {
        var old = _batches;
        _batches = StaticBatcher.Build(_scene.Renderers, _scene.StaticCellSize, old, _scene.StaticCellOrigin);
        _batchRevision = _scene.StaticRevision;
        // Merged meshes of dropped batches are ours alone: free their GPU copies now, not at exit.
        for (int i = 0; i < old.Count; i++)
            if (old[i].OwnsMesh && !_batches.Contains(old[i])) _gpu.Release(old[i].Mesh);
        PrepareAll();
    }

    private void TakeCaptures(List<CaptureRequest> captures, bool wholeScreen)
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].WholeScreen == wholeScreen) Capture(captures[i]);
    }

    private void Capture(CaptureRequest req)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(req.Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            if (req.SuperSize > 1) RL.ImageResize(ref img, img.Width * req.SuperSize, img.Height * req.SuperSize);
            bool ok = RL.ExportImage(img, Path.GetFullPath(req.Path));
            RL.UnloadImage(img);
            if (!ok) DebugLog.LogError($"Could not write the screenshot to {req.Path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugLog.LogError($"Could not write the screenshot to {req.Path}: {e.Message}");
        }
    }

    /// <summary>
    /// The sky gradient over the camera's viewport, drawn after the opaque meshes at the far end of the
    /// depth range: the depth test keeps it to the pixels nothing covers, where drawn first it was
    /// shaded under every building and then painted over.
    /// </summary>
    private void DrawSky(Camera cam, Valtrix.Engine.UI.Rect px)
    {
        // The horizon is where a far point straight ahead at eye height lands on screen.
        var t = cam.Transform;
        var flat = new Vector3(t.Forward.X, 0, t.Forward.Z);
        float horizon; // 0 at the viewport's top, 1 at its bottom
        if (flat.LengthSquared() < 1e-6f) horizon = t.Forward.Y < 0 ? -0.01f : 1.01f;
        else
        {
            var sp = cam.WorldToScreenPoint(t.Position + Vector3.Normalize(flat) * cam.FarClipPlane * 0.5f);
            horizon = px.Height > 0 ? (sp.Y - px.Y) / px.Height : 0.5f;
        }
        float hz = 1f - 2f * Math.Clamp(horizon, 0f, 1f);
        _settings.GetSkyColors(out var skyTop, out var skyHorizon, out var skyGround);
        // Below the horizon the ground covers the view; with fog on, the clear colour (the fog's) stands in
        // for the band wherever it does not.
        bool lowerBand = hz > -1f && !(_settings.Fog && _quality.Current.Fog);
        if (hz >= 1f && !lowerBand) return;

        // Clip-space corners: no view, no projection (set directly; a pushed model-view would only
        // add a CPU-side transform on top of the camera's).
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        if (hz < 1f) Band(1f, hz, Convert.ToRaylib(skyTop), Convert.ToRaylib(skyHorizon));
        if (lowerBand) Band(hz, -1f, Convert.ToRaylib(skyHorizon), Convert.ToRaylib(skyGround));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
    }

    /// <summary>Just short of the far plane, so anything drawn there stays in front.</summary>
    private const float SkyDepth = 0.99999f;

    /// <summary>A full-width band of the viewport from <paramref name="top"/> down to <paramref name="bottom"/> (clip space).</summary>
    private static void Band(float top, float bottom, Raylib_cs.Color upper, Raylib_cs.Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A); Rlgl.Vertex3f(-1f, top, SkyDepth);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A); Rlgl.Vertex3f(-1f, bottom, SkyDepth);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A); Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A); Rlgl.Vertex3f(1f, top, SkyDepth);
    }

    private void DrawCamera(Camera cam)
    {
        var px = cam.PixelRect;
        Rlgl.DrawRenderBatchActive();

        var q = _quality.Current;
        float far = MathF.Min(cam.FarClipPlane, q.DrawDistance);
        var view = cam.ViewMatrix;
        var proj = Camera.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, far);
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;
        SetFrameUniforms(camPos, q, cam.ClearWithSky, q.DrawDistance < cam.FarClipPlane ? far : float.PositiveInfinity);
        // What linear fog hides completely is not sent at all: the culling box stops there.
        var lighting = _shaders.Lighting;
        float cullFar = lighting.FogColor.W is > 0.5f and < 1.5f ? MathF.Min(far, MathF.Max(lighting.FogParams.Y, cam.NearClipPlane + 1f)) : far;
        var frustum = cullFar < far
            ? Frustum.FromMatrix(view * Camera.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cullFar))
            : Frustum.FromMatrix(viewProj);

        float k = _passScale;
        int sh = _passHeight;
        Rlgl.Viewport((int)(px.X * k), sh - (int)MathF.Round(px.YMax * k), (int)MathF.Round(px.Width * k), (int)MathF.Round(px.Height * k));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToNative(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToNative(view));
        Rlgl.EnableDepthTest();

        // Opaque in the draw order, then transparent ones far to near.
        _transparent.Clear();
        _opaque.Clear();
        _props.Clear();
        var detail = new DetailCulling(cam.FieldOfView, px.Height * k);
        var renderers = _scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh == null || r.Material == null || StaticBatcher.IsBatched(r)) continue;
            if ((cam.CullingMask & (1 << (r.Object.Layer & 31))) == 0) continue;
            if (r.Mesh.IndicesDrawn == 0) continue;
            r.GetWorldBounds(out var min, out var max);
            float d = DistanceToBox(camPos, min, max);
            if (!frustum.Intersects(min, max) || !r.InDrawRange(d) || detail.TooSmall(min, max, d)) { CulledObjects++; continue; }
            var world = r.Transform.LocalToWorld;
            if (r.DrawsTransparent) { _transparent.Add(new TransparentDraw(Vector3.DistanceSquared(camPos, (min + max) * 0.5f), r.Mesh, r.Material, world)); continue; }
            if (_props.Add(r, world, d, camPos)) continue;
            _opaque.Add(new OpaqueDraw(RankOf(r.Material), d, r.Mesh, r.Material, world, null));
        }
        var skinned = _scene.SkinnedRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            var r = skinned[i];
            if (!r.Enabled || r.Mesh == null || r.Material == null) continue;
            if ((cam.CullingMask & (1 << (r.Object.Layer & 31))) == 0) continue;
            r.GetWorldBounds(out var min, out var max);
            if (!frustum.Intersects(min, max)) { CulledObjects++; r.NoteView(float.MaxValue, _frame); continue; }
            float d = DistanceToBox(camPos, min, max);
            r.NoteView(d, _frame);
            if (r.MeshAt(d) is not { } mesh) continue;
            if (_props.Add(r, mesh, d, camPos)) continue;
            _opaque.Add(new OpaqueDraw(PeopleRank, d, mesh, r.Material, Matrix4x4.Identity, r));
        }
        for (int i = 0; i < _props.Batches.Count; i++)
        {
            var b = _props.Batches[i];
            if (b.IndexCount > 0) _opaque.Add(new OpaqueDraw(b.Posed ? PeopleRank : SceneRank, b.Distance, null, b.Material, Matrix4x4.Identity, null, i));
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if ((cam.CullingMask & (1 << (b.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(b.BoundsMin, b.BoundsMax)) { CulledObjects++; continue; }
            float d = DistanceToBox(camPos, b.BoundsMin, b.BoundsMax);
            if (!b.InDrawRange(d) || detail.TooSmall(b.BoundsMin, b.BoundsMax, d)) { CulledObjects++; continue; }
            if (b.DrawsTransparent) { _transparent.Add(new TransparentDraw(Vector3.DistanceSquared(camPos, (b.BoundsMin + b.BoundsMax) * 0.5f), b.Mesh, b.Material, b.World)); continue; }
            _opaque.Add(new OpaqueDraw(RankOf(b.Material), d, b.Mesh, b.Material, b.World, null));
        }
        _drawer.BeginPass(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        _opaque.Sort(DrawOrder);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            if (o.Skin != null) DrawSkinned(o.Skin, o.Mesh!);
            else if (o.Props >= 0) DrawProps(o.Props);
            else DrawMesh(o.Mesh!, o.Material, o.World);
        }
        _drawer.End();
        if (cam.ClearWithSky) DrawSky(cam, px);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                DrawMesh(t.Mesh, t.Material, t.World);
            }
            Rlgl.EnableDepthMask();
        }
        _drawer.End();

        DrawEffects(cam, frustum, q);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _passWidth, sh);
    }

    /// <param name="cut">Where quality's draw distance cuts the scene short of the camera's far plane (infinity: no cut).</param>
    private void SetFrameUniforms(Vector3 camPos, QualityLevel q, bool sky, float cut)
    {
        Vector3 sunDir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Vector3 sunColor = Vector3.Zero;
        _pointCandidates.Clear();
        var lights = _scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Enabled) continue;
            if (l.Type == LightType.Directional)
            {
                if (sunColor == Vector3.Zero)
                {
                    sunDir = l.Transform.Forward;
                    sunColor = Convert.Rgb(l.Color) * l.Intensity;
                }
            }
            else _pointCandidates.Add((Vector3.DistanceSquared(camPos, l.Transform.Position), l));
        }
        _pointCandidates.Sort(NearFirst);
        var f = _shaders.Lighting;
        // Only lights whose reach touches the view's surroundings count: by day none do, and the
        // shader variant without the point-light loop draws the whole frame.
        int n = 0;
        for (int i = 0; i < _pointCandidates.Count && n < Math.Min(q.PointLights, RenderSettings.MaxPointLights); i++)
        {
            var l = _pointCandidates[i].Light;
            float reach = l.Range + q.DrawDistance;
            if (_pointCandidates[i].Distance > reach * reach || l.Intensity <= 0f) continue;
            f.PointPos[n] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            f.PointColor[n] = new Vector4(Convert.Rgb(l.Color) * l.Intensity, 1);
            n++;
        }
        f.PointCount = n;
        var s = _settings;
        float fogMode = !s.Fog || !q.Fog ? 0f : s.FogMode == FogMode.Linear ? 1f : 2f;
        var fogColour = Convert.Rgb(s.FogColor);
        float fogStart = s.FogStart, fogEnd = s.FogEnd;
        // A cut short of the far plane must not show as a hard edge: linear fog is pulled in to be
        // thick by the cut, and without fog the last quarter fades into the horizon. Done through
        // the fog terms, so the shader pays nothing for it.
        if (float.IsFinite(cut))
        {
            if (fogMode == 0f)
            {
                fogMode = 1f;
                fogStart = cut * 0.75f;
                fogEnd = cut;
                if (sky) { s.GetSkyColors(out _, out var horizon, out _); fogColour = Convert.Rgb(horizon); }
            }
            else if (fogMode == 1f && fogEnd > cut)
            {
                fogEnd = cut;
                fogStart = MathF.Min(fogStart, cut * 0.75f);
            }
        }
        f.SunDir = sunDir;
        f.SunColor = sunColor;
        f.Ambient = Convert.Rgb(s.AmbientColor);
        f.ViewPos = camPos;
        f.FogColor = new Vector4(fogColour, fogMode);
        f.FogParams = new Vector3(fogStart, fogEnd, s.FogDensity);
        _shaders.BeginPass();
    }

    private LitShader ShaderFor(EngineMaterial m, bool skinned) => _shaders.Get(FeaturesFor(m, skinned, _shaders.Lighting.PointCount > 0));

    private ShaderFeatures FeaturesFor(EngineMaterial m, bool skinned, bool pointLights)
    {
        var features = ShaderFeatures.None;
        if (skinned) features |= ShaderFeatures.Skinned;
        if (m.Unlit) features |= ShaderFeatures.Unlit;
        else if (pointLights) features |= ShaderFeatures.PointLights;
        if (m.GetFloat(EngineMaterial.HueShiftProperty) != 0f) features |= ShaderFeatures.HueShift;
        if (m.Facade != null && m.MainTexture != null) features |= ShaderFeatures.Facade;
        else if (m.MainTexture != null) features |= ShaderFeatures.Textured;
        if (_flat) features = (features & ~ShaderFeatures.PointLights) | ShaderFeatures.Unlit;
        return features;
    }

    /// <summary>Binds the variant for <paramref name="m"/> and sends what of the material differs from its last draw.</summary>
    private LitShader BindMaterial(EngineMaterial m, bool skinned, out uint texture)
    {
        var shader = ShaderFor(m, skinned);
        _drawer.Bind(shader);
        shader.SetColour(new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
        texture = m.MainTexture != null ? _gpu.GetTexture(m.MainTexture).Id : 0;
        var emission = Convert.Rgb(m.Emission);
        var glass = Vector3.Zero;
        if (m.Facade is { } facade)
        {
            glass = Convert.Rgb(facade.Glass);
            emission = _settings.LitWindows ? Convert.Rgb(facade.Lit) : Vector3.Zero;
        }
        var off = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        shader.SetMaterial(emission, new Vector4(scale.X, scale.Y, off.X, off.Y), m.GetFloat(EngineMaterial.HueShiftProperty), glass);
        return shader;
    }

    /// <summary>A skinned mesh draws with an identity model matrix: its bone palette places it.</summary>
    private void DrawSkinned(SkinnedMeshRenderer r, Valtrix.Engine.Rendering.Mesh mesh)
    {
        if (!_gpu.TryGetMesh(mesh, out var gpu)) return;
        int rows = Math.Min(r.Bones.Length, LitShaderSource.MaxBones) * 3;
        r.WritePalette(_palette.AsSpan(0, rows));
        var shader = BindMaterial(r.Material!, skinned: true, out uint texture);
        shader.SetPalette(_palette.AsSpan(0, rows));
        _drawer.Submit(gpu, texture);
        DrawCalls++;
        Triangles += gpu.TriangleCount;
    }

    /// <summary>A frame's small props of one look, merged in world space by the dynamic batcher.</summary>
    private void DrawProps(int index)
    {
        var batch = _props.Batches[index];
        while (_propBuffers.Count <= index) _propBuffers.Add(new DynamicMeshBuffer());
        var gpu = _propBuffers[index].Fill(batch);
        var shader = BindMaterial(batch.Material, skinned: false, out uint texture);
        shader.SetModel(Matrix4x4.Identity);
        _drawer.Submit(gpu, texture, batch.IndexCount);
        DrawCalls++;
        Triangles += batch.IndexCount / 3;
    }

    private void DrawMesh(Valtrix.Engine.Rendering.Mesh mesh, EngineMaterial m, in Matrix4x4 world)
    {
        if (!_gpu.TryGetMesh(mesh, out var gpu)) return;
        int indices = Math.Min(mesh.IndicesDrawn, gpu.TriangleCount * 3);
        if (indices == 0) return;
        var shader = BindMaterial(m, skinned: false, out uint texture);
        shader.SetModel(world);
        _drawer.Submit(gpu, texture, indices);
        DrawCalls++;
        Triangles += indices / 3;
    }

    private void DrawEffects(Camera cam, in Frustum frustum, QualityLevel q)
    {
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        var camPos = t.Position;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        int budget = q.MaxParticles;
        var systems = _scene.Particles;
        if (systems.Count > 0)
        {
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int s = 0; s < systems.Count && budget > 0; s++)
            {
                var ps = systems[s].Particles;
                for (int i = 0; i < ps.Length && budget > 0; i++, budget--)
                {
                    ref readonly var p = ref ps[i];
                    if (!frustum.Intersects(p.Position, p.Size)) continue;
                    Rlgl.CheckRenderBatchLimit(4);
                    var c = Convert.ToRaylib(p.Color);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    var hr = right * (p.Size * 0.5f);
                    var hu = up * (p.Size * 0.5f);
                    Quad(p.Position - hr - hu, p.Position + hr - hu, p.Position + hr + hu, p.Position - hr + hu);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        var lines = _scene.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.Enabled) continue;
            int n = line.PositionCount;
            int segs = line.Loop ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                float k0 = n <= 1 ? 0 : (float)i / (n - 1), k1 = n <= 1 ? 0 : (float)(i + 1) / (n - 1);
                Ribbon(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % n), camPos,
                    MathX(line.StartWidth, line.EndWidth, k0), MathX(line.StartWidth, line.EndWidth, k1),
                    EngineColor.Lerp(line.StartColor, line.EndColor, k0), EngineColor.Lerp(line.StartColor, line.EndColor, k1));
            }
        }

        var trails = _scene.Trails;
        for (int tr = 0; tr < trails.Count; tr++)
        {
            var trail = trails[tr];
            int n = trail.PointCount;
            float now = trail.Now;
            for (int i = 0; i + 1 < n; i++)
            {
                var a = trail.GetPoint(i);
                var b = trail.GetPoint(i + 1);
                // Age 0 is the head; colour and width run from start (head) to end (tail).
                float ka = Math.Clamp((now - a.Time) / trail.Time, 0, 1), kb = Math.Clamp((now - b.Time) / trail.Time, 0, 1);
                Ribbon(a.Position, b.Position, camPos,
                    MathX(trail.StartWidth, trail.EndWidth, ka), MathX(trail.StartWidth, trail.EndWidth, kb),
                    EngineColor.Lerp(trail.StartColor, trail.EndColor, ka), EngineColor.Lerp(trail.StartColor, trail.EndColor, kb));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    private static float MathX(float a, float b, float k) => a + (b - a) * k;

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private static void Ribbon(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(along, eye - a);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        var c0 = Convert.ToRaylib(ca);
        var c1 = Convert.ToRaylib(cb);
        var a0 = a - side * (wa * 0.5f); var a1 = a + side * (wa * 0.5f);
        var b0 = b - side * (wb * 0.5f); var b1 = b + side * (wb * 0.5f);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(a0.X, a0.Y, a0.Z);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(b0.X, b0.Y, b0.Z);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(a0.X, a0.Y, a0.Z);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(a1.X, a1.Y, a1.Z);
        Rlgl.End();
    }

    public void Dispose()
    {
        _ui.Dispose();
        foreach (var b in _propBuffers) b.Dispose();
        _propBuffers.Clear();
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        _shaders.Dispose();
        _gpu.Dispose();
    }
}
