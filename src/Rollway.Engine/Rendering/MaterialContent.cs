using System.Numerics;
using System.Text.Json;
using Rollway.Engine.Content;

namespace Rollway.Engine.Rendering;

/// <summary>
/// How content writes a material in place: <c>{ "shader": "Sky", "name": "Noon", "colors": { "_SkyTopColor": [r, g, b, a] },
/// "floats": { "_Stars": 0 }, "keywords": ["WATER"] }</c>. Every member but the shader may be left out.
/// </summary>
internal static class MaterialContent
{
    internal static Material Read(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{where} must be a material {{ \"shader\": ..., \"colors\": {{ ... }}, \"floats\": {{ ... }} }}, not {ContentReader.Describe(e)}.");
        }

        if (!e.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(shader.GetString()))
        {
            throw new ContentException($"{where}: a material needs a \"shader\" name.");
        }

        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Material";
        var material = new Material(shader.GetString()!, name);
        foreach (var member in e.EnumerateObject())
        {
            switch (member.Name)
            {
                case "shader":
                case "name":
                    break;
                case "colors":
                    foreach (var c in Members(member.Value, $"{where}.colors"))
                    {
                        material.SetColor(c.Name, Color(c.Value, $"{where}.colors.{c.Name}"));
                    }

                    break;
                case "floats":
                    foreach (var f in Members(member.Value, $"{where}.floats"))
                    {
                        if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetSingle(out var v) || !float.IsFinite(v))
                        {
                            throw new ContentException($"{where}.floats.{f.Name} must be a number, not {ContentReader.Describe(f.Value)}.");
                        }

                        material.SetFloat(f.Name, v);
                    }

                    break;
                case "keywords":
                    if (member.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new ContentException($"{where}.keywords must be an array of names.");
                    }

                    foreach (var k in member.Value.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(k.GetString()))
                        {
                            throw new ContentException($"{where}.keywords: {ContentReader.Describe(k)} is not a keyword name.");
                        }

                        material.EnableKeyword(k.GetString()!);
                    }

                    break;
                default:
                    throw new ContentException($"{where}: a material has no member '{member.Name}' (shader, name, colors, floats, keywords).");
            }
        }

        return material;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new ContentException($"{where} must be an object of named values.");

    private static Vector4 Color(JsonElement e, string where)
    {
        int count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (count is not (3 or 4))
        {
            throw new ContentException($"{where} must be a colour [r, g, b] or [r, g, b, a], not {ContentReader.Describe(e)}.");
        }

        Span<float> v = stackalloc float[4];
        v[3] = 1f;
        for (int i = 0; i < count; i++)
        {
            if (e[i].ValueKind != JsonValueKind.Number || !e[i].TryGetSingle(out v[i]) || !float.IsFinite(v[i]) || v[i] < 0f)
            {
                throw new ContentException($"{where}: {ContentReader.Describe(e[i])} is not a colour component (a number from 0).");
            }
        }

        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
