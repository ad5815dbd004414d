using System.Numerics;
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>One object of a content file as read: placement, flags, components (as raw JSON fields) and children.</summary>
public sealed class ContentNode
{
    public required string Name { get; init; }

    /// <summary>Where in the file the node is, for error messages ("root.children[2]").</summary>
    public required string Where { get; init; }

    public bool Active { get; init; } = true;

    public int Layer { get; init; }

    public string Tag { get; init; } = "Untagged";

    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>The reusable piece this node places, or null for a node spelt out in full.</summary>
    public ContentPiece? Piece { get; init; }

    public IReadOnlyList<ContentComponent> Components { get; init; } = [];

    public IReadOnlyList<ContentNode> Children { get; init; } = [];
}

/// <summary>A component of a content node: its type name and its field values as written.</summary>
public sealed record ContentComponent(string Type, JsonElement Fields, string Where);
