namespace Arena.Engine.Storage;

/// <summary>The type of a stored preference; the numbers are what the database holds.</summary>
internal enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
    Deleted = 3,
}

/// <summary>
/// One preference as held in memory. A float is kept as its 32 raw bits so that it reads back as
/// exactly the value written, including -0 and NaN payloads, whatever the database does with reals.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Number, string? Text)
{
    public static readonly PreferenceValue Deleted = new(PreferenceKind.Deleted, 0, null);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, value);

    public float AsFloat => BitConverter.Int32BitsToSingle(Number);
}
