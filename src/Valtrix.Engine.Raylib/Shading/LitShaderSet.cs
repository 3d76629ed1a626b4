namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// The lit shader's variants, compiled the first time one is needed (a few milliseconds each) and
/// kept; each gets the frame's lighting once, the first time it draws in that frame.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private readonly LitShader?[] _variants = new LitShader?[(int)ShaderFeatures.All + 1];
    private int _frame;

    public FrameLighting Lighting { get; } = new();

    /// <summary>Starts a camera's pass: every variant must take the lighting again.</summary>
    public void BeginPass() => _frame++;

    public LitShader Get(ShaderFeatures features)
    {
        var s = _variants[(int)features] ??= new LitShader(features);
        if (s.FrameStamp != _frame)
        {
            s.SetFrame(Lighting);
            s.FrameStamp = _frame;
        }
        return s;
    }

    /// <summary>Compiles the variants the city uses up front, so the first frames do not stall.</summary>
    public void Warm()
    {
        foreach (var f in new[] { ShaderFeatures.None, ShaderFeatures.Unlit, ShaderFeatures.Facade, ShaderFeatures.Skinned, ShaderFeatures.Textured, ShaderFeatures.PointLights, ShaderFeatures.Skinned | ShaderFeatures.PointLights })
            _variants[(int)f] ??= new LitShader(f);
    }

    public void Dispose()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }
    }
}
