using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The 3D view drawn off screen: at a share of the window's pixels (the resolution scale) and/or
/// to be smoothed by FXAA on its way to the window. The menus are drawn over it at full size.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    // FXAA after Timothy Lottes' published algorithm, in its short form: blend along the edge
    // found from the luma of the four diagonal neighbours, unless that overshoots the local range.
    private const string Fxaa = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const float ReduceMin = 1.0 / 128.0;
        const float ReduceMul = 1.0 / 8.0;
        const float SpanMax = 8.0;
        void main()
        {
            vec3 luma = vec3(0.299, 0.587, 0.114);
            vec3 rgbM = texture(texture0, fragTexCoord).rgb;
            float nw = dot(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texelSize).rgb, luma);
            float ne = dot(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texelSize).rgb, luma);
            float sw = dot(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texelSize).rgb, luma);
            float se = dot(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texelSize).rgb, luma);
            float m = dot(rgbM, luma);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.25 * ReduceMul, ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texelSize;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                     + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = dot(b, luma);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0) * fragColor;
        }
        """;

    private readonly Shader _fxaa;
    private readonly int _texelSize;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public WorldTarget()
    {
        _fxaa = LoadShaderFromMemory(null!, Fxaa);
        _texelSize = GetShaderLocation(_fxaa, "texelSize");
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a target of <paramref name="width"/> × <paramref name="height"/> pixels; call before BeginDrawing.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(8, width);
        height = Math.Max(8, height);
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        BeginTextureMode(_target);
    }

    public static void End() => EndTextureMode();

    /// <summary>Draws the target over the whole window, smoothed when <paramref name="antialias"/>.</summary>
    public void Present(int windowWidth, int windowHeight, bool antialias)
    {
        bool shade = antialias && IsShaderValid(_fxaa);
        if (shade)
        {
            SetShaderValue(_fxaa, _texelSize, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
            BeginShaderMode(_fxaa);
        }
        // Render textures come out upside down.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, Color.White);
        if (shade)
        {
            EndShaderMode();
        }
    }

    public void Release()
    {
        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_fxaa);
    }
}
