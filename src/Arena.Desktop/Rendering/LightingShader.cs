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
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out float fragUnlit;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            fragUnlit = step(1.5, tint.a);
            fragColor = vec4(tint.rgb, tint.a - 2.0 * fragUnlit);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in float fragUnlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, fragColor.rgb, fragUnlit);
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a);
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
