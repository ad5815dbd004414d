using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// A node that places another content file (a reusable piece: a coin, a checkpoint, a finish gate) instead of
/// spelling its objects out, so that a piece's wiring lives in one file.
/// </summary>
/// <remarks>
/// Written on any node:
/// <code>
/// { "name": "Coin_3", "piece": "Pieces/Coin",
///   "position": [3, 0.6, 16], "rotation": [0, -90, 0], "scale": 1,
///   "fields": { "DetectionZone": { "coin": 20 },
///               "Model:GeneratedMesh": { "color": [1, 0.5, 0.1, 1] } } }
/// </code>
/// The piece's root object takes the node's name, placement and active flag; its tag and layer stay the piece's
/// unless the node gives its own. A key of "fields" names a component on the piece's root by its type, or on an
/// object inside the piece as "path/in/piece:Type"; its values are set after the piece's own. References and scene
/// event targets inside the piece, and in these overrides, are paths within the piece (its root is ""). Components and
/// children the node lists besides are added to the piece's root and read as the placing file's own. "template" is an
/// older spelling of "piece". A missing piece, a piece that places itself, an unknown component or field and a path
/// the piece lacks are content errors that name the file and the place in it.
/// </remarks>
public sealed class ContentPiece
{
    public required string Path { get; init; }

    public IReadOnlyList<ContentPieceOverride> Overrides { get; init; } = [];

    /// <summary>The placing node's own tag and layer, when it gives them.</summary>
    public string? Tag { get; init; }

    public int? Layer { get; init; }

    /// <summary>Reads the placement of a node, or null when the node places no piece.</summary>
    internal static ContentPiece? Read(string file, JsonElement node, string where)
    {
        if (!node.TryGetProperty("piece", out var piece) && !node.TryGetProperty("template", out piece))
        {
            if (node.TryGetProperty("fields", out _))
            {
                throw new ContentException($"{file}: {where}: \"fields\" overrides a piece's components, but the node places no \"piece\".");
            }

            return null;
        }

        if (piece.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(piece.GetString()))
        {
            throw new ContentException($"{file}: {where}.piece must be the path of a content file, like \"Pieces/Coin\".");
        }

        var overrides = new List<ContentPieceOverride>();
        if (node.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{file}: {where}.fields must be an object of component types.");
            }

            foreach (var entry in fields.EnumerateObject())
            {
                var entryWhere = $"{where}.fields.{entry.Name}";
                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new ContentException($"{file}: {entryWhere} must be an object of field values.");
                }

                int colon = entry.Name.LastIndexOf(':');
                var (target, type) = colon < 0 ? ("", entry.Name) : (entry.Name[..colon], entry.Name[(colon + 1)..]);
                if (type.Length == 0)
                {
                    throw new ContentException($"{file}: {entryWhere}: the key must name a component type (\"Type\" or \"path:Type\").");
                }

                overrides.Add(new ContentPieceOverride(target, type, entry.Value, entryWhere));
            }
        }

        int? layer = null;
        if (node.TryGetProperty("layer", out var l))
        {
            layer = l.TryGetInt32(out var v) && v is >= 0 and <= 31 ? v : throw new ContentException($"{file}: {where}.layer must be 0 to 31.");
        }

        return new ContentPiece
        {
            Path = piece.GetString()!,
            Overrides = overrides,
            Tag = node.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            Layer = layer,
        };
    }
}
