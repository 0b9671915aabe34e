/*
 * Fills a scene with self-rotating entities and UI labels, runs it through a warm-up, then divides
 * the wall time and the calling thread's allocated bytes of one unbroken run by its frame count.
 * Only averages come out, so a single slow frame is spread over the whole run and doesn't show.
 */
using System.Diagnostics;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Bench.Engine;

/// <summary>The engine loop alone: many ticking components, a canvas of widgets, no physics bodies.</summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Spinner : Component
    {
        protected override void OnUpdate() => Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(Time.DeltaTime, 0, 0);
    }

    public void Run(string[] args)
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                scene.CreateEntity($"Spinner {i}").AddComponent<Spinner>();
            }
            var canvas = scene.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 100; i++)
            {
                var widget = scene.CreateEntity($"Label {i}", parent: canvas);
                widget.AddComponent<RectTransform>();
                widget.AddComponent<Label>().Text = "Score: 0";
            }
        });
        // These frames run before either counter is read, so one-time costs that fall in them stay
        // out of the averages.
        game.Step(120);
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        game.Step(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Out.WriteLine($"1000 ticking components + 100 widgets: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / (double)frames:0.0} bytes/frame");
    }
}
