using System.Diagnostics;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Bench.Menu;

/// <summary>
/// The best-scores panel over a long table: the time from pressing Scores to the first frame with
/// rows laid out for drawing (the frame the front end would draw), a tab change, and the frames
/// while the list scrolls a notch each frame. Run with <c>score-view [rows] [frames]</c>.
/// </summary>
public sealed class ScoreViewBenchmark : IBenchmark
{
    public string Name => "score-view";

    public void Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 10_000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        using var game = new GameHarness();
        foreach (var table in new[] { ScoreTable.Small, ScoreTable.Medium })
        {
            game.Prefs.SetInt(table.CountKey, rows);
            for (int i = 1; i <= rows; i++)
            {
                game.Prefs.SetString(table.NameKey(i), "Player " + i);
                game.Prefs.SetInt(table.ScoreKey(i), rows - i);
            }
        }
        game.Prefs.Commit();
        game.Host.Scenes.Register("Arena Stub", _ => { });
        MenuParts? menu = null;
        game.Load(scene => menu = MenuScene.Build(scene, "Arena Stub"), "Menu");
        game.Step(60);
        var panel = menu!.ScoresPanel;

        // The first opening also pays for compiling the code it runs; the second is what a player meets after.
        Open(game, menu, rows, "first");
        Open(game, menu, rows, "again");

        var clock = Stopwatch.StartNew();
        panel.Tabs[1].OnClick!();
        game.Step();
        _ = game.Scene.Ui.Elements;
        Console.Out.WriteLine($"tab change to another {rows}-row table: {clock.Elapsed.TotalMilliseconds:F1} ms");
        game.StepSeconds(1f);

        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int drawnMax = 0;
        var mouse = game.Scene.Ui.Elements.First(e => e.Entity == panel.List.Entity).Rect.Center * game.Scene.Ui.Scale;
        for (int i = 0; i < frames; i++)
        {
            game.Input.MousePosition = mouse;
            game.Input.AddScroll(-1f);
            clock.Restart();
            game.Step();
            var elements = game.Scene.Ui.Elements;
            times[i] = clock.Elapsed.TotalMilliseconds;
            drawnMax = Math.Max(drawnMax, Count(elements, panel.List.Entity));
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
        Array.Sort(times);
        Console.Out.WriteLine($"scrolling a notch a frame ({frames} frames, to row {panel.List.Offset / MenuScoresPanel.RowHeight:F0}): "
            + $"median {times[frames / 2]:F3} ms, 99th {times[frames * 99 / 100]:F3} ms, max {times[^1]:F3} ms a frame (logic and layout), "
            + $"{perFrame} B a frame, at most {drawnMax} list elements laid out for drawing");
    }

    private static void Open(GameHarness game, MenuParts menu, int rows, string which)
    {
        var panel = menu.ScoresPanel;
        if (panel.Panel.Root.ActiveSelf)
        {
            panel.Panel.Back.OnClick!();
            game.StepSeconds(1f);
        }
        var clock = Stopwatch.StartNew();
        menu.Scores.OnClick!();
        int frames = 0, window = -1;
        // Until the list has its whole window of rows, laid out as the front end would draw them.
        while (panel.Scores.List?.SpawnedRows != window && frames < 10)
        {
            window = panel.Scores.List?.SpawnedRows ?? -1;
            game.Step();
            _ = game.Scene.Ui.Elements;
            frames++;
        }
        Console.Out.WriteLine($"{rows} rows, opened {which}: {clock.Elapsed.TotalMilliseconds:F1} ms to the frame with the whole window of rows ({frames} frames, {window} rows made)");
    }

    // Elements inside the list: what the front end draws of it.
    private static int Count(IReadOnlyList<UiElement> elements, Entity list)
    {
        int count = 0;
        foreach (var e in elements)
        {
            if (e.Clip is not null && e.Entity != list)
            {
                count++;
            }
        }
        return count;
    }
}
