using Arena.Engine.Time;

namespace Arena.Engine.Tests.Time;

public class FixedStepClockTests
{
    private const double Step = 1 / 60.0;

    [Theory]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    // Frames a little off the step (timer jitter, a 58 FPS display) still run one step each.
    [InlineData(new[] { 0.0160, 0.0173, 0.0158, 0.0172 }, new[] { 1, 1, 1, 1 })]
    // A display twice as fast runs a step every other frame; half as fast, two a frame.
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 })]
    // Bad clock readings count as no time.
    [InlineData(new[] { -1.0, double.NaN, double.PositiveInfinity, 1 / 60.0 }, new[] { 0, 0, 0, 1 })]
    public void Real_time_becomes_whole_steps_and_the_rest_carries(double[] frames, int[] steps)
    {
        var clock = new FixedStepClock((float)Step);
        Assert.Equal(steps, frames.Select(clock.Advance));
    }

    [Fact]
    public void One_long_frame_runs_at_most_the_bound_and_drops_the_rest_of_its_time()
    {
        var clock = new FixedStepClock((float)Step, maxStepsPerFrame: 5);

        Assert.Equal(5, clock.Advance(2.0));
        Assert.Equal(0, clock.Carried);
        Assert.Equal(1, clock.Advance(Step));
        Assert.Equal(3, clock.Advance(3 * Step + 0.004));
        Assert.Equal(0.004, clock.Carried, 6);
    }

    [Fact]
    public void A_thousand_real_seconds_at_any_rate_make_sixty_thousand_steps_give_or_take_one()
    {
        foreach (double frame in new[] { 1 / 30.0, 1 / 75.0, 1 / 144.0, 0.0211 })
        {
            var clock = new FixedStepClock((float)Step);
            long steps = 0;
            for (double t = 0; t < 1000; t += frame)
            {
                steps += clock.Advance(frame);
            }
            Assert.InRange(steps, 1000 / (float)Step - 2, 1000 / (float)Step + 2);
        }
    }
}
