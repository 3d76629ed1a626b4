namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// The lit shader's variants, compiled the first time one is needed (a few milliseconds each) and
/// kept; each gets a pass's lighting once, when it is first bound in that pass.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private readonly LitShader?[] _variants = new LitShader?[(int)ShaderFeatures.All + 1];
    public FrameLighting Lighting { get; } = new();

    /// <summary>Counts camera passes; a variant whose stamp differs must take the lighting again.</summary>
    public int Pass { get; private set; }

    /// <summary>Starts a camera's pass: every variant must take the lighting again.</summary>
    public void BeginPass() => Pass++;

    public LitShader Get(ShaderFeatures features) => _variants[(int)features] ??= new LitShader(features);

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
