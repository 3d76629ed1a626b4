using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// One compiled variant of the lit shader and its uniform locations. Lighting runs in engine
/// world space (the model matrix is not mirrored; only the view is).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public Shader Shader;
    public ShaderFeatures Features { get; }
    /// <summary>The frame whose lighting was last sent to this variant.</summary>
    public int FrameStamp = -1;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogParams, _emission, _uv, _hue, _glass, _pointCount, _pointPos, _pointColor, _palette;

    public LitShader(ShaderFeatures features)
    {
        Features = features;
        Shader = RL.LoadShaderFromMemory(LitShaderSource.Vertex(features), LitShaderSource.Fragment(features));
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile on this GPU driver.");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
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
        RL.SetShaderValue(Shader, _pointCount, &n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector4* p = f.PointPos) RL.SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* c = f.PointColor) RL.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec4, n);
        }
    }

    private Vector3 _sentEmission = new(float.NaN), _sentGlass = new(float.NaN);
    private Vector4 _sentUv = new(float.NaN);
    private float _sentHue = float.NaN;

    /// <summary>Sends only what differs from the last draw with this program: a crowd of one material then costs one upload.</summary>
    public void SetMaterial(Vector3 emission, Vector4 uvTransform, float hueShift, Vector3 glass)
    {
        if (emission != _sentEmission) { Set(_emission, emission); _sentEmission = emission; }
        if (uvTransform != _sentUv) { Set(_uv, uvTransform); _sentUv = uvTransform; }
        if (_hue >= 0 && hueShift != _sentHue) { RL.SetShaderValue(Shader, _hue, &hueShift, ShaderUniformDataType.Float); _sentHue = hueShift; }
        if (_glass >= 0 && glass != _sentGlass) { Set(_glass, glass); _sentGlass = glass; }
    }

    /// <summary>Three rows of each bone's affine matrix, as the vertex shader reads them.</summary>
    public void SetPalette(ReadOnlySpan<Vector4> rows)
    {
        if (_palette < 0 || rows.Length == 0) return;
        fixed (Vector4* p = rows) RL.SetShaderValueV(Shader, _palette, p, ShaderUniformDataType.Vec4, rows.Length);
    }

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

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
