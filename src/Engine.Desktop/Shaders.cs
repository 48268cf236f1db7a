/*
 * GLSL sources for two programs used in order: the depth pair draws the scene from the sun, then
 * the lit pair projects each fragment through lightVP and compares its depth with that picture.
 * Both take positions through a per-instance matrix into raylib's mirrored world, so lightDir and
 * lightVP must be given in that space too. Fragments outside the shadow picture count as lit.
 * Grey-out comes after light and emission, so glowing surfaces fade as well, and alpha is left
 * alone.
 */
namespace Vortana.Engine.Desktop;

/// <summary>The game's GLSL 330 programs: flat-shaded lit surfaces with grey-out and shadows, and a depth-only pass.</summary>
internal static class Shaders
{
    /// <summary>
    /// Names such as vertexPosition, mvp, texture0 and colDiffuse are the ones raylib looks up when
    /// it loads a shader, so renaming one breaks its binding. The mat4 takes four slots, 8 to 11.
    /// The normal step, for a scale of (2, 1, 1) and a normal along (1, 1, 0): s2 is (4, 1, 1), the
    /// division gives (0.25, 1, 0), and m turns that into (0.5, 1, 0), tilted towards y as a
    /// surface stretched in x should be. The max keeps an axis scaled to zero from dividing by
    /// zero.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // the model matrix, one per instance; a fixed slot above the mesh attributes (0..7) so that drawing
        // instances never rewires a mesh's own attributes
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;               // view and projection only when drawing instances
        uniform vec4 texTransform;      // xy scale, zw offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            // rig parts are scaled unevenly. For rotation times scale the inverse transpose is the matrix itself
            // with each axis divided by its squared length: no per-vertex inverse needed.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-12))));
            gl_Position = mvp * world;
        }
        """;

    // params: x = grey factor, y = lit (1) or unlit (0), z = receives shadows, w = unused
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 params;
        uniform vec4 emission;
        uniform vec3 lightDir;          // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int shadowsOn;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform float shadowStrength;
        out vec4 finalColor;

        float Shadow(vec3 n, vec3 l)
        {
            vec4 lp = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.0015 * (1.0 - max(dot(n, l), 0.0)), 0.0004);
            // four taps half a texel around the point: soft enough edges at a quarter of a 3x3 filter's cost
            float s = 0.0;
            s += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.75, -0.75) * shadowTexel).r) ? 1.0 : 0.0;
            s += (p.z - bias > texture(shadowMap, p.xy + vec2( 0.75, -0.75) * shadowTexel).r) ? 1.0 : 0.0;
            s += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.75,  0.75) * shadowTexel).r) ? 1.0 : 0.0;
            s += (p.z - bias > texture(shadowMap, p.xy + vec2( 0.75,  0.75) * shadowTexel).r) ? 1.0 : 0.0;
            return s * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (params.y > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -normalize(lightDir);
                float ndl = max(dot(n, l), 0.0);
                float shade = 1.0;
                if (shadowsOn == 1 && params.z > 0.5 && ndl > 0.0) shade = 1.0 - Shadow(n, l) * shadowStrength;
                // sky above, a darker bounce from below: faces read apart even away from the sun
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                rgb = base.rgb * (ambient + lightColor * ndl * shade);
            }
            rgb += emission.rgb;
            float g = dot(rgb, vec3(0.299, 0.587, 0.114));
            rgb = mix(rgb, vec3(g), params.x);
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Here mvp has to be the same light view and projection that LitFragment receives as lightVP,
    /// and the instance matrix the same as in the lit pass; otherwise shadows shift away from their
    /// casters. The matrix sits in slot 8 as in LitVertex, so one instance layout serves both
    /// programs.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour goes nowhere, since ShadowMap's framebuffer has only a depth attachment; the
    /// depth itself is written by the rasteriser. No texture or alpha is read, so a see-through
    /// part of a mesh drawn with this casts a solid shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
