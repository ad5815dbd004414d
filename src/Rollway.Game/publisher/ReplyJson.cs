using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace NQB.Model;

/// <summary>The guarded JSON reading that the outside services' replies share.</summary>
internal static class ReplyJson
{
    /// <summary>Longer replies are refused unread; the network layer already stops long before.</summary>
    public const int MaxChars = 1 << 20;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static bool TryRead(string? json, [NotNullWhen(true)] out JsonDocument? doc)
    {
        doc = null;
        if (string.IsNullOrWhiteSpace(json) || json.Length > MaxChars)
        {
            return false;
        }

        try
        {
            doc = JsonDocument.Parse(json, Options);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The text field <paramref name="name"/>: false when it is of another kind, or missing while required.</summary>
    public static bool Text(JsonElement obj, string name, bool required, out string value)
    {
        value = string.Empty;
        if (!obj.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
        {
            return !required;
        }

        return TryGetString(field, out value);
    }

    /// <summary>A JSON text as a string; false for another kind, or a text escaping a broken surrogate pair.</summary>
    public static bool TryGetString(JsonElement element, out string value)
    {
        value = string.Empty;
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
