/*
 * Calls written in content become bound calls of a scene event here, in the order content lists
 * them. For each one, AddCalls finds the target object by path, picks that object or one of its
 * components, and lets SceneCall.Bind find the method. The object tree and its components must
 * exist beforehand, since both are looked up at once. The first call that fails ends the loop with
 * an exception, and the calls added before it stay on the event.
 */
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>Turns described calls into bound calls of a scene event; the binding reflects once, raising never does.</summary>
public static class SceneEventWiring
{
    public static void AddCalls(SceneEventBase sceneEvent, Transform root, IEnumerable<SceneCallDescription> calls)
    {
        foreach (var call in calls)
        {
            var target = ResolveTarget(root, call);
            try
            {
                // A JSON null counts as no argument, so it binds the parameterless method rather
                // than an overload that is passed null.
                if (call.Argument is { } arg && arg.ValueKind != JsonValueKind.Null && arg.ValueKind != JsonValueKind.Undefined)
                {
                    sceneEvent.AddCall(SceneCall.Bind(target, call.Method, ToConstant(arg), hasConstant: true));
                }
                else
                {
                    sceneEvent.AddCall(SceneCall.Bind(target, call.Method));
                }
            }
            catch (MissingMethodException e)
            {
                throw new ContentException($"Scene event call '{call.Target}' → {call.Component ?? "GameObject"}.{call.Method}: {e.Message}", e);
            }
        }
    }

    /// <summary>Finds an object by a path relative to <paramref name="root"/> ("" is the root itself, "/A/B" starts at the scene).</summary>
    public static GameObject FindObject(Transform root, string path)
    {
        if (path.Length == 0 || path == ".")
        {
            return root.gameObject;
        }

        // A path with a leading slash goes to GameObject.Find and ignores root, which then appears
        // only in the error text.
        var found = path.StartsWith('/') ? GameObject.Find(path) : root.Find(path)?.gameObject;
        return found ?? throw new ContentException($"No object at '{path}' under '{root.Name}'.");
    }

    private static SceneObject ResolveTarget(Transform root, SceneCallDescription call)
    {
        var go = FindObject(root, call.Target);
        if (string.IsNullOrEmpty(call.Component) || call.Component == nameof(GameObject))
        {
            return go;
        }

        var type = ComponentTypes.Resolve(call.Component);
        return go.GetComponent(type) ?? throw new ContentException($"Object '{call.Target}' has no {call.Component} for a scene event call.");
    }

    /// <summary>
    /// The CLR type chosen here steers overload choice in Bind: 3 becomes an int, while 2.5 and
    /// 3000000000, which do not fit an int, become doubles.
    /// </summary>
    private static object ToConstant(JsonElement arg) => arg.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => arg.GetString()!,
        JsonValueKind.Number when arg.TryGetInt32(out var i) => i,
        JsonValueKind.Number => arg.GetDouble(),
        _ => throw new ContentException($"A scene event argument must be a number, a string or true/false, not {arg.ValueKind}."),
    };
}
