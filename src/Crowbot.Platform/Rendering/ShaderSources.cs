using Crowbot.Platform.Core;
namespace Crowbot.Platform.Rendering;

/// <summary>
/// GLSL 330 sources. raylib binds the attribute names vertexPosition/vertexTexCoord/vertexNormal/
/// vertexColor and fills mvp, matModel, matNormal, colDiffuse and texture0 by name; the rest are ours.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The fragment text spells its array sizes as a literal 4 rather than using this constant, so
    /// change them together. The light loop trusts pointCount, which must therefore stay within
    /// 0..4.
    /// </summary>
    public const int MaxPointLights = 4;

    // Per vertex: the light from the sky, the sun and the moon (the city is flat-shaded and the characters are
    // low-poly, so per pixel it would look the same and cost every pixel of the screen), the texture transform and
    // the material's colour. Per pixel only what must be: the texture, the point lights when a frame has any, and the
    // fog, which uses the pixel's depth (1 / gl_FragCoord.w) so that it needs no position passed down.
    private const string LitVertexBody = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 colDiffuse;
uniform vec4 texTransform;   // xy scale, zw offset
uniform vec3 sunDirection;   // the way the light travels
uniform vec3 sunColor;       // colour times intensity
uniform vec3 moonDirection;
uniform vec3 moonColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragLight;
#ifdef POINT_LIGHTS
out vec3 fragPosition;
out vec3 fragNormal;
#endif
#ifdef SHADOW
uniform mat4 lightViewProjection;
out vec4 fragShadow;
out vec3 fragSun;
#endif
vec3 Light(vec3 n)
{
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
#ifndef SHADOW
    light += sunColor * max(dot(n, -sunDirection), 0.0);
#endif
    light += moonColor * max(dot(n, -moonDirection), 0.0);
    return light;
}
void Pass(vec3 world, vec3 n)
{
    fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
    fragColor = vertexColor * colDiffuse;
    fragLight = Light(n);
#ifdef POINT_LIGHTS
    fragPosition = world;
    fragNormal = n;
#endif
#ifdef SHADOW
    // The sun's light is kept apart, so the pixel can take away what the shadow map says does not reach it.
    fragShadow = lightViewProjection * vec4(world, 1.0);
    fragSun = sunColor * max(dot(n, -sunDirection), 0.0);
#endif
}
";

    private const string LitVertexSingle = LitVertexBody + @"
