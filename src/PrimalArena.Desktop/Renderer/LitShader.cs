using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Our own GLSL 330 programs: a lit one (hemisphere ambient plus one directional light) and an unlit
/// one for markers and shadows, each in two forms: per object (colour through raylib's colDiffuse, for
/// the bench floor) and instanced (model matrix, normal matrix and colour per instance), which draws the world.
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

    // Instance attributes sit above raylib's own locations. The normal matrix arrives as the rows of the
    // inverse model matrix (row-vector convention), so multiplying the normal from the left applies it.
    public const int ModelLocation = 8, NormalLocation = 12, ColorLocation = 15;

    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(vertexNormal * instanceNormal);
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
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

    static string Instanced(string fragment) => fragment
        .Replace("uniform vec4 colDiffuse;", "in vec4 fragColor;")
        .Replace("colDiffuse", "fragColor");

    const string UnlitFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    public readonly Rl.Shader Lit;
    public readonly Rl.Shader Unlit;
    public readonly Rl.Shader LitInstanced;
    public readonly Rl.Shader UnlitInstanced;
    readonly int[] _lightDir = new int[2], _lightColor = new int[2], _sky = new int[2], _ground = new int[2], _viewPos = new int[2];
    readonly int _litViewProjection, _unlitViewProjection;

    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
    public Vector3 LightColor = new(0.85f, 0.82f, 0.75f);
    public Vector3 SkyAmbient = new(0.42f, 0.46f, 0.55f);
    public Vector3 GroundAmbient = new(0.22f, 0.2f, 0.17f);

    public LitShader()
    {
        Lit = LoadShaderFromMemory(Vertex, LitFragment);
        Unlit = LoadShaderFromMemory(Vertex, UnlitFragment);
        LitInstanced = LoadShaderFromMemory(InstancedVertex, Instanced(LitFragment));
        UnlitInstanced = LoadShaderFromMemory(InstancedVertex, Instanced(UnlitFragment));
        Locate(0, Lit);
        Locate(1, LitInstanced);
        _litViewProjection = GetShaderLocation(LitInstanced, "viewProjection");
        _unlitViewProjection = GetShaderLocation(UnlitInstanced, "viewProjection");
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

    void Locate(int i, Rl.Shader s)
    {
        _lightDir[i] = GetShaderLocation(s, "lightDir");
        _lightColor[i] = GetShaderLocation(s, "lightColor");
        _sky[i] = GetShaderLocation(s, "skyAmbient");
        _ground[i] = GetShaderLocation(s, "groundAmbient");
        _viewPos[i] = GetShaderLocation(s, "viewPos");
    }

    public bool Ready => IsShaderValid(Lit) && IsShaderValid(Unlit) && IsShaderValid(LitInstanced) && IsShaderValid(UnlitInstanced);

    /// <summary>Once per frame, before the meshes.</summary>
    public void SetFrameUniforms(Vector3 viewPosition)
    {
        SetLight(0, Lit, viewPosition);
        SetLight(1, LitInstanced, viewPosition);
    }

    void SetLight(int i, Rl.Shader s, Vector3 viewPosition)
    {
        SetShaderValue(s, _lightDir[i], LightDirection, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(s, _lightColor[i], LightColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(s, _sky[i], SkyAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(s, _ground[i], GroundAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(s, _viewPos[i], viewPosition, Rl.ShaderUniformDataType.Vec3);
    }

    /// <summary>The view-projection (column-vector layout, as raylib takes matrices) for both instanced programs.</summary>
    public void SetViewProjection(Matrix4x4 viewProjection)
    {
        SetShaderValueMatrix(LitInstanced, _litViewProjection, viewProjection);
        SetShaderValueMatrix(UnlitInstanced, _unlitViewProjection, viewProjection);
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Unlit);
        UnloadShader(LitInstanced);
        UnloadShader(UnlitInstanced);
    }
}
