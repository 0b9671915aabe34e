/*
 * Holds one draw call as plain numbers that can be performed, written to a stream and read back.
 * Pen fills the fields and Perform unpacks them by Kind, so the place of each number in A, B and C
 * is an agreement between the two, and a change on one side needs the same change on the other.
 * Write and Read form a second pair that must agree on field order. Fonts, textures and the camera
 * are not stored: the caller of Perform supplies them, with Ref telling which font or texture was
 * used.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>The raylib calls a frame makes besides its meshes: 2D shapes, glyphs, billboards, and the GL state around them.</summary>
internal enum DrawKind : byte
{
    /// <summary>
    /// Values follow from the order, counting from 0, and Write stores them as a byte: Glyph, for
    /// one, is 13. Inserting or moving a member changes what bytes already written mean, so add new
    /// ones at the end.
    /// </summary>
    Rectangle,
    RectangleLines,
    Rounded,
    RoundedLines,
    Ring,
    Sector,
    Circle,
    CircleLines,
    Ellipse,
    Triangle,
    Line,
    GradientVertical,
    GradientHorizontal,
    Glyph,
    Billboard,
    Scissor,
    EndScissor,
    PushMatrix,
    PopMatrix,
    Flush,
    DepthMask,
    BackfaceCulling,
}

/// <summary>
/// One such call with its arguments, as the window made it and as the bare reference repeats it
/// (<see cref="Perform"/> is the one place that turns it into raylib's call). A, B and C hold the
/// numbers in the order of raylib's parameters; <see cref="Ref"/> is a font or texture of the
/// recording, or an on/off switch.
/// </summary>
internal readonly record struct RecordedDraw(DrawKind Kind, Vector4 A, Vector4 B = default, Vector4 C = default,
    Color Color = default, Color Color2 = default, int Ref = 0)
{
    /// <param name="font">The font of a glyph.</param>
    /// <param name="texture">The texture of a billboard.</param>
    /// <param name="camera">The camera a billboard faces.</param>
    public void Perform(in Font font, Texture2D texture, Camera3D camera)
    {
        // There is no default case, so a Kind outside the enum draws nothing. The int casts undo
        // the trip through float; they cut off fractions, which Pen's int parameters never have.
        switch (Kind)
        {
            case DrawKind.Rectangle:
                DrawRectangleRec(Rect, Color);
                break;
            case DrawKind.RectangleLines:
                DrawRectangleLinesEx(Rect, B.X, Color);
                break;
            case DrawKind.Rounded:
                DrawRectangleRounded(Rect, B.X, (int)B.Y, Color);
                break;
            case DrawKind.RoundedLines:
                DrawRectangleRoundedLinesEx(Rect, B.X, (int)B.Y, B.Z, Color);
                break;
            case DrawKind.Ring:
                DrawRing(new Vector2(A.X, A.Y), A.Z, A.W, B.X, B.Y, (int)B.Z, Color);
                break;
            case DrawKind.Sector:
                DrawCircleSector(new Vector2(A.X, A.Y), A.Z, B.X, B.Y, (int)B.Z, Color);
                break;
            case DrawKind.Circle:
                DrawCircleV(new Vector2(A.X, A.Y), A.Z, Color);
                break;
            case DrawKind.CircleLines:
                DrawCircleLinesV(new Vector2(A.X, A.Y), A.Z, Color);
                break;
            case DrawKind.Ellipse:
                DrawEllipse((int)A.X, (int)A.Y, A.Z, A.W, Color);
                break;
            case DrawKind.Triangle:
                DrawTriangle(new Vector2(A.X, A.Y), new Vector2(A.Z, A.W), new Vector2(B.X, B.Y), Color);
                break;
            case DrawKind.Line:
                DrawLineEx(new Vector2(A.X, A.Y), new Vector2(A.Z, A.W), B.X, Color);
                break;
            case DrawKind.GradientVertical:
                DrawRectangleGradientV((int)A.X, (int)A.Y, (int)A.Z, (int)A.W, Color, Color2);
                break;
            case DrawKind.GradientHorizontal:
                DrawRectangleGradientH((int)A.X, (int)A.Y, (int)A.Z, (int)A.W, Color, Color2);
                break;
            case DrawKind.Glyph:
                // A is x, y and size, while the codepoint sits alone in B.X.
                DrawTextCodepoint(font, (int)B.X, new Vector2(A.X, A.Y), A.Z, Color);
                break;
            case DrawKind.Billboard:
                DrawBillboard(camera, texture, new Vector3(A.X, A.Y, A.Z), A.W, Color);
                break;
            case DrawKind.Scissor:
                BeginScissorMode((int)A.X, (int)A.Y, (int)A.Z, (int)A.W);
                break;
            case DrawKind.EndScissor:
                EndScissorMode();
                break;
            case DrawKind.PushMatrix:
                // Pushing first saves the current matrix, so that the matching PopMatrix undoes
                // the multiplication.
                Rlgl.PushMatrix();
                // Only three rows are stored, and the fourth is put back as 0 0 0 1, which is why
                // PushMatrix accepts no other bottom row. In this layout a move by (5, 0, 0) has
                // its 5 in M14, that is, in A.W.
                Rlgl.MultMatrixf(new Matrix4x4(A.X, A.Y, A.Z, A.W, B.X, B.Y, B.Z, B.W, C.X, C.Y, C.Z, C.W, 0f, 0f, 0f, 1f));
                break;
            case DrawKind.PopMatrix:
                Rlgl.PopMatrix();
                break;
            case DrawKind.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            // The guarded case takes any non-zero Ref as on; 0 fails the guard and reaches the
            // plain case below, which switches the mask off. Culling works the same way.
            case DrawKind.DepthMask when Ref != 0:
                Rlgl.EnableDepthMask();
                break;
            case DrawKind.DepthMask:
                Rlgl.DisableDepthMask();
                break;
            case DrawKind.BackfaceCulling when Ref != 0:
                Rlgl.EnableBackfaceCulling();
                break;
            case DrawKind.BackfaceCulling:
                Rlgl.DisableBackfaceCulling();
                break;
        }
    }

    /// <summary>
    /// Meaningful only for the four rectangle kinds at the top of the switch; other kinds put
    /// different numbers in A.
    /// </summary>
    private Rectangle Rect => new(A.X, A.Y, A.Z, A.W);

    /// <summary>
    /// Writes every field whatever the Kind, unused ones included, so a reader needs no layout per
    /// kind: one byte, twelve floats (48 bytes), two colours and a four-byte Ref.
    /// </summary>
    internal void Write(BinaryWriter writer)
    {
        writer.Write((byte)Kind);
        foreach (var v in (ReadOnlySpan<Vector4>)[A, B, C])
        {
            writer.Write(v.X);
            writer.Write(v.Y);
            writer.Write(v.Z);
            writer.Write(v.W);
        }
        FrameRecording.Write(writer, Color);
        FrameRecording.Write(writer, Color2);
        writer.Write(Ref);
    }

    internal static RecordedDraw Read(BinaryReader reader)
    {
        var kind = (DrawKind)reader.ReadByte();
        // Each call consumes the next four floats. C# evaluates arguments from left to right, so
        // they arrive as X, Y, Z, W, just as Write put them.
        Vector4 Next() => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        // The same rule makes the three Next calls yield A, B and C in turn, then both colours and
        // Ref; reordering these arguments would misread the stream. A stream that ends early makes
        // BinaryReader throw EndOfStreamException.
        return new RecordedDraw(kind, Next(), Next(), Next(), FrameRecording.ReadColor(reader), FrameRecording.ReadColor(reader), reader.ReadInt32());
    }
}
