using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>Field values a placement sets on one component of its piece: the object's path in the piece ("" = its root), the component type, the fields.</summary>
public sealed record ContentPieceOverride(string Target, string Type, JsonElement Fields, string Where);
