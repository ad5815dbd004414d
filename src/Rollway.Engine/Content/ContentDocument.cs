using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// A parsed content file (a level, a template, a scene): plain data, safe to make on a worker thread. Turning it into
/// objects happens on the main thread with <see cref="ContentBuilder"/>.
/// </summary>
/// <remarks>
/// The format, version 1:
/// <code>
/// { "format": 1,
///   "root": { "name": "Level_1", "active": true, "layer": 0, "tag": "Untagged",
///             "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///             "piece": "Pieces/Coin", "fields": { "DetectionZone": { "coin": 20 } },
///             "components": [ { "type": "DetectionZone", "fields": { "checkPointFirst": true,
///                               "target": { "ref": "Track/End" },
///                               "onEnter": [ { "target": "Door", "component": "Door", "method": "Open", "arg": 1 } ] } } ],
///             "children": [ ... ] } }
/// </code>
/// Every key but "name" is optional. Field values: numbers, strings, true/false, enum names, arrays for vectors and
/// lists, objects for nested data, { "ref": path } for objects and components (paths relative to the root, or "/A/B"
/// from the scene), { "asset": path } for packaged assets, and arrays of calls for scene events. A node with "piece"
/// places another content file; see <see cref="ContentPiece"/>.
/// </remarks>
public sealed class ContentDocument
{
    public const int CurrentFormat = 1;

    public required string Path { get; init; }

    public required ContentNode Root { get; init; }

    /// <summary>Keeps the JSON the component fields point into alive.</summary>
    internal JsonDocument? Json { get; init; }
}
