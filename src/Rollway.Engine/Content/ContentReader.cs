/*
 * Turns the bytes of a content file into a tree of nodes. Parse checks the text, the JSON and the
 * format number, then ReadNode walks the tree depth first, passing down a growing "where" string
 * that the error messages quote. Placement, flags and names are converted here, while component
 * fields stay raw JSON for FieldAssigner to convert once their target types are known. Nothing is
 * kept between calls, and the first fault ends the read with an exception, so a caller gets a
 * whole document or none.
 */
using System.Numerics;
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// Reads the content format (see <see cref="ContentDocument"/>). Every fault is a <see cref="ContentException"/> that
/// names the file and the place in it ("root.children[2].components[1].fields.size"), whatever the bytes are.
/// </summary>
public static class ContentReader
{
    /// <summary>
    /// Checks run from the outside in: text, JSON syntax, top-level object, format, root. Each
    /// later step relies on the earlier ones, since TryGetProperty throws InvalidOperationException
    /// on anything but an object.
    /// </summary>
    public static ContentDocument Parse(string path, ReadOnlySpan<byte> utf8Json)
    {
        // The document reader leaves strings unchecked until they are read; check the bytes once, up front.
        if (Assets.Utf8Text.FindProblem(utf8Json) is { } badText)
        {
            throw new ContentException($"{path}: {badText}.");
        }

        JsonDocument json;
        try
        {
            // The span is copied because the JsonDocument goes on reading from its memory after
            // this call. The parser's default depth limit of 64 also bounds the recursion in
            // ReadNode, where each generation of children uses two levels, an array and an object.
            json = JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: not valid JSON ({e.Message})", e);
        }

        var top = json.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{path}: the file must hold a JSON object.");
        }

        // A missing format is accepted. The kind is tested first because TryGetInt32 throws on a
        // non-number, and f is compared only once it has been read: 1 passes, while 0, 2, 1.5 and
        // "1" are refused.
        if (top.TryGetProperty("format", out var format)
            && (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f) || f > ContentDocument.CurrentFormat || f < 1))
        {
            throw new ContentException($"{path}: format {Describe(format)} is not one this game reads (it reads 1 to {ContentDocument.CurrentFormat}).");
        }

        if (!top.TryGetProperty("root", out var root))
        {
            throw new ContentException($"{path}: missing \"root\".");
        }

        // The document is handed over undisposed because the components' Fields elements read from
        // it later.
        return new ContentDocument { Path = path, Root = ReadNode(path, root, "root"), Json = json };
    }

    /// <summary>A short quote of a value for an error message.</summary>
    internal static string Describe(JsonElement e)
    {
        var text = e.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>
    /// Accepts [x, y, z], one number for all three axes, or null for the fallback. The single
    /// number works for every caller, so a rotation of 90 gives (90, 90, 90); an array of another
    /// length falls through to the error at the end.
    /// </summary>
    internal static Vector3 Vector(string path, JsonElement e, string where, Vector3 fallback)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new float[3];
            int i = 0;
            foreach (var c in e.EnumerateArray())
            {
                // A number too large for a float, such as 1e39, can be read as infinity instead of
                // failing, so IsFinite is needed as well.
                if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                {
                    throw new ContentException($"{path}: {where} must be three finite numbers, not {Describe(e)}.");
                }

                i++;
            }

            return new Vector3(v[0], v[1], v[2]);
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var u) && float.IsFinite(u))
        {
            return new Vector3(u); // a uniform scale
        }

        return e.ValueKind == JsonValueKind.Null ? fallback : throw new ContentException($"{path}: {where} must be [x, y, z], not {Describe(e)}.");
    }

    /// <summary>
    /// Reads one node and, by recursion, its children. The caller passes the node's own position as
    /// "where", for example "root.children[2]".
    /// </summary>
    private static ContentNode ReadNode(string path, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{path}: {where} must be an object, not {Describe(e)}.");
        }

        var name = Text(path, e, "name", where);
        if (string.IsNullOrEmpty(name))
        {
            throw new ContentException($"{path}: {where} needs a \"name\".");
        }

        var components = new List<ContentComponent>();
        if (e.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in Array(path, comps, where + ".components"))
            {
                var cw = $"{where}.components[{i++}]";
                // The kind test must stay first: Text calls TryGetProperty, which throws the wrong
                // exception type on a non-object.
                if (c.ValueKind != JsonValueKind.Object || Text(path, c, "type", cw) is not { Length: > 0 } type)
                {
                    throw new ContentException($"{path}: {cw} (on '{name}') needs a \"type\".");
                }

                // Without "fields" the element is left as default, whose kind is Undefined, and
                // FieldAssigner.Assign skips it. An explicit null is refused.
                var fields = c.TryGetProperty("fields", out var fe) ? fe : default;
                if (fields.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
                {
                    throw new ContentException($"{path}: {cw}.fields must be an object, not {Describe(fields)}.");
                }

                components.Add(new ContentComponent(type, fields, cw));
            }
        }

        var children = new List<ContentNode>();
        if (e.TryGetProperty("children", out var kids))
        {
            int i = 0;
            foreach (var k in Array(path, kids, where + ".children"))
            {
                children.Add(ReadNode(path, k, $"{where}.children[{i++}]"));
            }
        }

        // The order of these initializers matters. Layer and Text refuse a layer or tag of the
        // wrong kind before ContentPiece.Read looks at the same keys, and its TryGetInt32 would
        // throw InvalidOperationException on a non-number. The defaults 0 and "Untagged" hide
        // whether a key was written, which is why the piece keeps its own nullable copies.
        return new ContentNode
        {
            Name = name,
            Where = $"{where} '{name}'",
            Active = !e.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False,
            Layer = e.TryGetProperty("layer", out var l) ? Layer(path, l, where) : 0,
            Tag = Text(path, e, "tag", where) ?? "Untagged",
            Position = e.TryGetProperty("position", out var p) ? Placement(path, p, where + ".position", Vector3.Zero) : Vector3.Zero,
            Rotation = e.TryGetProperty("rotation", out var r) ? Vector(path, r, where + ".rotation", Vector3.Zero) : Vector3.Zero,
            Scale = e.TryGetProperty("scale", out var s) ? Placement(path, s, where + ".scale", Vector3.One) : Vector3.One,
            Piece = ContentPiece.Read(path, e, where),
            Components = components,
            Children = children,
        };
    }

    /// <summary>A string member, or null when it is missing; any other kind of value is a fault.</summary>
    private static string? Text(string path, JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new ContentException($"{path}: {where}.{key} must be a string, not {Describe(v)}.");
    }

    /// <summary>A position or scale the physics can hold.</summary>
    private static Vector3 Placement(string path, JsonElement e, string where, Vector3 fallback)
    {
        // The limit applies after the fallback and the uniform form are resolved, so one number is
        // tested on all three axes. Rotation calls Vector directly and has no such limit.
        var v = Vector(path, e, where, fallback);
        if (!Physics.PhysicsLimits.IsWithin(v))
        {
            throw new ContentException($"{path}: {where} {Describe(e)} is out of range: each number must be within ±{Physics.PhysicsLimits.MaximumExtent:0} m.");
        }

        return v;
    }

    /// <summary>
    /// Callers come here only when the key exists, so leaving out "children" is fine but writing
    /// null for it is an error.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(string path, JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException($"{path}: {where} must be an array, not {Describe(e)}.");

    private static int Layer(string path, JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v is >= 0 and <= 31
            ? v
            : throw new ContentException($"{path}: {where}.layer must be 0 to 31, not {Describe(e)}.");
}
