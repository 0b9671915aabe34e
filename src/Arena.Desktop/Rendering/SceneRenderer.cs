using System.Numerics;
using System.Runtime.InteropServices;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Arena.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Draws a scene as it stands after a frame: sky, the world through the main camera (meshes,
/// particles, world text, world canvases), inset cameras such as a minimap, then the screen canvases.
/// The graphics quality level picks the detail (<see cref="QualityPreset"/>); below full resolution
/// scale, or with smoothing, the world goes through an off-screen target first.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float WorldTextPixels = 48f;

    /// <summary>The window size an inset camera's viewport fractions are meant for: the screen canvases' reference.</summary>
    private static readonly Vector2 InsetReference = new(1280f, 720f);

    private readonly Log _log;
    private WorldAssets? _worldAssets;
    private readonly FontSet _fonts;
    private readonly TextLayout _layout;
    private readonly WidgetPainter _painter;
    private readonly SceneContents _contents = new();
    private readonly WorldTarget _world = new();
    private QualityPreset _quality = QualityPreset.For(2);
    private bool _worldOffScreen;
    private readonly DisplayFootprint _display = new();
    private readonly ViewFrustum _frustum = new();
    private readonly Dictionary<EngineCamera, InsetTexture> _insets = [];
    private long _insetFrame;
    private readonly Dictionary<(MeshShape, int), List<Matrix4x4>> _batches = [];
    private readonly Pen _pen = new();
    private FrameRecording? _recording;
    private int _recordEvery, _sinceRecorded;
    private RecordedFrame? _recordingFrame;
    private RecordedView? _recordingView;

    /// <param name="fontFiles">The fonts, read and rasterised (see <see cref="FontFiles"/>).</param>
    public SceneRenderer(Log log, FontFiles fontFiles)
    {
        NativeHeap.KeepFreedMemory();
        _log = log;
        _fonts = new FontSet(log, fontFiles);
        _layout = new TextLayout(_fonts);
        _painter = new WidgetPainter(_fonts, _layout, _pen);
    }

    private WorldAssets WorldAssets => _worldAssets ??= new WorldAssets(_log);

    /// <summary>
    /// Writes a frame into <paramref name="recording"/> as it is drawn about once in
    /// <paramref name="frames"/>: the next one that redraws its inset views, so a recorded frame
    /// costs what any such frame does. Null stops recording.
    /// </summary>
    public void Record(FrameRecording? recording, int frames)
    {
        (_recording, _recordEvery) = (recording, Math.Max(1, frames));
        _sinceRecorded = _recordEvery;
    }

    /// <summary>Renders what must go to textures first (inset cameras, the scaled world); call before BeginDrawing.</summary>
    public void Prepare(Scene scene)
    {
        _contents.Gather(scene);
        _quality = QualityPreset.For(scene.Host.QualityLevel);
        // Inset views (a map) are redrawn only now and then (the quality level says how often), and
        // coarse: they cost as much geometry as the main view and nobody reads a map at 60 FPS.
        bool refresh = _insetFrame++ % _quality.InsetStride == 0;
        _recordingFrame = null;
        if (_recording is { } recording && ++_sinceRecorded >= _recordEvery && refresh)
        {
            _sinceRecorded = 0;
            var sky = scene.Environment.Sky;
            (recording.ScreenWidth, recording.ScreenHeight, recording.InsetRefreshFrames) = (GetScreenWidth(), GetScreenHeight(), _quality.InsetStride);
            (recording.SkyTop, recording.SkyHorizon) = (WidgetPainter.ToRaylib(sky.Top), WidgetPainter.ToRaylib(sky.Horizon));
            _recordingFrame = new RecordedFrame();
            recording.Frames.Add(_recordingFrame);
        }
        float scale = Math.Clamp(scene.Host.Display.ResolutionScale, DisplaySettings.MinResolutionScale, DisplaySettings.MaxResolutionScale);
        _worldOffScreen = _contents.Main is not null && (scale < 0.999f || _quality.Antialiasing);
        if (_worldOffScreen)
        {
            _world.Begin((int)MathF.Round(GetScreenWidth() * scale), (int)MathF.Round(GetScreenHeight() * scale));
            ClearBackground(WidgetPainter.ToRaylib(scene.Environment.Sky.Horizon));
            DrawWorld(scene, _contents.Main!, new Rectangle(0, 0, _world.Width, _world.Height), inset: false);
            WorldTarget.End();
        }
        else
        {
            _world.Release();
        }
        foreach (var camera in _contents.ExtraCameras)
        {
            var rect = InsetRect(camera, scene.Ui.Scale);
            var target = InsetTarget(camera, rect, out bool created);
            if (!created && !refresh)
            {
                continue;
            }
            target.BeginDrawing();
            var background = WidgetPainter.ToRaylib(camera.Background?.Color ?? scene.Environment.Sky.Horizon);
            ClearBackground(background);
            DrawWorld(scene, camera, rect with { Width = target.Width, Height = target.Height }, inset: true, background);
            target.EndDrawing();
            if (created)
            {
                target.ShowLatest();
            }
        }
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing after <see cref="Prepare"/>.</summary>
    public void Draw(Scene scene)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (_worldOffScreen)
        {
            _world.Present(width, height, _quality.Antialiasing);
        }
        else
        {
            ClearBackground(WidgetPainter.ToRaylib(scene.Environment.Sky.Horizon));
            if (_contents.Main is { } main)
            {
                DrawWorld(scene, main, new Rectangle(0, 0, width, height), inset: false);
            }
            else
            {
                DrawSky(scene);
            }
        }
        foreach (var camera in _contents.ExtraCameras)
        {
            DrawInset(camera, InsetRect(camera, scene.Ui.Scale));
        }
        DrawScreenCanvases(scene, height);
        // What Prepare drew into an inset shows from the next frame on (see InsetTexture).
        foreach (var target in _insets.Values)
        {
            target.ShowLatest();
        }
        _recordingFrame = null;
        _recordingView = null;
    }

    private static void DrawSky(Scene scene)
    {
        var sky = scene.Environment.Sky;
        SkyBackdrop.Draw(WidgetPainter.ToRaylib(sky.Top), WidgetPainter.ToRaylib(sky.Horizon));
    }

    // An inset gets coarse meshes only, no sky and none of the overlays (particles, labels, world canvases).
    // area: where the view shows on the screen; an inset is drawn first to a texture of that size,
    // cleared to background (kept only for a recording).
    private void DrawWorld(Scene scene, EngineCamera camera, Rectangle area, bool inset, RlColor background = default)
    {
        // Made before the 3D mode begins, the first time a world is drawn.
        var assets = WorldAssets;
        var view = ToRaylib(camera);
        float near = MathF.Max(0.01f, camera.Near), far = MathF.Max(camera.Near + 0.1f, camera.Far);
        float pixelHeight = area.Height;
        Rlgl.SetClipPlanes(near, far);
        _frustum.Set(view, area.Width / MathF.Max(1f, pixelHeight), near, far);
        BeginMode3D(view);
        var lighting = Lighting(scene.Environment, _contents.Sun, _quality.Fog);
        assets.Shader.SetScene(lighting, view.Position);
        _pen.Camera = view;
        _recordingView = _recordingFrame?.BeginView(new RecordedView
        {
            Inset = inset,
            Rect = area,
            Clear = background,
            Camera = view,
            Near = near,
            Far = far,
            Lighting = lighting,
        });
        // How many pixels a mesh's radius covers at distance 1.
        float pixelsPerUnit = pixelHeight / (2f * MathF.Tan(view.FovY * Rotations.Deg2Rad / 2f));
        float finePixels = inset ? float.PositiveInfinity : _quality.FineDetailPixels;
        DrawMeshes(_contents.Opaque, camera.Transform.Position, pixelsPerUnit, finePixels);
        if (!inset)
        {
            DrawSky(scene);
            _recordingView?.MarkSky();
        }
        DrawMeshes(_contents.Transparent, camera.Transform.Position, pixelsPerUnit, finePixels);
        Rlgl.DrawRenderBatchActive();
        RecordInto(_recordingView?.Overlay);
        _pen.DepthMask(false);
        if (!inset)
        {
            DrawParticles(scene);
            _pen.BackfaceCulling(false);
            _display.Gather(scene, GetScreenWidth(), GetScreenHeight());
            DrawWorldTexts(camera, view);
            DrawWorldCanvases(scene, camera, view);
            _pen.Flush();
            _pen.BackfaceCulling(true);
        }
        _pen.Flush();
        _pen.DepthMask(true);
        RecordInto(null);
        EndMode3D();
    }

    // pixelsPerUnit: how many pixels one world unit covers at distance 1; a mesh whose radius covers
    // finePixels or more gets the fine mesh, one under the quality's cull size is left out.
    private void DrawMeshes(List<MeshRenderer> meshes, Vector3 eye, float pixelsPerUnit, float finePixels)
    {
        foreach (var batch in _batches.Values)
        {
            batch.Clear();
        }
        foreach (var mesh in meshes)
        {
            var world = mesh.Transform.LocalToWorld;
            var scale = mesh.Transform.LossyScale;
            float radius = MeshLibrary.Radius(mesh.Mesh) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!_frustum.Sees(Mirror.Point(world.Translation), radius))
            {
                continue;
            }
            float distance = Vector3.Distance(eye, world.Translation);
            float pixels = radius * pixelsPerUnit;
            if (pixels < _quality.CullPixels * distance)
            {
                continue;
            }
            int level = pixels >= finePixels * distance ? 0 : 1;
            var key = (mesh.Mesh, level);
            if (!_batches.TryGetValue(key, out var batch))
            {
                // Room for every mesh of the pass, so the batch does not grow as the view turns.
                batch = new List<Matrix4x4>(meshes.Count);
                _batches[key] = batch;
            }
            batch.Add(InstanceColor.Pack(Mirror.Model(world), WidgetPainter.ToRaylib(mesh.DrawColor), mesh.Unlit));
        }
        foreach (var ((shape, level), list) in _batches)
        {
            var models = CollectionsMarshal.AsSpan(list);
            if (models.Length > 0)
            {
                WorldAssets.Meshes.DrawInstanced(shape, level, models);
                _recordingView?.Add(shape, level, models);
            }
        }
    }

    private void RecordInto(List<RecordedDraw>? draws) => _pen.RecordInto(draws is null ? null : _recording, draws);

    private void DrawParticles(Scene scene)
    {
        double now = scene.Host.Time.Time;
        foreach (var effect in _contents.Particles)
        {
            var origin = effect.Transform.Position;
            double age = now - effect.StartTime;
            var tint = WidgetPainter.ToRaylib(effect.Color);
            for (int i = 0; i < effect.Count; i += _quality.ParticleStride)
            {
                if (ParticleMotion.TryGet(effect, origin, i, age, out var p))
                {
                    var color = tint with { A = (byte)(tint.A * Math.Clamp(p.Alpha, 0f, 1f)) };
                    _pen.Billboard(WorldAssets.Particle, Mirror.Point(p.Position), p.Size * 2f, color);
                }
            }
        }
    }

    private void DrawWorldTexts(EngineCamera camera, Camera3D view)
    {
        foreach (var text in _contents.Texts)
        {
            if (!InFront(camera, text.Transform.Position))
            {
                continue;
            }
            var color = WidgetPainter.ToRaylib(text.Color);
            color.A = (byte)(color.A * _display.Fade(text.Transform.Position, view));
            float scale = text.Size / WorldTextPixels;
            float width = _layout.Measure(text.Text, FontStyle.Normal, WorldTextPixels);
            _pen.PushMatrix(Billboard(camera, text.Transform.Position, scale));
            var at = new Vector2(-width / 2f, -WorldTextPixels / 2f);
            _fonts.DrawLine(_pen, text.Text, FontStyle.Normal, at, WorldTextPixels, color);
            _pen.PopMatrix();
        }
    }

    private void DrawWorldCanvases(Scene scene, EngineCamera camera, Camera3D view)
    {
        var space = new CanvasSpace(1f, 0f, IsScreen: false);
        Canvas? open = null;
        var at = Vector3.Zero;
        float scale = 0f;
        foreach (var element in scene.Ui.Elements)
        {
            if (element.Canvas.Mode != CanvasMode.World)
            {
                continue;
            }
            if (element.Canvas != open)
            {
                if (open is not null)
                {
                    _pen.PopMatrix();
                }
                open = element.Canvas;
                var position = open.Transform.Position;
                at = Mirror.Point(position);
                scale = InFront(camera, position) ? 1f / MathF.Max(1f, open.UnitsPerWorldUnit) : 0f;
                _pen.PushMatrix(Billboard(camera, position, scale));
                space = space with { Alpha = _display.Fade(position, view) };
            }
            // Most enemies' bars are behind or beside the player; their glyphs would be built and
            // sent for nothing.
            if (scale > 0f && _frustum.Sees(at, Reach(element.Rect) * scale))
            {
                _painter.Paint(element, space, scene.Host.Time.Time, scene.Ui);
            }
        }
        if (open is not null)
        {
            _pen.PopMatrix();
        }
    }

    private void DrawScreenCanvases(Scene scene, int height)
    {
        var ui = scene.Ui;
        // A press in a text field lands between the letters as they are drawn here.
        ui.CaretLocator = _painter.CaretLocator;
        var elements = ui.Elements;
        var space = new CanvasSpace(ui.Scale, height, IsScreen: true);
        RecordInto(_recordingFrame?.Screen);
        UiRect? clip = null;
        foreach (var element in elements)
        {
            if (element.Canvas.Mode != CanvasMode.Screen)
            {
                continue;
            }
            if (element.Clip != clip)
            {
                if (clip is not null)
                {
                    _painter.PopClip();
                }
                clip = element.Clip;
                if (clip is { } window)
                {
                    _painter.PushClip(space.ToDrawing(window));
                }
            }
            _painter.Paint(element, space, scene.Host.Time.Time, ui);
        }
        if (clip is not null)
        {
            _painter.PopClip();
        }
        if (ui.OpenDropdown is { } dropdown)
        {
            foreach (var element in elements)
            {
                if (element.Entity == dropdown.Entity && element.Canvas.Mode == CanvasMode.Screen)
                {
                    _painter.PaintOpenList(dropdown, element.Rect, ui, space);
                }
            }
        }
        RecordInto(null);
    }

    private void DrawInset(EngineCamera camera, Rectangle rect)
    {
        if (!_insets.TryGetValue(camera, out var target))
        {
            return;
        }
        var at = new Vector2(rect.X, rect.Y);
        // Render textures come out upside down.
        DrawTextureRec(target.Shown, new Rectangle(0, 0, target.Width, -target.Height), at, RlColor.White);
        DrawRectangleLinesEx(new Rectangle(at.X - 2, at.Y - 2, target.Width + 4, target.Height + 4), 2f, new RlColor(20, 20, 30, 220));
    }

    /// <summary>
    /// Where an inset view (a map) sits, in window pixels from the top left. Its viewport is read
    /// as fractions of a window of the canvases' reference size; in any other window it keeps that
    /// shape, grows with the screen canvas by <paramref name="uiScale"/>, and keeps its margins from
    /// the corner it is nearest to, so a tall or narrow window neither stretches nor squashes it.
    /// </summary>
    private static Rectangle InsetRect(EngineCamera camera, float uiScale)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        var v = camera.Viewport;
        var reference = InsetReference * uiScale;
        float w = MathF.Max(8f, v.Z * reference.X), h = MathF.Max(8f, v.W * reference.Y);
        bool right = v.X + v.Z / 2f > 0.5f, top = v.Y + v.W / 2f > 0.5f;
        float x = right ? width - (1f - v.X - v.Z) * reference.X - w : v.X * reference.X;
        float y = top ? (1f - v.Y - v.W) * reference.Y : height - v.Y * reference.Y - h;
        return new Rectangle(MathF.Round(x), MathF.Round(y), MathF.Round(w), MathF.Round(h));
    }

    private InsetTexture InsetTarget(EngineCamera camera, Rectangle rect, out bool created)
    {
        created = false;
        int w = (int)rect.Width, h = (int)rect.Height;
        if (_insets.TryGetValue(camera, out var target))
        {
            if (target.Width == w && target.Height == h)
            {
                return target;
            }
            target.Dispose();
        }
        if (_insets.Count > 8)
        {
            ReleaseInsets();
        }
        target = new InsetTexture(w, h);
        _insets[camera] = target;
        created = true;
        return target;
    }

    /// <summary>Forgets the textures of cameras of an unloaded scene.</summary>
    public void ReleaseInsets()
    {
        foreach (var target in _insets.Values)
        {
            target.Dispose();
        }
        _insets.Clear();
    }

    private static Camera3D ToRaylib(EngineCamera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(Mirror.Point(position), Mirror.Point(position + t.Forward), Mirror.Point(t.Up),
            Math.Clamp(camera.FieldOfView, 1f, 179f), CameraProjection.Perspective);
    }

    /// <summary>How far from its canvas's origin a world canvas's element reaches, in canvas units.</summary>
    private static float Reach(UiRect rect)
    {
        float x = MathF.Max(MathF.Abs(rect.X), MathF.Abs(rect.X + rect.Width));
        float y = MathF.Max(MathF.Abs(rect.Y), MathF.Abs(rect.Y + rect.Height));
        return MathF.Sqrt(x * x + y * y);
    }

    private static bool InFront(EngineCamera camera, Vector3 point) =>
        Vector3.Dot(camera.Transform.Forward, point - camera.Transform.Position) > 0f;

    // A raylib matrix that puts drawing coordinates (x right, y down) on a plane facing the camera.
    private static Matrix4x4 Billboard(EngineCamera camera, Vector3 position, float scale)
    {
        var right = Mirror.Point(camera.Transform.Right) * scale;
        var down = -Mirror.Point(camera.Transform.Up) * scale;
        var forward = Mirror.Point(camera.Transform.Forward) * scale;
        var at = Mirror.Point(position);
        return new Matrix4x4(
            right.X, down.X, forward.X, at.X,
            right.Y, down.Y, forward.Y, at.Y,
            right.Z, down.Z, forward.Z, at.Z,
            0f, 0f, 0f, 1f);
    }

    private static SceneLighting Lighting(SceneEnvironment environment, Light? sun, bool fog)
    {
        static Vector3 Rgb(Arena.Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
        var direction = sun is null ? -Vector3.UnitY : Vector3.Normalize(Mirror.Point(sun.Transform.Forward));
        var color = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
        var sky = environment.Sky;
        return new SceneLighting(direction, color, Rgb(sky.Ambient ?? environment.Ambient), Rgb(sky.Fog ?? environment.FogColor),
            fog ? MathF.Max(0f, environment.FogDensity) : 0f);
    }

    public void Dispose()
    {
        ReleaseInsets();
        _world.Dispose();
        _fonts.Dispose();
        _worldAssets?.Dispose();
    }
}
