/*
 * Checks the timing and the lifetime of sequences, which are iterators that a component starts and
 * the game's steps carry on. Start gives a harness and a Fader whose Fade writes the game time
 * before each wait, so the tests read pace and count from Steps. The caller owns the harness
 * returned by Start and must dispose it.
 */
using System.Collections;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Fader : Component
    {
        public List<double> Steps = [];

        public IEnumerator Fade(int steps, float interval)
        {
            for (int i = 0; i < steps; i++)
            {
                Steps.Add(Time.Time);
                yield return new WaitSeconds(interval);
            }
        }
    }

    private static (GameHarness Game, Fader Fader) Start()
    {
        var game = new GameHarness();
        game.Load(scene => scene.CreateEntity("Music").AddComponent<Fader>());
        game.Step();
        return (game, game.Scene.FindByName("Music")!.GetComponent<Fader>()!);
    }

    [Fact]
    public void A_sequence_takes_its_first_step_at_once_and_each_next_one_an_interval_later()
    {
        var (game, fader) = Start();
        using var _ = game;
        var sequence = fader.StartSequence(fader.Fade(20, 0.05f));
        Assert.Single(fader.Steps);
        // Twenty waits of 0.05 s fill exactly this second, so frame rounding must not add up: if
        // every gap had the allowed 0.067 s, the sequence would need about 1.3 s.
        game.StepSeconds(1f);
        Assert.Equal(20, fader.Steps.Count);
        Assert.True(sequence.IsFinished);
        var gaps = fader.Steps.Zip(fader.Steps.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.049, 0.0671));
    }

    [Fact]
    public void A_sequence_stops_when_its_entity_is_hidden_or_destroyed_but_not_when_its_component_is_disabled()
    {
        var (game, fader) = Start();
        using var _ = game;
        // A hundred steps of 0.1 s last 10 s, so the sequence can't finish by itself within this
        // test.
        var sequence = fader.StartSequence(fader.Fade(100, 0.1f));
        fader.Enabled = false;
        game.StepSeconds(0.5f);
        Assert.True(fader.Steps.Count > 1);
        fader.Entity.SetActive(false);
        int steps = fader.Steps.Count;
        game.StepSeconds(0.5f);
        Assert.Equal(steps, fader.Steps.Count);
        Assert.True(sequence.IsFinished);

        fader.Entity.SetActive(true);
        var second = fader.StartSequence(fader.Fade(100, 0.1f));
        game.Scene.Destroy(fader.Entity);
        game.Step();
        Assert.True(second.IsFinished);
    }

    // A sequence stopped (its entity hidden) is still on the runner's list until the next frame;
    // started again at once, it keeps the pace of a new one.
    [Fact]
    public void A_finished_sequence_started_again_is_the_same_object_and_steps_as_a_new_one_would()
    {
        var (game, fader) = Start();
        using var _ = game;
        var first = fader.StartSequence(fader.Fade(2, 0.05f));
        game.StepSeconds(0.5f);
        Assert.True(first.IsFinished);
        var running = fader.StartSequence(fader.Fade(100, 0.1f), first);
        Assert.Same(first, running);
        Assert.NotSame(running, fader.StartSequence(fader.Fade(1, 0.1f), running));    // still running: a new one

        fader.Entity.SetActive(false);
        fader.Entity.SetActive(true);
        // The earlier sequences wrote to the same list, so it is emptied before the pace is
        // measured.
        fader.Steps.Clear();
        var again = fader.StartSequence(fader.Fade(10, 0.1f), running);
        game.StepSeconds(0.45f);

        Assert.Same(first, again);
        // Steps fall at about 0, 0.1, 0.2, 0.3 and 0.4 s. If the old entry on the list also drove
        // the reused object, there would be more, closer together.
        Assert.Equal(5, fader.Steps.Count);
        var gaps = fader.Steps.Zip(fader.Steps.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.099, 0.1171));
    }
}
