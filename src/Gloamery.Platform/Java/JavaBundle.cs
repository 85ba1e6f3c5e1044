/*
 * Stores put values by key and remembers the order of first puts, which Entries follows. Call
 * tries the typed puts, then size, and leaves the rest to the base class, which throws. A key
 * enters order only when values lacks it, so the two hold the same keys.
 */
namespace Gloamery.Platform.Java;

/// <summary>
/// The platform's "android.os.Bundle": a map of typed values the script side fills with
/// "putBoolean", "putInt", "putLong", "putFloat", "putDouble" and "putString" before handing it over.
/// </summary>
public sealed class JavaBundle : JavaInstance
{
    public const string JavaClassName = "android.os.Bundle";

    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public JavaBundle()
        : base(JavaClassName)
    {
    }

    /// <summary>The entries in the order first put.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Entries => order.Select(k => new KeyValuePair<string, object?>(k, values[k])).ToList();

    public override object? Call(string methodName, object?[] args)
    {
        if (args.Length == 2 && args[0] is string key)
        {
            // The argument's type must match the method with no widening: putLong given the int 5
            // falls to the last arm and ends in a JavaException.
            object? value = methodName switch
            {
                "putBoolean" when args[1] is bool b => b,
                "putInt" when args[1] is int i => i,
                "putLong" when args[1] is long l => l,
                "putFloat" when args[1] is float f => f,
                "putDouble" when args[1] is double d => d,
                "putString" when args[1] is string or null => args[1],
                _ => Missing.Value,
            };
            if (!ReferenceEquals(value, Missing.Value))
            {
                // Putting a, b and a again keeps the order a, b, with the newer value for a.
                if (!values.ContainsKey(key))
                {
                    order.Add(key);
                }

                values[key] = value;
                return null;
            }
        }

        if (methodName == "size" && args.Length == 0)
        {
            return values.Count;
        }

        return base.Call(methodName, args);
    }

    private static class Missing
    {
        /// <summary>
        /// A marker distinct from null, because putString with null is a valid put.
        /// </summary>
        public static readonly object Value = new();
    }
}
