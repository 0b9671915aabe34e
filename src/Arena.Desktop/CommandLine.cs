using System.Globalization;

namespace Arena.Desktop;

/// <summary>What the program was asked to do, read from its command line.</summary>
internal sealed record Options
{
    public string? DataDir { get; init; }
    public ulong Seed { get; init; } = 1;
    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds of wall time to run before exiting (checked between frames); 0 runs on.</summary>
    public double Seconds { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Check the game's invariants after every frame; the first broken one ends the run with status 5.</summary>
    public bool CheckInvariants { get; init; }
    public bool Headless { get; init; }

    /// <summary>Keep the on-screen touch controls shown whatever device is used, as on a touch screen.</summary>
    public bool TouchControls { get; init; }
    public bool Msaa { get; init; }

    /// <summary>Debug lines go to standard error too, not only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the usage and do nothing else.</summary>
    public bool Help { get; init; }

    /// <summary>The local date and time the game's clock starts at; null follows the machine's clock.</summary>
    public DateTime? Date { get; init; }

    /// <summary>The frame-rate cap; 0 leaves it uncapped (for measuring frame cost).</summary>
    public int MaxFps { get; init; } = 60;

    /// <summary>The graphics quality level to start with, until the settings screen sets the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>With <see cref="Autoplay"/>: minutes of game time without a round ending that fail the run; 0 never does.</summary>
    public double WatchdogMinutes { get; init; } = 10;

    /// <summary>Check a screenshot instead of running the game.</summary>
    public string? CheckImage { get; init; }

    /// <summary>With <see cref="CheckImage"/>: window-pixel rectangles (x, y from the top-left) that must hold text.</summary>
    public IReadOnlyList<PixelRect> TextRegions { get; init; } = [];

    /// <summary>With <see cref="CheckImage"/>: rectangles that must hold no text (hidden controls).</summary>
    public IReadOnlyList<PixelRect> NoTextRegions { get; init; } = [];

    /// <summary>With <see cref="CheckImage"/>: rectangles that must show mostly sky.</summary>
    public IReadOnlyList<PixelRect> SkyRegions { get; init; } = [];

    /// <summary>With <see cref="CheckImage"/>: rectangles that must show almost no sky (the view turned down).</summary>
    public IReadOnlyList<PixelRect> NoSkyRegions { get; init; } = [];

    /// <summary>With <see cref="CheckImage"/>: fewer distinct colours than this counts as blank.</summary>
    public int MinColours { get; init; } = 200;

    /// <summary>With <see cref="CheckImage"/>: whether lit 3D geometry must show (a menu has none).</summary>
    public bool ExpectLit { get; init; } = true;
}

/// <summary>A rectangle in image pixels, origin top-left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Turns arguments into <see cref="Options"/>, or a message saying what is wrong with them.</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: Arena [options]
          --data-dir DIR        where settings, scores and the log live
          --seed N              seed of the random source (default 1)
          --scene NAME          start in this scene (default: the first one)
          --windowed WxH        window size (default 1280x720)
          --frames N            run N frames, then exit
          --seconds S           run S seconds of wall time, then exit
          --screenshot FILE     with --frames: save the last frame as a PNG
          --autoplay            let the bot play
          --check-invariants    check the rules after every frame; exit 5 on the first broken one
          --watchdog MINUTES    with --autoplay: fail (exit 4) when no round ends for MINUTES
                                of game time (default 10, 0 for never)
          --headless            no window, no sound, fixed 1/60 s frames
          --touch-controls      keep the on-screen touch controls shown (the mouse works them as a finger)
          --msaa                4x multisampling (slow on software GL)
          --date YYYY-MM-DDTHH:MM[:SS]  start the game's clock at this local date and time
          --max-fps N           frame-rate cap, 0 for none (default 60)
          --quality N           start at graphics quality level N (0 Low to 3 Ultra)
          --verbose             show the debug lines on standard error too
          --help                print this and exit
          --check-image FILE    check a screenshot (not blank, lit, text) and exit
          --text-region X,Y,W,H with --check-image: a region that must hold text (repeatable)
          --no-text-region X,Y,W,H  ... a region that must hold no text (repeatable)
          --sky-region X,Y,W,H  ... a region that must show mostly sky (repeatable)
          --no-sky-region X,Y,W,H   ... a region that must show almost no sky (repeatable)
          --min-colours N       with --check-image: fewer distinct colours is blank (default 200)
          --no-lit              with --check-image: do not ask for lit geometry
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new Options();
        // The checker's repeatable region flags, each gathering its own list.
        var regions = new Dictionary<string, List<PixelRect>>(StringComparer.Ordinal)
        {
            ["--text-region"] = [],
            ["--no-text-region"] = [],
            ["--sky-region"] = [],
            ["--no-sky-region"] = [],
        };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (flag)
            {
                case "--headless": options = options with { Headless = true }; continue;
                case "--touch-controls": options = options with { TouchControls = true }; continue;
                case "--autoplay": options = options with { Autoplay = true }; continue;
                case "--check-invariants": options = options with { CheckInvariants = true }; continue;
                case "--msaa": options = options with { Msaa = true }; continue;
                case "--no-lit": options = options with { ExpectLit = false }; continue;
                case "--verbose": options = options with { Verbose = true }; continue;
                case "--help" or "-h": return new Options { Help = true };
            }
            string? value = Value();
            if (value is null)
            {
                error = IsKnown(flag) ? $"{flag} needs a value" : $"unknown option '{flag}'";
                return null;
            }
            switch (flag)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = Path.GetFullPath(value) };
                    break;
                case "--check-image":
                    options = options with { CheckImage = value };
                    break;
                case "--seed" when ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0:
                    options = options with { Frames = frames };
                    break;
                case "--seconds" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0:
                    options = options with { Seconds = seconds };
                    break;
                case "--max-fps" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps):
                    options = options with { MaxFps = fps };
                    break;
                case "--quality" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var quality):
                    options = options with { Quality = quality };
                    break;
                case "--watchdog" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var minutes):
                    options = options with { WatchdogMinutes = minutes };
                    break;
                case "--min-colours" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var colours):
                    options = options with { MinColours = colours };
                    break;
                case "--date" when DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date):
                    options = options with { Date = date };
                    break;
                case "--windowed" when ParseSize(value) is (int w, int h):
                    options = options with { Width = w, Height = h };
                    break;
                case var region when regions.TryGetValue(region, out var list) && ParseRect(value) is PixelRect rect:
                    list.Add(rect);
                    break;
                default:
                    error = IsKnown(flag) ? $"bad value '{value}' for {flag}" : $"unknown option '{flag}'";
                    return null;
            }
        }
        if (options.Screenshot is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames";
            return null;
        }
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs a window; drop --headless";
            return null;
        }
        return options with
        {
            TextRegions = regions["--text-region"],
            NoTextRegions = regions["--no-text-region"],
            SkyRegions = regions["--sky-region"],
            NoSkyRegions = regions["--no-sky-region"],
        };
    }

    private static bool IsKnown(string flag) => Usage.Contains("  " + flag + " ", StringComparison.Ordinal);

    private static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 160 and <= 16384 && h is >= 120 and <= 16384
            ? (w, h)
            : null;
    }

    private static PixelRect? ParseRect(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return null;
        }
        var n = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }
        return n[2] > 0 && n[3] > 0 ? new PixelRect(n[0], n[1], n[2], n[3]) : null;
    }
}
