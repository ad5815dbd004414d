/*
 * Writes JSON values into live objects by reflection. For each key Assign finds the member,
 * Convert builds a value of the member's type, CheckRange tests it, and only then is it set.
 * Conversion is recursive: list items go back through Convert and nested data through Assign, each
 * adding to the "where" text. References and event targets are looked up from root during
 * conversion, so the objects and components they name must exist before fields are assigned.
 * Members are set one at a time, so a fault leaves the earlier ones already changed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rollway.Engine.Content;

/// <summary>
/// Sets a component's (or a nested data object's) members from a content "fields" object: public fields and
/// settable properties, and private fields, by their exact names. Members are looked up once per type.
/// </summary>
internal sealed class FieldAssigner(GameEngine engine, Transform root, string path)
{
    /// <summary>
    /// Shared by all instances and keyed by runtime type and exact name. A failed lookup is stored
    /// too, as null, so an unknown name is searched for once and then reported from the cache.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>
    /// Anything but an object is skipped without error, which covers a component written without
    /// "fields", whose element is Undefined.
    /// </summary>
    public void Assign(object target, JsonElement fields, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var property in fields.EnumerateObject())
        {
            // The lookup uses the object's runtime type, so members of derived classes are found
            // whatever type the caller holds.
            var member = Members.GetOrAdd((target.GetType(), property.Name), static k => FindMember(k.Item1, k.Item2))
                ?? throw new ContentException($"{path}: {where}: {target.GetType().Name} has no field '{property.Name}'.");
            var memberWhere = $"{where}.{property.Name}";
            // FindMember returns only a FieldInfo, a PropertyInfo or null, so the cast holds once
            // null has been ruled out.
            var value = Convert(property.Value, member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType, memberWhere);
            // Must come before the set, so that a refused value never reaches the field or runs
            // the setter.
            CheckRange(member, value, property.Value, memberWhere);
            try
            {
                switch (member)
                {
                    case FieldInfo f:
                        f.SetValue(target, value);
                        break;
                    case PropertyInfo p:
                        // Reflection wraps whatever the setter throws in a
                        // TargetInvocationException; the two catches below unwrap it.
                        p.SetValue(target, value);
                        break;
                }
            }
            catch (TargetInvocationException e) when (e.InnerException is { } refused and not ContentException)
            {
                // A setter that checks its value (a negative size, a radius the physics cannot hold) refused it.
                throw new ContentException($"{path}: {memberWhere}: {Reason(refused)}", refused);
            }
            catch (TargetInvocationException e) when (e.InnerException is ContentException inner)
            {
                // Already a content error, so it goes on with its own message and no second
                // prefix.
                throw inner;
            }
        }
    }

    /// <summary>
    /// Tests a converted value against the member's ContentRange, if it has one; "written" serves
    /// only to quote the file's own text in the message.
    /// </summary>
    private void CheckRange(MemberInfo member, object? value, JsonElement written, string where)
    {
        if (member.GetCustomAttribute<ContentRangeAttribute>() is not { } range)
        {
            return;
        }

        // Arrays and List<T> both implement ICollection, so either form is measured by its count,
        // with both ends allowed.
        if (value is System.Collections.ICollection list)
        {
            // On a list the range bounds its length (a curve needs two points to be a curve).
            if (list.Count < range.Minimum || list.Count > range.Maximum)
            {
                throw new ContentException(string.Create(CultureInfo.InvariantCulture, $"{path}: {where} must hold {range.Minimum} to {range.Maximum} entries, not {list.Count}."));
            }

            return;
        }

        // A null or a value of another type passes unchecked. A nullable number is covered,
        // because it is boxed as its underlying type.
        if (value is not (float or double or int or long))
        {
            return;
        }

        // Written with its namespace because the Convert method of this class would otherwise be
        // picked.
        var number = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // With a range of 0 to 10, 0 passes normally but is refused when MinimumExcluded is set,
        // while 0.01 and 10 pass either way.
        var low = range.MinimumExcluded ? number <= range.Minimum : number < range.Minimum;
        if (low || number > range.Maximum)
        {
            var bound = range.MinimumExcluded ? "above" : "from";
            throw new ContentException(string.Create(CultureInfo.InvariantCulture, $"{path}: {where} must be {bound} {range.Minimum} to {range.Maximum}, not {Describe(written)}."));
        }
    }

    /// <summary>An exception's message without the parameter suffix and value echo that argument checks add.</summary>
    private static string Reason(Exception e) => e is ArgumentException a && a.ParamName != null
        ? a.Message.Split(" (Parameter '", 2)[0].Split(Environment.NewLine, 2)[0]
        : e.Message;

    /// <summary>
    /// Goes from the type itself up through its base classes, one level at a time with
    /// DeclaredOnly. That finds private fields of base classes, which a plain GetField on the
    /// derived type does not return, and lets a derived member win over a base member of the same
    /// name.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            // Readonly and const fields are passed over, and the search goes on to a property of
            // that name and then to the base class.
            if (f != null && !f.IsInitOnly && !f.IsLiteral)
            {
                return f;
            }

            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            // A private or init setter counts, since SetMethod returns non-public accessors too;
            // get-only properties and indexers do not.
            if (p != null && p.SetMethod != null && p.GetIndexParameters().Length == 0)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs ConvertCore and turns the usual failures of JSON access and reflection into content
    /// errors. For instance, an event call written as 5 makes TryGetProperty throw
    /// InvalidOperationException, which leaves here naming the file and the field. A
    /// ContentException does not match the filter, so the innermost, most exact place is the one
    /// reported.
    /// </summary>
    public object? Convert(JsonElement e, Type type, string where)
    {
        try
        {
            return ConvertCore(e, type, where);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException or KeyNotFoundException or TargetInvocationException)
        {
            // The wrapper's own message says nothing useful, so the inner exception is used, and
            // it is thrown unchanged if it is already a content error.
            var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            throw cause as ContentException ?? new ContentException($"{path}: {where}: {Reason(cause)}", cause);
        }
    }

    /// <summary>
    /// Picks a conversion by target type, and the order of the tests is part of the rules: null
    /// first, then registered converters, simple types, scene references, events, assets,
    /// collections, and nested data last. A new case has to go before any broader one that would
    /// also accept its type.
    /// </summary>
    private object? ConvertCore(JsonElement e, Type type, string where)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // "No object" is a fair value for a reference, but code walks lists without asking: write [] for none.
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                Fail(where, "an array (write [] for none)", e);
            }

            // Null gives the default of a plain value type, so an int becomes 0, while an int? or
            // a class becomes null.
            return type.IsValueType && underlying == null ? Activator.CreateInstance(type) : null;
        }

        // From here a nullable type is handled as its underlying type; the boxed result fits both.
        type = underlying ?? type;
        // Registered converters come before the built-in cases, so registering a type replaces its
        // handling here. They never see null, which was dealt with above.
        if (ContentConverters.TryGet(type, out var custom))
        {
            // A converter knows nothing of the file, so the path is put into its "where" text.
            return custom(e, $"{path}: {where}");
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : Fail(where, "a string", e);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : Fail(where, "true or false", e);
        }

        if (type.IsEnum)
        {
            // Names match in any letter case, unlike field names, which must match exactly.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: true, out var named))
            {
                return named;
            }

            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? Enum.ToObject(type, n) : Fail(where, $"one of {string.Join(", ", Enum.GetNames(type))}", e);
        }

        if (type == typeof(int))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : Fail(where, "a whole number", e);
        }

        if (type == typeof(long))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : Fail(where, "a whole number", e);
        }

        if (type == typeof(float))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                return Fail(where, "a number", e);
            }

            // Content numbers measure the world (widths, radii, speeds); one that no track needs would only
            // overflow the physics' bounds inside a step, far from the file that caused it.
            return Physics.PhysicsLimits.IsWithin(f) ? f : OutOfRange(where, e);
        }

        if (type == typeof(double))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) ? d : Fail(where, "a number", e);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return Vector(e, type, where);
        }

        // Has to come before the nested data case, which would build a new object for a type with
        // a public parameterless constructor instead of finding the existing one.
        if (typeof(SceneObject).IsAssignableFrom(type))
        {
            return Reference(e, type, where);
        }

        if (type == typeof(SceneEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SceneEvent<>)))
        {
            return Event(e, type, where);
        }

        // An object with a string "asset" is taken as an asset path before nested data is
        // considered, so a nested type cannot have a string member of that name written in
        // content.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
        {
            // The type argument is known only at run time, so the generic method is closed by
            // reflection. GetMethod by name alone throws if there is more than one public Load, so
            // adding an overload would break this lookup.
            var load = typeof(Assets.AssetStore).GetMethod(nameof(Assets.AssetStore.Load))!.MakeGenericMethod(type);
            try
            {
                return load.Invoke(engine.Assets, [asset.GetString()!]);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                throw new ContentException($"{path}: {where}: {tie.InnerException.Message}", tie.InnerException);
            }
        }

        if (type.IsArray)
        {
            // The items are converted first because an array needs its length when it is created.
            var items = List(e, type.GetElementType()!, where);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Created as the exact List<T> but filled through IList, since T is not known at
            // compile time.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in List(e, type.GetGenericArguments()[0], where))
            {
                list.Add(item);
            }

            return list;
        }

        // Classes need a public parameterless constructor. Structs usually declare none, so
        // GetConstructor returns null for them and the second half of the test lets them in.
        if (e.ValueKind == JsonValueKind.Object && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null || (type.IsValueType && e.ValueKind == JsonValueKind.Object))
        {
            // Nested data (a [Serializable]-style class or struct of the game): build it and fill its members.
            var nested = Activator.CreateInstance(type)!;
            // A struct is boxed in "nested", so Assign sets the members of that box and the same
            // box is returned.
            Assign(nested, e, where);
            return nested;
        }

        // Reached by abstract and interface types, by classes without a suitable constructor, and
        // by nested data not written as an object.
        throw new ContentException($"{path}: {where}: values of type {type.Name} cannot be written in content.");
    }

    /// <summary>
    /// Converts each entry to the element type. The index goes into the place, so a bad third entry
    /// of "points" is reported at "points[2]". An empty array gives an empty list.
    /// </summary>
    private List<object?> List(JsonElement e, Type element, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fail(where, "an array", e);
        }

        var items = new List<object?>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items.Add(Convert(item, element, $"{where}[{i++}]"));
        }

        return items;
    }

    /// <summary>
    /// Reads all the numbers first and lets their count decide the result. Unlike
    /// ContentReader.Vector it takes no single number for all axes.
    /// </summary>
    private object Vector(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fail(where, "an array of numbers", e);
        }

        var v = new List<float>();
        foreach (var c in e.EnumerateArray())
        {
            v.Add(c.ValueKind == JsonValueKind.Number && c.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new ContentException($"{path}: {where}: {Describe(c)} is not a finite number."));
            if (!Physics.PhysicsLimits.IsWithin(v[^1]))
            {
                OutOfRange(where, c);
            }
        }

        // Both type and count must match. A quaternion may be three numbers, passed to
        // GameMath.Euler, or four, taken as x, y, z, w and scaled to unit length, so [0, 0, 0, 2]
        // becomes (0, 0, 0, 1).
        return (type.Name, v.Count) switch
        {
            (nameof(Vector2), 2) => new Vector2(v[0], v[1]),
            (nameof(Vector3), 3) => new Vector3(v[0], v[1], v[2]),
            (nameof(Vector4), 4) => new Vector4(v[0], v[1], v[2], v[3]),
            (nameof(Quaternion), 3) => GameMath.Euler(v[0], v[1], v[2]),
            (nameof(Quaternion), 4) => Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])),
            _ => throw new ContentException($"{path}: {where}: {v.Count} numbers do not make a {type.Name}."),
        };
    }

    /// <summary>
    /// Finds the object at the path, then returns what the member's type asks for: the object
    /// itself, its transform, or a component on it.
    /// </summary>
    private SceneObject Reference(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"{path}: {where} must be {{ \"ref\": \"path/to/object\" }}, not {Describe(e)}.");
        }

        GameObject go;
        try
        {
            go = SceneEventWiring.FindObject(root, r.GetString()!);
        }
        catch (ContentException ce)
        {
            // Adds the file and the field to the lookup's message.
            throw new ContentException($"{path}: {where}: {ce.Message}", ce);
        }

        // A member typed as plain SceneObject receives the GameObject, not one of its components.
        if (type == typeof(GameObject) || type == typeof(SceneObject))
        {
            return go;
        }

        if (type == typeof(Transform))
        {
            return go.transform;
        }

        return go.GetComponent(type) ?? throw new ContentException($"{path}: {where}: '{r.GetString()}' has no {type.Name}.");
    }

    /// <summary>
    /// Builds the event and fills it from the list of calls. Dynamic calls are bound inside the
    /// loop and the others are collected and wired after it, so the dynamic ones are added first
    /// whatever their order in the file.
    /// </summary>
    private object Event(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fail(where, "an array of calls", e);
        }

        var evt = (SceneEventBase)Activator.CreateInstance(type)!;
        var calls = new List<SceneCallDescription>();
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            var cw = $"{where}[{i++}]";
            // A value of another kind counts as missing, so a "method" written as a number gives
            // the "needs a method" error.
            string? Str(string key) => c.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var method = Str("method") ?? throw new ContentException($"{path}: {cw}: a call needs a \"method\".");
            var target = Str("target") ?? "";
            var component = Str("component");
            // Only a generic event takes this branch; on a plain SceneEvent the flag has no effect
            // and the call is wired with the others.
            if (c.TryGetProperty("dynamic", out var dyn) && dyn.ValueKind == JsonValueKind.True && type.IsGenericType)
            {
                var targetObj = SceneEventWiring.FindObject(root, target);
                SceneObject bound = string.IsNullOrEmpty(component) ? targetObj : targetObj.GetComponent(ComponentTypes.Resolve(component))
                    ?? throw new ContentException($"{path}: {cw}: '{target}' has no {component}.");
                // The int serves only to make nameof compile; the method is looked up on the
                // event's real type.
                type.GetMethod(nameof(SceneEvent<int>.AddDynamicCall))!.Invoke(evt, [bound, method]);
                continue;
            }

            // The argument is passed on as raw JSON, or as null when it is not written.
            calls.Add(new SceneCallDescription(target, component, method, c.TryGetProperty("arg", out var arg) ? arg : null));
        }

        try
        {
            SceneEventWiring.AddCalls(evt, root, calls);
        }
        catch (ContentException ce)
        {
            throw new ContentException($"{path}: {where}: {ce.Message}", ce);
        }

        return evt;
    }

    /// <summary>
    /// Throws on every call; the object return type only lets it stand as a branch of a conditional
    /// expression. Fail works the same way, so code after a call to either is not reached.
    /// </summary>
    private object OutOfRange(string where, JsonElement got)
        => throw new ContentException(string.Create(CultureInfo.InvariantCulture,
            $"{path}: {where}: {Describe(got)} is out of range: content numbers must be within ±{Physics.PhysicsLimits.MaximumExtent}."));

    private object Fail(string where, string expected, JsonElement got)
        => throw new ContentException($"{path}: {where} must be {expected}, not {Describe(got)}.");

    private static string Describe(JsonElement e) => ContentReader.Describe(e);
}
