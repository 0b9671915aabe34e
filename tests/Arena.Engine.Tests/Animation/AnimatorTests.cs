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
        game.StepSeconds(1f);
        Assert.Equal(["restart"], ends);
        Assert.Equal("FadeOut", animator.Current!.Name);
        Assert.Equal(1f, progress[^1]);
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
}
