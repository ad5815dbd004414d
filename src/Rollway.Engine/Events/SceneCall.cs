/*
 * Binding looks up a public instance method that returns void and wraps its delegate in one of
 * three private subclasses, for no argument, a stored constant or the event's own argument.
 * Raising an event reaches them through Invoke or its generic form, whose base version drops the
 * argument, so only DynamicCall passes it on. When an object tree is copied, SceneEventBase calls
 * Retarget to get the same call on the copied target. A method that cannot be found while binding
 * raises MissingMethodException.
 */
using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// One bound call of a scene event: a public method of a target object or component, with no argument, with a
/// constant argument, or with the argument the event is raised with. The method is resolved and turned into a
/// delegate once, when the call is made, so raising the event never reflects.
/// </summary>
public abstract class SceneCall
{
    private protected SceneCall(SceneObject target, string method)
    {
        Target = target;
        Method = method;
    }

    public SceneObject Target { get; }

    public string Method { get; }

    /// <summary>Binds "method" on the target. A constant argument selects the one-parameter overload of its type.</summary>
    public static SceneCall Bind(SceneObject target, string method, object? constant = null, bool hasConstant = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        // The flag, not a null test, decides whether there is a constant: null with hasConstant
        // set looks for a one-parameter method instead.
        if (!hasConstant)
        {
            var m = FindMethod(type, method, Type.EmptyTypes)
                ?? throw new MissingMethodException($"{type.Name} has no public method {method}() for a scene event.");
            return new VoidCall(target, method, m.CreateDelegate<Action>(target));
        }

        // Exact parameter types win over converted ones, so SetValue(int) takes 3 before SetValue(float) does.
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.ReturnType == typeof(void) && m.GetParameters().Length == 1)
            .ToArray();
        // The first pass accepts only parameters that take the constant as it is, the second also
        // converted ones. With SetValue(float) alone, the int 3 fails the first pass and is bound
        // as 3f in the second.
        foreach (var exact in new[] { true, false })
        {
            foreach (var m in candidates)
            {
                var pt = m.GetParameters()[0].ParameterType;
                // A null constant fits reference types only; Nullable parameters are value types
                // too and are refused.
                bool fits = constant == null
                    ? !pt.IsValueType
                    : exact ? pt.IsInstanceOfType(constant) : TryConvert(constant, pt, out _);
                if (!fits)
                {
                    continue;
                }

                // The constant must have the parameter's own type before it is stored: an exact
                // match comes back unchanged, anything else converted.
                TryConvert(constant, pt, out var arg);
                // The parameter type is known only at run time, so the generic call and delegate
                // types are closed by reflection here, and Invoke then runs a typed delegate.
                var callType = typeof(ConstantCall<>).MakeGenericType(pt);
                var del = m.CreateDelegate(typeof(Action<>).MakeGenericType(pt), target);
                return (SceneCall)Activator.CreateInstance(callType, target, method, del, arg)!;
            }
        }

        throw new MissingMethodException($"{type.Name} has no public method {method}({constant?.GetType().Name ?? "object"}) for a scene event.");
    }

    /// <summary>Binds a method that takes the event's own argument.</summary>
    public static SceneCall BindDynamic<T>(SceneObject target, string method)
    {
        var m = FindMethod(target.GetType(), method, [typeof(T)])
            ?? throw new MissingMethodException($"{target.GetType().Name} has no public method {method}({typeof(T).Name}) for a scene event.");
        return new DynamicCall<T>(target, method, m.CreateDelegate<Action<T>>(target));
    }

    internal abstract void Invoke();

    internal virtual void Invoke<T>(T argument) => Invoke();

    internal abstract SceneCall Retarget(SceneObject target);

    private static MethodInfo? FindMethod(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameters);
        // A method that returns a value counts as missing, because calls are held as Action
        // delegates.
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }

    private static bool TryConvert(object? value, Type to, out object? result)
    {
        result = value;
        if (value == null || to.IsInstanceOfType(value))
        {
            return true;
        }

        // Strings are convertible too, so "12" fits an int parameter, and the invariant culture
        // reads "1.5" alike on every machine. Failures such as "abc" for an int or 300 for a byte
        // return false, and Bind tries the next candidate.
        if (value is IConvertible && (to.IsPrimitive || to == typeof(decimal)))
        {
            try
            {
                result = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                return false;
            }
        }

        return false;
    }

    private sealed class VoidCall(SceneObject target, string method, Action action) : SceneCall(target, method)
    {
        internal override void Invoke() => action();

        /// <summary>
        /// An unchanged target, such as one outside the copied tree, lets both events share this
        /// call, which holds no state that changes.
        /// </summary>
        internal override SceneCall Retarget(SceneObject t) => ReferenceEquals(t, Target) ? this : Bind(t, Method);
    }

    private sealed class ConstantCall<TArg>(SceneObject target, string method, Action<TArg> action, TArg argument) : SceneCall(target, method)
    {
        internal override void Invoke() => action(argument);

        internal override SceneCall Retarget(SceneObject t)
        {
            if (ReferenceEquals(t, Target))
            {
                return this;
            }

            // The lookup uses TArg and the argument already converted, so the overload choice in
            // Bind is not repeated. The new target must have this method.
            var m = t.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, [typeof(TArg)])!;
            return new ConstantCall<TArg>(t, Method, m.CreateDelegate<Action<TArg>>(t), argument);
        }
    }

    private sealed class DynamicCall<TArg>(SceneObject target, string method, Action<TArg> action) : SceneCall(target, method)
    {
        /// <summary>
        /// Raised without an argument, the method receives the default of its type, such as 0 or
        /// null.
        /// </summary>
        internal override void Invoke() => action(default!);

        internal override void Invoke<T>(T argument)
        {
            // The event's type may differ from TArg: a float raised into a call bound for int does
            // not match, and the method gets 0.
            if (argument is TArg a)
            {
                action(a);
            }
            else
            {
                action(default!);
            }
        }

        internal override SceneCall Retarget(SceneObject t) => ReferenceEquals(t, Target) ? this : BindDynamic<TArg>(t, Method);
    }
}
