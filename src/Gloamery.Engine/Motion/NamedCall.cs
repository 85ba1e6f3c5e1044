/*
 * Lets text data trigger component code through reflection. Invoke walks a node's components, asks
 * Find for a matching method by type and name, turns the text into the parameter's type with
 * Convert, and makes the call. A failed conversion or a throwing method is logged and the loop
 * moves on to the next component.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Calls a public method by name on the components of a node, with no argument or one argument
/// written as text (string, int, float, double, bool or an enum name). Used by timeline signals and
/// animation events; failures are logged with their context, never thrown.
/// </summary>
internal static class NamedCall
{
    /// <summary>
    /// Keeps misses as null too, so a type without the method is searched by reflection just once
    /// in the usual case.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="node"/> that has it; returns how many did.</summary>
    public static int Invoke(SceneNode node, string method, string? argument, string context)
    {
        var calls = 0;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var m = Methods.GetOrAdd((c.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (m is null)
            {
                continue;
            }

            // Counted before the call, so a method that throws or cannot take the argument still
            // counts as found and does not set off the "no component" error below.
            calls++;
            try
            {
                var parameters = m.GetParameters();
                // A method without parameters is called even when an argument was given; the text
                // is then ignored.
                object?[]? args = parameters.Length == 0 ? null : [Convert(argument, parameters[0].ParameterType)];
                m.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps whatever the method threw, so the inner exception is the one
                // worth logging.
                EngineLog.Exception(ex.InnerException ?? ex, $"{context}: {c.GetType().Name}.{method} failed");
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
            {
                EngineLog.Error($"{context}: cannot pass '{argument}' to {c.GetType().Name}.{method}: {ex.Message}");
            }
        }

        if (calls == 0)
        {
            EngineLog.Error($"{context}: no component on '{node.Name}' has a public method {method} taking no argument or one of string, number, bool or enum.");
        }

        return calls;
    }

    /// <summary>
    /// A parameterless overload wins at once; otherwise the first passable one-argument overload in
    /// reflection order is kept, so several such overloads give no dependable choice.
    /// </summary>
    private static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? withArgument = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var p = m.GetParameters();
            if (p.Length == 0)
            {
                return m;
            }

            if (p.Length == 1 && IsPassable(p[0].ParameterType))
            {
                withArgument ??= m;
            }
        }

        return withArgument;
    }

    /// <summary>
    /// Must stay in step with Convert, whose last branch treats whatever type is left as double.
    /// </summary>
    private static bool IsPassable(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum;

    private static object? Convert(string? text, Type type)
    {
        if (type == typeof(string))
        {
            return text;
        }

        text ??= string.Empty;
        if (type.IsEnum)
        {
            return Enum.Parse(type, text, ignoreCase: false);
        }

        if (type == typeof(bool))
        {
            return bool.Parse(text);
        }

        // Invariant culture makes "1.5" read the same whatever the machine's regional settings.
        if (type == typeof(int))
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return type == typeof(float)
            ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
