namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// GLSL for the lit shader's variants. Sun, ambient and fog are worked out per vertex (the city is
/// flat-faced, so per-pixel adds nothing visible); only point lights, which fall off within a
/// face, stay per pixel.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Bones a skinned mesh may use; a humanoid has 20.</summary>
    public const int MaxBones = 24;

    public static string Vertex(ShaderFeatures f) => Defines(f) + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform vec4 bonePalette[3 * MAX_BONES];
        #endif
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef SKINNED
            // Three rows of the bone's affine matrix; the mesh is drawn with an identity model matrix.
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(bonePalette[b], p), dot(bonePalette[b + 1], p), dot(bonePalette[b + 2], p));
            vec3 n = normalize(vec3(dot(bonePalette[b].xyz, vertexNormal), dot(bonePalette[b + 1].xyz, vertexNormal), dot(bonePalette[b + 2].xyz, vertexNormal)));
            gl_Position = mvp * vec4(world, 1.0);
        #else
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
        #ifdef UNLIT
            fragLight = vec3(1.0);
        #else
            fragLight = ambient + sunColor * max(dot(n, -sunDir), 0.0);
        #endif
        #ifdef POINT_LIGHTS
            fragPosition = world;
            fragNormal = n;
        #endif
            float dist = length(viewPos - world);
            fragFog = fogColor.a < 0.5 ? 0.0
                : fogColor.a < 1.5 ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * dist);
        }
        """;

    public static string Fragment(ShaderFeatures f) => Defines(f) + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform vec3 emission;
        out vec4 finalColor;
        #ifdef POINT_LIGHTS
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec4 pointColor[4];
        #endif
        #ifdef HUE_SHIFT
        uniform float hueShift;
        vec3 shiftHue(vec3 c, float turns)
        {
            const vec3 k = vec3(0.57735);
            float a = turns * 6.2831853;
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }
        #endif
        #ifdef FACADE
        uniform vec3 glassColor;
        #endif
        void main()
        {
        #ifdef FACADE
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = vec4(mix(colDiffuse.rgb * fragColor.rgb, glassColor, tex.r), colDiffuse.a * fragColor.a);
        #elif defined(TEXTURED)
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef HUE_SHIFT
            base.rgb = clamp(shiftHue(base.rgb, hueShift), 0.0, 1.0);
        #endif
            vec3 light = fragLight;
        #ifdef POINT_LIGHTS
            vec3 n = normalize(fragNormal);
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 L = pointPosRange[i].xyz - fragPosition;
                float d = length(L);
                float att = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * max(dot(n, L / max(d, 0.0001)), 0.0) * att * att;
            }
        #endif
        #ifdef FACADE
            // Lit windows glow by the emission colour (black by day).
            vec3 c = base.rgb * light + emission * tex.g;
        #else
            vec3 c = base.rgb * light + emission;
        #endif
            finalColor = vec4(mix(c, fogColor.rgb, fragFog), base.a);
        }
        """;

    private static string Defines(ShaderFeatures f)
    {
        var s = "#version 330\n#define MAX_BONES " + MaxBones + "\n";
        if ((f & ShaderFeatures.Skinned) != 0) s += "#define SKINNED\n";
        if ((f & ShaderFeatures.PointLights) != 0) s += "#define POINT_LIGHTS\n";
        if ((f & ShaderFeatures.Unlit) != 0) s += "#define UNLIT\n";
        if ((f & ShaderFeatures.HueShift) != 0) s += "#define HUE_SHIFT\n";
        if ((f & ShaderFeatures.Facade) != 0) s += "#define FACADE\n";
        if ((f & ShaderFeatures.Textured) != 0) s += "#define TEXTURED\n";
        return s;
    }
}