uniform mat4 matModel;
uniform mat4 matNormal;
void main()
{
    Pass(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // raylib hands the instanced variant view*projection as mvp and each model matrix as an attribute.
    private const string LitVertexMany = LitVertexBody + @"
in mat4 instanceTransform;
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    Pass(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
    gl_Position = mvp * world;
}
";

    private const string FogFunction = @"
uniform vec3 fogColor;
uniform vec3 fogParams;      // start, 1 / (end - start), 1 when on and 0 when off
vec3 Fog(vec3 colour)
{
    float depth = 1.0 / gl_FragCoord.w;
    return mix(colour, fogColor, clamp((depth - fogParams.x) * fogParams.y, 0.0, fogParams.z));
}
";

    private const string LitFragmentBody = FogFunction + @"
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLight;
uniform sampler2D texture0;
uniform vec3 emission;
#ifdef POINT_LIGHTS
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec4 pointPosRange[4];
uniform vec3 pointColor[4];
uniform int pointCount;
#endif
#ifdef EMISSION_MASK
uniform sampler2D emissionMask;
uniform vec4 emissionWeights; // how much each channel of the mask glows
#endif
#ifdef SHADOW
in vec4 fragShadow;
in vec3 fragSun;
uniform sampler2D shadowMap;
uniform vec2 shadowTexel;     // one texel of the map, in map coordinates
// How much of the sun reaches the pixel: four taps of the sun's depth map, so the edge is soft.
float Sunlit()
{
    vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = 0.0015, lit = 0.0;
    lit += texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r + bias < p.z ? 0.0 : 1.0;
    lit += texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r + bias < p.z ? 0.0 : 1.0;
    lit += texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r + bias < p.z ? 0.0 : 1.0;
    lit += texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r + bias < p.z ? 0.0 : 1.0;
    return lit * 0.25;
}
#endif
out vec4 finalColor;
void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
    vec3 light = fragLight;
#ifdef SHADOW
    light += fragSun * Sunlit();
#endif
#ifdef POINT_LIGHTS
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPosRange[i].xyz - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
        light += pointColor[i] * max(dot(fragNormal, d / max(dist, 1e-4)), 0.0) * fall * fall;
    }
#endif
#ifdef EMISSION_MASK
    vec3 colour = albedo.rgb * light + emission * dot(texture(emissionMask, fragTexCoord), emissionWeights);
#else
    vec3 colour = albedo.rgb * light + emission;
#endif
    finalColor = vec4(Fog(colour), albedo.a);
}
";

    /// <summary>
    /// The vertex stage of the lit and unlit programs, for one mesh or for instances, with or without point lights,
    /// with or without the sun's shadow map.
    /// </summary>
    public static string LitVertex(bool instanced, bool pointLights, bool shadow = false) =>
        "#version 330\n" + (pointLights ? "#define POINT_LIGHTS\n" : "") + (shadow ? "#define SHADOW\n" : "") + (instanced ? LitVertexMany : LitVertexSingle);

    /// <summary>
    /// The lit surface, with the frame's point lights or without (most frames have none), with an emission mask
    /// or without (the emission colour then glows by the mask's channels, each weighed), and with the sun's shadow map
    /// or without.
    /// </summary>
    public static string LitFragment(bool pointLights, bool emissionMask, bool shadow = false) =>
        "#version 330\n" + (pointLights ? "#define POINT_LIGHTS\n" : "") + (emissionMask ? "#define EMISSION_MASK\n" : "") +
        (shadow ? "#define SHADOW\n" : "") + LitFragmentBody;

    /// <summary>Depth only, for the sun's shadow map: one mesh, or instances.</summary>
    public static string ShadowVertex(bool instanced) => instanced
        ? "#version 330\nin vec3 vertexPosition;\nin mat4 instanceTransform;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }\n"
        : "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";

    public const string ShadowFragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";

    // Meshes with the unlit shader share the lit vertex stages; only the colour differs.
    public const string UnlitFragment = "#version 330\n" + FogFunction + @"
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec3 emission;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(Fog(c.rgb + emission), c.a);
}
";

    // Used through raylib's immediate-mode batch (particles, lines): positions arrive in world space
    // and raylib sets only mvp and texture0 when it flushes, so the colour comes from the vertices.
    public const string ImmediateVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string ImmediateFragment = "#version 330\n" + FogFunction + @"
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(Fog(c.rgb), c.a);
}
";

    // The sky is a box around the eye; the colour depends only on the view direction. It is drawn after the solid
    // geometry at the far end of the depth range, so it only fills the pixels nothing else covered.
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 direction;
void main()
{
    direction = vertexPosition;
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    gl_Position = p.xyww;
}
";

    public const string SkyFragment = @"#version 330
in vec3 direction;
uniform vec3 skyTint;
uniform vec3 groundColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform float sunSize;
uniform vec3 fogColor;
uniform vec3 fogParams;      // as the other programs have it; only whether the fog is on matters here
out vec4 finalColor;
void main()
{
    vec3 d = normalize(direction);
    float up = clamp(d.y, -1.0, 1.0);
    vec3 colour = up >= 0.0 ? mix(groundColor, skyTint, pow(up, 0.6)) : groundColor * (1.0 + up * 0.35);
    float s = dot(d, -sunDirection);
    float disc = smoothstep(cos(sunSize * 1.4), cos(sunSize), s);
    float glow = pow(max(s, 0.0), 24.0) * 0.35;
    colour += sunColor * (disc + glow);
    // With fog, the haze lies over the horizon too, so what the fog's end cuts away is never seen against the sky.
    colour = mix(colour, fogColor, fogParams.z * (1.0 - smoothstep(0.0, 0.22, up)));
    finalColor = vec4(colour, 1.0);
}
";
}
