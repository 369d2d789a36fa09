using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Our own GLSL 330 programs: a lit one (hemisphere ambient plus one directional light, per-object
/// colour through raylib's colDiffuse) and an unlit one for markers and shadows.
/// </summary>
sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPos);
            vec3 halfway = normalize(toEye - lightDir);
            float spec = pow(max(dot(n, halfway), 0.0), 32.0) * 0.15 * step(0.0, diffuse);
            vec3 rgb = colDiffuse.rgb * (ambient + lightColor * diffuse) + lightColor * spec;
            finalColor = vec4(rgb, colDiffuse.a);
        }
        """;

    const string UnlitFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    public readonly Rl.Shader Lit;
    public readonly Rl.Shader Unlit;
    readonly int _lightDir, _lightColor, _sky, _ground, _viewPos;

    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
    public Vector3 LightColor = new(0.85f, 0.82f, 0.75f);
    public Vector3 SkyAmbient = new(0.42f, 0.46f, 0.55f);
    public Vector3 GroundAmbient = new(0.22f, 0.2f, 0.17f);

    public LitShader()
    {
        Lit = LoadShaderFromMemory(Vertex, LitFragment);
        Unlit = LoadShaderFromMemory(Vertex, UnlitFragment);
        _lightDir = GetShaderLocation(Lit, "lightDir");
        _lightColor = GetShaderLocation(Lit, "lightColor");
        _sky = GetShaderLocation(Lit, "skyAmbient");
        _ground = GetShaderLocation(Lit, "groundAmbient");
        _viewPos = GetShaderLocation(Lit, "viewPos");
    }

    /// <summary>Takes a scene's own light, or goes back to the daylight above when it has none.</summary>
    public void UseLight(SceneLight? light)
    {
        if (light == null)
        {
            LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
            LightColor = new(0.85f, 0.82f, 0.75f);
            SkyAmbient = new(0.42f, 0.46f, 0.55f);
            GroundAmbient = new(0.22f, 0.2f, 0.17f);
            return;
        }
        LightDirection = light.direction.LengthSquared() > 0f ? Vector3.Normalize(light.direction) : new Vector3(0, -1, 0);
        LightColor = new(light.color.r, light.color.g, light.color.b);
        SkyAmbient = new(light.skyAmbient.r, light.skyAmbient.g, light.skyAmbient.b);
        GroundAmbient = new(light.groundAmbient.r, light.groundAmbient.g, light.groundAmbient.b);
    }

    public bool Ready => IsShaderValid(Lit) && IsShaderValid(Unlit);

    /// <summary>Once per frame, before the meshes.</summary>
    public void SetFrameUniforms(Vector3 viewPosition)
    {
        SetShaderValue(Lit, _lightDir, LightDirection, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _lightColor, LightColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _sky, SkyAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _ground, GroundAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _viewPos, viewPosition, Rl.ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Unlit);
    }
}
