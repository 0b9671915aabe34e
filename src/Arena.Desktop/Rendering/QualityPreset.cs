namespace Arena.Desktop.Rendering;

/// <summary>
/// What each graphics quality level draws in the main view, from cheap to fine (inset views such
/// as the corner map are always coarse):
/// Low: every round shape coarse, shapes under 1.5 pixels across left out, no fog, half the
/// particles, inset views redrawn every fourth frame.
/// Medium: the fine mesh from 48 pixels across, shapes under 0.75 pixels left out, fog, inset
/// views every third frame.
/// High: the fine mesh from 24 pixels across, everything drawn, inset views every third frame.
/// Ultra: the fine mesh from 8 pixels across, and edges smoothed (FXAA) on the way to the window.
/// </summary>
internal readonly record struct QualityPreset(
    float FineDetailPixels, float CullPixels, bool Fog, int ParticleStride, int InsetStride, bool Antialiasing)
{
    public static QualityPreset For(int level) => level switch
    {
        <= 0 => new QualityPreset(float.PositiveInfinity, 1.5f, Fog: false, ParticleStride: 2, InsetStride: 4, Antialiasing: false),
        1 => new QualityPreset(48f, 0.75f, Fog: true, ParticleStride: 1, InsetStride: 3, Antialiasing: false),
        2 => new QualityPreset(24f, 0f, Fog: true, ParticleStride: 1, InsetStride: 3, Antialiasing: false),
        _ => new QualityPreset(8f, 0f, Fog: true, ParticleStride: 1, InsetStride: 3, Antialiasing: true),
    };
}
