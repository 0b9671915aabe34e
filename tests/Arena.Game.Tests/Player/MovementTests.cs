/*
 * Checks walking, jumping and sprinting by feeding axes and buttons to the harness, stepping
 * frames, and reading the player's position, speed, animator flags, weapon flags and fire button
 * colours. Most tests begin with OnFloor, since being airborne blocks the pistol by itself and
 * would blur the results. The numbers that recur are a walking speed of 9, a sprinting speed of 16
 * and a jump value of 7. The equipped weapon comes from the Weapon setting, which can change in
 * the middle of a test.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.TestKit;

namespace Arena.Game.Tests.Player;

public class MovementTests
{
    /// <summary>The rig standing on a floor, settled and grounded.</summary>
    private static CombatScene OnFloor(GameHarness game)
    {
        var arena = CombatScene.Load(game, CombatScene.Floor);
        // Gives the rig time to drop onto the floor. The check after it makes a failed landing
        // show up here and not as a puzzling error in a later assertion.
        game.StepSeconds(0.5f);
        Assert.True(Mover(arena).IsGrounded);
        return arena;
    }

    private static CharacterMover Mover(CombatScene arena) => arena.Rig.Player.GetComponent<CharacterMover>()!;

    [Fact]
    public void Walking_follows_the_camera_s_heading()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        // A yaw of 90 degrees turns forward from +Z to +X. The step applies it before the start
        // position is read.
        arena.Rig.Player.GetComponent<TouchPad2Manager>()!.rotY = 90f;
        game.Step();
        var start = arena.Rig.Player.Transform.Position;

        game.Input.SetAxis(InputNames.Vertical, 1f);
        game.StepSeconds(1f);

        var moved = arena.Rig.Player.Transform.Position - start;
        // Walking at 9 for one second covers about 9 units, all along X; a drift in Z would mean
        // the heading was not followed.
        Assert.InRange(moved.X, 8.5f, 9.1f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
        Assert.True(arena.Rig.PlayerAnimator.GetBool("Move"));
    }

    [Fact]
    public void Holding_jump_leaves_the_ground_blocks_the_pistol_and_lands_again()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        var gun = arena.Rig.Gun;

        game.Input.SetButton(InputNames.Jump, true);
        game.Step();
        // One frame with the button down is enough to set the jump value; releasing it afterwards
        // does not cancel the jump.
        Assert.Equal(7f, arena.Rig.Controler.aktualnaWysokoscSkoku);
        game.Input.SetButton(InputNames.Jump, false);
        game.Step(5);

        Assert.False(Mover(arena).IsGrounded);
        // Shift was not touched: leaving the ground alone sets the pistol's Sprint flag, which
        // goes with the hidden crosshair and the NotReady colour.
        Assert.True(gun.Sprint);
        Assert.False(arena.Rig.Controler.crosshair!.ActiveSelf);
        Assert.Equal(FireButtonColors.NotReady, arena.Rig.Controler.Shoot!.Color);

        // Long enough to come down again, after which the flag must clear without any key being
        // released.
        game.StepSeconds(2f);
        Assert.True(Mover(arena).IsGrounded);
        Assert.False(gun.Sprint);
        Assert.Equal(FireButtonColors.Ready, arena.Rig.Controler.ShootLeft!.Color);
    }

    private static Vector3 Physics(CombatScene arena) => arena.Scene.Physics.Gravity;

    [Fact]
    public void Sprint_starts_on_press_ends_on_release_and_takes_effect_a_frame_later()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        var controler = arena.Rig.Controler;
        // Walking starts a frame early, so the next frame measures steady movement at speed 9.
        game.Input.SetAxis(InputNames.Vertical, 1f);
        game.Step();

        game.Input.SetButton(InputNames.LeftShift, true);
        float z0 = arena.Rig.Player.Transform.Position.Z;
        game.Step();
        float pressFrame = arena.Rig.Player.Transform.Position.Z - z0;
        Assert.True(controler.Sprint);
        Assert.Equal(16f, controler.predkoscPoruszania);
        Assert.True(arena.Rig.Gun.Sprint);
        // The press frame still covers 9 / 60 = 0.15 units although the speed already reads 16,
        // because the player moves before the new speed is set. The frame after covers 16 / 60,
        // about 0.267.
        Assert.Equal(9f / 60f, pressFrame, 2);

        float z1 = arena.Rig.Player.Transform.Position.Z;
        game.Step();
        Assert.Equal(16f / 60f, arena.Rig.Player.Transform.Position.Z - z1, 2);

        game.Input.SetButton(InputNames.LeftShift, false);
        game.Step();
        Assert.False(controler.Sprint);
        Assert.Equal(9f, controler.predkoscPoruszania);
        Assert.False(arena.Rig.Gun.Sprint);
    }

    [Fact]
    public void A_shift_tap_between_two_frames_sprints_for_one_frame_and_leaves_the_walk_speed_as_it_was()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        var controler = arena.Rig.Controler;

        // Press and release both fall between two frames. The first frame must still see the press
        // and the second must undo it, or the sprint would be lost or stuck.
        game.Input.TapButton(InputNames.LeftShift);
        game.Step();
        Assert.Equal((16f, true), (controler.predkoscPoruszania, controler.Sprint));
        game.Step();
        Assert.Equal((9f, false, false), (controler.predkoscPoruszania, controler.Sprint, arena.Rig.Gun.Sprint));

        // Another short press must end at 9 as well, so repeated taps cannot push the walking
        // speed up or down.
        game.Press(InputNames.LeftShift);
        Assert.Equal((9f, false), (controler.predkoscPoruszania, controler.Sprint));
    }

    [Fact]
    public void A_jump_tap_between_two_frames_leaves_the_ground()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);

        game.Input.TapButton(InputNames.Jump);
        game.Step();
        // The button is no longer held when the frame runs, so the jump must react to the press
        // itself.
        Assert.Equal(7f, arena.Rig.Controler.aktualnaWysokoscSkoku);
        game.Step(5);
        Assert.False(Mover(arena).IsGrounded);
    }

    [Fact]
    public void Shift_pressed_in_mid_air_sprints_and_keeps_the_pistol_blocked_until_landed_and_released()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        game.Input.SetButton(InputNames.Jump, true);
        game.Step();
        game.Input.SetButton(InputNames.Jump, false);
        game.Step(3);

        // The player is four frames into the jump, so both reasons for blocking the pistol now
        // hold: being airborne and sprinting.
        game.Input.SetButton(InputNames.LeftShift, true);
        game.Step();
        Assert.True(arena.Rig.Controler.Sprint);
        game.StepSeconds(2f);
        Assert.True(Mover(arena).IsGrounded);
        // Landing removes one reason only; shift is still held, so the flag has to stay until the
        // release below.
        Assert.True(arena.Rig.Gun.Sprint);

        game.Input.SetButton(InputNames.LeftShift, false);
        game.Step();
        Assert.False(arena.Rig.Gun.Sprint);
    }

    [Fact]
    public void With_the_launcher_the_walk_speed_is_pinned_and_a_shift_release_changes_nothing()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        var controler = arena.Rig.Controler;
        game.Input.SetButton(InputNames.LeftShift, true);
        game.Step();
        Assert.Equal(16f, controler.predkoscPoruszania);

        // Weapon 2 is the launcher. Switching to it with shift held ends the sprint and sets the
        // speed to 9 at once.
        game.Prefs.SetInt("Weapon", 2);
        game.Step();
        Assert.Equal((9f, false), (controler.predkoscPoruszania, controler.Sprint));
        // This release has no sprint left to end, so it must not lower the speed a second time.
        game.Input.SetButton(InputNames.LeftShift, false);
        game.Step();

        Assert.Equal((9f, false), (controler.predkoscPoruszania, controler.Sprint));
        Assert.False(arena.Rig.PlayerAnimator.GetBool("Sprint"));
        Assert.True(arena.Rig.Launcher.Enabled);
        Assert.False(arena.Rig.Launcher.Jump);
    }

    [Fact]
    public void A_weapon_index_off_the_table_touches_no_weapon_flag_but_still_tints()
    {
        using var game = new GameHarness();
        var arena = OnFloor(game);
        // Cleared by hand so that the check after the step can tell whether an index with no
        // weapon behind it still reached the pistol. The crosshair and button colours do not
        // depend on the index and must change anyway.
        arena.Rig.Gun.Sprint = false;
        game.Prefs.SetInt("Weapon", 7);
        game.Input.SetButton(InputNames.LeftShift, true);

        game.Step();

        Assert.False(arena.Rig.Gun.Sprint);
        Assert.False(arena.Rig.Rifle.Sprint);
        Assert.False(arena.Rig.Controler.crosshair!.ActiveSelf);
        Assert.Equal(FireButtonColors.NotReady, arena.Rig.Controler.ShootBazookLeft!.Color);
    }

    [Fact]
    public void Without_input_nothing_moves_sideways_and_the_player_still_falls()
    {
        using var game = new GameHarness();
        // Loaded without the floor, so nothing stops the fall.
        var arena = CombatScene.Load(game);
        var start = arena.Rig.Player.Transform.Position;

        game.StepSeconds(1f);

        var moved = arena.Rig.Player.Transform.Position - start;
        Assert.False(arena.Rig.PlayerAnimator.GetBool("Move"));
        Assert.Equal((0f, 0f), (moved.X, moved.Z));
        // Free fall from rest at 9.81 covers about 4.9 units in the first second, which the range
        // brackets.
        Assert.InRange(moved.Y, -6f, -4f);
    }
}
