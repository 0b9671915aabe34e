/*
 * Checks how a finished round is entered into the score tables, which live in the preferences as a
 * count key plus a name key and a score key for each row. The tests store rows directly, call
 * UpdateLeaderboard on a component in a loaded scene, and read the rows back through the same
 * keys. Further tests compare a whole series of rounds with a second game on a key-by-key store,
 * and enter a round into a database built with plain SQL.
 */
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

public class ScoreTableTests
{
    /// <summary>
    /// The component is caught in a local while the scene is being built, so it is set once Load
    /// returns. The caller owns the game and must dispose it, hence the "using var _ = game" after
    /// the calls.
    /// </summary>
    private static (GameHarness Game, LeaderboardUpdate2 Writer) Writer()
    {
        var game = new GameHarness();
        LeaderboardUpdate2? writer = null;
        game.Load(scene => writer = scene.CreateEntity("Scores").AddComponent<LeaderboardUpdate2>());
        return (game, writer!);
    }

    /// <summary>
    /// Writes rows in the order given and sorts nothing, so callers pass scores from high to low.
    /// Size and row run together in a key: size "60", row 2 is "Name602". An empty size gives the
    /// keys of the single table.
    /// </summary>
    private static void Seed(GameHarness game, string size, params int[] scores)
    {
        game.Prefs.SetInt("People" + size, scores.Length);
        for (int i = 0; i < scores.Length; i++)
        {
            game.Prefs.SetString($"Name{size}{i + 1}", "P" + (i + 1));
            game.Prefs.SetInt($"Score{size}{i + 1}", scores[i]);
        }
    }

    /// <summary>
    /// Trusts the stored count for its length. A row without keys reads as an empty name and score
    /// 0, which comes out as ":0".
    /// </summary>
    private static string[] Rows(GameHarness game, string size) =>
        Enumerable.Range(1, game.Prefs.GetInt("People" + size))
            .Select(r => game.Prefs.GetString($"Name{size}{r}") + ":" + game.Prefs.GetInt($"Score{size}{r}")).ToArray();

    [Fact]
    public void The_first_round_of_an_empty_table_becomes_row_one()
    {
        var (game, writer) = Writer();
        using var _ = game;
        // A score of 0 reads the same as a missing one, so the name and the count are what prove
        // that the row was written.
        writer.UpdateLeaderboard(0, "Ann", 0);
        Assert.Equal((0, "Ann", 1), (game.Prefs.GetInt("Score301"), game.Prefs.GetString("Name301"), game.Prefs.GetInt("People30")));
        Assert.Equal(1, writer.NumberPeople30);
    }

