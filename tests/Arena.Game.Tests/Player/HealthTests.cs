/*
 * Exercises the player's health from first hit to the end of the round: damage, death, score
 * entry, leaderboard report, name labels, health display and the panels tied to them. Most tests
 * call Round, which loads the arena, stores settings, runs one frame and empties the log; they
 * then hurt the player through TakeDamage or a contact and read back flags, labels, stored scores
 * and log lines. Settings must be stored after the load, because loading writes its own values,
 * and before the step that puts them to use. The pause and enemy bullet tests load the scene
 * directly, as they need no stored settings.
 */
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Player;

public class HealthTests
{
    /// <summary>A round on the 30×30 arena, with <paramref name="prefs"/> stored after the settings loader wrote its own.</summary>
    private static CombatScene Round(GameHarness game, params (string Key, object Value)[] prefs)
    {
        // Loading comes first: the settings loader would otherwise overwrite the values stored
        // below.
        var arena = CombatScene.Load(game);
        // Scale 0 is the 30×30 arena, so scores land under keys such as People30 and Name301. It
        // is stored before the loop, so a test that passes its own MapScale still wins.
        game.Prefs.SetInt("MapScale", 0);
        foreach (var (key, value) in prefs)
        {
            // Anything that is not a string is unboxed as an int, so passing a float or a bool
            // here throws an InvalidCastException.
            if (value is string text)
            {
                game.Prefs.SetString(key, text);
            }
            else
            {
                game.Prefs.SetInt(key, (int)value);
            }
        }
        game.Step();
        // Tests compare the log with exact contents, so lines from loading and the first frame
        // must go.
        game.ClearLog();
        return arena;
    }

    [Fact]
    public void Death_ends_the_round_in_order_and_enters_the_score()
    {
        using var game = new GameHarness();
        var arena = Round(game, ("MapScale", 1), ("Nickname", "Ann"));
        arena.Controller.points = 40;

        // A hit of 100 brings full health to exactly 0, which already counts as death. No frame is
        // stepped before the checks, so the whole ending has to happen inside this call.
        arena.Rig.Health.TakeDamage(100f);

        var health = arena.Rig.Health;
        Assert.True(health.end && health.dead);
        Assert.Equal((false, true), (arena.GameCanvas.ActiveSelf, arena.GameOver.ActiveSelf));
        Assert.False(health.Dpad!.ActiveSelf);
        Assert.Equal((false, false, false, false, false),
            (arena.Spawner.Enabled, arena.Rig.Controler.Enabled, arena.Rig.Gun.Enabled, arena.Rig.Rifle.Enabled, arena.Rig.Launcher.Enabled));
        Assert.True(arena.Controller.stop);
        // Score keys join a prefix, the arena size and the entry number: MapScale 1 gives 60, so
        // the first entry is Name601 and Score601, while People60 holds the count.
        Assert.Equal((1, "Ann", 40), (game.Prefs.GetInt("People60"), game.Prefs.GetString("Name601"), game.Prefs.GetInt("Score601")));
        Assert.Equal(["DIED"], game.Log);
    }

    [Fact]
    public void Die_runs_once_whatever_path_leads_to_it()
    {
        using var game = new GameHarness();
        var arena = Round(game);
        var health = arena.Rig.Health;

        // The first two hits add up to 100 and kill; the third takes health on to -25.
        health.TakeDamage(60f);
        health.TakeDamage(40f);
        health.TakeDamage(25f);
        // A fourth way to die, on a player already dead. The contact still sets health from -25 to
        // 0, which the last check sees, but it must not log DIED or add a second score entry.
        Contact.Trigger(health.Entity, Contact.Tagged(arena.Scene, Tag.Dead));
        game.Step(3);

        Assert.Single(game.Log, "DIED");
        Assert.Equal(1, game.Prefs.GetInt("People30"));
        Assert.Equal(0f, health.health);
    }

