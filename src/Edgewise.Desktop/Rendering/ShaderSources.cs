/*
 * Holds the GLSL for three stages of a frame: a depth pair that draws casters from the light, a
 * lit pair that shades the world and compares against that depth, and a screen pair that smooths
 * the finished picture. The lit and depth vertex stages must place a vertex identically, or
 * shadows would drift off their casters. Names such as vertexPosition, mvp, colDiffuse and
 * texture0 are the ones raylib looks up by default, so renaming them breaks the binding. The
 * smoothing stage leaves low contrast alone: with a brightest sample of 0.8, a spread under 0.08
 * returns the pixel unchanged.
 */
namespace Edgewise.Desktop.Rendering;

/// <summary>
/// GLSL for the world: every mesh is drawn instanced (a lone object is a batch of one), lit by one
/// directional light with wrap-around diffuse, ambient, a rim light and a shadow map.
/// Both programs pin the instance matrix to the same attribute slots: raylib leaves the per-instance
/// divisor set on a mesh's vertex array after a draw, so a second program whose linker put the matrix
/// elsewhere would read normals and colours as per-instance data.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// A mat4 attribute fills four slots, so the instance matrix takes 10 to 13 and no other
    /// attribute may use them. Normals go through the inverse transpose so that uneven scale keeps
    /// them perpendicular: under a scale of (2, 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0)
    /// before normalizing. That inverse is undefined for an instance scaled to zero on an axis.
    /// Here mvp follows the instance matrix, so it must carry only view and projection.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            fragLightPosition = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlit parts return early and get no shadow, rim, edge or fog. For the rest, wrapped diffuse
    /// reaches zero at a dot product of -0.35 rather than 0; a surface side-on to the light still
    /// gets 0.35 / 1.35, about 0.26. Shadow is the share of nine depth samples nearer the light, so
    /// three hits give 0.33, and points outside the map count as lit. Full shade removes direct
    /// light but only half the ambient. Flash comes before fog and cancels it, so a flash of 1 is
    /// pure white at any distance. Keep fogRange.x below fogRange.y, since smoothstep is undefined
    /// otherwise.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 rimColor;
        uniform vec4 edgeColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float flash;
        uniform float unlit;
        uniform float shadowStrength;
        uniform float shadowsOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                lit += (p.z - bias > d) ? 1.0 : 0.0;
            }
            return lit / 9.0;
        }

        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            if (unlit > 0.5)
            {
                finalColor = vec4(mix(base, vec3(1.0), flash), colDiffuse.a * fragColor.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDirection);
            float wrap = clamp((dot(n, l) + 0.35) / 1.35, 0.0, 1.0);
            float shade = shadowsOn > 0.5 ? shadowAt(n, l) * shadowStrength : 0.0;
            vec3 v = normalize(viewPosition - fragPosition);
            // Upward faces (the ground) get no rim: it would wash the floor out at grazing view angles.
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rimColor.a * (1.0 - 0.9 * clamp(n.y, 0.0, 1.0));
            vec3 color = base * (ambientColor * (1.0 - 0.5 * shade) + lightColor * wrap * (1.0 - shade)) + rimColor.rgb * rim;
            // A dark edge where a figure's surface turns away from the eye: it cuts a white hero out of snow
            // and a pale blade out of a pale sky, where a light rim alone would vanish. Flat ground is spared.
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float edge = (1.0 - smoothstep(0.15, 0.6, facing)) * edgeColor.a * (1.0 - clamp(n.y, 0.0, 1.0));
            color = mix(color, edgeColor.rgb, edge);
            color = mix(color, vec3(1.0), flash);
            // The far ground and scenery melt into the horizon instead of ending on a hard line.
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPosition - fragPosition));
            color = mix(color, fogColor, fog * (1.0 - flash));
            finalColor = vec4(color, colDiffuse.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Needs positions only, since nothing is shaded. The mvp given here must be the same light
    /// view-projection that the lit stage receives as lightVP, because the lit stage projects each
    /// point again and compares its depth with the one stored by this stage.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour goes nowhere, as the shadow frame buffer has no colour attachment; the depth is
    /// written from gl_Position. Alpha is not consulted, so a see-through caster throws a full
    /// shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>A plain screen-space vertex stage for full-window passes.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fast approximate anti-aliasing: where the brightness around a pixel changes sharply, blend along the
    /// edge's direction (found from the four diagonal neighbours), and keep the pixel where that overshoots.
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float lnw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lsw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lse = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.03, hi * 0.1))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
