/*
 * Compiles one GLSL program and feeds it the uniforms that raylib's own draw call does not. The
 * constructor needs an open window, since it compiles on the GPU, and it looks up each uniform
 * location once. SetFrame then supplies light, camera and fog values, and SetMaterial supplies
 * surface values. Uniforms stay in the program until overwritten, so a draw uses whatever the
 * latest call to each setter left there.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// The one lit shader: a directional sun, ambient light, up to four point lights, fog, a
/// texture with scale and offset, hue shift and emission. Lighting runs in engine world space
/// (the model matrix is not mirrored; only the view is).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// raylib binds the vertex attributes, mvp, texture0 and colDiffuse by these exact names, so
    /// renaming one cuts off its data. Lighting uses fragPosition, which is in world space, so
    /// viewPos and the point light positions must be too. The normal is extended with w = 0 so that
    /// translation cannot affect it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fogColor alpha picks the mode: up to 0.5 is no fog, below 1.5 is linear from fogParams.x
    /// to fogParams.y, and above that is exponential with density fogParams.z. Linear fog from 10
    /// to 50 gives 0.5 at distance 30. Point lights fade with the square of 1 - d / range, so range
    /// 10 at distance 5 gives 0.25. Hue turns colours about the grey axis: greys stay put and a
    /// third of a turn takes red to green. Unlit surfaces skip the lights but still get emission
    /// and fog.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec3 emission;
        uniform vec4 uvTransform;
        uniform float hueShift;
        uniform float unlit;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec4 pointColor[4];
        out vec4 finalColor;

        vec3 shiftHue(vec3 c, float turns)
        {
            const vec3 k = vec3(0.57735);
            float a = turns * 6.2831853;
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 base = tex * colDiffuse * fragColor;
            if (hueShift != 0.0) base.rgb = clamp(shiftHue(base.rgb, hueShift), 0.0, 1.0);
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 L = pointPosRange[i].xyz - fragPosition;
                    float d = length(L);
                    float att = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * max(dot(n, L / max(d, 0.0001)), 0.0) * att * att;
                }
            }
            vec3 c = base.rgb * light + emission;
            if (fogColor.a > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = fogColor.a < 1.5
                    ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                    : 1.0 - exp(-fogParams.z * dist);
                c = mix(c, fogColor.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    public Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogParams, _emission, _uv, _hue, _unlit, _pointCount, _pointPos, _pointColor;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this GPU driver.");
        // raylib's mesh drawing writes the model and normal matrices to the locations held in
        // these slots, so no setter here passes them.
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
        _unlit = RL.GetShaderLocation(Shader, "unlit");
        _pointCount = RL.GetShaderLocation(Shader, "pointCount");
        _pointPos = RL.GetShaderLocation(Shader, "pointPosRange");
        _pointColor = RL.GetShaderLocation(Shader, "pointColor");
    }

    /// <summary>
    /// sunDir is the direction the light travels, and the shader does not normalize it, so pass a
    /// unit vector. Each pointPos holds a world position in xyz and the range in w.
    /// </summary>
    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector3 fogParams,
        ReadOnlySpan<Vector4> pointPos, ReadOnlySpan<Vector4> pointColor)
    {
        Set(_sunDir, sunDir);
        Set(_sunColor, sunColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
        // The count comes from pointPos alone and is also used to read pointColor, so both spans
        // need matching lengths, at most the 4 entries the shader arrays hold.
        int n = pointPos.Length;
        RL.SetShaderValue(Shader, _pointCount, &n, ShaderUniformDataType.Int);
        // With no lights the old array contents can stay: the shader loop stops at pointCount
        // before reading them.
        if (n > 0)
        {
            fixed (Vector4* p = pointPos) RL.SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* c = pointColor) RL.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>
    /// uvTransform is scale in xy and offset in zw; hueShift is in whole turns, and 0 skips the
    /// shift.
    /// </summary>
    public void SetMaterial(Vector3 emission, Vector4 uvTransform, float hueShift, bool unlit)
    {
        Set(_emission, emission);
        Set(_uv, uvTransform);
        RL.SetShaderValue(Shader, _hue, &hueShift, ShaderUniformDataType.Float);
        float u = unlit ? 1f : 0f;
        RL.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The parameter is a by-value copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => RL.UnloadShader(Shader);
}
