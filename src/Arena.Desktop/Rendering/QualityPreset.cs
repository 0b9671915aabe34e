namespace Arena.Desktop.Rendering;

/// <summary>
/// What each graphics quality level draws. Low: the coarse mesh of every round shape, no fog, half
/// the particles. Medium: the fine mesh for shapes at least 24 pixels across, fog, every particle.
/// High: the fine mesh from 8 pixels across, fog, every particle, and edges smoothed (FXAA).
/// </summary>
internal readonly record struct QualityPreset(float FineDetailPixels, bool Fog, int ParticleStride, bool Antialiasing)
{
    public static QualityPreset For(int level) => level switch
    {
        <= 0 => new QualityPreset(float.PositiveInfinity, Fog: false, ParticleStride: 2, Antialiasing: false),
        1 => new QualityPreset(24f, Fog: true, ParticleStride: 1, Antialiasing: false),
        _ => new QualityPreset(8f, Fog: true, ParticleStride: 1, Antialiasing: true),
    };
}
