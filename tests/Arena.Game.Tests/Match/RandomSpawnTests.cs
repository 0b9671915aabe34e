/*
 * Checks how the arena spawner turns score and time into spawned entities and level display. The
 * tests get a spawner from SpawnerRig.Start, take a first step in which the start drop appears,
 * then change the score, the settings or the frame length and step again. Results are read from
 * the spawner's public fields, from the harness log and by counting tagged entities in the scene.
 * The countdown tests step in quarter seconds, so the number of steps taken so far, the first one
 * included, decides when a spawn is due.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Match;

public class RandomSpawnTests
{
    // A quarter-second frame keeps countdown arithmetic exact: a 1 s period is exactly four ticks.
    private const float Quarter = 0.25f;

    /// <summary>
    /// Levels start at 0, 100, 250, 400, 700, 1000, 1500 and 2000 points. The rows sit on those
    /// starts and on some last points before them. The fill is the score minus the start of its
    /// level and the end is the width of the level: 249 points are 249 - 100 = 149 out of 250 - 100
    /// = 150. From 2000 on there is no next level, so both values are fixed at 1 and the bar is
    /// full.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Level 1", 0f, 100f)]
    [InlineData(99, 0, "Level 1", 99f, 100f)]
    [InlineData(100, 1, "Level 2", 0f, 150f)]
    [InlineData(249, 1, "Level 2", 149f, 150f)]
    [InlineData(250, 2, "Level 3", 0f, 150f)]
    [InlineData(400, 3, "Level 4", 0f, 300f)]
    [InlineData(700, 4, "Level 5", 0f, 300f)]
    [InlineData(1000, 5, "Level 6", 0f, 500f)]
    [InlineData(1500, 6, "Level 7", 0f, 500f)]
    [InlineData(1999, 6, "Level 7", 499f, 500f)]
    [InlineData(2000, 7, "Max Level", 1f, 1f)]
    [InlineData(99999, 7, "Max Level", 1f, 1f)]
    public void The_score_sets_the_level_label_and_bar(int points, int level, string label, float fill, float end)
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game);
        game.Step();
        rig.Controller.points = points;
        game.Step();

        Assert.Equal(level, rig.Spawner.Level);
        Assert.Equal(label, rig.Spawner.LevelTxt!.Text);
        Assert.Equal(fill, rig.Spawner.LevelFillValue);
        Assert.Equal(end, rig.Spawner.EndLevelFillValue);
        // Exact float equality holds only if the spawner does the same single division of fill by
        // end; any extra scaling or rounding there can break this line.
        Assert.Equal(fill / end, rig.Spawner.LevelFillimg!.FillAmount);
        // Level 7 is the one level with its own look: bold text and a white bar instead of normal
        // text and a blue one.
        Assert.Equal(level == 7 ? FontStyle.Bold : FontStyle.Normal, rig.Spawner.LevelTxt.FontStyle);
        Assert.Equal(level == 7 ? Color.White : new Color(80, 200, 255), rig.Spawner.LevelFillimg.Color);
    }

    [Fact]
    public void Markers_build_up_level_by_level_and_only_the_last_pair_stays_at_the_top()
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game);
        game.Step();
        Assert.Equal([], Shown(rig));

        // These are the scores at which levels 1 to 6 begin. Reaching starts[i] must light marker
        // i and keep the earlier ones lit, so at 400 points, where i is 2, markers 0, 1 and 2
        // show.
        int[] starts = [100, 250, 400, 700, 1000, 1500];
        for (int i = 0; i < starts.Length; i++)
        {
            rig.Controller.points = starts[i];
            game.Step();
            Assert.Equal(Enumerable.Range(0, i + 1), Shown(rig));
        }
        // The top level clears the markers built up so far and leaves just index 6, which no
        // earlier level shows. The second check at 2500 makes sure that further points within the
        // top level do not change this.
        rig.Controller.points = 2000;
        game.Step();
        Assert.Equal([6], Shown(rig));
        rig.Controller.points = 2500;
        game.Step();
        Assert.Equal([6], Shown(rig));
    }

    /// <summary>
    /// The variant changes at 150, 400 and 1000 points, which is a coarser scale than the levels:
    /// 100 and 250 start a level but leave the variant alone. The rows take the last score before
    /// each change and the score at the change itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(399, 1)]
    [InlineData(400, 2)]
    [InlineData(999, 2)]
    [InlineData(1000, 3)]
    public void The_score_picks_the_enemy_variants(int points, int variant)
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game);
        game.Step();
        rig.Controller.points = points;
        game.Step();

        // Compared by reference, since the spawner must hold the rig's own template and not merely
        // one that looks equal. The three kinds of enemy share the same variant index.
        Assert.Same(rig.Enemies[variant], rig.Spawner.enemy);
        Assert.Same(rig.Big[variant], rig.Spawner.bigEnemy);
        Assert.Same(rig.Speed[variant], rig.Spawner.speedEnemy);
    }

    [Fact]
    public void The_first_frame_drops_variant_one()
    {
        using var game = new GameHarness();
        SpawnerRig.Start(game);
        game.Step();
        // The count of two is the enemy half of the start drop, and the name shows which variant
        // was already chosen when the drop was made.
        Assert.Equal(2, game.Scene.Entities.Count(e => e.Name == "Enemy 1"));
    }

    [Theory]
    [InlineData(Tag.BigEnemy, 50)]
    [InlineData(Tag.SpeedEnemy, 100)]
    public void Big_and_fast_enemies_arrive_one_full_period_after_the_score_reaches_their_gate(string tag, int gate)
    {
        using var game = new GameHarness();
        SpawnerRig rig = SpawnerRig.Start(game, tune: s =>
        {
            (s.maxBigEnemies3x3, s.maxSpeedEnemies3x3) = (5, 5);
            (s.bigEnemyTime, s.speedEnemyTime) = (1f, 1f);
        });
        // Forty quarter-second ticks are 10 s, ten times the period, so a countdown that ran below
        // the gate would have been due long ago.
        game.Step(1, Quarter);
        rig.Controller.points = gate - 1;
        game.Step(40, Quarter);
        Assert.Equal(0, SpawnerRig.Count(game, tag));

        // The score at the gate only starts the countdown. Three ticks are 0.75 s and bring
        // nothing; the fourth completes 1 s and brings exactly one enemy.
        rig.Controller.points = gate;
        game.Step(3, Quarter);
        Assert.Equal(0, SpawnerRig.Count(game, tag));
        game.Step(1, Quarter);
        Assert.Equal(1, SpawnerRig.Count(game, tag));
    }

    [Fact]
    public void A_freed_slot_is_filled_a_full_period_later()
    {
        using var game = new GameHarness();
        SpawnerRig.Start(game, tune: s =>
        {
            s.maxBoxes3x3 = 3;
            s.cubeTime = 1f;
        });
        // The first tick makes the start drop and also counts towards the period, so only three
        // more ticks complete the first second and bring the third box.
        game.Step(1, Quarter);
        Assert.Equal(2, SpawnerRig.Count(game, Tag.Box)); // the start drop
        game.Step(3, Quarter);
        Assert.Equal(3, SpawnerRig.Count(game, Tag.Box));
        // Another 5 s at the cap of three must add nothing.
        game.Step(20, Quarter);
        Assert.Equal(3, SpawnerRig.Count(game, Tag.Box));

        var found = new List<Entity>();
        game.Scene.FindAllWithTag(Tag.Box, found);
        // Had the countdown gone on running while the slots were full, the new box would come as
        // soon as the gap was noticed. The steps below show that it begins again from a full
        // second once the gap is counted.
        game.Scene.Destroy(found[0]);
        game.Step(1, Quarter); // still counted in the tick that removes it
        game.Step(3, Quarter);
        Assert.Equal(2, SpawnerRig.Count(game, Tag.Box));
        game.Step(1, Quarter);
        Assert.Equal(3, SpawnerRig.Count(game, Tag.Box));
    }

    [Fact]
    public void A_frame_longer_than_every_period_spawns_one_of_each_kind()
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game, tune: s =>
        {
            (s.maxBoxes3x3, s.maxAmmoBoxes3x3, s.maxHealthBoxes3x3, s.maxWeaponBoxes3x3) = (9, 9, 9, 9);
            (s.maxEnemies3x3, s.maxBigEnemies3x3, s.maxSpeedEnemies3x3) = (9, 9, 9);
            (s.cubeTime, s.ammoTime, s.healthTime, s.weaponTime) = (1f, 1f, 1f, 1f);
            (s.enemyTime, s.bigEnemyTime, s.speedEnemyTime) = (1f, 1f, 1f);
        });
        // The start drop must be over before the counts are taken, or its boxes and enemies would
        // be mistaken for periodic spawns.
        game.Step(1, Quarter);
        // 100 points open the gates of both the big enemies (50) and the fast ones (100), so all
        // seven kinds are due.
        rig.Controller.points = 100;
        string[] tags = [Tag.Box, Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
        var before = tags.Select(t => SpawnerRig.Count(game, t)).ToArray();

        // One frame of 10 s covers ten periods of 1 s, yet each kind may grow by one only: missed
        // periods are not made up for.
        game.Step(1, 10f);

        Assert.Equal(before.Select(n => n + 1), tags.Select(t => SpawnerRig.Count(game, t)));
    }

    [Theory]
    [InlineData(ArenaSize.Small, 3f, 2)]
    [InlineData(ArenaSize.Medium, 6f, 3)]
    [InlineData(ArenaSize.Large, 10f, 5)]
    public void The_start_drop_sizes_the_floor_and_keeps_out_of_the_central_square(int mapScale, float scale, int dropped)
    {
        // Half the side of the square that must stay empty, and the furthest distance a drop may
        // have from the middle. For scale 3 they are 3 * 10 / 12 = 2.5 and 3 * 5 - 1 = 14, where
        // the 1 is the border set below.
        float centre = scale * 10f / 12f;
        float reach = scale * 5f - 1f;
        // Positions are random, so ten seeds are tried to give a misplaced drop more chances to
        // show up.
        for (ulong seed = 1; seed <= 10; seed++)
        {
            using var game = new GameHarness(seed: seed);
            var rig = SpawnerRig.Start(game, mapScale, s => (s.borderMin, s.borderMax, s.Y) = (1f, 1f, 2f));
            game.Step();

            Assert.Equal(new Vector3(scale), rig.Floor.Transform.LocalScale);
            var drops = game.Scene.Entities.Where(e => e.Tag is Tag.Box or Tag.Enemy).ToList();
            Assert.Equal(dropped, drops.Count(e => e.Tag == Tag.Box));
            Assert.Equal(dropped, drops.Count(e => e.Tag == Tag.Enemy));
            Assert.All(drops, e =>
            {
                var p = e.Transform.Position;
                // One coordinate outside the limit is enough, because the forbidden area is a
                // square and not a cross: at scale 3 a drop at X 0 and Z 10 is allowed.
                Assert.True(MathF.Abs(p.X) > centre || MathF.Abs(p.Z) > centre, $"seed {seed}: {p} in the centre");
                Assert.InRange(p.X, -reach, reach);
                Assert.InRange(p.Z, -reach, reach);
                Assert.Equal(2f, p.Y);
            });
        }
    }

    [Fact]
    public void An_unknown_arena_size_is_logged_and_changes_nothing_but_the_floor()
    {
        using var game = new GameHarness();
        // No arena size has the value 7. The general cap of 9 and the cap for the small arena of 4
        // differ on purpose, so copying one over the other would show. The period of 100 s keeps
        // periodic spawns out of the single step.
        var rig = SpawnerRig.Start(game, mapScale: 7, s =>
        {
            (s.maxBoxes, s.maxBoxes3x3, s.cubeTime) = (9, 4, 100f);
            (s.startCubeSpawn, s.startEnemySpawn) = (1, 1);
        });
        game.Step();

        // The text must match the spawner's log line letter for letter, including its spelling.
        Assert.Contains("Nie ma takiej wilekości mapy", game.Log);
        Assert.Equal(9, rig.Spawner.maxBoxes);
        Assert.Equal(Vector3.Zero, rig.Floor.Transform.LocalScale);
        // A floor of no size leaves nowhere outside the centre, so the start drop cannot be placed.
        Assert.Contains("Start drop skipped: the whole spawn range lies in the central square", game.Log);
        Assert.Equal(0, SpawnerRig.Count(game, Tag.Box));
    }

    [Fact]
    public void A_countdown_above_a_lowered_period_is_logged()
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game, tune: s => (s.maxBoxes3x3, s.cubeTime) = (5, 1f));
        game.Step(1, Quarter);
        // After one tick of the 1 s period 0.75 s are left, and 0.5 s after the next, so the
        // countdown is above the new period of 0.3 s either way. The whole filtered list is
        // compared, so a second warning would fail the test.
        rig.Spawner.cubeTime = 0.3f;
        game.Step(1, Quarter);
        Assert.Equal(["Coś jest nie tak"], game.Log.Where(l => l.StartsWith("Coś", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_disabled_spawner_keeps_its_countdowns()
    {
        using var game = new GameHarness();
        var rig = SpawnerRig.Start(game, tune: s => (s.maxBoxes3x3, s.cubeTime) = (5, 1f));
        // Half of the 1 s period has passed when the spawner is switched off. The 10 s spent
        // disabled must not count, so after it is enabled again one tick reaches 0.75 s and the
        // second completes the period.
        game.Step(2, Quarter);
        rig.Spawner.Enabled = false;
        game.Step(40, Quarter);
        rig.Spawner.Enabled = true;
        game.Step(1, Quarter);
        Assert.Equal(2, SpawnerRig.Count(game, Tag.Box));
        game.Step(1, Quarter);
        Assert.Equal(3, SpawnerRig.Count(game, Tag.Box));
    }

    /// <summary>
    /// Gives the indices of the lit level markers. The left and right rows must agree, so a
    /// difference between them fails here, inside the helper, before the caller compares anything.
    /// </summary>
    private static int[] Shown(SpawnerRig rig)
    {
        var l = rig.Spawner.LevelL;
        var r = rig.Spawner.LevelR;
        Assert.Equal(l.Select(m => m.Enabled), r.Select(m => m.Enabled));
        return Enumerable.Range(0, l.Length).Where(i => l[i].Enabled).ToArray();
    }
}
