/*
 * Runs FrameLoop.Run on the arena scene of a seeded game and checks that the round and its
 * stopping point depend on logic steps, not on how real frames are paced. ArenaGame builds and
 * starts the host; PlayRound plays on it and boils the end state down to text that two runs can be
 * compared by. ScriptedFrontEnd stands in for a display: the loop takes frame times from its
 * FrameSeconds and calls EndFrame once a picture's steps have run, which is where they are
 * counted.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scenes;
using Arena.Game.Tools;
using Arena.TestKit;

namespace Arena.Desktop.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Logic steps, at 60 a second 15 seconds of play. The watchdog and broken-rule tests have to
    /// stop well before this limit.
    /// </summary>
    private const int Frames = 900;

    /// <summary>Real frame times in seconds, repeated; null stands for a front end that is not paced to real time.</summary>
    public static TheoryData<string, double[]?> FramePatterns => new()
    {
        { "headless", null },
        { "a display at the logic rate", [1 / 60.0] },
        { "a slow machine", [1 / 24.0] },
        { "a fast display", [1 / 144.0] },
        { "stalls and bursts", [0.004, 0.031, 1 / 60.0, 0.25, 0.0, 0.012, 0.02] },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void A_seed_plays_the_same_round_whatever_the_real_frame_times(string pattern, double[]? frameSeconds)
    {
        // The unpaced run is the yardstick. In the "headless" case both runs are unpaced, which
        // shows that the seed alone repeats a round.
        var expected = PlayRound(frameSeconds: null);
        var round = PlayRound(frameSeconds);

        Assert.True(round.Drawn > 0, pattern);
        Assert.Equal(expected.Fingerprint, round.Fingerprint);
        Assert.Equal(expected.Log, round.Log);
    }

    [Fact]
    public void One_long_real_frame_runs_a_bounded_number_of_steps_and_the_game_does_not_race_to_catch_up()
    {
        using var game = ArenaGame(out _);
        // At 60 steps a second the 3 s frame is worth 180 steps, of which 5 may run. The rest is
        // dropped, not carried over, or the pictures after it would also run 5. The times repeat,
        // so the sixth picture takes the first one again.
        var frontEnd = new ScriptedFrontEnd(game.Host, [1 / 60.0, 1 / 60.0, 3.0, 1 / 60.0, 1 / 60.0]);

        FrameLoop.Run(game.Host, frontEnd, frames: 40, autopilot: null);

        // Steps run before each picture: one, one, the bound for the 3 s stall, then one again.
        Assert.Equal([1, 1, 5, 1, 1, 1], frontEnd.StepsPerFrame.Take(6));
        // Zero is allowed, as a picture may come before a whole step's time has built up.
        Assert.All(frontEnd.StepsPerFrame, steps => Assert.InRange(steps, 0, 5));
        Assert.Equal(40, game.Host.Time.FrameCount);
    }

    [Fact]
    public void A_frames_limit_counts_logic_steps_and_the_last_picture_shows_the_last_one()
    {
        using var game = ArenaGame(out _);
        // A frame of 1/20 s is worth three steps, so a limit of 10 falls inside a picture's steps
        // and the last picture has to stop short.
        var frontEnd = new ScriptedFrontEnd(game.Host, [1 / 20.0]);

        var stats = FrameLoop.Run(game.Host, frontEnd, frames: 10, autopilot: null);

        Assert.Equal(10, stats.Frames);
        Assert.Equal(10, game.Host.Time.FrameCount);
        Assert.Equal(10, frontEnd.LastFrameCountAtIsLast);
        Assert.True(stats.Drawn < 10, $"{stats.Drawn} pictures for 10 steps of a 20 FPS display");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void The_first_frame_shown_is_announced_once_after_its_picture(int frames)
    {
        using var game = ArenaGame(out var host);
        var frontEnd = new ScriptedFrontEnd(host, [1 / 60.0]);
        var picturesAtAnnouncement = new List<int>();

        // The callback notes how many pictures have ended when it is called. A list of exactly [1]
        // proves both that it came once and that it came after the first EndFrame.
        FrameLoop.Run(host, frontEnd, frames, autopilot: null, firstFrameShown: () => picturesAtAnnouncement.Add(frontEnd.StepsPerFrame.Count));

        Assert.Equal([1], picturesAtAnnouncement);
    }

    [Fact]
    public void A_wall_time_limit_ends_a_run_that_has_no_frames_limit()
    {
        using var game = ArenaGame(out var host);

        // There is no frames limit, so the 0.2 real seconds have to end the run. How many steps
        // fit in depends on the machine, hence the loose bounds below.
        var stats = FrameLoop.Run(host, new HeadlessFrontEnd(), frames: null, new AutoPilot(7), wallSeconds: 0.2);

        Assert.InRange(stats.Seconds, 0.2, 30);
        Assert.True(stats.Frames > 0);
        Assert.Equal(stats.Frames, host.Time.FrameCount);
    }

    [Fact]
    public void The_watchdog_stops_a_stalled_bot_on_the_same_step_however_the_frames_are_paced()
    {
        const double StallSeconds = 0.5;
        using var headless = ArenaGame(out var headlessHost);
        var expected = FrameLoop.Run(headlessHost, new HeadlessFrontEnd(), Frames, new AutoPilot(7), StallSeconds);
        using var slow = ArenaGame(out var slowHost);
        // These frames are worth 2.5 and 15 steps, the latter cut to the bound of 5, so pictures
        // end on other steps than in the headless run. The game and the bot are new, so nothing
        // carries over from the first run.
        var paced = FrameLoop.Run(slowHost, new ScriptedFrontEnd(slowHost, [1 / 24.0, 0.25]), Frames, new AutoPilot(7), StallSeconds);

        Assert.True(expected.Stalled);
        Assert.True(paced.Stalled);
        // Half a second is 30 steps at 60 a second; one step more is allowed.
        Assert.InRange(expected.Frames, 30, 31);
        Assert.Equal(expected.Frames, paced.Frames);
        Assert.Equal(paced.Frames, slowHost.Time.FrameCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1 / 12.0)]
    public void A_broken_rule_stops_the_run_on_the_step_it_broke_in(double? frameSeconds)
    {
        using var game = ArenaGame(out var host);
        // At 1/12 s a picture takes five steps, so pictures end on steps 15 and 20, and 18 lies
        // between them.
        game.Scene.CreateEntity("Score Thief").AddComponent(new ScoreThief { AtFrame = 18 });
        var frontEnd = frameSeconds is double seconds ? new ScriptedFrontEnd(host, [seconds]) : (IFrontEnd)new HeadlessFrontEnd();
        var invariants = new InvariantChecker();

        var stats = FrameLoop.Run(host, frontEnd, Frames, new AutoPilot(7), invariants: invariants);

        // Step 18 is in the middle of a picture's five steps at 12 pictures a second.
        Assert.Equal(18, stats.Frames);
        Assert.Equal(18, host.Time.FrameCount);
        Assert.StartsWith("the score fell", invariants.Broken);
    }

    private static (string Fingerprint, string[] Log, int Drawn) PlayRound(double[]? frameSeconds)
    {
        using var game = ArenaGame(out var host);
        var frontEnd = frameSeconds is null ? (IFrontEnd)new HeadlessFrontEnd() : new ScriptedFrontEnd(host, frameSeconds);
        var stats = FrameLoop.Run(host, frontEnd, Frames, new AutoPilot(7));
        var scene = game.Scene;
        var player = scene.FindWithTag(Tag.Player)!;
        var controller = scene.FindWithTag(Tag.GameController)!.GetComponent<GameController>()!;
        var look = player.GetComponent<TouchPad2Manager>()!;
        // The "or" belongs to the pattern and binds before &&, so the pending check holds for all
        // three tags. The query is lazy: it runs in the string.Join below, while the game still
        // exists.
        var enemies = scene.Entities.Where(e => e.Tag is Tag.Enemy or Tag.BigEnemy or Tag.SpeedEnemy && !e.IsDestroyPending)
            .Select(e => Format(e.Transform.Position));
        string fingerprint = string.Join(" | ",
            host.Time.FrameCount, controller.points, player.GetComponent<PlayerHealth>()!.health,
            Format(player.Transform.Position), look.rotX, look.rotY, string.Join(";", enemies));
        return (fingerprint, [.. game.Log], stats.Drawn);
    }

    private static GameHarness ArenaGame(out GameHost host)
    {
        // The scenes have to be registered before IndexOf can find the arena. The caller owns the
        // returned harness and disposes it; host is only a reference into it.
        var game = new GameHarness(seed: 7);
        host = game.Host;
        GameScenes.Register(host.Scenes);
        host.Start(host.Scenes.IndexOf(SceneNames.Arena));
        return game;
    }

    /// <summary>
    /// "R" writes digits that read back to the same float, so positions that differ in the last bit
    /// give different text; the invariant culture keeps the text the same on any machine.
    /// </summary>
    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:R},{v.Y:R},{v.Z:R})");

    /// <summary>Takes a point off the round's score on one frame: a rule broken in the middle of a run.</summary>
    private sealed class ScoreThief : Component
    {
        public long AtFrame;

        protected override void OnUpdate()
        {
            // Equality, not "at least", so that the point is taken once.
            if (Time.FrameCount == AtFrame)
            {
                Scene.FindWithTag(Tag.GameController)!.GetComponent<GameController>()!.points -= 1;
            }
        }
    }

    /// <summary>A front end whose frames take the given real times, in turn; it records how many steps ran before each picture.</summary>
    private sealed class ScriptedFrontEnd(GameHost host, double[] frameSeconds) : IFrontEnd
    {
        private int _next;
        private long _stepsAtLastPicture;

        public List<int> StepsPerFrame { get; } = [];

        /// <summary>
        /// Stays -1 until a picture is marked as the last.
        /// </summary>
        public long LastFrameCountAtIsLast { get; private set; } = -1;

        public bool CloseRequested => false;

        /// <summary>
        /// Reading this uses up a frame time, so a second read in the same frame would skip one.
        /// With two times the reads give the first, the second, then the first again. The array
        /// must not be empty, or the remainder throws.
        /// </summary>
        public double? FrameSeconds => frameSeconds[_next++ % frameSeconds.Length];

        public void ReadInput(GameHost game) { }

        public void EndFrame(GameHost game, bool isLast)
        {
            // Steps are counted on the host given to the constructor, so it has to be the one
            // passed to FrameLoop.Run. A picture with no step before it records 0.
            StepsPerFrame.Add((int)(host.Time.FrameCount - _stepsAtLastPicture));
            _stepsAtLastPicture = host.Time.FrameCount;
            if (isLast)
            {
                LastFrameCountAtIsLast = host.Time.FrameCount;
            }
        }

        public void Dispose() { }
    }
}
