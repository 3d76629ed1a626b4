using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// One compiled variant of the lit shader and its uniform locations. Lighting runs in engine
/// world space (the model matrix is not mirrored; only the view is). The setters write to the
/// program in use: <see cref="MeshDrawer"/> binds it first.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public Shader Shader;
    public ShaderFeatures Features { get; }
    /// <summary>The camera pass whose lighting and view-projection were last sent to this variant.</summary>
    public int PassStamp = -1;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogParams, _emission, _uv, _hue, _glass, _pointCount, _pointPos, _pointColor, _palette;
    private readonly int _viewProj, _model, _normal, _colour;

    public LitShader(ShaderFeatures features)
    {
        Features = features;
        Shader = RL.LoadShaderFromMemory(LitShaderSource.Vertex(features), LitShaderSource.Fragment(features));
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile on this GPU driver.");
        _viewProj = RL.GetShaderLocation(Shader, "viewProj");
        _model = RL.GetShaderLocation(Shader, "matModel");
        _normal = RL.GetShaderLocation(Shader, "matNormal");
        _colour = RL.GetShaderLocation(Shader, "colDiffuse");
        _sunDir = RL.GetShaderLocation(Shader, "sunDir");
        _sunColor = RL.GetShaderLocation(Shader, "sunColor");
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogParams = RL.GetShaderLocation(Shader, "fogParams");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _uv = RL.GetShaderLocation(Shader, "uvTransform");
        _hue = RL.GetShaderLocation(Shader, "hueShift");
        _glass = RL.GetShaderLocation(Shader, "glassColor");
        _pointCount = RL.GetShaderLocation(Shader, "pointCount");
        _pointPos = RL.GetShaderLocation(Shader, "pointPosRange");
        _pointColor = RL.GetShaderLocation(Shader, "pointColor");
        _palette = RL.GetShaderLocation(Shader, "bonePalette");
    }

    public void SetFrame(in FrameLighting f)
    {
        Set(_sunDir, f.SunDir);
        Set(_sunColor, f.SunColor);
        Set(_ambient, f.Ambient);
        Set(_viewPos, f.ViewPos);
        Set(_fogColor, f.FogColor);
        Set(_fogParams, f.FogParams);
        if (_pointCount < 0) return;
        int n = f.PointCount;
        Rlgl.SetUniform(_pointCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n > 0)
        {
            fixed (Vector4* p = f.PointPos) Rlgl.SetUniform(_pointPos, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* c = f.PointColor) Rlgl.SetUniform(_pointColor, c, (int)ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>The camera's view and projection (native order), once a pass.</summary>
    public void SetViewProjection(in Matrix4x4 viewProj)
    {
        if (_viewProj >= 0) Rlgl.SetUniformMatrix(_viewProj, viewProj);
    }

    /// <summary>
    /// The model matrix (engine order) and its normal matrix. The native side reads both
    /// transposed, and the transpose of the inverse's transpose is the inverse itself.
    /// </summary>
    public void SetModel(in Matrix4x4 world)
    {
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
        if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    public void SetColour(Vector4 colour)
    {
        if (colour == _sentColour || _colour < 0) return;
        Rlgl.SetUniform(_colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
        _sentColour = colour;
    }

    private Vector3 _sentEmission = new(float.NaN), _sentGlass = new(float.NaN);
    private Vector4 _sentUv = new(float.NaN), _sentColour = new(float.NaN);
    private float _sentHue = float.NaN;

    /// <summary>Sends only what differs from the last draw with this program: a crowd of one material then costs one upload.</summary>
    public void SetMaterial(Vector3 emission, Vector4 uvTransform, float hueShift, Vector3 glass)
    {
        if (emission != _sentEmission) { Set(_emission, emission); _sentEmission = emission; }
        if (uvTransform != _sentUv) { Set(_uv, uvTransform); _sentUv = uvTransform; }
        if (_hue >= 0 && hueShift != _sentHue) { Rlgl.SetUniform(_hue, &hueShift, (int)ShaderUniformDataType.Float, 1); _sentHue = hueShift; }
        if (_glass >= 0 && glass != _sentGlass) { Set(_glass, glass); _sentGlass = glass; }
    }

    /// <summary>Three rows of each bone's affine matrix, as the vertex shader reads them.</summary>
    public void SetPalette(ReadOnlySpan<Vector4> rows)
    {
        if (_palette < 0 || rows.Length == 0) return;
        fixed (Vector4* p = rows) Rlgl.SetUniform(_palette, p, (int)ShaderUniformDataType.Vec4, rows.Length);
    }

    private static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Dispose() => RL.UnloadShader(Shader);
}

/// <summary>The per-frame lighting every variant gets: sun, ambient, fog and the nearest point lights.</summary>
internal sealed class FrameLighting
{
    public Vector3 SunDir, SunColor, Ambient, ViewPos, FogParams;
    public Vector4 FogColor;
    public readonly Vector4[] PointPos = new Vector4[4];
    public readonly Vector4[] PointColor = new Vector4[4];
    public int PointCount;
}
