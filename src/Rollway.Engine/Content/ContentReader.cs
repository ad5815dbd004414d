using System.Numerics;
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>Reads the content format (see <see cref="ContentDocument"/>); every error names the file and the place in it.</summary>
public static class ContentReader
{
    public static ContentDocument Parse(string path, ReadOnlySpan<byte> utf8Json)
    {
        JsonDocument json;
        try
        {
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

        if (top.TryGetProperty("format", out var format) && (!format.TryGetInt32(out var f) || f > ContentDocument.CurrentFormat || f < 1))
        {
            throw new ContentException($"{path}: format {format} is not one this game reads (it reads 1 to {ContentDocument.CurrentFormat}).");
        }

        if (!top.TryGetProperty("root", out var root))
        {
            throw new ContentException($"{path}: missing \"root\".");
        }

        return new ContentDocument { Path = path, Root = ReadNode(path, root, "root"), Json = json };
    }

    private static ContentNode ReadNode(string path, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{path}: {where} must be an object.");
        }

        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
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
                var cw = $"{where}.components[{i++}] of '{name}'";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                {
                    throw new ContentException($"{path}: {cw} needs a \"type\".");
                }

                var fields = c.TryGetProperty("fields", out var fe) ? fe : default;
                if (fields.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
                {
                    throw new ContentException($"{path}: {cw}: \"fields\" must be an object.");
                }

                components.Add(new ContentComponent(type.GetString()!, fields, cw));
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

        return new ContentNode
        {
            Name = name,
            Where = $"{where} '{name}'",
            Active = !e.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False,
            Layer = e.TryGetProperty("layer", out var l) ? Layer(path, l, where) : 0,
            Tag = e.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "Untagged",
            Position = e.TryGetProperty("position", out var p) ? Vector(path, p, where + ".position", Vector3.Zero) : Vector3.Zero,
            Rotation = e.TryGetProperty("rotation", out var r) ? Vector(path, r, where + ".rotation", Vector3.Zero) : Vector3.Zero,
            Scale = e.TryGetProperty("scale", out var s) ? Vector(path, s, where + ".scale", Vector3.One) : Vector3.One,
            Piece = ContentPiece.Read(path, e, where),
            Components = components,
            Children = children,
        };
    }

    private static JsonElement.ArrayEnumerator Array(string path, JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException($"{path}: {where} must be an array.");

    private static int Layer(string path, JsonElement e, string where)
        => e.TryGetInt32(out var v) && v is >= 0 and <= 31 ? v : throw new ContentException($"{path}: {where}.layer must be 0 to 31.");

    internal static Vector3 Vector(string path, JsonElement e, string where, Vector3 fallback)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new float[3];
            int i = 0;
            foreach (var c in e.EnumerateArray())
            {
                if (!c.TryGetSingle(out v[i++]) || !float.IsFinite(v[i - 1]))
                {
                    throw new ContentException($"{path}: {where} must be three finite numbers.");
                }
            }

            return new Vector3(v[0], v[1], v[2]);
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var u) && float.IsFinite(u))
        {
            return new Vector3(u); // a uniform scale
        }

        return e.ValueKind == JsonValueKind.Null ? fallback : throw new ContentException($"{path}: {where} must be [x, y, z].");
    }
}
