/*
 * Holds the GLSL text for three families of draws, each a vertex stage paired with a fragment
 * stage. Meshes use the plain or instanced lit vertex stage with either the lit or the unlit
 * fragment; batched world-space geometry and the sky have pairs of their own. Stages link by
 * matching out and in names, so renaming a varying means editing both sides. The fog formula is
 * repeated in the lit, unlit and immediate fragments and must stay the same in all three, or
 * objects at equal distance would fade differently.
 */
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

    /// <summary>
    /// Declarations only: each variant appends its own main. The #version line is left to the
    /// variants because GLSL wants it ahead of any declaration.
    /// </summary>
    private const string LitVertexBody = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
";

    /// <summary>
    /// Positions take w = 1 so the model's translation applies; normals take w = 0 so it does not.
    /// fragPosition is in world space because the fragments measure light and fog distances from
    /// it.
    /// </summary>
    public const string LitVertex = "#version 330\n" + LitVertexBody + @"
uniform mat4 matModel;
uniform mat4 matNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // raylib hands the instanced variant view*projection as mvp and each model matrix as an attribute.
    public const string LitVertexInstanced = "#version 330\n" + LitVertexBody + @"
in mat4 instanceTransform;
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
}
";

    /// <summary>
    /// Ambient blends by the normal's height: facing up gives all sky, sideways half, down all
    /// ground. Light directions are negated because they point the way light travels. Point lights
    /// fade with the square of the remaining range: range 10 at distance 5 gives 0.5 * 0.5 = 0.25.
    /// Emission is added after lighting, so it shows in the dark, yet fog still covers it. Fog from
    /// 20 to 100 at distance 60 gives 0.5, and the 1e-3 floor avoids dividing by zero when start
    /// equals end.
    /// </summary>
    public const string LitFragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 texTransform;   // xy scale, zw offset
uniform vec3 emission;
uniform vec3 sunDirection;   // the way the light travels
uniform vec3 sunColor;       // colour times intensity
uniform vec3 moonDirection;
uniform vec3 moonColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 fogColor;
uniform vec3 fogParams;      // start, end, enabled
uniform vec3 viewPosition;
uniform vec4 pointPosRange[4];
uniform vec3 pointColor[4];
uniform int pointCount;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
    vec4 albedo = texel * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    light += sunColor * max(dot(n, -sunDirection), 0.0);
    light += moonColor * max(dot(n, -moonDirection), 0.0);
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPosRange[i].xyz - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
        light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
    }
    vec3 colour = albedo.rgb * light + emission;
    float fog = fogParams.z * clamp((length(viewPosition - fragPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
    finalColor = vec4(mix(colour, fogColor, fog), albedo.a);
}
";

    // Meshes with the unlit shader share the lit vertex stages; only the colour differs.
    public const string UnlitFragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 texTransform;
uniform vec3 emission;
uniform vec3 fogColor;
uniform vec3 fogParams;
uniform vec3 viewPosition;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) * colDiffuse * fragColor;
    vec3 colour = c.rgb + emission;
    float fog = fogParams.z * clamp((length(viewPosition - fragPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
    finalColor = vec4(mix(colour, fogColor, fog), c.a);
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
out vec3 fragPosition;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragPosition = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// There is no colDiffuse, texTransform or emission here, so tint and tiling must already be in
    /// the vertices. Fog changes only the colour and leaves alpha alone, so transparent edges stay
    /// transparent.
    /// </summary>
    public const string ImmediateFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragPosition;
uniform sampler2D texture0;
uniform vec3 fogColor;
uniform vec3 fogParams;
uniform vec3 viewPosition;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float fog = fogParams.z * clamp((length(viewPosition - fragPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
    finalColor = vec4(mix(c.rgb, fogColor, fog), c.a);
}
";

    // The sky is a box around the eye; the colour depends only on the view direction.
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 direction;
void main()
{
    direction = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// Both branches give groundColor at up = 0, so the horizon has no seam; straight down it
    /// darkens to 0.65 of that. The disc is full within sunSize radians of the sun and gone at 1.4
    /// times that angle. Cosine falls as the angle grows, so the wider angle comes first to give
    /// smoothstep rising edges, which needs a small sunSize above zero.
    /// </summary>
    public const string SkyFragment = @"#version 330
in vec3 direction;
uniform vec3 skyTint;
uniform vec3 groundColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform float sunSize;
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
    finalColor = vec4(colour, 1.0);
}
";
}
