using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>One directional light, ambient light and exponential distance fog, in GLSL 330 (llvmpipe runs it).</summary>
internal sealed class LightingShader : IDisposable
{
    // Drawn instanced: every mesh of one shape goes to the GPU in a single call, each with its own
    // model matrix as a per-instance attribute. The matrix's bottom row, always 0 0 0 1 for a
    // placement, carries the instance's colour instead (see InstanceColor), so colours do not split
    // calls: on software GL each call costs about as much as drawing a few hundred corners.
    // The light is worked out per corner, as software GL shades pixels far more often than corners:
    // boxes and planes have one normal per face, so they come out the same, and round shapes hardly
    // differ. Fog stays per pixel: a wall or a floor strip can run from the feet to the far end.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            float unlit = step(1.5, tint.a);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            fragColor = vec4(mix(tint.rgb * (ambient + lightColor * diffuse), tint.rgb, unlit), tint.a - 2.0 * unlit);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _viewPos;

    public unsafe LightingShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        // raylib feeds instance matrices to the attribute found in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogDensity = GetShaderLocation(Shader, "fogDensity");
        _viewPos = GetShaderLocation(Shader, "viewPos");
    }

    public Shader Shader { get; }

    public bool IsValid => IsShaderValid(Shader);

    /// <summary>Sets the per-view uniforms: the light and fog of the scene, seen from <paramref name="viewPosition"/> (raylib space).</summary>
    public void SetScene(in SceneLighting lighting, Vector3 viewPosition)
    {
        SetShaderValue(Shader, _lightDir, lighting.Direction, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, lighting.Color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogDensity, lighting.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => UnloadShader(Shader);
}

/// <summary>The light and fog of a scene for one frame, in raylib space, colours in 0..1.</summary>
internal readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, float FogDensity);
