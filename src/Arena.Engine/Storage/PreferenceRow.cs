using System.Globalization;

namespace Arena.Engine.Storage;

/// <summary>
/// Turns one stored row (key, kind, value, as SQLite or the salvage reader hands them over) into a
/// preference, or says why it makes no sense. The rules are what the game writes, plus what a
/// person typing into the sqlite3 shell would mean: a float given as a whole number is that number.
/// </summary>
internal static class PreferenceRow
{
    /// <summary>The first schema, which kept a float as the integer of its 32 raw bits.</summary>
    public const int BitPatternFloats = 1;

    /// <summary>The text that stands for NaN, which SQLite cannot hold as a number.</summary>
    public const string NotANumber = "NaN";

    /// <summary>Null when the row holds a usable preference, else the reason it is skipped.</summary>
    public static string? TryDecode(object? key, object? kind, object? value, int schemaVersion, out string name, out PreferenceValue result)
    {
        result = default;
        name = key as string ?? "";
        if (key is not string)
        {
            return $"a row whose key is {Describe(key)}";
        }
        string? problem = DecodeValue(kind, value, schemaVersion, out result);
        return problem is null ? null : $"key \"{name}\": {problem}";
    }

    /// <summary>
    /// As <see cref="TryDecode"/> for one stored row of a numbered family (prefix, place, kind, value),
    /// where kind 3 is a row that holds nothing, whatever its value.
    /// </summary>
    public static string? TryDecodeRow(object? prefix, object? place, object? kind, object? value, int schemaVersion,
        out string name, out long at, out PreferenceValue result)
    {
        result = default;
        name = prefix as string ?? "";
        at = place as long? ?? 0;
        if (prefix is not string { Length: > 0 })
        {
            return $"a stored row whose prefix is {Describe(prefix)}";
        }
        if (place is not long)
        {
            return $"a row of \"{name}\" whose place is {Describe(place)}";
        }
        if (kind is (long)PreferenceKind.Deleted)
        {
            result = PreferenceValue.Deleted;
            return null;
        }
        string? problem = DecodeValue(kind, value, schemaVersion, out result);
        return problem is null ? null : $"a row of \"{name}\": {problem}";
    }

    private static string? DecodeValue(object? kind, object? value, int schemaVersion, out PreferenceValue result)
    {
        result = default;
        return kind switch
        {
            0L => DecodeInt(value, out result),
            1L => DecodeFloat(value, schemaVersion, out result),
            2L => DecodeString(value, out result),
            _ => $"kind {Describe(kind)} is none of 0 (int), 1 (float), 2 (string)",
        };
    }

    private static string? DecodeInt(object? value, out PreferenceValue result)
    {
        result = default;
        if (value is not long number)
        {
            return $"an int holds {Describe(value)}";
        }
        if (number is < int.MinValue or > int.MaxValue)
        {
            return $"the int {number} is out of range";
        }
        result = PreferenceValue.Of((int)number);
        return null;
    }

    private static string? DecodeFloat(object? value, int schemaVersion, out PreferenceValue result)
    {
        result = default;
        switch (value)
        {
            case long bits when schemaVersion == BitPatternFloats:
                if (bits is < int.MinValue or > int.MaxValue)
                {
                    return $"the float bits {bits} are out of range";
                }
                result = PreferenceValue.Of(BitConverter.Int32BitsToSingle((int)bits));
                return null;
            case long number:
                result = PreferenceValue.Of((float)number);
                return null;
            case double number when double.IsFinite(number) && float.IsInfinity((float)number):
                return $"the float {number.ToString("R", CultureInfo.InvariantCulture)} is out of range";
            case double number:
                result = PreferenceValue.Of((float)number);
                return null;
            case NotANumber:
                result = PreferenceValue.Of(float.NaN);
                return null;
            default:
                return $"a float holds {Describe(value)}";
        }
    }

    private static string? DecodeString(object? value, out PreferenceValue result)
    {
        result = default;
        if (value is not string text)
        {
            return $"a string holds {Describe(value)}";
        }
        result = PreferenceValue.Of(text);
        return null;
    }

    private static string Describe(object? value) => value switch
    {
        null or DBNull => "NULL",
        string text => $"the text '{(text.Length > 20 ? text[..20] + "…" : text)}'",
        byte[] blob => $"a blob of {blob.Length} bytes",
        double number => "the real " + number.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
