/*
 * Converts the store's values to UTF-8 JSON bytes and back. Write sorts the keys once, then
 * WriteSection goes through them for each kind and emits only the matching entries. Read does the
 * reverse: the section name decides the kind, and ReadValue checks each entry against it. No state
 * is kept between calls. Text that cannot be read leaves Read as a FormatException, which
 * PrefsFileSet catches to move the file aside and turn to the backup.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tinker;

/// <summary>
/// The preference file's JSON form: one object per kind, each mapping keys to values.
/// Non-finite floats, which JSON numbers cannot hold, are written as the strings
/// "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefsDocument
{
    /// <summary>
    /// These names are the file format. Read skips a section it does not know, so renaming one
    /// makes the values in files already saved vanish without an error.
    /// </summary>
    const string IntsName = "ints";
    const string FloatsName = "floats";
    const string StringsName = "strings";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in a web page; keep accented and other letters readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(Dictionary<string, StoredValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal); // stable files, readable diffs

        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, and disposing it does that. The buffer
        // may therefore be read only after this block ends.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // A section is written even when no key has its kind, so an empty store gives three
            // empty objects.
            WriteSection(writer, IntsName, StoredKind.Int, keys, values);
            WriteSection(writer, FloatsName, StoredKind.Float, keys, values);
            WriteSection(writer, StringsName, StoredKind.String, keys, values);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a document; throws <see cref="FormatException"/> when it is not one.</summary>
    public static Dictionary<string, StoredValue> Read(byte[] bytes)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            // A FormatException thrown inside this block passes both catch clauses below and
            // reaches the caller unchanged.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            // Unknown top-level members are ignored so a newer file stays readable.
            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    IntsName => StoredKind.Int,
                    FloatsName => StoredKind.Float,
                    StringsName => StoredKind.String,
                    _ => (StoredKind?)null,
                };
                if (kind == null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"\"{section.Name}\" is not an object");
                // A key found twice, in one section or across two, keeps the value read last:
                // {"ints":{"a":1},"strings":{"a":"x"}} gives only the string x.
                foreach (var entry in section.Value.EnumerateObject())
                    values[entry.Name] = ReadValue(kind.Value, entry);
            }
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Text that is valid JSON but not valid UTF-16 (a lone escaped surrogate).
            throw new FormatException(e.Message, e);
        }
        return values;
    }

    static void WriteSection(Utf8JsonWriter writer, string name, StoredKind kind, string[] keys, Dictionary<string, StoredValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case StoredKind.Int:
                    writer.WriteNumberValue(value.Int);
                    break;
                case StoredKind.Float:
                    WriteFloat(writer, value.Float);
                    break;
                default:
                    WriteString(writer, value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    // The writer refuses a single value of more than about 166 million characters; longer text goes in pieces.
    const int SegmentChars = 1 << 20;

    static void WriteString(Utf8JsonWriter writer, string text)
    {
        // Text of exactly 1,048,576 characters still goes in one call.
        if (text.Length <= SegmentChars)
        {
            writer.WriteStringValue(text);
            return;
        }
        var rest = text.AsSpan();
        // The strict comparison leaves at least one character for the final segment, which closes
        // the JSON string. For 2,500,000 characters the loop writes two full segments and the last
        // call writes the remaining 402,848.
        while (rest.Length > SegmentChars)
        {
            writer.WriteStringValueSegment(rest[..SegmentChars], isFinalSegment: false);
            rest = rest[SegmentChars..];
        }
        writer.WriteStringValueSegment(rest, isFinalSegment: true);
    }

    static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // "R" gives the shortest text that parses back to the same float, so 0.1f is written as
        // 0.1. The invariant culture keeps the decimal point a dot and yields the very names
        // TryParseNonFinite looks for.
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (float.IsFinite(value)) writer.WriteRawValue(text, skipInputValidation: true);
        else writer.WriteStringValue(text);
    }

    /// <summary>
    /// The value must fit the kind of its section; nothing is converted. One entry that does not
    /// fit fails the whole document, not just that key.
    /// </summary>
    static StoredValue ReadValue(StoredKind kind, JsonProperty entry)
    {
        var element = entry.Value;
        switch (kind)
        {
            // A fraction such as 1.5, or a number outside the int range such as 3000000000, does
            // not match and ends in the default case.
            case StoredKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                return StoredValue.Of(i);
            case StoredKind.Float when element.ValueKind == JsonValueKind.Number
                                       && float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                return StoredValue.Of(f);
            // Quoted text is accepted here only for the three non-finite names, so "1.5" in quotes
            // is refused.
            case StoredKind.Float when element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString()!, out var nf):
                return StoredValue.Of(nf);
            case StoredKind.String when element.ValueKind == JsonValueKind.String:
                return StoredValue.Of(element.GetString()!);
            default:
                throw new FormatException($"the value of \"{entry.Name}\" is not a valid {kind.ToString().ToLowerInvariant()}");
        }
    }

    static bool TryParseNonFinite(string text, out float value)
    {
        // Names match by exact case. Other text becomes 0, which is finite, so the result below is
        // false.
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }
}
