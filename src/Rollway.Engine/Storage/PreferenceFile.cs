/*
 * Turns the preference store's values into checksummed JSON bytes and turns such bytes back into
 * values. Writing and reading meet in EncodeValues: Serialize hashes and embeds its output, and
 * Read parses the file into a dictionary, encodes that dictionary again and compares hashes. Read
 * works from the outside in: JSON syntax, format number, top-level fields, single values, then the
 * checksum. The class keeps no changing state and touches no disk; PreferenceStore does the file
 * work and uses the result to decide whether to load a file or keep it aside.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rollway.Engine.Storage;

/// <summary>
/// Encodes and verifies the bytes of a preference file. Format 1 is one compact JSON object:
/// <code>{"format":1,"checksum":"&lt;sha-256 hex&gt;","values":{"COINS":{"int":120},"SPEED":{"float":1.5},"NAME":{"string":"Ann"}}}</code>
/// The checksum is the lower-case SHA-256 of the canonical "values" bytes: keys in ordinal order, no whitespace,
/// floats in shortest round-trip form, non-finite floats as the strings "NaN", "Infinity" and "-Infinity".
/// A reader re-encodes what it parsed and compares checksums, so a changed, dropped or duplicated value fails
/// the check while a file that was only re-indented still reads.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Read accepts this number alone, so raising it makes existing format 1 files "unknown" unless
    /// a reader for them is kept.
    /// </summary>
    public const int CurrentFormat = 1;

    // Relaxed escaping keeps non-ASCII text readable in the file; it is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var payload = EncodeValues(values);
        // The fields around the payload take 100 bytes, 64 of them the checksum, so 112 spare
        // bytes avoid a regrowth.
        var buffer = new ArrayBufferWriter<byte>(payload.Length + 112);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", CurrentFormat);
            writer.WriteString("checksum", Checksum(payload));
            writer.WritePropertyName("values");
            // The payload goes in as the very bytes that were hashed; it came from a JSON writer,
            // so checking it again is needless.
            writer.WriteRawValue(payload, skipInputValidation: true);
            writer.WriteEndObject();
        }

        // Read only after the writer is disposed, because disposing flushes its last bytes into
        // the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses and verifies a file. Never throws: anything wrong with the bytes is a problem in the result.</summary>
    public static ReadResult Read(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return Damaged("the file is empty");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // InvalidOperationException: text that is not well-formed UTF-8 or UTF-16 inside a string.
            return Damaged("it is not valid JSON text: " + e.Message);
        }
    }

    internal static string Checksum(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(SHA256.HashData(payload));

    /// <summary>
    /// Any change to these bytes, even in key order or escaping, makes files already on disk fail
    /// their checksum. No values gives "{}".
    /// </summary>
    internal static byte[] EncodeValues(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + (values.Count * 32));
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // Sorting makes the bytes independent of insertion order: "b" set before "B" still
            // comes out after it. The store also relies on this when it compares new bytes with
            // the last good file to skip a write.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    // JSON has no literal for NaN or the infinities and WriteNumber throws on
                    // them, so they fall to the next case.
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case PreferenceKind.Float:
                        // NaN is tested first because NaN > 0 is false and would come out as
                        // "-Infinity".
                        writer.WriteString("float", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString("string", value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static ReadResult Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return Damaged("it is not a JSON object");
        }

        // The version decides how to read the rest, so look at it before anything else.
        if (!root.TryGetProperty("format", out var formatElement) || !formatElement.TryGetInt32Number(out var format))
        {
            return Damaged("it has no format number");
        }

        // Checked before the other fields, so a format 2 file with a different layout is reported
        // as newer, not as damaged.
        if (format > CurrentFormat)
        {
            return new ReadResult(null, $"it was written in format {format}, newer than the format {CurrentFormat} this build reads", NewerFormat: true);
        }

        if (format != CurrentFormat)
        {
            return Damaged($"format {format} is unknown");
        }

        string? checksum = null;
        JsonElement? valuesElement = null;
        var formatSeen = false;
        // Fields may come in any order. A repeated one fails its guard and drops to the default
        // case, as an unknown one does.
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "format" when !formatSeen:
                    formatSeen = true;
                    break;
                case "checksum" when checksum == null && property.Value.ValueKind == JsonValueKind.String:
                    checksum = property.Value.GetString();
                    break;
                case "values" when valuesElement == null && property.Value.ValueKind == JsonValueKind.Object:
                    valuesElement = property.Value;
                    break;
                default:
                    return Damaged($"the field \"{property.Name}\" is unexpected, repeated or of the wrong type");
            }
        }

        if (checksum == null || valuesElement == null)
        {
            return Damaged("the checksum or the values are missing");
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in valuesElement.Value.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                return Damaged($"the value of \"{entry.Name}\" is not one int, float or string");
            }

            if (!values.TryAdd(entry.Name, value))
            {
                return Damaged($"the key \"{entry.Name}\" appears twice");
            }
        }

        // Hashing the parsed values rather than the file's text lets 1.50 pass as 1.5. The
        // comparison is case-sensitive, so a checksum in upper-case hex fails.
        if (!string.Equals(Checksum(EncodeValues(values)), checksum, StringComparison.Ordinal))
        {
            return Damaged("its checksum does not match its values");
        }

        return new ReadResult(values, null, NewerFormat: false);
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
        {
            return false;
        }

        // Taken before the second MoveNext, which must find nothing: {"int":1,"float":2} is
        // refused.
        var (kind, data) = (properties.Current.Name, properties.Current.Value);
        if (properties.MoveNext())
        {
            return false;
        }

        switch (kind)
        {
            // 1.5 or 2147483648 does not fit an Int32, so the guard fails and the value ends in
            // the default case.
            case "int" when data.TryGetInt32Number(out var number):
                value = PreferenceValue.OfInt(number);
                return true;
            case "float" when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out var real):
                value = PreferenceValue.OfFloat(real);
                return true;
            case "float" when data.ValueKind == JsonValueKind.String:
                float? special = data.GetString() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => null,
                };
                // An unknown word such as "nan" stores 0 here, but the false returned next makes
                // the caller reject the whole file.
                value = PreferenceValue.OfFloat(special.GetValueOrDefault());
                return special.HasValue;
            case "string" when data.ValueKind == JsonValueKind.String:
                value = PreferenceValue.OfString(data.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryGetInt32Number(this JsonElement element, out int number)
    {
        number = 0;
        // The kind is checked first because TryGetInt32 throws on an element that is not a number,
        // instead of returning false.
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out number);
    }

    /// <summary>
    /// With NewerFormat false, the store tags the file it keeps aside "damaged" rather than
    /// "newer".
    /// </summary>
    private static ReadResult Damaged(string problem) => new(null, problem, NewerFormat: false);

    /// <summary>The verified values, or null with the reason they could not be used.</summary>
    internal readonly record struct ReadResult(Dictionary<string, PreferenceValue>? Values, string? Problem, bool NewerFormat);
}
