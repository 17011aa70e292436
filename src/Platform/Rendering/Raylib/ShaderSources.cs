/*
 * Holds the shader text that Program compiles in vertex and fragment pairs: the lit surfaces, the
 * depth-only casters, the bars, the camera-facing sprites and the sky. Within a pair, each
 * fragment input must match a vertex output by name and type. Uniforms are found from C# by name,
 * through calls such as Loc("viewProj"), so renaming one here means renaming it in the class that
 * sets it. The lit and depth vertex shaders share one piece of skinning code, which keeps a
 * figure's shadow in the same pose as its picture.
 */
namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// The GLSL of the renderer. Matrices arrive in raylib's column-vector form. Skinned vertices carry their bone index in
/// the second texture coordinate and take that bone's world matrix; other meshes take the model matrix.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Sizes the renderer's bone array, while the shader text below spells out its own 32, so the
    /// two must change together. The highest bone index a vertex may carry is 31.
    /// </summary>
    public const int MaxBones = 32;

    /// <summary>
    /// Spliced in after a header that has already declared vertexTexCoord2. Raw strings end without
    /// a line break, so the neighbouring pieces join on one line: none may end in a // comment or a
    /// # directive. Adding 0.5 before int() cuts the fraction guards against inexact floats: 2.9999
    /// becomes 3.4999 and still picks bone 3.
    /// </summary>
    private const string SkinnedWorld = """
        uniform mat4 model;
        uniform mat4 normalMatrix;
        uniform int skinned;
        uniform mat4 bones[32];
        mat4 worldMatrix() { return skinned == 1 ? bones[int(vertexTexCoord2.x + 0.5)] : model; }
        """;

    /// <summary>
    /// The normal is normalised before the shadow offset is applied, so the offset is a distance in
    /// world units. It shifts only the point looked up in the shadow map; gl_Position uses the
    /// unshifted one. Skinned normals use the bone matrix itself, which keeps them true for
    /// rotation and even scaling.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        """ + SkinnedWorld + """
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vLight;
        void main() {
            mat4 m = worldMatrix();
            vec4 w = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(skinned == 1 ? mat3(m) * vertexNormal : mat3(normalMatrix) * vertexNormal);
            vWorld = w.xyz;
            vNormal = n;
            vColor = vertexColor;
            vLight = lightViewProj * vec4(w.xyz + n * shadowNormalOffset, 1.0);
            gl_Position = viewProj * w;
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit. The four taps hit texel centres: at 10.75 texels
    /// across, t is 10.25, so texel 10 weighs 0.75 and texel 11 weighs 0.25. Faces turned from the
    /// sun skip the taps, having no direct light to lose. The shoulder leaves values up to 0.85
    /// alone and nears 1.05 at most (1.35 gives about 0.99); emission is added after it and is not
    /// compressed. Fog is squared, so halfway through the range it covers a quarter, and an empty
    /// range turns it off without dividing by zero.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vLight;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform int useShadows;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float lit(vec3 p) {
            return p.z - 0.0015 <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
        }

        // Four taps blended by their sub-texel position: soft, stable edges for one extra lookup in three.
        float shadow() {
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = lit(vec3(base, p.z));
            float b = lit(vec3(base + vec2(shadowTexel.x, 0.0), p.z));
            float c = lit(vec3(base + vec2(0.0, shadowTexel.y), p.z));
            float d = lit(vec3(base + shadowTexel, p.z));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        // Bright light rolls off softly instead of clipping flat.
        vec3 shoulder(vec3 c) {
            vec3 over = max(c - 0.85, 0.0);
            return min(c, 0.85) + over / (1.0 + over * 5.0);
        }

        void main() {
            vec3 base = tint.rgb * vColor.rgb;
            vec3 c;
            if (unlit == 1) {
                c = base + emission;
            } else {
                vec3 n = normalize(vNormal);
                float ndl = dot(n, -sunDir);
                float direct = max(ndl, 0.0);
                if (useShadows == 1 && ndl > 0.0) direct *= mix(1.0 - shadowStrength, 1.0, shadow());
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - vWorld);
                float edge = 1.0 - max(dot(n, v), 0.0);
                float rim = edge * edge * edge * 0.18;
                c = shoulder(base * (ambient + sunColor * direct) + skyAmbient * rim * (0.4 + 0.6 * direct)) + emission;
            }
            if (fogRange.y > fogRange.x) {
                float fog = clamp((length(viewPos - vWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                c = mix(c, fogColor, fog * fog);
            }
            finalColor = vec4(c, tint.a * vColor.a);
        }
        """;

    /// <summary>
    /// When filling the shadow map, viewProj has to be the matrix the lit shader gets as
    /// lightViewProj, or the compared depths would belong to different points.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        uniform mat4 viewProj;
        """ + SkinnedWorld + """
        void main() {
            gl_Position = viewProj * (worldMatrix() * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The shadow map's framebuffer has only a depth attachment, so this colour goes nowhere; the
    /// depth comes from gl_Position. Nothing is discarded, so casters block light as solid shapes.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The texture coordinates must run from 0 to 1 across the bar, because the fragment shader
    /// measures border and fill in them.
    /// </summary>
    public const string BarVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 viewProj;
        uniform mat4 model;
        out vec2 vUv;
        void main() {
            vUv = vertexTexCoord;
            gl_Position = viewProj * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fill is measured inside the border, so an empty or full bar is not hidden by it: at 0.25 the
    /// edge lies at 0.018 + 0.25 * 0.964 = 0.259 of the width. Output is opaque whatever the tint's
    /// alpha.
    /// </summary>
    public const string BarFragment = """
        #version 330
        in vec2 vUv;
        uniform vec4 tint;
        uniform float _Fill;
        out vec4 finalColor;
        void main() {
            const vec2 border = vec2(0.018, 0.16);
            if (vUv.x < border.x || vUv.x > 1.0 - border.x || vUv.y < border.y || vUv.y > 1.0 - border.y) {
                finalColor = vec4(0.97, 0.97, 1.0, 1.0);
                return;
            }
            float x = (vUv.x - border.x) / (1.0 - 2.0 * border.x);
            float y = (vUv.y - border.y) / (1.0 - 2.0 * border.y);
            vec3 fill = tint.rgb * (0.82 + 0.3 * y);
            vec3 back = vec3(0.13, 0.12, 0.17);
            finalColor = vec4(x <= clamp(_Fill, 0.0, 1.0) ? fill : back, 1.0);
        }
        """;

    /// <summary>
    /// Vertices arrive in world space already, so there is no model matrix and the position serves
    /// directly for the fog distance.
    /// </summary>
    public const string DynamicVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        out vec2 vUv;
        out vec4 vColor;
        out vec3 vWorld;
        void main() {
            vUv = vertexTexCoord;
            vColor = vertexColor;
            vWorld = vertexPosition;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Texels below about one 255th of coverage are dropped. Fog fades added light towards black,
    /// since mixing in the fog colour would brighten what lies behind; blended sprites move towards
    /// the fog colour instead.
    /// </summary>
    public const string DynamicFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        in vec3 vWorld;
        uniform sampler2D sprite;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int additive;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(sprite, vUv) * vColor;
            if (c.a < 0.004) discard;
            if (fogRange.y > fogRange.x) {
                float fog = clamp((length(viewPos - vWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                fog *= fog;
                if (additive == 1) c.rgb *= 1.0 - fog; else c.rgb = mix(c.rgb, fogColor, fog);
            }
            finalColor = c;
        }
        """;

    // The point on the far plane under each corner, for the fragments to interpolate: it is linear across the
    // screen, so the inverse projection is done four times a frame instead of once a pixel.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 inverseViewProj;
        out vec4 vFar;
        void main() {
            vFar = inverseViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The division by w happens here because the vertex shader passes the far point on undivided.
    /// The top colour is reached at a height of 0.625 and the bottom one at -1/3. The glow uses x^n
    /// = exp2(n * log2(x)); the floor of 1e-6 keeps the logarithm defined for directions facing
    /// away from the sun, where both terms come out practically zero.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 vFar;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(vFar.xyz / vFar.w - viewPos);
            float h = dir.y;
            vec3 c = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h * 1.6, 0.0, 1.0), 0.6))
                : mix(skyHorizon, skyBottom, clamp(-h * 3.0, 0.0, 1.0));
            // Both powers of the sun's closeness from one logarithm.
            float l = log2(max(dot(dir, -sunDir), 1e-6));
            c += sunColor * (exp2(300.0 * l) * 0.9 + exp2(12.0 * l) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;
}
