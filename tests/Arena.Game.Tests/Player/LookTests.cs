/*
 * Checks how drags and mouse motion turn the player's camera, by scripting input frame by frame
 * and reading the pad's TouchDist, the look angles rotX and rotY, and the camera transforms. Round
 * prepares the arena with known turning speeds, and Drag plays a whole gesture from press to
 * release. Dragging right raises rotY and dragging up lowers rotX. A move may reach the camera one
 * frame after the pad saw it, so tests step once more before checking angles. The second test
 * class covers Swiper in a small scene of its own, where the turn depends on frame time.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.Rendering;
using Arena.Game.Player;
using Arena.TestKit;

namespace Arena.Game.Tests.Player;

public class LookTests
{
    /// <summary>
    /// Start point for drags, in screen pixels; it has to lie on the look pad or the touches would
    /// turn nothing.
    /// </summary>
    private static readonly Vector2 PadPoint = new(900, 400);

    private static (CombatScene Arena, TouchPad2Manager Look) Round(GameHarness game, float speed = 0.06f, Vector3? cameraStart = null)
    {
        // The callback sets the tilt during loading, before the first frame, so the look manager
        // starts from it. With null the rig keeps its own camera angles.
        var arena = CombatScene.Load(game, a =>
        {
            if (cameraStart is { } angles)
            {
                a.Rig.Camera.Transform.LocalEulerAngles = angles;
            }
        });
        // After the settings loader has written the player's own speeds.
        game.Prefs.SetFloat("RotationXSpeed", speed);
        game.Prefs.SetFloat("RotationYSpeed", speed);
        game.Step();
        return (arena, arena.Rig.Player.GetComponent<TouchPad2Manager>()!);
    }

    /// <summary>
    /// Plays press, moves, release and an empty touch list, with one frame after each. Pass at
    /// least 1 for frames: with 0 the loop is skipped and the finger jumps to its end point on
    /// release. The closing step gives the manager a frame to apply the last move.
    /// </summary>
    private static void Drag(GameHarness game, Vector2 from, Vector2 to, int frames)
    {
        game.Input.SetTouches([new Touch(0, from, TouchPhase.Began)]);
        game.Step();
        for (int i = 1; i <= frames; i++)
        {
            // Positions are absolute points on the line, and the last has a factor of exactly 1. A
            // 200 pixel drag over 5 frames moves 40 pixels in each.
            game.Input.SetTouches([new Touch(0, Vector2.Lerp(from, to, i / (float)frames), TouchPhase.Moved)]);
            game.Step();
        }
        game.Input.SetTouches([new Touch(0, to, TouchPhase.Ended)]);
        game.Step();
        game.Input.ClearTouches();
        game.Step();
    }

    /// <summary>
    /// Both frame times must give the same angles; a turn scaled by frame time would come out three
    /// times larger at 1/20 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_drag_turns_by_the_distance_travelled_not_the_frame_time(float frameTime)
    {
        using var game = new GameHarness();
        var (arena, look) = Round(game);

        game.Input.SetTouches([new Touch(0, PadPoint, TouchPhase.Began)]);
        game.Step(1, frameTime);
        for (int i = 1; i <= 4; i++)
        {
            game.Input.SetTouches([new Touch(0, PadPoint + new Vector2(25 * i, 10 * i), TouchPhase.Moved)]);
            game.Step(1, frameTime);
        }
        // The manager may run before the pad in a frame, so the last move shows one frame later.
        game.Input.SetTouches([new Touch(0, PadPoint + new Vector2(100, 40), TouchPhase.Stationary)]);
        game.Step(1, frameTime);

        // The four moves total (100, 40) pixels. At speed 0.06 that is 100 × 0.06 = 6 degrees of
        // yaw and 40 × 0.06 = 2.4 of pitch, negated because dragging up tilts the view up. Euler
        // angles read back as positive values, so -2.4 appears as 357.6.
        Assert.Equal(6f, look.rotY, 3);
        Assert.Equal(-2.4f, look.rotX, 3);
        var euler = arena.Rig.Camera.Transform.LocalEulerAngles;
        Assert.Equal((357.6f, 6f), (euler.X, euler.Y), new ToleranceComparer(0.01f));
    }

    [Fact]
    public void An_idle_pad_yields_no_drag_and_the_camera_keeps_its_angles()
    {
        using var game = new GameHarness();
        var (arena, look) = Round(game);
        game.Step(30);
        Assert.Equal(Vector2.Zero, arena.Rig.Player.GetComponent<TouchPad2Manager>()!.TP2!.TouchDist);
        Assert.Equal((0f, 0f), (look.rotX, look.rotY));
    }

    [Fact]
    public void The_first_frame_after_a_press_measures_from_the_press_position()
    {
        using var game = new GameHarness();
        var (_, look) = Round(game);
        var pad = look.TP2!;
        // The press is delivered straight to the pad under pointer id 0, and the touch with the
        // same id is first seen already moved. The 30 and -5 must therefore count from the press
        // position, with no frame lost to finding a starting point.
        pad.OnPointerDown(new Engine.UI.PointerEvent(0, PadPoint));
        game.Input.SetTouches([new Touch(0, PadPoint + new Vector2(30, -5), TouchPhase.Moved)]);
        game.Step();
        Assert.Equal(new Vector2(30, -5), pad.TouchDist);
    }

    [Fact]
    public void A_mouse_press_outside_the_touch_list_follows_the_mouse_position()
    {
        using var game = new GameHarness();
        var (_, look) = Round(game);
        var pad = look.TP2!;
        // No touch has id -1, so the pad falls back to the mouse position: 840 - 800 = 40 and 320
        // - 300 = 20.
        pad.OnPointerDown(new Engine.UI.PointerEvent(-1, new Vector2(800, 300)));
        game.Input.MousePosition = new Vector2(840, 320);
        game.Step();
        Assert.Equal(new Vector2(40, 20), pad.TouchDist);
        // The mouse has not moved since the last frame, so the distance drops to zero: it is
        // measured per frame, not from the press.
        game.Step();
        Assert.Equal(Vector2.Zero, pad.TouchDist);
    }

    [Fact]
    public void A_held_right_mouse_button_feeds_the_pad_with_the_mouse_motion()
    {
        using var game = new GameHarness();
        var (_, look) = Round(game);
        game.Input.SetMouseButton(1, true);
        game.Input.MouseDelta = new Vector2(50, 0);
        game.Step();
        // The motion is cleared before the second frame, which only lets the pad's value reach the
        // manager: 50 × 0.06 = 3, added once.
        game.Input.MouseDelta = Vector2.Zero;
        game.Step();
        Assert.Equal(3f, look.rotY, 3);

        // After release the same motion must be ignored, even over two frames.
        game.Input.SetMouseButton(1, false);
        game.Input.MouseDelta = new Vector2(50, 0);
        game.Step(2);
        Assert.Equal(3f, look.rotY, 3);
    }

    [Fact]
    public void Long_drags_stop_at_45_degrees_and_the_yaw_runs_past_360()
    {
        using var game = new GameHarness();
        var (_, look) = Round(game, speed: 1f);

        // At speed 1 a pixel is a degree. The drag goes 570 right, so the yaw passes 360 without
        // wrapping, and 600 up, far beyond the -45 limit.
        Drag(game, new Vector2(700, 100), new Vector2(1270, 700), 20);
        Assert.Equal(-45f, look.rotX);
        Assert.True(look.rotY > 360f, $"yaw {look.rotY}");

        // Going 650 down from -45 would reach 605, so the pitch stops at the other limit.
        Drag(game, new Vector2(700, 700), new Vector2(700, 50), 20);
        Assert.Equal(45f, look.rotX);
    }

    [Fact]
    public void A_camera_that_starts_tilted_up_at_350_is_clamped_to_look_down_on_the_first_frame()
    {
        using var game = new GameHarness();
        var (arena, look) = Round(game, cameraStart: new Vector3(350f, 0, 0));
        // The starting angle is taken as the plain number 350, not as -10, so the clamp brings it
        // down to 45.
        Assert.Equal(45f, look.rotX);
        Assert.Equal(45f, arena.Rig.Camera.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Zero_speeds_do_not_turn()
    {
        using var game = new GameHarness();
        var (_, look) = Round(game, speed: 0f);
        Drag(game, PadPoint, PadPoint + new Vector2(200, 200), 5);
        Assert.Equal((0f, 0f), (look.rotX, look.rotY));
    }

    [Fact]
    public void The_map_camera_looks_down_turned_with_the_heading()
    {
        using var game = new GameHarness();
        var (arena, look) = Round(game);
        // A yaw of 30 degrees gives the heading (0.5, 0, 0.866). The dot products of unit vectors
        // above 0.999 allow an error of about 2.5 degrees.
        look.rotY = 30f;
        game.Step(2);
        var map = arena.Scene.FindByName("Map Camera")!;
        Assert.True(Vector3.Dot(map.Transform.Forward, -Vector3.UnitY) > 0.999f);
        // The top of the map points where the player looks.
        var heading = new Vector3(MathF.Sin(MathF.PI / 6f), 0f, MathF.Cos(MathF.PI / 6f));
        Assert.True(Vector3.Dot(map.Transform.Up, heading) > 0.999f, $"{map.Transform.Up}");
    }

    // The player's marker floats over the player for the map camera above; the player's own view,
    // even tilted up as far as it goes, must not see it.
    [Theory]
    [InlineData(700f, 100f, 700f, 700f)]
    [InlineData(700f, 700f, 700f, 50f)]
    public void The_map_marker_shows_on_the_map_and_never_in_the_players_view(float fromX, float fromY, float toX, float toY)
    {
        using var game = new GameHarness();
        var (arena, look) = Round(game, speed: 1f);
        // Both rows drag at least 600 pixels at speed 1, one up and one down, so the pitch is sure
        // to rest on a limit.
        Drag(game, new Vector2(fromX, fromY), new Vector2(toX, toY), 20);
        Assert.Equal(TouchPad2Manager.PitchLimit, MathF.Abs(look.rotX));

        var marker = arena.Scene.FindByName("Map Marker")!.Transform;
        var eye = arena.Rig.Camera;
        var map = arena.Scene.FindByName("Map Camera")!;
        var mapLens = map.GetComponent<Camera>()!;
        // Half the field of view in radians, as degrees × π / 360. Its tangent is the rise of the
        // view's top edge per unit of depth: 60 degrees would give tan 30°, about 0.577.
        float topSlope = MathF.Tan(eye.FieldOfView * MathF.PI / 360f);
        // The eight corners of a unit cube, taken through the marker's transform, so its scale and
        // rotation count too.
        foreach (var corner in new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.SelectMany(y => new[] { -0.5f, 0.5f }.Select(z => new Vector3(x, y, z)))))
        {
            var point = marker.TransformPoint(corner);
            // The inverse rotation puts the corner in the eye's own space, with Y up and Z
            // forward. It is out of sight when it lies above the top edge at its depth.
            var seen = Vector3.Transform(point - eye.Transform.Position, Quaternion.Inverse(eye.Transform.Rotation));
            Assert.True(seen.Y > seen.Z * topSlope, $"the view sees the marker's corner at {seen}");
            // Distance along the map camera's view direction; outside the near and far planes the
            // marker would be cut from the map.
            float depth = Vector3.Dot(point - map.Transform.Position, map.Transform.Forward);
            Assert.InRange(depth, mapLens.Near, mapLens.Far);
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Values within tolerance count as equal and so must share a hash code; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>
/// Swiper is tested with only a camera and itself in the scene, so no pad or rig can contribute to
/// the turn.
/// </summary>
public class SwiperTests
{
    [Fact]
    public void A_swipe_over_the_view_turns_from_where_the_finger_went_down()
    {
        using var game = new GameHarness();
        game.Prefs.SetFloat("RotationXSpeed", 1f);
        game.Prefs.SetFloat("RotationYSpeed", 1f);
        Swiper? swiper = null;
        var scene = game.Load(s =>
        {
            var cam = s.CreateEntity("Cam").AddComponent<Engine.Rendering.Camera>();
            swiper = s.CreateEntity("Look").AddComponent<Swiper>();
            swiper.cam = cam;
        });
        game.Step();
        game.Input.SetTouches([new Touch(3, new Vector2(100, 100), TouchPhase.Began)]);
        game.Step();
        game.Input.SetTouches([new Touch(3, new Vector2(160, 100), TouchPhase.Moved)]);
        game.Step();
        // The position is repeated on purpose. Measured from the previous frame it would add
        // nothing and the yaw would stay at 1 degree.
        game.Input.SetTouches([new Touch(3, new Vector2(160, 100), TouchPhase.Moved)]);
        game.Step();

        // Twice 60 px × 1/60 s × speed 1, both measured from the start touch.
        Assert.Equal(2f, swiper!.cam!.Transform.EulerAngles.Y, 3);
        Assert.NotNull(scene);
    }
}
