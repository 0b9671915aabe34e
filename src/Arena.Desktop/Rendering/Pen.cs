/*
 * Packs the arguments of each 2D or state call into a RecordedDraw and lets that value's Perform
 * make the raylib call, so the drawn call and the recorded one come from the same numbers. Most
 * methods go through Issue; Glyph and Billboard do the same steps themselves because Perform needs
 * their font or texture. Camera must be set before a billboard is drawn, as it is read at the time
 * of the call and is not kept in the record. RecordInto switches recording on or off between calls
 * without changing what is drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The frame's draw calls besides its meshes (2D shapes, glyphs, billboards, and the GL state
/// around them), each made through raylib at once and, while a frame is being recorded, written
/// into the recording as well, so the bare reference repeats exactly these calls.
/// </summary>
internal sealed class Pen
{
    /// <summary>
    /// Only asked for the number of a font or texture; the calls themselves go to _into. RecordInto
    /// sets both fields together, so they should be null or non-null as a pair.
    /// </summary>
    private FrameRecording? _recording;
    private List<RecordedDraw>? _into;

    /// <summary>The camera billboards face: the 3D pass's.</summary>
    public Camera3D Camera { get; set; }

    /// <summary>Writes what follows into <paramref name="into"/>, a list of <paramref name="recording"/>; nulls stop it.</summary>
    public void RecordInto(FrameRecording? recording, List<RecordedDraw>? into) => (_recording, _into) = (recording, into);

    public void Rectangle(Rectangle r, Color color) => Issue(new RecordedDraw(DrawKind.Rectangle, Of(r), Color: color));

    public void RectangleLines(Rectangle r, float thick, Color color) =>
        Issue(new RecordedDraw(DrawKind.RectangleLines, Of(r), new Vector4(thick, 0f, 0f, 0f), Color: color));

    /// <summary>
    /// The segment count travels as a float and is cast back to int in Perform, which is exact for
    /// whole numbers up to 16,777,216.
    /// </summary>
    public void Rounded(Rectangle r, float roundness, int segments, Color color) =>
        Issue(new RecordedDraw(DrawKind.Rounded, Of(r), new Vector4(roundness, segments, 0f, 0f), Color: color));

    public void RoundedLines(Rectangle r, float roundness, int segments, float thick, Color color) =>
        Issue(new RecordedDraw(DrawKind.RoundedLines, Of(r), new Vector4(roundness, segments, thick, 0f), Color: color));

    public void Ring(Vector2 center, float inner, float outer, float start, float end, int segments, Color color) =>
        Issue(new RecordedDraw(DrawKind.Ring, new Vector4(center, inner, outer), new Vector4(start, end, segments, 0f), Color: color));

    public void Sector(Vector2 center, float radius, float start, float end, int segments, Color color) =>
        Issue(new RecordedDraw(DrawKind.Sector, new Vector4(center, radius, 0f), new Vector4(start, end, segments, 0f), Color: color));

    public void Circle(Vector2 center, float radius, Color color) => Issue(new RecordedDraw(DrawKind.Circle, new Vector4(center, radius, 0f), Color: color));

    public void CircleLines(Vector2 center, float radius, Color color) =>
        Issue(new RecordedDraw(DrawKind.CircleLines, new Vector4(center, radius, 0f), Color: color));

    public void Ellipse(int centerX, int centerY, float radiusX, float radiusY, Color color) =>
        Issue(new RecordedDraw(DrawKind.Ellipse, new Vector4(centerX, centerY, radiusX, radiusY), Color: color));

    /// <summary>
    /// Three points need six numbers, so they run over two vectors: A holds a.X, a.Y, b.X, b.Y and
    /// B starts with c.X, c.Y. raylib expects the corners counter-clockwise, and the order given
    /// here is passed on unchanged.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Issue(new RecordedDraw(DrawKind.Triangle, new Vector4(a, b.X, b.Y), new Vector4(c, 0f, 0f), Color: color));

    public void Line(Vector2 from, Vector2 to, float thick, Color color) =>
        Issue(new RecordedDraw(DrawKind.Line, new Vector4(from, to.X, to.Y), new Vector4(thick, 0f, 0f, 0f), Color: color));

    public void GradientVertical(int x, int y, int width, int height, Color top, Color bottom) =>
        Issue(new RecordedDraw(DrawKind.GradientVertical, new Vector4(x, y, width, height), Color: top, Color2: bottom));

    public void GradientHorizontal(int x, int y, int width, int height, Color left, Color right) =>
        Issue(new RecordedDraw(DrawKind.GradientHorizontal, new Vector4(x, y, width, height), Color: left, Color2: right));

    /// <summary>
    /// raylib keeps one scissor rectangle and no stack: a second call replaces the first, and a
    /// single EndScissor turns clipping off altogether.
    /// </summary>
    public void Scissor(int x, int y, int width, int height) => Issue(new RecordedDraw(DrawKind.Scissor, new Vector4(x, y, width, height)));

    public void EndScissor() => Issue(new RecordedDraw(DrawKind.EndScissor, default));

    /// <summary>Pushes the matrix and multiplies <paramref name="m"/> (raylib's layout, bottom row 0 0 0 1) onto it.</summary>
    public void PushMatrix(in Matrix4x4 m) =>
        Issue(new RecordedDraw(DrawKind.PushMatrix, new Vector4(m.M11, m.M12, m.M13, m.M14), new Vector4(m.M21, m.M22, m.M23, m.M24),
            new Vector4(m.M31, m.M32, m.M33, m.M34)));

    /// <summary>
    /// Must balance an earlier PushMatrix; both calls are recorded, so a recording has to hold the
    /// pair as well.
    /// </summary>
    public void PopMatrix() => Issue(new RecordedDraw(DrawKind.PopMatrix, default));

    /// <summary>Sends what raylib has batched so far to GL.</summary>
    public void Flush() => Issue(new RecordedDraw(DrawKind.Flush, default));

    /// <summary>
    /// Takes effect in GL at once, while shapes may still wait in raylib's batch. Call Flush first,
    /// or shapes issued earlier are drawn under the new setting.
    /// </summary>
    public void DepthMask(bool on) => Issue(new RecordedDraw(DrawKind.DepthMask, default, Ref: on ? 1 : 0));

    public void BackfaceCulling(bool on) => Issue(new RecordedDraw(DrawKind.BackfaceCulling, default, Ref: on ? 1 : 0));

    public void Glyph(in Font font, int codepoint, Vector2 at, float size, Color tint)
    {
        // The codepoint shares a float vector without loss, since the highest one, 1,114,111, is
        // below 16,777,216. Ref falls back to 0 when nothing is recorded; that is harmless to the
        // drawing, as Perform uses the font passed to it and not the index.
        var draw = new RecordedDraw(DrawKind.Glyph, new Vector4(at, size, 0f), new Vector4(codepoint, 0f, 0f, 0f), Color: tint,
            Ref: _recording?.FontIndex(font) ?? 0);
        draw.Perform(font, default, Camera);
        _into?.Add(draw);
    }

    public void Billboard(Texture2D texture, Vector3 at, float size, Color tint)
    {
        // Position and size fill A exactly, as X, Y, Z and W.
        var draw = new RecordedDraw(DrawKind.Billboard, new Vector4(at, size), Color: tint, Ref: _recording?.TextureIndex(texture) ?? 0);
        draw.Perform(default, texture, Camera);
        _into?.Add(draw);
    }

    /// <summary>
    /// For kinds that use neither font nor texture, as Perform gets defaults for both. A new kind
    /// that needs either must call Perform itself, as Glyph does.
    /// </summary>
    private void Issue(in RecordedDraw draw)
    {
        draw.Perform(default, default, Camera);
        _into?.Add(draw);
    }

    private static Vector4 Of(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
}
