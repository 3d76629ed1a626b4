namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// GLSL for the lit shader's variants. Sun, ambient and fog are worked out per vertex (the city is
/// flat-faced, so per-pixel adds nothing visible). Without a texture or point lights the whole
/// colour is, so the pixel stage only passes it on; a plain textured surface gets its light and fog
/// as one factor and one term; point lights, which fall off within a face, and facades stay per pixel.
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
        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec3 emission;
        uniform vec4 uvTransform;
        out vec4 fragColor;
        #ifdef TEXTURED_OR_FACADE
        out vec2 fragTexCoord;
        #endif
        #ifdef PER_PIXEL_COLOUR
        out vec3 fragLight;
        out float fragFog;
        #elif defined(TEXTURED)
        out vec3 fragAdd;
        #endif
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform vec4 bonePalette[3 * MAX_BONES];
        #endif
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if defined(HUE_SHIFT) && !defined(PER_PIXEL_COLOUR)
        uniform float hueShift;
        vec3 shiftHue(vec3 c, float turns)
        {
            const vec3 k = vec3(0.57735);
            float a = turns * 6.2831853;
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }
        #endif
        void main()
        {
        #ifdef SKINNED
            // Three rows of the bone's affine matrix; the mesh is drawn with an identity model matrix.
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(bonePalette[b], p), dot(bonePalette[b + 1], p), dot(bonePalette[b + 2], p));
            vec3 n = normalize(vec3(dot(bonePalette[b].xyz, vertexNormal), dot(bonePalette[b + 1].xyz, vertexNormal), dot(bonePalette[b + 2].xyz, vertexNormal)));
        #else
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = viewProj * vec4(world, 1.0);
        #ifdef TEXTURED_OR_FACADE
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
            vec4 base = colDiffuse * vertexColor;
        #ifdef UNLIT
            vec3 light = vec3(1.0);
        #else
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
        #endif
        #ifdef POINT_LIGHTS
            fragPosition = world;
            fragNormal = n;
        #endif
            float dist = length(viewPos - world);
            float fog = fogColor.a < 0.5 ? 0.0
                : fogColor.a < 1.5 ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * dist);
        #ifdef PER_PIXEL_COLOUR
            fragColor = base;
            fragLight = light;
            fragFog = fog;
        #else
        #ifdef HUE_SHIFT
            base.rgb = clamp(shiftHue(base.rgb, hueShift), 0.0, 1.0);
        #endif
        #ifdef TEXTURED
            // mix(texel * base * light + emission, fog colour, fog) as one factor and one term.
            fragColor = vec4(base.rgb * light * (1.0 - fog), base.a);
            fragAdd = emission * (1.0 - fog) + fogColor.rgb * fog;
        #else
            fragColor = vec4(mix(base.rgb * light + emission, fogColor.rgb, fog), base.a);
        #endif
        #endif
        }
        """;

    public static string Fragment(ShaderFeatures f) => Defines(f) + """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED_OR_FACADE
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef PER_PIXEL_COLOUR
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 fogColor;
        uniform vec3 emission;
        #elif defined(TEXTURED)
        in vec3 fragAdd;
        #endif
        #ifdef POINT_LIGHTS
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec4 pointColor[4];
        #endif
        #if defined(HUE_SHIFT) && defined(PER_PIXEL_COLOUR)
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
        #ifndef PER_PIXEL_COLOUR
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
            finalColor = vec4(tex.rgb * fragColor.rgb + fragAdd, tex.a * fragColor.a);
        #else
            finalColor = fragColor;
        #endif
        #else
        #ifdef FACADE
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = vec4(mix(fragColor.rgb, glassColor, tex.r), fragColor.a);
        #elif defined(TEXTURED)
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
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
        #endif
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
        if ((f & (ShaderFeatures.Textured | ShaderFeatures.Facade)) != 0) s += "#define TEXTURED_OR_FACADE\n";
        if (PerPixelColour(f)) s += "#define PER_PIXEL_COLOUR\n";
        return s;
    }

    /// <summary>
    /// Point lights and facades shade each pixel, and so does a hue turn over a texture (the turn
    /// does not commute with the texel's tint); everything else is coloured per vertex.
    /// </summary>
    public static bool PerPixelColour(ShaderFeatures f) =>
        (f & (ShaderFeatures.PointLights | ShaderFeatures.Facade)) != 0
        || (f & (ShaderFeatures.Textured | ShaderFeatures.HueShift)) == (ShaderFeatures.Textured | ShaderFeatures.HueShift);
}
