/*
 * TryCall asks Find for a method by name, fits the argument to its parameter through Convert and
 * invokes it by reflection. Find caches its answer per type and name, misses included, so a
 * repeated lookup skips the search. False means only that no method matched; an exception thrown
 * inside the method reaches the caller wrapped by reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternvale.Engine;

/// <summary>
/// Calls a component method by its name (delayed calls, clip events, authored bindings).
/// Methods are looked up once per type and name.
/// </summary>
public static class MethodCalls
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    /// <summary>
    /// Created on first use in each thread, because an initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static object?[]? OneArg;

    public static bool Has(Component component, string methodName) => Find(component.GetType(), methodName) != null;

    public static bool TryCall(Component component, string methodName, object? argument = null)
    {
        var method = Find(component.GetType(), methodName);
        if (method == null) return false;
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            method.Invoke(component, null);
            return true;
        }
        OneArg ??= new object?[1];
        OneArg[0] = Convert(argument, parameters[0].ParameterType);
        try { method.Invoke(component, OneArg); }
        finally { OneArg[0] = null; }
        return true;
    }

    static object? Convert(object? value, Type target)
    {
        if (value == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(value)) return value;
        // Text "7" becomes 7 for an int parameter, while "abc" fails to parse and falls back to 0.
        try { return System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return target.IsValueType ? Activator.CreateInstance(target) : null;
        }
    }

    static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // Climbs from the derived type one level at a time, so private methods of base classes are
        // found and the most derived match wins.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                if (m.GetParameters().Length <= 1) return m;
            }
        }
        return null;
    });
}
