/*
 * Measures a screenshot file with pixel heuristics and prints each measurement and verdict to a
 * TextWriter, ending in 0 for a pass and 1 for a failure. Run loads the image once into native
 * memory, passes it to DistinctColours, LitShades, TextRows and SkyShare, and frees it in a
 * finally. Failures gather in a list instead of ending the run, so one pass over the image reports
 * them together. The helpers hold no state and only read pixels, so their order matters only for
 * the output.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>
/// Judges a screenshot without a window: it must not be blank, it must show lit geometry
/// (a coloured surface in several shades), and each given region must hold text.
/// </summary>
internal static class ImageCheck
{
    /// <summary>
    /// Share of the sampled pixels that one brightness band needs before it counts, which keeps
    /// stray pixels from posing as a shade. A 1280x720 image gives 640 * 360 = 230400 samples, so a
    /// band needs at least 231 pixels.
    /// </summary>
    private const float MinShadePixels = 0.001f;
    private const int EdgeContrast = 80;
    private const int MinEdgesPerTextRow = 6;
    private const int MinTextRows = 3;
    /// <summary>
    /// A sky region fails below this share and a no-sky region fails above HardlySky; exactly 0.5
    /// and exactly 0.1 both pass.
    /// </summary>
    private const float MostlySky = 0.5f;
    private const float HardlySky = 0.1f;

    public static int Run(Options options, TextWriter output)
    {
        // The caller must have set CheckImage; the null-forgiving mark only silences the compiler.
        string path = options.CheckImage!;
        // Set before LoadImage, whose INFO lines would otherwise mix with the report.
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!File.Exists(path))
        {
            output.WriteLine($"FAIL {path}: no such file");
            return 1;
        }
        // The pixels are unmanaged, so from the validity check on, each way out must pass through
        // UnloadImage.
        var image = LoadImage(path);
        if (!IsImageValid(image))
        {
            output.WriteLine($"FAIL {path}: not an image raylib can read");
            return 1;
        }
        try
        {
            var failures = new List<string>();
            int distinct = DistinctColours(image);
            output.WriteLine($"{path}: {image.Width}x{image.Height}, {distinct} distinct colours");
            if (distinct < options.MinColours)
            {
                failures.Add($"looks blank: {distinct} distinct colours, want at least {options.MinColours}");
            }
            int shades = LitShades(image);
            output.WriteLine($"{path}: {shades} shades of a coloured surface");
            // The shade count is printed regardless but judged only on request; one shade means
            // flat colour, so two is the least that suggests lighting.
            if (options.ExpectLit && shades < 2)
            {
                failures.Add("no lit geometry: no coloured surface shows two or more shades");
            }
            foreach (var region in options.TextRegions)
            {
                int rows = TextRows(image, region);
                output.WriteLine($"{path}: region {region.X},{region.Y},{region.Width},{region.Height} has {rows} rows of text-like edges");
                if (rows < MinTextRows)
                {
                    failures.Add($"no text in region {region.X},{region.Y},{region.Width},{region.Height}");
                }
            }
            foreach (var region in options.NoTextRegions)
            {
                int rows = TextRows(image, region);
                output.WriteLine($"{path}: region {Describe(region)} has {rows} rows of text-like edges, want none");
                if (rows >= MinTextRows)
                {
                    failures.Add($"text in region {Describe(region)}, which should hold none");
                }
            }
            // Both lists share one loop, each region tagged true when it should be mostly sky and
            // false when it should hold hardly any.
            foreach (var (region, mostly) in options.SkyRegions.Select(r => (r, true)).Concat(options.NoSkyRegions.Select(r => (r, false))))
            {
                float share = SkyShare(image, region);
                output.WriteLine($"{path}: region {Describe(region)} is {share:P0} sky");
                if (mostly ? share < MostlySky : share > HardlySky)
                {
                    failures.Add(mostly ? $"region {Describe(region)} shows too little sky ({share:P0})" : $"region {Describe(region)} shows sky ({share:P0})");
                }
            }
            foreach (var failure in failures)
            {
                output.WriteLine($"FAIL {path}: {failure}");
            }
            if (failures.Count == 0)
            {
                output.WriteLine($"OK {path}");
            }
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Samples every second pixel both ways, a quarter of the image, and drops the low two bits of
    /// each channel so that nearly equal colours merge. The remaining six bits each are packed into
    /// one int: (255, 128, 7) becomes 63, 32 and 1, giving 260097.
    /// </summary>
    private static int DistinctColours(Image image)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = GetImageColor(image, x, y);
                seen.Add((c.R >> 2) << 12 | (c.G >> 2) << 6 | (c.B >> 2));
            }
        }
        return seen.Count;
    }

    // Saturated, non-blue pixels (blue is the sky's) grouped by hue; a lit surface of one hue
    // shows in several brightness bands. Returns the most bands any hue has.
    private static int LitShades(Image image)
    {
        const int Hues = 12, Bands = 8;
        var counts = new int[Hues, Bands];
        int total = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                // Counted before the filter below, so the band threshold is a share of the whole
                // sampled image, not of its coloured part.
                total++;
                var c = GetImageColor(image, x, y);
                var hsv = ColorToHSV(c);
                // X is the hue in degrees, Y the saturation and Z the brightness. Greyish and very
                // dark pixels are dropped because their hue says little.
                if (hsv.Y < 0.2f || hsv.Z < 0.12f || hsv.X is >= 190f and <= 250f)
                {
                    continue;
                }
                // Hue bins are 30 degrees wide: hue 45 with brightness 0.7 lands in bin 1, band 5.
                // The modulo folds a hue of 360 back into bin 0, and Math.Min keeps full
                // brightness, which computes to 8, in band 7.
                counts[(int)(hsv.X / 360f * Hues) % Hues, Math.Min(Bands - 1, (int)(hsv.Z * Bands))]++;
            }
        }
        int best = 0;
        for (int h = 0; h < Hues; h++)
        {
            int bands = 0;
            for (int b = 0; b < Bands; b++)
            {
                if (counts[h, b] >= total * MinShadePixels)
                {
                    bands++;
                }
            }
            // Takes the maximum, not the sum, so two flat surfaces of different hues do not add up
            // to a lit one.
            best = Math.Max(best, bands);
        }
        return best;
    }

    private static string Describe(PixelRect r) => $"{r.X},{r.Y},{r.Width},{r.Height}";

    // The sky is a bright, clearly blue gradient; panels over it are darker, the floor and walls another hue.
    private static float SkyShare(Image image, PixelRect region)
    {
        // Clamping both ends keeps pixel reads inside the image: in an 800 wide image, X 700 with
        // width 200 covers 700 to 799. A region wholly outside becomes an empty range.
        int x0 = Math.Clamp(region.X, 0, image.Width), x1 = Math.Clamp(region.X + region.Width, 0, image.Width);
        int y0 = Math.Clamp(region.Y, 0, image.Height), y1 = Math.Clamp(region.Y + region.Height, 0, image.Height);
        int sky = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                var hsv = ColorToHSV(GetImageColor(image, x, y));
                total++;
                // The hue range is the one LitShades excludes; changing one without the other
                // would let sky count as a lit surface or leave a gap between them.
                if (hsv.X is >= 190f and <= 250f && hsv.Y >= 0.12f && hsv.Z >= 0.45f)
                {
                    sky++;
                }
            }
        }
        // With no samples, 0 / 0f would be NaN, and both comparisons in Run are false for NaN.
        return total == 0 ? 0f : sky / (float)total;
    }

    // Rows of the region crossed by many sharp light-dark edges: text does that, plain boxes do not.
    private static int TextRows(Image image, PixelRect region)
    {
        int x0 = Math.Clamp(region.X, 0, image.Width), x1 = Math.Clamp(region.X + region.Width, 0, image.Width);
        int y0 = Math.Clamp(region.Y, 0, image.Height), y1 = Math.Clamp(region.Y + region.Height, 0, image.Height);
        int rows = 0;
        // Visits every pixel, unlike the other scans, because skipping some would miss thin
        // strokes.
        for (int y = y0; y < y1; y++)
        {
            int edges = 0;
            // -1 marks that there is no left neighbour yet, so contrast with the previous row's
            // end is not counted.
            int last = -1;
            for (int x = x0; x < x1; x++)
            {
                var c = GetImageColor(image, x, y);
                // The weights add up to 1000, so the result stays within 0 to 255. Pure red gives
                // 76, so red beside black falls just short of EdgeContrast.
                int luminance = (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
                if (last >= 0 && Math.Abs(luminance - last) >= EdgeContrast)
                {
                    edges++;
                }
                last = luminance;
            }
            // A solid box gives at most two edges per row, so two boxes side by side reach only
            // four.
            if (edges >= MinEdgesPerTextRow)
            {
                rows++;
            }
        }
        return rows;
    }
}
