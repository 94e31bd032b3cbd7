using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The world shader: up to four directional lights plus ambient light, a texture times a colour,
/// and exponential fog by distance from the eye. The light is worked out at the vertices (the
/// world's faces are flat, so that is exact for them and it spares the software renderer most of
/// its work per pixel); the fog per pixel, and only while it is on. Every mesh is drawn instanced; each instance's
/// colour rides in the otherwise unused bottom row of its model matrix (see <see cref="Pack"/>),
/// so one draw call covers every object of a mesh and texture whatever their colours.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(model);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 n = normalize(basis * (vertexNormal / max(scale2, vec3(1e-12))));
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            fragLight = light;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int fogSquared;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight;
            if (fogDensity > 0.0)
            {
                float d = length(viewPos - fragPosition) * fogDensity;
                float fog = fogSquared == 1 ? 1.0 - exp(-d * d) : 1.0 - exp(-d);
                lit = mix(lit, fogColor, clamp(fog, 0.0, 1.0));
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    private readonly int _viewPos, _lightCount, _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _fogSquared;
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    private LitShader(Shader shader)
    {
        Shader = shader;
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(shader, "viewPos");
            _viewPos = shader.Locs[(int)ShaderLocationIndex.VectorView];
        }
        _lightCount = GetShaderLocation(shader, "lightCount");
        _lightDir = GetShaderLocation(shader, "lightDir");
        _lightColor = GetShaderLocation(shader, "lightColor");
        _ambient = GetShaderLocation(shader, "ambient");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogDensity = GetShaderLocation(shader, "fogDensity");
        _fogSquared = GetShaderLocation(shader, "fogSquared");
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; needs an open window. Throws when the driver refuses it.</summary>
    public static LitShader Load()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("The world shader did not compile on this graphics driver (it needs OpenGL 3.3).");
        return new LitShader(shader);
    }

    public void SetEye(Vector3 position) => SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);

    public void SetAmbient(Vector3 color) => SetShaderValue(Shader, _ambient, color, ShaderUniformDataType.Vec3);

    /// <summary>Sets the lights added so far with <see cref="AddLight"/> (starting from <see cref="ClearLights"/>).</summary>
    public void ClearLights() => LightCount = 0;

    public int LightCount { get; private set; }

    public bool AddLight(Vector3 direction, Vector3 color)
    {
        if (LightCount >= MaxLights) return false;
        _dirs[LightCount] = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        _colors[LightCount] = color;
        LightCount++;
        return true;
    }

    public void ApplyLights()
    {
        SetShaderValue(Shader, _lightCount, LightCount, ShaderUniformDataType.Int);
        SetShaderValueV(Shader, _lightDir, _dirs, ShaderUniformDataType.Vec3, MaxLights);
        SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, MaxLights);
    }

    /// <summary>Fog off is density 0.</summary>
    public void SetFog(Vector3 color, float density, bool squared)
    {
        SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogDensity, density, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _fogSquared, squared ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// One instance for the shader: the engine's (row-vector) world matrix transposed into the
    /// layout raylib hands to OpenGL, with the colour in the bottom row that an affine matrix
    /// leaves as (0, 0, 0, 1); the shader takes it out again.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Vector4 color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.X; m.M42 = color.Y; m.M43 = color.Z; m.M44 = color.W;
        return m;
    }

    public void Dispose() => UnloadShader(Shader);
}
