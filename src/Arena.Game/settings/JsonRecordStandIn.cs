/*
 * Converts between flat JSON text and an object's public instance fields, found by reflection.
 * Read parses the text, asks TryConvert for a value of each field's exact type, and then looks for
 * keys that match no field. Bad content is collected in a list for the caller instead of being
 * thrown. Write goes the other way, with one key per field.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Arena.Engine.Storage;

/// <summary>
/// Stand-in for the engine's tolerant record reader until it lands; same signatures. Reads a flat
/// JSON object into a record's public fields, keeping the construction value of every field that
/// is missing or of the wrong type, and reports each such problem.
/// </summary>
internal static class JsonRecord
{
    public static T Read<T>(string json, out IReadOnlyList<string> problems) where T : new()
    {
        var found = new List<string>();
        // The caller's list is the same object as found, so problems added later still reach it on
        // each return path.
        problems = found;
        var record = new T();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            found.Add("not JSON: " + e.Message);
            return record;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                found.Add($"not a JSON object but {document.RootElement.ValueKind}");
                return record;
            }
            var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
            foreach (var field in fields)
            {
                // Names match by exact case, so "volume" does not fill a field Volume: it gives
                // one missing and one unknown key. If a key is repeated, the last value wins.
                if (!document.RootElement.TryGetProperty(field.Name, out var value))
                {
                    found.Add($"missing key \"{field.Name}\"");
                }
                else if (TryConvert(value, field.FieldType, out var converted))
                {
                    field.SetValue(record, converted);
                }
                else
                {
                    found.Add($"key \"{field.Name}\" holds {value.GetRawText()}, not a {field.FieldType.Name}");
                }
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Array.Exists(fields, f => f.Name == property.Name))
                {
                    found.Add($"unknown key \"{property.Name}\"");
                }
            }
        }
        return record;
    }

    public static string Write<T>(T record)
    {
        using var stream = new MemoryStream();
        // This inner block must close before the stream is read, because disposing the writer
        // flushes its buffered text into the stream.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                writer.WritePropertyName(field.Name);
                switch (field.GetValue(record))
                {
                    case float f: writer.WriteNumberValue(f); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    // A null field is written as JSON null, which Read reports as a problem,
                    // leaving the field's construction value.
                    case var other: writer.WriteStringValue(other?.ToString()); break;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static bool TryConvert(JsonElement value, Type type, out object? converted)
    {
        converted = null;
        // The finite check matters because 1e400 can parse as infinity, which the JSON writer
        // would refuse to write back. For an int field, 2.5 fails TryGetInt32 and is rejected, not
        // rounded.
        if (type == typeof(float) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f))
        {
            converted = f;
        }
        else if (type == typeof(int) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
        {
            converted = i;
        }
        else if (type == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            converted = value.GetBoolean();
        }
        else if (type == typeof(string) && value.ValueKind == JsonValueKind.String)
        {
            converted = value.GetString();
        }
        // Null doubles as the failure mark: a field type without a branch above ends here as
        // false.
        return converted is not null;
    }
}
