using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// A scene event's call as content writes it: the target object's path (relative to the content's root object, or
/// absolute with a leading "/"), the component type on it (none for the object itself), the method and an optional
/// constant argument.
/// </summary>
public sealed record SceneCallDescription(string Target, string? Component, string Method, JsonElement? Argument = null);
