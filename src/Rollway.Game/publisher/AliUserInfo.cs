using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace NQB.Model;

/// <summary>The real-name verification service's reply: its result code ("FP00000" is verified), message and request number.</summary>
public sealed class AliUserInfo
{
    public string code { get; init; } = string.Empty;

    public string message { get; init; } = string.Empty;

    public string reqNo { get; init; } = string.Empty;

    /// <summary>
    /// Reads a reply: a JSON object whose "code" is a text, with "message" and "reqNo" texts where present. Anything
    /// else (not JSON, cut short, another shape, nested too deep) is no reply; this never throws.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out AliUserInfo? info)
    {
        info = null;
        if (!ReplyJson.TryRead(json, out var doc))
        {
            return false;
        }

        using (doc)
        {
            // Property names are unescaped as they are looked up, and a broken surrogate pair there throws.
            try
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object
                    || !ReplyJson.Text(root, "code", required: true, out var code)
                    || !ReplyJson.Text(root, "message", required: false, out var message)
                    || !ReplyJson.Text(root, "reqNo", required: false, out var reqNo))
                {
                    return false;
                }

                info = new AliUserInfo { code = code, message = message, reqNo = reqNo };
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }
}
