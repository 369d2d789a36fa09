using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>The light of a frame: hemisphere ambient plus one directional light, with a soft highlight.</summary>
readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 SkyAmbient, Vector3 GroundAmbient)
{
    public static readonly Lighting Daylight = new(Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)),
        new(0.85f, 0.82f, 0.75f), new(0.42f, 0.46f, 0.55f), new(0.22f, 0.2f, 0.17f));

    /// <summary>A scene's own light, or daylight when it has none.</summary>
    public static Lighting Of(SceneLight? light) => light == null ? Daylight : new(
        light.direction.LengthSquared() > 0f ? Vector3.Normalize(light.direction) : new Vector3(0, -1, 0),
        new(light.color.r, light.color.g, light.color.b),
        new(light.skyAmbient.r, light.skyAmbient.g, light.skyAmbient.b),
        new(light.groundAmbient.r, light.groundAmbient.g, light.groundAmbient.b));

    /// <summary>
    /// What the lit program gives a face that looks straight up, seen along <paramref name="toEye"/>: the same
    /// sum as the shader's, once for the whole face. The ground is drawn with it, so the largest surface on
    /// screen costs no lighting per pixel.
    /// </summary>
    public Vector4 FacingUp(Vector4 colour, Vector3 toEye)
    {
        float diffuse = MathF.Max(-Direction.Y, 0f);
        var halfway = Vector3.Normalize(toEye - Direction);
        float spec = MathF.Pow(MathF.Max(halfway.Y, 0f), 32f) * 0.15f;
        var rgb = new Vector3(colour.X, colour.Y, colour.Z) * (SkyAmbient + Color * diffuse) + Color * spec;
        return new Vector4(Math.Clamp(rgb.X, 0f, 1f), Math.Clamp(rgb.Y, 0f, 1f), Math.Clamp(rgb.Z, 0f, 1f), colour.W);
    }
}

/// <summary>
/// Our own GLSL 330 program for the world, instanced (model matrix, normal matrix and colour per instance).
/// Lit instances get the hemisphere ambient, the directional light and a highlight; an instance whose normal
/// rows are zero (markers, shadows, effects, faces lit ahead on the CPU) shows its colour as it is, so lit and
/// unlit meshes share one draw.
/// </summary>
sealed class LitShader : IDisposable
{
    // Instance attributes sit above raylib's own locations. The normal matrix arrives as the rows of the
    // inverse model matrix (row-vector convention), so multiplying the normal from the left applies it.
    public const int ModelLocation = 8, NormalLocation = 12, ColorLocation = 15;

    // The vertex work, shared by the instanced program and the batch one (which reads the same instance values
    // from a texture), so both give the same pixels.
    const string VertexBody = """
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec3 n = vertexNormal * instanceNormal;
            fragLit = dot(instanceNormal[1], instanceNormal[1]) > 0.0 ? 1.0 : 0.0;
            fragNormal = fragLit > 0.5 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
            gl_ClipDistance[0] = world.y - groundHeight;
        }
        """;

    const string VertexOutputs = """
        uniform mat4 viewProjection;
        uniform float groundHeight; // what lies below is hidden by a ground the frame was cleared to
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        flat out float fragLit;

        """;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;

        """ + VertexOutputs + """
        void main()
        {

        """ + VertexBody;

    // Eight texels per instance, one instance a row: the model matrix's columns, the inverse's rows, the colour.
    const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in float vertexInstance;
        uniform sampler2D instances;

        """ + VertexOutputs + """
        void main()
        {
            int row = int(vertexInstance);
            mat4 instanceModel = mat4(texelFetch(instances, ivec2(0, row), 0), texelFetch(instances, ivec2(1, row), 0),
                texelFetch(instances, ivec2(2, row), 0), texelFetch(instances, ivec2(3, row), 0));
            mat3 instanceNormal = mat3(texelFetch(instances, ivec2(4, row), 0).xyz, texelFetch(instances, ivec2(5, row), 0).xyz,
                texelFetch(instances, ivec2(6, row), 0).xyz);
            vec4 instanceColor = texelFetch(instances, ivec2(7, row), 0);

        """ + VertexBody;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec4 fragColor;
        flat in float fragLit;
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            if (fragLit < 0.5) { finalColor = fragColor; return; }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPos);
            vec3 halfway = normalize(toEye - lightDir);
            float spec = pow(max(dot(n, halfway), 0.0), 32.0) * 0.15 * step(0.0, diffuse);
            vec3 rgb = fragColor.rgb * (ambient + lightColor * diffuse) + lightColor * spec;
            finalColor = vec4(rgb, fragColor.a);
        }
        """;

    /// <summary>The instanced program, and the one that draws a <see cref="TranslucentBatch"/>.</summary>
    public readonly Rl.Shader Program, Batch;
    static readonly string[] s_uniforms = ["lightDir", "lightColor", "skyAmbient", "groundAmbient", "viewPos", "viewProjection", "groundHeight"];
    readonly int[] _program, _batch;

    public LitShader()
    {
        Program = LoadShaderFromMemory(Vertex, Fragment);
        Batch = LoadShaderFromMemory(BatchVertex, Fragment);
        _program = Array.ConvertAll(s_uniforms, n => GetShaderLocation(Program, n));
        _batch = Array.ConvertAll(s_uniforms, n => GetShaderLocation(Batch, n));
        SetShaderValue(Batch, GetShaderLocation(Batch, "instances"), 0, Rl.ShaderUniformDataType.Int);
    }

    public bool Ready => IsShaderValid(Program) && IsShaderValid(Batch);

    /// <summary>Once per frame, before the meshes.</summary>
    /// <param name="groundHeight">Below this height nothing is drawn, where the clip plane is on.</param>
    public void SetFrameUniforms(in Lighting light, Vector3 viewPosition, Matrix4x4 viewProjection, float groundHeight, bool batch)
    {
        Set(Program, _program, light, viewPosition, viewProjection, groundHeight);
        if (batch) Set(Batch, _batch, light, viewPosition, viewProjection, groundHeight);
    }

    static void Set(Rl.Shader p, int[] at, in Lighting light, Vector3 viewPosition, Matrix4x4 viewProjection, float groundHeight)
    {
        SetShaderValue(p, at[6], groundHeight, Rl.ShaderUniformDataType.Float);
        SetShaderValue(p, at[0], light.Direction, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(p, at[1], light.Color, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(p, at[2], light.SkyAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(p, at[3], light.GroundAmbient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(p, at[4], viewPosition, Rl.ShaderUniformDataType.Vec3);
        // Column-vector layout, as raylib takes matrices.
        SetShaderValueMatrix(p, at[5], viewProjection);
    }

    public void Dispose()
    {
        UnloadShader(Program);
        UnloadShader(Batch);
    }
}
