/*
 * Runs animators inside a stepped game and checks which states they reach and which callbacks
 * fire. The load callback builds the states; parameters are set afterwards, and only stepping the
 * game lets a condition take effect and clip time advance, so asserts on states follow a step.
 * Callbacks append to local lists, which lets a test compare the order and the number of events at
 * once.
 */
using Arena.Engine.Animation;
using Arena.TestKit;

namespace Arena.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_bool_takes_the_transition_and_the_clip_fires_its_end_event_once()
    {
        using var game = new GameHarness();
        var ends = new List<string>();
        var progress = new List<float>();
        Animator? animator = null;
        game.Load(scene =>
        {
            animator = scene.CreateEntity("Fade").AddComponent<Animator>();
            // The first state added is the one the animator rests in: ten steps later it is still
            // current, because the condition reads a parameter that is not set yet.
            animator.AddState(new AnimatorState("Idle", 0f));
            animator.AddState(new AnimatorState("FadeOut", 0.5f)
            {
                OnProgress = progress.Add,
                OnEnd = () => ends.Add("restart"),
            });
            animator.AddTransition("Idle", "FadeOut", a => a.GetBool("Over"));
        });
        game.Step(10);
        Assert.Equal("Idle", animator!.Current!.Name);

        animator.SetBool("Over", true);
        // One second is twice the clip's 0.5 seconds, so a clip that restarted or fired its end
        // again would leave a second entry in the list.
        game.StepSeconds(1f);
        Assert.Equal(["restart"], ends);
        Assert.Equal("FadeOut", animator.Current!.Name);
        Assert.Equal(1f, progress[^1]);
        // Sorting a rising list changes nothing, so a progress that jumped back at any frame would
        // make the two sequences differ.
        Assert.True(progress.SequenceEqual(progress.Order()));
    }

    [Fact]
    public void Parameters_read_back_and_missing_ones_read_false_and_zero()
    {
        var animator = new Animator();
        animator.SetInteger("Weapon", 2);
        animator.SetBool("Move", true);
        Assert.Equal(2, animator.GetInteger("Weapon"));
        Assert.True(animator.GetBool("Move"));
        Assert.False(animator.GetBool("Sprint"));
        Assert.Equal(0, animator.GetInteger("Other"));
    }

    [Fact]
    public void Layers_play_side_by_side_on_the_same_parameters()
    {
        using var game = new GameHarness();
        var ends = new List<string>();
        Animator? animator = null;
        game.Load(scene =>
        {
            animator = scene.CreateEntity("Menu").AddComponent<Animator>();
            animator.AddState(new AnimatorState("Idle", 0f))
                .AddState(new AnimatorState("Start", 0.5f) { OnEnd = () => ends.Add("start") })
                .AddTransition("Idle", "Start", a => a.GetBool("Game"));
            animator.AddLayer("Panel")
                .AddState(new AnimatorState("Hidden", 0f))
                .AddState(new AnimatorState("Opening", 0.2f) { OnEnd = () => ends.Add("opened"), Next = "Open" })
                .AddState(new AnimatorState("Open", 0f))
                .AddTransition("Hidden", "Opening", a => a.GetBool("Panel"));
        });
        animator!.SetBool("Panel", true);
        // Opening is halfway through its 0.2 seconds when Start begins. The next 0.6 seconds
        // finish both, Opening about 0.1 seconds in and Start at about 0.5, hence "opened" before
        // "start".
        game.StepSeconds(0.1f);
        animator.SetBool("Game", true);
        game.StepSeconds(0.6f);

        Assert.Equal(["opened", "start"], ends);
        Assert.Equal("Start", animator.Current!.Name);
        Assert.Equal("Open", animator.Layer("Panel")!.Current!.Name);
        // States added on the animator itself belong to the layer named "Base", so both routes
        // give the same state object; an unknown layer name gives null.
        Assert.Same(animator.Layer("Base")!.Current, animator.Current);
        Assert.Null(animator.Layer("None"));
    }
}