    // size, arena index, stored scores, new score → rows after
    [Theory]
    [InlineData("60", 1, new[] { 50, 40, 40, 10 }, 40, "P1:50 P2:40 P3:40 New:40 P4:10")]
    [InlineData("100", 2, new[] { 50, 40 }, 90, "New:90 P1:50 P2:40")]
    [InlineData("30", 0, new[] { 50, 40 }, 40, "P1:50 P2:40 New:40")]
    [InlineData("30", 0, new[] { 50, 40 }, 5, "P1:50 P2:40 New:5")]
    [InlineData("30", 0, new[] { 50, -1 }, -7, "P1:50 P2:-1 New:-7")]
    public void A_round_goes_below_every_score_at_least_as_high(string size, int map, int[] stored, int score, string expected)
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, size, stored);

        // Equal scores keep the older round on top: 40 against 50, 40, 40, 10 passes both 40s,
        // lands on row 4 and moves the 10 to row 5.
        writer.UpdateLeaderboard(score, "New", map);

        Assert.Equal(expected.Split(' '), Rows(game, size));
    }

    [Fact]
    public void The_tenth_row_of_the_large_table_gets_plain_decimal_keys()
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, "100", 90, 80, 70, 60, 50, 40, 30, 20, 10);
        // Nine rows are stored and 1 is below them all, so it becomes row 10, and size "100" with
        // row "10" gives the key "Name10010".
        writer.UpdateLeaderboard(1, "Last", 2);
        Assert.Equal(("Last", 1, 10), (game.Prefs.GetString("Name10010"), game.Prefs.GetInt("Score10010"), game.Prefs.GetInt("People100")));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_that_is_no_arena_size_writes_nothing(int map)
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, "30", 10);
        writer.UpdateLeaderboard(99, "X", map);
        Assert.Equal(["P1:10"], Rows(game, "30"));
        Assert.False(game.Prefs.HasKey("People60") || game.Prefs.HasKey("People100") || game.Prefs.HasKey("People3"));
    }

    [Fact]
    public void A_missing_row_inside_the_count_is_carried_along_as_empty()
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, "60", 50, 40, 30);
        // Both keys go while the count stays 3, so row 2 is a hole and not the end. The 45 stops
        // above it, the hole moves to row 3 and P3 to row 4.
        game.Prefs.DeleteKey("Name602");
        game.Prefs.DeleteKey("Score602");

        writer.UpdateLeaderboard(45, "New", 1);

        Assert.Equal(["P1:50", "New:45", ":0", "P3:30"], Rows(game, "60"));
    }

    // stored scores (0: the row is missing), the count stored with them, a new score → rows after
    [Theory]
    [InlineData(new[] { 50, 40 }, int.MaxValue, 45, "P1:50 New:45 P2:40")]
    [InlineData(new[] { 50, 40, 30 }, 1_000_000, 10, "P1:50 P2:40 P3:30 New:10")]
    [InlineData(new[] { 50, 0, 30, 0, 0 }, 5, 20, "P1:50 New:20 :0 P3:30")]
    [InlineData(new int[0], int.MaxValue, 5, "New:5")]
    public void A_count_larger_than_the_rows_stored_ends_the_table_at_its_last_stored_row(int[] stored, int count, int score, string expected)
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, "60", stored);
        // Seed stored the zeros as real rows; deleting both keys makes them truly missing.
        for (int i = 0; i < stored.Length; i++)
        {
            if (stored[i] == 0)
            {
                game.Prefs.DeleteKey($"Name60{i + 1}");
                game.Prefs.DeleteKey($"Score60{i + 1}");
            }
        }
        // The row number of the last stored row: 50, 0, 30, 0, 0 gives index 2 and so 3. With no
        // rows FindLastIndex returns -1, which gives 0.
        int last = Array.FindLastIndex(stored, s => s != 0) + 1;
        // Has to follow Seed, which writes the true length into the same key.
        game.Prefs.SetInt("People60", count);

        writer.UpdateLeaderboard(score, "New", 1);

        Assert.Equal(expected.Split(' '), Rows(game, "60"));
        Assert.Equal(last + 1, writer.NumberPeople60);
        Assert.Equal([$"Score table People60: the count {count} is more than the rows stored; the table ends at row {last}"],
            game.Log.Where(l => l.StartsWith("Score table", StringComparison.Ordinal)));
        // The new round takes row last + 1, so a key at last + 2 would mean that rows were moved
        // or written beyond the table.
        Assert.False(game.Prefs.HasKey($"Score60{last + 2}"));
    }

    [Fact]
    public void The_other_tables_are_not_touched_and_the_single_table_follows_the_same_rule()
    {
        var (game, writer) = Writer();
        using var _ = game;
        Seed(game, "30", 10);
        var single = game.Scene.CreateEntity("Single").AddComponent<LeaderboardUpdate>();
        game.Prefs.SetInt("People", 2);
        game.Prefs.SetInt("Score1", 30);
        game.Prefs.SetString("Name1", "A");
        game.Prefs.SetInt("Score2", 20);
        game.Prefs.SetString("Name2", "B");

        single.UpdateLeaderboard(25, "C");
        writer.UpdateLeaderboard(5, "Z", 1);

        Assert.Equal(["P1:10"], Rows(game, "30"));
        Assert.Equal(["A:30", "C:25", "B:20"], Rows(game, ""));
        Assert.Equal(3, single.NumberPeople);
    }

    /// <summary>
    /// Runs the same rounds on two games that differ only in their preference store, then compares
    /// the stored keys. Both loops must treat the two games alike, or the comparison means nothing.
    /// </summary>
    [Fact]
    public void Rounds_go_into_every_table_exactly_as_writing_key_by_key_would_put_them()
    {
        using var game = new GameHarness();
        using var reference = new GameHarness(prefs: new KeyByKeyPreferences());
        foreach (var harness in new[] { game, reference })
        {
            // The single table's row 1001 is row 1 of the 100×100 table: both share the key "Name1001".
            Seed(harness, "", [.. Enumerable.Range(0, 1000).Select(i => 5000 - (5 * i))]);
            Seed(harness, "100", 70, 50, 50, 20);
            Seed(harness, "60", 30, 20);
            harness.Prefs.DeleteKey("Name602");
            harness.Prefs.SetInt("People30", int.MaxValue);
        }

        foreach (var harness in new[] { game, reference })
        {
            var entity = harness.Load(_ => { }).CreateEntity("Scores");
            var writer = entity.AddComponent<LeaderboardUpdate2>();
            var single = entity.AddComponent<LeaderboardUpdate>();
            // Five rounds go to size 100, two to 60 and three to 30, with ties, a new best and
            // scores below the last row among them.
            foreach (var (score, map) in new[] { (60, 2), (50, 2), (99, 2), (0, 2), (25, 1), (10, 1), (40, 0), (40, 0), (41, 0), (-5, 2) })
            {
                writer.UpdateLeaderboard(score, $"R{score}:{map}", map);
            }
            // The single table holds 1000 rows down to a score of 5, so -1 lands on row 1001 and
            // overwrites row 1 of size 100. The 4000 then pushes that row on to 1002, which is row
            // 2 of size 100.
            single.UpdateLeaderboard(-1, "Last");
            single.UpdateLeaderboard(4000, "Middle");
            writer.UpdateLeaderboard(1000, "Top", 2);
            harness.Step();
        }

        foreach (string size in new[] { "", "30", "60", "100" })
        {
            // Row 0 and rows past the end are compared too, so a stray key shows up. HasKey tells
            // a missing value from a stored zero or empty text.
            foreach (string key in new[] { "People" + size }.Concat(Enumerable.Range(0, 1010).SelectMany(r => new[] { $"Name{size}{r}", $"Score{size}{r}" })))
            {
                Assert.True((reference.Prefs.HasKey(key), reference.Prefs.GetInt(key), reference.Prefs.GetString(key))
                    == (game.Prefs.HasKey(key), game.Prefs.GetInt(key), game.Prefs.GetString(key)), key);
            }
        }
        // The 30×30 table's damaged count ends at the nine rows that the single table's rows 301 to 309 are.
        Assert.Equal((1002, 10, 4, 12), (game.Prefs.GetInt("People"), game.Prefs.GetInt("People100"), game.Prefs.GetInt("People60"), game.Prefs.GetInt("People30")));
    }

    [Fact]
    public void A_table_saved_by_the_build_that_kept_every_row_as_keys_is_entered_into_as_before()
    {
        string folder = Directory.CreateTempSubdirectory("arena-scores-").FullName;
        try
        {
            // Without pooling, disposing the connection really closes the database file before the
            // game opens it.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder}/prefs.db;Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = """
                    CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID;
                    INSERT INTO prefs VALUES ('People100', 0, 3), ('Name1001', 2, 'Ann'), ('Score1001', 0, 50), ('Name1002', 2, 'Bob'), ('Score1002', 0, 40),
                        ('Name1003', 2, 'Cid'), ('Score1003', 0, 10), ('MapScale', 0, 2);
                    PRAGMA user_version = 2;
                    """;
                command.ExecuteNonQuery();
            }

            // This game must be disposed before the next one opens the folder, so that the rows
            // checked below come from disk and not from memory.
            using (var game = new GameHarness(dataDir: folder))
            {
                game.Load(scene => scene.CreateEntity("Scores").AddComponent<LeaderboardUpdate2>().UpdateLeaderboard(45, "New", 2));
                game.Step();
            }

            using var again = new GameHarness(dataDir: folder);
            Assert.Equal(["Ann:50", "New:45", "Bob:40", "Cid:10"], Rows(again, "100"));
            Assert.Equal(2, again.Prefs.GetInt("MapScale"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
