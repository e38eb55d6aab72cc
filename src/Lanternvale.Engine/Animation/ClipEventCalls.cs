using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Lanternvale.Engine.Animation;

/// <summary>
/// Calls a clip event's method by name on every component of an object, through delegates
/// compiled once per type and name, so a clip firing events every frame allocates nothing.
/// Finds methods as delayed calls do: public or private, no parameter or one.
/// </summary>
internal static class ClipEventCalls
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Cache = new();

    /// <summary>True when a component of the object has a method the event can call.</summary>
    public static bool HasReceiver(SceneObject target, string methodName)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && Cache.GetOrAdd((c.GetType(), methodName), static key => Build(key.Item1, key.Item2)) != null) return true;
        }
        return false;
    }

    /// <summary>True when at least one component had the method.</summary>
    public static bool CallOnComponents(SceneObject target, string methodName, object? argument)
    {
        bool any = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var call = Cache.GetOrAdd((c.GetType(), methodName), static key => Build(key.Item1, key.Item2));
            if (call == null) continue;
            call(c, argument);
            any = true;
        }
        return any;
    }

    static Action<Component, object?>? Build(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t != null && t != typeof(object) && method == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                method = m;
                break;
            }
        }
        if (method == null) return null;
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(component, type);
        var parameters = method.GetParameters();
        Expression call = parameters.Length == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Call(typeof(ClipEventCalls).GetMethod(nameof(Argument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(parameters[0].ParameterType), argument));
        return Expression.Lambda<Action<Component, object?>>(Expression.Block(typeof(void), call), component, argument).Compile();
    }

    // The authored argument as the method's parameter type; an unusable one becomes the type's default.
    static T Argument<T>(object? value)
    {
        if (value is T same) return same;
        if (value == null) return default!;
        try { return (T)System.Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return default!; }
    }
}
