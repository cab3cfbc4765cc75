/*
 * Holds the shader text for two kinds of pass: one that shades lit surfaces and one that writes
 * depth alone. The lit fragment stage reads a depth map back through shadowMap, projecting each
 * point with lightVP to decide whether the sun reaches it. Uniforms and vertex inputs are bound by
 * name from outside, so renaming one here has to be matched where it is set.
 */
namespace Patrulha.Engine.Desktop;

/// <summary>GLSL 330 sources of the lit surface shader.</summary>
internal static class Shaders
{
    /// <summary>
    /// Must equal MAX_LIGHTS in LitFragment. That text is not interpolated, so changing one leaves
    /// the other as it was, and the light arrays would then differ in length from what this
    /// constant promises.
    /// </summary>
    public const int MaxLights = 16;

    /// <summary>
    /// texST scales by xy and offsets by zw before the v flip: v 0.25 with scale 2 and offset 0.1
    /// becomes 0.6, then 0.4. The normal is multiplied with w = 0, so a translation in matNormal
    /// cannot move it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // The depth pre-pass must land on the very same depths.
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            // Texture rows are stored from the top; texture coordinates count from the bottom.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient, sun and lamp light are summed and multiply the surface colour; emission is added
    /// afterwards, so it shows in darkness, and fog is mixed in last. A detail texel of 0.5 leaves
    /// the base unchanged because it is doubled. Points outside the shadow map count as lit, and
    /// faces turned from the sun skip the nine taps. The bias grows from 0.0004 face-on to 0.0015
    /// at grazing angles. Lamp falloff is squared, giving 0.25 at half range.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform int useDetail;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightSpot[MAX_LIGHTS];
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shadowOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;
        // 1 lit by the sun, 0 in shadow; nine taps soften the edge.
        float sunLit(vec3 n)
        {
            if (shadowOn == 0) return 1.0;
            vec4 p = lightVP * vec4(fragPosition, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            float bias = max(0.0015 * (1.0 - dot(n, -sunDir)), 0.0004);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += c.z - bias > texture(shadowMap, c.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (useDetail == 1) base.rgb *= texture(texture1, fragTexCoord).rgb * 2.0;
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -sunDir), 0.0);
            vec3 light = ambient + sunColor * facing * (facing > 0.0 ? sunLit(n) : 1.0);
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPosRange[i].xyz - fragPosition;
                // Out of reach adds nothing: the rest is skipped where a whole block of pixels is out.
                if (dot(d, d) >= lightPosRange[i].w * lightPosRange[i].w) continue;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float att = clamp(1.0 - dist / max(lightPosRange[i].w, 0.0001), 0.0, 1.0);
                att *= att;
                // Spot lights: w holds the cosine of the half angle, below -1 for point lights.
                if (lightSpot[i].w > -1.5)
                    att *= smoothstep(lightSpot[i].w, lightSpot[i].w + 0.05, dot(-l, lightSpot[i].xyz));
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
            }
            vec3 c = base.rgb * light + emission;
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = exp(-pow(fogDensity * dist, 2.0));
                c = mix(fogColor, c, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Keep this position expression identical to the one in LitVertex: invariant guarantees equal
    /// depths just for matching calculations on equal inputs. Splitting the product here could
    /// round differently and make lit surfaces fail a depth comparison.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Only depth is written: the shadow map has no colour.
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;
}