    [Fact]
    public void A_second_hit_after_death_lowers_health_but_does_not_die_again()
    {
        using var game = new GameHarness();
        var arena = Round(game);
        arena.Rig.Health.TakeDamage(100f);
        arena.Rig.Health.TakeDamage(30f);
        game.Step();
        // Health has no floor at zero: 100 - 100 - 30 leaves -30.
        Assert.Equal(-30f, arena.Rig.Health.health);
        Assert.Single(game.Log, "DIED");
    }

    [Fact]
    public void A_dead_collider_ends_the_round_at_full_health()
    {
        using var game = new GameHarness();
        var arena = Round(game);
        // The contact sets health straight to 0 instead of subtracting an amount, so full health
        // gives no protection.
        Contact.Trigger(arena.Rig.Player, Contact.Tagged(arena.Scene, Tag.Dead));
        Assert.Equal((0f, true), (arena.Rig.Health.health, arena.Rig.Health.dead));
    }

    /// <summary>
    /// Scale 0 maps to the 30×30 board and 1 to 60×60; 2 and the out-of-range 5 both end at
    /// 100×100. The expected line ends in False, so it proves that a report was attempted for the
    /// right board, not that it was accepted.
    /// </summary>
    [Theory]
    [InlineData(0, "Points 30x30 Leaderboard update success: False")]
    [InlineData(1, "Points 60x60 Leaderboard update success: False")]
    [InlineData(2, "Points 100x100 Leaderboard update success: False")]
    [InlineData(5, "Points 100x100 Leaderboard update success: False")]
    public void Signed_in_and_allowed_the_score_goes_to_the_arena_size_s_leaderboard(int mapScale, string line)
    {
        using var game = new GameHarness();
        var arena = Round(game, ("MapScale", mapScale), ("SendToGoogle", 1));
        // Has to be set before the damage, since dying is what sets off the report.
        arena.Rig.Health.googlePlay!.Connected = true;

        arena.Rig.Health.TakeDamage(500f);
        game.Step(2);

        Assert.Contains(line, game.Log);
    }

    /// <summary>
    /// Each row meets one of the two conditions and fails the other, so a report that checked only
    /// one of them would add a line beside DIED and break the exact comparison.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Without_sign_in_or_permission_nothing_is_reported(bool connected, int sendToGoogle)
    {
        using var game = new GameHarness();
        var arena = Round(game, ("SendToGoogle", sendToGoogle));
        arena.Rig.Health.googlePlay!.Connected = connected;

        arena.Rig.Health.TakeDamage(500f);
        game.Step(2);

        Assert.Equal(["DIED"], game.Log);
    }

    [Theory]
    [InlineData("", "Test1234")]
    [InlineData("Ann", "Ann")]
    [InlineData("🎯🔥 Zoë", "🎯🔥 Zoë")]
    [InlineData("שלום עולם", "שלום עולם")]
    [InlineData("tab\tbell\u0007nul\0", "tab\tbell\u0007nul\0")]
    public void The_nickname_is_shown_and_stored_unchanged(string stored, string shown)
    {
        using var game = new GameHarness();
        var arena = Round(game, ("Nickname", stored));
        var health = arena.Rig.Health;

        // All four labels must agree before death; the same text must then reach the score entry,
        // so trimming, escaping or filtering at either stage would fail the emoji, right-to-left
        // and control character rows.
        Assert.All([health.nickname!, health.nicknameAK!, health.nicknameBazook!, health.nicknameGO!], l => Assert.Equal(shown, l.Text));
        health.TakeDamage(100f);
        Assert.Equal(shown, game.Prefs.GetString("Name301"));
    }

