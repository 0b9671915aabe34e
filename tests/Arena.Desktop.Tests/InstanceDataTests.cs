/*
 * Checks the data handed to the renderer: colours packed into instance matrices, placements
 * mirrored between the engine's space and raylib's, and frame recordings written to disk.
 * InstanceColor keeps colour and the unlit flag in the bottom row of a column-vector matrix, which
 * is free because an affine placement always has 0, 0, 0, 1 there. Placement and PartOffset are in
 * that form and also serve as sample models in the recording test, which writes, reads and
 * compares, then writes again to see that the second file holds only what is new.
 */
using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.Rendering;
using Raylib_cs;

namespace Arena.Desktop.Tests;

public class InstanceDataTests
{
    /// <summary>
    /// Uneven scale, rotation and translation together, so that a swapped axis or a wrong order of
    /// factors shows up.
    /// </summary>
    private static readonly Matrix4x4 Placement = Mirror.Model(
        Matrix4x4.CreateScale(0.5f, 2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(3f, 1f, -4f));

    /// <summary>
    /// Transposed into the column-vector form that Mirror.Model gives, so the shift of -0.49 sits
    /// in M24.
    /// </summary>
    private static readonly Matrix4x4 PartOffset = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.49f, 0f));

    /// <summary>
    /// The alphas sit at the ends of their range on both sides of the 1.5 mark: lit with 255 gives
    /// M44 = 1, unlit with 0 gives 2.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, false)]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(200, 40, 7, 128, true)]
    [InlineData(12, 250, 99, 255, false)]
    public void A_packed_colour_survives_a_part_offset_and_leaves_the_placement_as_it_was(byte r, byte g, byte b, byte a, bool unlit)
    {
        var packed = InstanceColor.Pack(Placement, new Color(r, g, b, a), unlit);
        var moved = InstanceColor.Offset(packed, PartOffset);
        // With column vectors the right-hand factor acts first: the part is shifted within the
        // model, then placed.
        var expected = Placement * PartOffset;

        // A plain product would spoil the colour: it would turn M44 into M44 - 0.49 * M42. Offset
        // has to carry the bottom row over untouched.
        Assert.Equal(new Vector4(packed.M41, packed.M42, packed.M43, packed.M44), new Vector4(moved.M41, moved.M42, moved.M43, moved.M44));
        // Puts back the plain bottom row, so that the comparison covers only the placement.
        var unpacked = moved with { M41 = 0f, M42 = 0f, M43 = 0f, M44 = 1f };
        Assert.True(Near(unpacked, expected), $"{unpacked} != {expected}");
        // What the shader reads back: unlit past 1.5, alpha in 0..1.
        Assert.Equal(unlit, moved.M44 > 1.5f);
        // For unlit with alpha 128, M44 is about 2.502; taking off 2 leaves 0.502, which is 128 /
        // 255.
        Assert.Equal(a / 255f, moved.M44 - (unlit ? 2f : 0f), 5);
    }

    // Scale x, y, z; yaw, pitch, roll (radians); translation x, y, z.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1.5f, 0.7f, -0.3f, 0.2f, 3f, 1f, -4f)]
    [InlineData(-1f, 3f, 0.25f, 3.1f, 1.2f, -2f, -50f, 0.5f, 12f)]
    public void A_mirrored_placement_puts_every_corner_where_the_engine_does_seen_in_the_mirror(
        float sx, float sy, float sz, float yaw, float pitch, float roll, float tx, float ty, float tz)
    {
        // With row vectors the factors act from left to right: scale, rotate, then move.
        var engine = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(tx, ty, tz);
        // raylib's matrices act on column vectors: the row-vector form is their transpose.
        var raylib = Matrix4x4.Transpose(Mirror.Model(engine));
        foreach (var corner in new[] { Vector3.Zero, Vector3.One, new Vector3(-0.5f, 0.25f, 2f), new Vector3(3f, -1f, -7f) })
        {
            // Placing and then mirroring has to equal mirroring and then placing with the
            // converted matrix. The corner is mirrored on both routes, so Mirror.Model expects
            // mesh points that are mirrored already.
            var expected = Mirror.Point(Vector3.Transform(corner, engine));
            var actual = Vector3.Transform(Mirror.Point(corner), raylib);
            // Looser than the tolerance in Near, because coordinates here reach about 50, where
            // neighbouring floats are already some 4e-6 apart.
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{corner}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void A_recording_reads_back_as_written()
    {
        // The values differ from field to field, so that two fields swapped in the file would be
        // noticed.
        var recording = new FrameRecording { ScreenWidth = 800, ScreenHeight = 600, InsetRefreshFrames = 3, SkyTop = new Color(1, 2, 3, 255), SkyHorizon = new Color(4, 5, 6, 255) };
        // Gray and alpha take two bytes a pixel, so 2 x 1 pixels need four bytes.
        var atlas = new RecordedTexture(2, 1, PixelFormat.UncompressedGrayAlpha, [1, 2, 3, 4]);
        // Glyphs and rectangles are parallel lists of two. The codepoint 0x1F600 does not fit in
        // 16 bits, so a narrower field would lose it.
        recording.Fonts.Add(new RecordedFont(48, 4, atlas, [(65, 1, -2, 30), (0x1F600, 0, 5, 0)], [new Rectangle(0, 0, 1, 1), new Rectangle(1, 0, 1, 1)]));
        recording.Textures.Add(new RecordedTexture(1, 1, PixelFormat.UncompressedR8G8B8A8, [9, 8, 7, 6]));
        var frame = new RecordedFrame();
        recording.Frames.Add(frame);
        var view = frame.BeginView(new RecordedView
        {
            Inset = true,
            Rect = new Rectangle(10, 20, 230, 202),
            Clear = new Color(7, 8, 9, 255),
            Camera = new Camera3D(new Vector3(1, 2, 3), new Vector3(1, 1, 3), Vector3.UnitZ, 60f, CameraProjection.Perspective),
            Near = 0.1f,
            Far = 45f,
            Lighting = new SceneLighting(-Vector3.UnitY, Vector3.One, new Vector3(0.3f), new Vector3(0.7f, 0.8f, 0.9f), 0.007f),
        });
        view.Add(MeshShape.Capsule, 1, [InstanceColor.Pack(Placement, new Color(200, 40, 7, 255), unlit: false), PartOffset]);
        var main = frame.BeginView(new RecordedView { Camera = view.Camera });
        // Marked before any batch is added, so SkyAfter reads back as 0; the inset, never marked,
        // keeps -1.
        main.MarkSky();
        main.Overlay.Add(new RecordedDraw(DrawKind.Billboard, new Vector4(1, 2, 3, 0.5f), Color: new Color(255, 200, 100, 40)));
        // Fills all three vectors, unlike the other draws, so the later ones have to be stored
        // too.
        main.Overlay.Add(new RecordedDraw(DrawKind.PushMatrix, new Vector4(1, 2, 3, 4), new Vector4(5, 6, 7, 8), new Vector4(9, 10, 11, 12)));
        frame.Screen.Add(new RecordedDraw(DrawKind.GradientVertical, new Vector4(0, 0, 800, 120), Color: new Color(0, 0, 0, 90), Color2: new Color(0, 0, 0, 0)));
        frame.Screen.Add(new RecordedDraw(DrawKind.Glyph, new Vector4(12.5f, 30, 24, 0), new Vector4(0x1F600, 0, 0, 0), Color: Color.White, Ref: 0));
        recording.Frames.Add(new RecordedFrame());
        // This creates the file, so Write has to replace an existing one, as it does again for the
        // sequel.
        string path = Path.GetTempFileName();
        try
        {
            recording.Write(path);
            var read = FrameRecording.Read(path);

            Assert.Equal((800, 600, 3, recording.SkyTop, recording.SkyHorizon), (read.ScreenWidth, read.ScreenHeight, read.InsetRefreshFrames, read.SkyTop, read.SkyHorizon));
            Assert.Equal(2, read.Frames.Count);
            Assert.Empty(read.Frames[1].Views);
            var font = Assert.Single(read.Fonts);
            Assert.Equal((48, 4), (font.BaseSize, font.Padding));
            Assert.Equal(recording.Fonts[0].Glyphs, font.Glyphs);
            Assert.Equal(recording.Fonts[0].Recs, font.Recs);
            Assert.Equal((atlas.Width, atlas.Height, atlas.Format), (font.Atlas.Width, font.Atlas.Height, font.Atlas.Format));
            // The pixels are compared by content, as the array read back is a different object.
            Assert.Equal(atlas.Pixels, font.Atlas.Pixels);
            Assert.Equal(recording.Textures[0].Pixels, Assert.Single(read.Textures).Pixels);
            var views = read.Frames[0].Views;
            Assert.Equal(2, views.Count);
            var inset = views[0];
            Assert.Equal((true, view.Rect, view.Clear, view.Near, view.Far, view.Lighting), (inset.Inset, inset.Rect, inset.Clear, inset.Near, inset.Far, inset.Lighting));
            Assert.Equal((view.Camera.Position, view.Camera.Target, view.Camera.Up, view.Camera.FovY), (inset.Camera.Position, inset.Camera.Target, inset.Camera.Up, inset.Camera.FovY));
            var batch = Assert.Single(inset.Batches);
            Assert.Equal((MeshShape.Capsule, 1), (batch.Shape, batch.Level));
            Assert.Equal(view.Batches[0].Models, batch.Models);
            Assert.Equal(-1, inset.SkyAfter);
            Assert.Empty(inset.Overlay);
            Assert.Empty(views[1].Batches);
            Assert.Equal(0, views[1].SkyAfter);
            Assert.Equal(main.Overlay, views[1].Overlay);
            Assert.Equal(frame.Screen, read.Frames[0].Screen);

            // A later write continues the first: only the frames and images new since then.
            recording.Textures.Add(new RecordedTexture(1, 1, PixelFormat.UncompressedR8G8B8A8, [1, 1, 1, 1]));
            recording.Frames.Add(new RecordedFrame());
            // The recording remembers what it has written. The same path now holds only the
            // sequel: one frame, one texture and no fonts, so the first file's content is gone
            // from disk.
            recording.Write(path);
            var sequel = FrameRecording.Read(path);
            Assert.Empty(sequel.Fonts);
            Assert.Equal(recording.Textures[1].Pixels, Assert.Single(sequel.Textures).Pixels);
            Assert.Empty(Assert.Single(sequel.Frames).Views);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        // Walks the 16 cells row by row: i = 6 is row 1, column 2.
        for (int i = 0; i < 16; i++)
        {
            if (MathF.Abs(a[i / 4, i % 4] - b[i / 4, i % 4]) > 1e-5f)
            {
                return false;
            }
        }
        return true;
    }
}
