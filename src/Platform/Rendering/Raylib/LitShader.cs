/*
 * Compiles a GLSL pair for vertex-coloured meshes and feeds its uniforms. The constructor loads
 * the program and looks up the locations that SetScene and SetEmission later write through.
 * Uniform values stay in the program between draws, so SetScene must run before the first draw and
 * again when the light, camera or fog changes, and SetEmission wherever the glow differs from the
 * previous mesh's.
 */
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>Flat colours lit by one directional light and ambient light, fading into fog with distance.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib looks for the names mvp, matModel and matNormal itself and fills them when it draws a
    /// mesh, so renaming them would leave them unset. The normal takes w = 0 so that translation
    /// does not affect it.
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus: a normal straight against it
    /// gives diffuse 1, and one facing away is held at 0. With fogRange (10, 30) a point 20 away is
    /// half fog. When the end is not beyond the start, as with (0, 0), fog stays 0 and nothing is
    /// divided by zero.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 c = base * (ambient + lightColor * diffuse) + emission;
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
                fog = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), colDiffuse.a * fragColor.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib_cs.Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    public void SetScene(Vec3 lightDirection, Rgba light, Rgba ambient, Vec3 viewPosition, Rgba fog, Vec2 fogRange)
    {
        // The shader uses the dot product as it stands, so a longer vector would brighten every
        // lit face.
        Set(_lightDir, Vec3.Normalize(lightDirection));
        Set(_lightColor, new Vec3(light.R, light.G, light.B));
        Set(_ambient, new Vec3(ambient.R, ambient.G, ambient.B));
        Set(_viewPos, viewPosition);
        Set(_fogColor, new Vec3(fog.R, fog.G, fog.B));
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetEmission(Rgba e) => Set(_emission, new Vec3(e.R, e.G, e.B));

    private void Set(int loc, Vec3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
