using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>One directional light, ambient light and exponential distance fog, in GLSL 330 (llvmpipe runs it).</summary>
internal sealed class LightingShader : IDisposable
{
    // Drawn instanced: every mesh of one shape and colour goes to the GPU in a single call, each
    // with its own model matrix as a per-instance attribute.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, colDiffuse.rgb, unlit);
            float fog = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _viewPos, _unlit;
    private float _lastUnlit = -1f;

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
        _unlit = GetShaderLocation(Shader, "unlit");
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

    public void SetUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        if (value != _lastUnlit)
        {
            SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Float);
            _lastUnlit = value;
        }
    }

    public void Dispose() => UnloadShader(Shader);
}

/// <summary>The light and fog of a scene for one frame, in raylib space, colours in 0..1.</summary>
internal readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, float FogDensity);
