using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Arena.Engine.Storage;

/// <summary>One thing <see cref="JsonRecord.Read{T}"/> found wrong with a text.</summary>
/// <param name="IsDamage">
/// True when the text is not the record at all or holds a value the record cannot take (not JSON,
/// cut short, not an object, text after it, a wrong type, NaN, out of range). False for a key that
/// is missing, unknown or repeated, which a text written by another version of the game may well have.
/// </param>
public readonly record struct RecordProblem(string Text, bool IsDamage)
{
    public override string ToString() => Text;
}

/// <summary>
/// Turns one flat record (public fields of type float, int, bool and string) into indented JSON and
/// back. Keys are the field names in declaration order; a float reads back as the same 32-bit value;
/// the text is ASCII (other characters are escaped). Reading never throws on bad text: what cannot be
/// read keeps the record's construction default and is named in a list of problems.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The record as one indented JSON object, one key per line, without a trailing line break.</summary>
    /// <exception cref="NotSupportedException">A public field has a type other than float, int, bool or string.</exception>
    public static string Write<T>(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var field in RecordShape<T>.Fields)
            {
                WriteField(writer, field, field.GetValue(record));
            }
            writer.WriteEndObject();
        }
        return AtomicFile.Utf8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a record from <paramref name="json"/>. Every field that the text holds in a usable form
    /// takes that value; every other field keeps its construction default. <paramref name="problems"/>
    /// gets one entry per field that could not be read (missing, wrong type, NaN or infinite, out of
    /// range), per unknown or repeated key, or for the whole text (empty, not JSON, cut short, not an object).
    /// </summary>
    /// <exception cref="NotSupportedException">A public field has a type other than float, int, bool or string.</exception>
    public static T Read<T>(string json, out IReadOnlyList<RecordProblem> problems) where T : new()
    {
        object record = new T()!;
        var found = new List<RecordProblem>();
        problems = found;
        if (string.IsNullOrWhiteSpace(json))
        {
            found.Add(Damage("the text is empty"));
            return (T)record;
        }

        var fields = RecordShape<T>.ByName;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A byte-order mark is no part of the JSON; an editor may have added one.
        byte[] bytes = AtomicFile.Utf8.GetBytes(NamedNumbers.Quote(json.TrimStart('\uFEFF')));
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        bool inObject = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                found.Add(Damage($"the text is not a JSON object: it holds {Describe(reader.TokenType)}"));
                return (T)record;
            }
            inObject = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (!fields.TryGetValue(key, out var field))
                {
                    found.Add(Note($"unknown key \"{key}\" is ignored"));
                    reader.Skip();
                    continue;
                }
                bool repeated = !seen.Add(key);
                if (repeated)
                {
                    found.Add(Note($"key \"{key}\" appears more than once and its last value counts"));
                }
                string? problem = ReadField(ref reader, field, record);
                if (problem is not null)
                {
                    string kept = repeated ? "kept" : "kept the default";
                    found.Add(Damage($"key \"{key}\": {problem}; {kept} {Show(field.GetValue(record))}"));
                }
                reader.Skip();
            }
            inObject = false;
            ReadTrailer(ref reader, found);
        }
        catch (JsonException e)
        {
            found.Add(Damage(DescribeBroken(json, e, inObject)));
        }

        if (inObject || seen.Count > 0)
        {
            foreach (var field in RecordShape<T>.Fields)
            {
                if (!seen.Contains(field.Name))
                {
                    found.Add(Note($"key \"{field.Name}\" is missing and takes its default {Show(field.GetValue(record))}"));
                }
            }
        }
        return (T)record;
    }

    private static RecordProblem Damage(string text) => new(text, IsDamage: true);

    private static RecordProblem Note(string text) => new(text, IsDamage: false);

    private static void ReadTrailer(ref Utf8JsonReader reader, List<RecordProblem> found)
    {
        const string trailer = "the text goes on after the end of the object";
        try
        {
            if (reader.Read())
            {
                found.Add(Damage(trailer));
            }
        }
        catch (JsonException)
        {
            found.Add(Damage(trailer));
        }
    }

    private static void WriteField(Utf8JsonWriter writer, FieldInfo field, object? value)
    {
        switch (value)
        {
            case float number when float.IsFinite(number):
                writer.WriteNumber(field.Name, number);
                break;
            case float number:
                // JSON has no such numbers; the text names it so a reader can say what it found.
                writer.WriteString(field.Name, number.ToString(CultureInfo.InvariantCulture));
                break;
            case int number:
                writer.WriteNumber(field.Name, number);
                break;
            case bool flag:
                writer.WriteBoolean(field.Name, flag);
                break;
            default:
                writer.WriteString(field.Name, (string?)value ?? "");
                break;
        }
    }

    /// <summary>Sets the field from the current token; returns what was wrong, or null when it was set.</summary>
    private static string? ReadField(ref Utf8JsonReader reader, FieldInfo field, object record)
    {
        var token = reader.TokenType;
        Type type = field.FieldType;
        if (type == typeof(float))
        {
            if (token == JsonTokenType.String && NamedNumbers.IsNamed(reader.GetString()!))
            {
                return $"{reader.GetString()} is not a usable number";
            }
            if (token != JsonTokenType.Number)
            {
                return $"expected a number, found {Describe(token)}";
            }
            if (!reader.TryGetSingle(out float number) || !float.IsFinite(number))
            {
                return $"{RawText(ref reader)} is out of range for a float";
            }
            field.SetValue(record, number);
            return null;
        }
        if (type == typeof(int))
        {
            if (token != JsonTokenType.Number)
            {
                return $"expected a whole number, found {Describe(token)}";
            }
            if (!reader.TryGetInt32(out int number))
            {
                bool whole = reader.TryGetDouble(out double value) && double.IsFinite(value) && Math.Floor(value) == value;
                return whole ? $"{RawText(ref reader)} is out of range for an int" : $"{RawText(ref reader)} is not a whole number";
            }
            field.SetValue(record, number);
            return null;
        }
        if (type == typeof(bool))
        {
            if (token is not (JsonTokenType.True or JsonTokenType.False))
            {
                return $"expected true or false, found {Describe(token)}";
            }
            field.SetValue(record, token == JsonTokenType.True);
            return null;
        }
        if (token != JsonTokenType.String)
        {
            return $"expected a string, found {Describe(token)}";
        }
        field.SetValue(record, reader.GetString());
        return null;
    }

    private static string RawText(ref Utf8JsonReader reader) => Encoding.UTF8.GetString(reader.ValueSpan);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.Number => "a number",
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => "nothing",
    };

    private static string Show(object? value) => value switch
    {
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        string text => $"\"{text}\"",
        null => "null",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static string DescribeBroken(string json, JsonException e, bool inObject)
    {
        long line = e.LineNumber ?? 0;
        long column = e.BytePositionInLine ?? 0;
        int lineStart = 0;
        for (long i = 0; i < line && lineStart >= 0; i++)
        {
            lineStart = json.IndexOf('\n', lineStart) + 1;
        }
        // The reader gives up on the last token or just past it when the text was cut short.
        bool atEnd = lineStart + column >= json.TrimEnd().Length - 1;
        string where = $"line {line + 1}, column {column + 1}";
        if (!inObject)
        {
            return $"the text is not JSON (at {where})";
        }
        return atEnd
            ? $"the text ends before the object is complete (cut short at {where})"
            : $"the text is not valid JSON at {where}; keys after that point are not read";
    }

    /// <summary>The record type's fields, base class first, each class in declaration order.</summary>
    private static class RecordShape<T>
    {
        private static readonly FieldInfo[] All = Collect();

        private static readonly Dictionary<string, FieldInfo> AllByName = All.ToDictionary(f => f.Name, StringComparer.Ordinal);

        private static readonly FieldInfo? Unsupported = Array.Find(All, f =>
            f.FieldType != typeof(float) && f.FieldType != typeof(int) && f.FieldType != typeof(bool) && f.FieldType != typeof(string));

        public static FieldInfo[] Fields => Supported(All);

        public static Dictionary<string, FieldInfo> ByName => Supported(AllByName);

        private static TValue Supported<TValue>(TValue value) => Unsupported is null
            ? value
            : throw new NotSupportedException(
                $"{typeof(T).Name}.{Unsupported.Name} is a {Unsupported.FieldType.Name}; a JSON record holds only float, int, bool and string fields");

        private static FieldInfo[] Collect()
        {
            var chain = new Stack<Type>();
            for (Type? type = typeof(T); type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            {
                chain.Push(type);
            }
            return chain
                .SelectMany(type => type
                    .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken))
                .ToArray();
        }
    }
}