    [Fact]
    public void A_thousand_character_nickname_is_kept_whole_on_labels_of_fixed_size()
    {
        using var game = new GameHarness();
        // Four characters repeated 250 times make the thousand.
        string name = string.Concat(Enumerable.Repeat("Ab9_", 250));
        var arena = Round(game, ("Nickname", name));
        var label = arena.Rig.Health.nickname!;
        var rect = label.Entity.GetComponent<Engine.UI.RectTransform>()!;
        var before = rect.SizeDelta;

        arena.Rig.Health.TakeDamage(100f);

        Assert.Equal(name, label.Text);
        Assert.Equal(before, rect.SizeDelta);
        Assert.Equal(name, game.Prefs.GetString("Name301"));
    }

    [Fact]
    public void Health_shows_as_text_and_bar_and_is_capped_after_the_display()
    {
        using var game = new GameHarness();
        var arena = Round(game);
        var health = arena.Rig.Health;

        health.TakeDamage(12.5f);
        game.Step();
        // 100 - 12.5 = 87.5 for the text, and 87.5 / 100 = 0.875 for the bar.
        Assert.Equal(("87.5/100", 0.875f), (health.healthText!.Text, health.healthImg!.FillAmount));

        // The frame writes the text first and caps the value afterwards, so the label reads
        // 130/100 once while the field is already back at 100. Capping first would change the text
        // this test expects.
        health.health = 130f;
        game.Step();
        Assert.Equal("130/100", health.healthText.Text);
        Assert.Equal(100f, health.health);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_paused_the_controls_and_the_hand_s_pad_are_hidden(bool left)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        // The pad is picked while a frame runs, so the option only shows after the step below.
        arena.Options.Left = left;
        game.Step();
        var health = arena.Rig.Health;
        var pad = left ? health.DpadLeft! : health.Dpad!;
        var other = left ? health.Dpad! : health.DpadLeft!;
        Assert.Equal((true, false), (pad.ActiveSelf, other.ActiveSelf));

        // Pausing uses the same flag that death sets, but the game over panel must stay hidden
        // when play resumes.
        arena.Controller.stop = true;
        game.Step();
        Assert.Equal((false, false), (arena.GameCanvas.ActiveSelf, pad.ActiveSelf));

        arena.Controller.stop = false;
        game.Step();
        Assert.Equal((true, true, false), (arena.GameCanvas.ActiveSelf, pad.ActiveSelf, arena.GameOver.ActiveSelf));
    }

    // Events, Christmas, Easter, Halloween → torch shown
    [Theory]
    [InlineData(1, 0, 0, 1, true)]
    [InlineData(0, 0, 0, 1, false)]
    [InlineData(1, 1, 0, 1, false)]
    [InlineData(1, 0, 1, 1, false)]
    [InlineData(1, 1, 0, 0, false)]
    public void The_torch_shows_in_the_Halloween_event_only(int events, int christmas, int easter, int halloween, bool shown)
    {
        using var game = new GameHarness();
        // The torch needs Events and Halloween at 1 with Christmas and Easter at 0. Rows two to
        // four each spoil one of these conditions, and the last row has Christmas running without
        // Halloween.
        var arena = Round(game, ("Events", events), ("Christmas", christmas), ("Easter", easter), ("Halloween", halloween));
        Assert.Equal(shown, arena.Rig.Health.Latarka!.ActiveSelf);
    }

    [Fact]
    public void An_enemy_bullet_through_real_physics_hurts_the_player()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game, CombatScene.Floor);
        var player = arena.Rig.Player;
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], player.Transform.Position + new System.Numerics.Vector3(0, 0, 6));
        // Half a turn about Y makes the enemy, placed 6 units ahead along +Z, face back towards
        // the player.
        enemy.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
        enemy.timeBeetenShoot = 0.5f;
        enemy.attackDistance = 100f;
        enemy.damage = 10f;
        enemy.Player = player;

        game.Step(120);

        // One bullet of 10 leaves 90, so the upper bound demands at least one hit within the 120
        // frames, and the lower bound demands that the player is still alive.
        Assert.InRange(arena.Rig.Health.health, 1f, 95f);
    }
}
