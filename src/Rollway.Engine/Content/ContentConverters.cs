using System.Collections.Concurrent;
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// Conversions for field types the content reader does not know by itself (colours, curves, game data types).
/// A converter gets the JSON value and says where it is for errors.
/// </summary>
public static class ContentConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, string, object?>> Converters = new();

    public static void Register<T>(Func<JsonElement, string, T> convert) => Converters[typeof(T)] = (e, where) => convert(e, where);

    internal static bool TryGet(Type type, out Func<JsonElement, string, object?> convert) => Converters.TryGetValue(type, out convert!);
}
