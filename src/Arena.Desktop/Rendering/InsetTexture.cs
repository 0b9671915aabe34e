using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Where an inset view (a map) is drawn: two render textures, one drawn while the other, finished
/// in an earlier frame, is shown. Software GL asked to show a texture drawn in the same frame stops
/// and finishes everything drawn so far before it goes on, about a whole frame's shading on the
/// drawing thread; shown a frame later, the texture is long finished.
/// </summary>
internal sealed class InsetTexture : IDisposable
{
    private RenderTexture2D _shown, _drawn;
    private bool _fresh;

    public InsetTexture(int width, int height)
    {
        _shown = LoadRenderTexture(width, height);
        _drawn = LoadRenderTexture(width, height);
    }

    public int Width => _shown.Texture.Width;

    public int Height => _shown.Texture.Height;

    public Texture2D Shown => _shown.Texture;

    /// <summary>Starts drawing the view afresh, into the texture not shown.</summary>
    public void BeginDrawing() => BeginTextureMode(_drawn);

    public void EndDrawing()
    {
        EndTextureMode();
        _fresh = true;
    }

    /// <summary>
    /// Makes the view drawn last the one shown: call after the frame that drew it, or at once for a
    /// new texture, which has nothing else to show.
    /// </summary>
    public void ShowLatest()
    {
        if (_fresh)
        {
            (_shown, _drawn) = (_drawn, _shown);
            _fresh = false;
        }
    }

    public void Dispose()
    {
        UnloadRenderTexture(_shown);
        UnloadRenderTexture(_drawn);
    }
}
