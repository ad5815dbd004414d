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

    static ContentConverters()
    {
        Register(ReadCurve);
        Register(Rendering.ParticleRange.Read);
        Register(Rendering.ParticleGradient.Read);
        Register(Rendering.MaterialContent.Read);
    }

    public static void Register<T>(Func<JsonElement, string, T> convert) => Converters[typeof(T)] = (e, where) => convert(e, where);

    /// <summary>A curve is written as its keys: <c>[[time, value], [time, value, inTangent, outTangent], …]</c>.</summary>
    private static UI.KeyframeCurve ReadCurve(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"{where} must be an array of keys [time, value(, inTangent, outTangent)].");
        }

        var curve = new UI.KeyframeCurve();
        foreach (var key in e.EnumerateArray())
        {
            var n = new float[4];
            int count = 0;
            if (key.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in key.EnumerateArray())
                {
                    if (count == 4 || item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out n[count]) || !float.IsFinite(n[count]))
                    {
                        count = -1;
                        break;
                    }

                    count++;
                }
            }

            if (count is not (2 or 4))
            {
                throw new ContentException($"{where}: the key {key} must be [time, value] or [time, value, inTangent, outTangent].");
            }

            curve.AddKey(new UI.CurveKey(n[0], n[1], n[2], n[3]));
        }

        return curve;
    }

    internal static bool TryGet(Type type, out Func<JsonElement, string, object?> convert) => Converters.TryGetValue(type, out convert!);
}
