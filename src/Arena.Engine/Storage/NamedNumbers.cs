namespace Arena.Engine.Storage;

/// <summary>
/// NaN and the infinities, which some writers put into JSON as bare words although JSON has no such
/// numbers. Quoting them first lets the reader report the one field instead of losing the rest of the text.
/// </summary>
internal static class NamedNumbers
{
    private static readonly string[] Names = ["-Infinity", "+Infinity", "Infinity", "-NaN", "NaN"];

    public static bool IsNamed(string text) => Array.IndexOf(Names, text) >= 0;

    /// <summary>The text with every bare NaN or infinity outside a string put in quotes.</summary>
    public static string Quote(string json)
    {
        System.Text.StringBuilder? result = null;
        int copied = 0;
        bool inString = false;
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                }
                continue;
            }
            if (c == '"')
            {
                inString = true;
                continue;
            }
            string? name = NameAt(json, i);
            if (name is null)
            {
                continue;
            }
            result ??= new System.Text.StringBuilder(json.Length + 8);
            result.Append(json, copied, i - copied).Append('"').Append(name).Append('"');
            i += name.Length - 1;
            copied = i + 1;
        }
        return result is null ? json : result.Append(json, copied, json.Length - copied).ToString();
    }

    private static string? NameAt(string json, int at)
    {
        if (at > 0 && char.IsLetterOrDigit(json[at - 1]))
        {
            return null;
        }
        foreach (string name in Names)
        {
            int end = at + name.Length;
            if (end <= json.Length
                && string.CompareOrdinal(json, at, name, 0, name.Length) == 0
                && (end == json.Length || !char.IsLetterOrDigit(json[end])))
            {
                return name;
            }
        }
        return null;
    }
}
