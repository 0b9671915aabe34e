using System.Globalization;

namespace Arena.Engine.Storage;

/// <summary>
/// Keys made of a prefix and a row number in plain decimal, with no separator, sign or leading
/// zero: row 7 of "Score100" is "Score1007". A family of such keys is a list of rows.
/// </summary>
public static class NumberedKey
{
    public static string Of(string prefix, long row) => prefix + row.ToString(CultureInfo.InvariantCulture);

    /// <summary>The row of <paramref name="key"/> in the family of <paramref name="prefix"/>: what follows the prefix is a row number from 1 to <see cref="int.MaxValue"/>.</summary>
    public static bool TryRow(string key, string prefix, out int row)
    {
        row = 0;
        if (key.Length <= prefix.Length || key.Length > prefix.Length + 10 || !key.StartsWith(prefix, StringComparison.Ordinal)
            || key[prefix.Length] is < '1' or > '9')
        {
            return false;
        }
        long number = 0;
        for (int i = prefix.Length; i < key.Length; i++)
        {
            if (key[i] is < '0' or > '9')
            {
                return false;
            }
            number = (number * 10) + (key[i] - '0');
        }
        if (number > int.MaxValue)
        {
            return false;
        }
        row = (int)number;
        return true;
    }
}
