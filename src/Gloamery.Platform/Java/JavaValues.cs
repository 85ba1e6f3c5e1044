/*
 * Last step of the typed calls and field reads of JavaClass and JavaObject. As tries null, a
 * direct match and then a conversion, and throws a JavaException if none fits.
 */
using System.Globalization;

namespace Gloamery.Platform.Java;

/// <summary>Converts what the platform side answered into what the caller asked for.</summary>
internal static class JavaValues
{
    public static object? Wrap(object? value) => value is JavaInstance instance ? new JavaObject(instance) : value;

    public static T? As<T>(object? value, string what)
    {
        // Wrapping comes first so that a JavaInstance can match a request for JavaObject.
        value = Wrap(value);
        if (value is null)
        {
            return default;
        }

        if (value is T typed)
        {
            return typed;
        }

        // Convert.ChangeType rejects nullable targets, so an int 5 asked for as long? is converted
        // to long.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && (target.IsPrimitive || target == typeof(string)))
        {
            try
            {
                return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new JavaException($"{what} answered {value.GetType().Name} '{value}', which is not a {typeof(T).Name}.", e);
            }
        }

        throw new JavaException($"{what} answered {value.GetType().Name}, not {typeof(T).Name}.");
    }
}
