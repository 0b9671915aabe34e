namespace Arena.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>A colour from components in 0..1, clamped.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Alpha as a float in 0..1.</summary>
    public float Alpha => A / 255f;

    /// <summary>The same colour with another alpha (0..1).</summary>
    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    private static byte ToByte(float v) =>
        float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
