/*
 * Turns the text of a stored type name into a Type. The public overloads strip the assembly
 * details and hand over to Resolve, which sends generic constructions to ResolveGeneric and other
 * names to ResolveSimple; ResolveGeneric calls Resolve again for each argument, so nesting is
 * handled by recursion. Both paths find the bare name through LookupWithFormerNames, which uses
 * the type cache and former-name map under Gate. Malformed generic text is reported through
 * Exceptions.Throw, and since that call may return, null follows each report.
 */
using System.Reflection;
using Gloamery.Engine;

namespace Maltrove.Utility;

// Resolving a stored name (plain, array, generic construction), honouring former names.
public static partial class ReflectionUtility
{
    /// <summary>
    /// Resolves a full type name (optionally assembly-qualified, an array or a generic construction),
    /// honouring former names. Nothing when the name is empty or unknown.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        return Resolve(StripAssemblyFullyQualifiedTypeName(name.Trim()), 0);
    }

    /// <summary>
    /// Resolves a name that outside text chose, and accepts it only when it can stand for
    /// <paramref name="assignableTo"/>. A refusal is logged as an Error; nothing is answered.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string? name, Type assignableTo)
    {
        ArgumentNullException.ThrowIfNull(assignableTo);
        Type? type = GetTypeIncludingFormerNames(name);
        if (type is null)
        {
            return null;
        }

        // Accepts the expected type itself, a type derived from it or one implementing it; the
        // check needs only the Type, so nothing is constructed.
        if (!assignableTo.IsAssignableFrom(type))
        {
            Log.ErrorFormat("Type '{0}' can't be used where '{1}' is expected. It will be ignored.", LogText.Outside(name), assignableTo.FullName);
            return null;
        }

        return type;
    }

    private static Type? Resolve(string name, int depth)
    {
        // The outermost name has depth 0 and each level of arguments adds one, so 16 nested levels
        // pass and the next is refused. This bounds the recursion that the text can cause.
        if (depth > 16)
        {
            Exceptions.Throw(new ArgumentException($"'{name}' is not a valid generic arguments format."));
            return null;
        }

        int tick = name.IndexOf('`', StringComparison.Ordinal);
        // Only a bracket after the backtick marks a construction. "Ns.A[]" and the open definition
        // "Ns.B`1" both take the simple path.
        if (tick >= 0 && name.IndexOf('[', tick) >= 0)
        {
            return ResolveGeneric(name, tick, depth);
        }

        int comma = name.LastIndexOf(',');
        string typeName = (comma >= 0 ? name[..comma] : name).Trim();
        return ResolveSimple(typeName);
    }

    private static Type? ResolveSimple(string typeName)
    {
        int rank = 0;
        // Counts array suffixes, since the lookup is by element name. "Ns.A[][]" gives 2 and
        // "Ns.A", then the loop below wraps it twice into an array of arrays.
        while (typeName.EndsWith("[]", StringComparison.Ordinal))
        {
            rank++;
            typeName = typeName[..^2];
        }

        Type? type = LookupWithFormerNames(typeName);
        for (int i = 0; i < rank && type is not null; i++)
        {
            type = type.MakeArrayType();
        }

        return type;
    }

    private static Type? LookupWithFormerNames(string typeName)
    {
        // Both lazily built tables are filled and read under the same lock that AddFormerTypeName
        // takes to change the map.
        lock (Gate)
        {
            EnsureCache();
            if (typeCache!.TryGetValue(typeName, out Type? found))
            {
                return found;
            }

            // Current names are tried first, so a former name that a discovered type now bears
            // means that type. The map is needed only on a miss and is followed one step: its
            // value must itself be in the cache.
            EnsureFormerNames();
            if (formerTypeNamesMap!.TryGetValue(typeName, out string? current) && typeCache.TryGetValue(current, out found))
            {
                return found;
            }
        }

        return PlainSystemTypes.GetValueOrDefault(typeName);
    }

    private static Type? ResolveGeneric(string name, int tick, int depth)
    {
        int open = name.IndexOf('[', tick);
        string definitionName = name[..open].Trim();
        int close = FindMatchingBracket(name, open);
        if (close < 0)
        {
            Exceptions.Throw(new ArgumentException($"'{name}' is not a valid generic arguments format."));
            return null;
        }

        string argumentsText = name[(open + 1)..close];
        // What follows the arguments is array suffixes, then perhaps the assembly, which is not
        // used. For "Ns.B`1[[Ns.A, Asm]][], Asm" this is "[], Asm", giving one array level.
        string rest = name[(close + 1)..];
        int rank = 0;
        while (rest.StartsWith("[]", StringComparison.Ordinal))
        {
            rank++;
            rest = rest[2..];
        }

        List<string>? arguments = SplitGenericArguments(argumentsText);
        if (arguments is null)
        {
            Exceptions.Throw(new ArgumentException($"Invalid generic arguments format for type '{name}'. Passed arguments string was: '{argumentsText}'"));
            return null;
        }

        // Each argument names its assembly; without it "A, B" could not be told from two arguments.
        if (arguments.Any(a => !a.Contains(',', StringComparison.Ordinal)))
        {
            Exceptions.Throw(new ArgumentException(
                $"Invalid type name exception for type '{name}'. Generic types names are required to have assembly name specified"));
            return null;
        }

        var argumentTypes = new Type[arguments.Count];
        for (int i = 0; i < arguments.Count; i++)
        {
            Type? argument = Resolve(arguments[i], depth + 1);
            if (argument is null)
            {
                Exceptions.Throw(new ArgumentException($"Unknown type '{arguments[i]}' while resolving generic type."));
                return null;
            }

            argumentTypes[i] = argument;
        }

        Type? definition = LookupWithFormerNames(definitionName);
        if (definition is null && IsPlainGenericCollection(definitionName))
        {
            definition = typeof(List<>).Assembly.GetType(definitionName);
        }

        // An argument count that differs from the definition's, such as two for "Ns.B`1", gives
        // null without a report.
        if (definition is null || !definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != argumentTypes.Length)
        {
            return null;
        }

        Type constructed;
        try
        {
            // The count already matches, but an argument can still break a constraint, such as a
            // class given for a struct parameter; that arrives as ArgumentException.
            constructed = definition.MakeGenericType(argumentTypes);
        }
        catch (ArgumentException e)
        {
            Exceptions.Throw(new ArgumentException($"Invalid generic arguments format for type '{name}'. Passed arguments string was: '{argumentsText}'", e));
            return null;
        }

        for (int i = 0; i < rank; i++)
        {
            constructed = constructed.MakeArrayType();
        }

        return constructed;
    }

    // The generic collection definitions of the base library hold data only; stored names may use them.
    private static bool IsPlainGenericCollection(string definitionName) =>
        definitionName.StartsWith(GenericCollectionsNamespace, StringComparison.Ordinal)
        && definitionName.IndexOf('.', GenericCollectionsNamespace.Length) < 0
        && definitionName is "System.Collections.Generic.List`1" or "System.Collections.Generic.Dictionary`2"
            or "System.Collections.Generic.HashSet`1" or "System.Collections.Generic.KeyValuePair`2";

    /// <summary>
    /// Expects text[open] to be '['. For "[[A, X]]" from 0 the depth runs 1, 2, 1, 0 and the answer
    /// is 7; -1 means the bracket is never closed.
    /// </summary>
    private static int FindMatchingBracket(string text, int open)
    {
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == '[')
            {
                depth++;
            }
            else if (text[i] == ']' && --depth == 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Splits at commas outside brackets and sheds each argument's own pair: "[A, X],[B, X]" gives
    /// "A, X" and "B, X". Null means an empty argument or unbalanced brackets.
    /// </summary>
    private static List<string>? SplitGenericArguments(string text)
    {
        var result = new List<string>();
        int depth = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The loop runs one step past the end, where a pretended comma closes the last
            // argument.
            char c = i < text.Length ? text[i] : ',';
            if (c == '[')
            {
                depth++;
            }
            else if (c == ']')
            {
                if (--depth < 0)
                {
                    return null;
                }
            }
            else if (c == ',' && depth == 0)
            {
                string part = text[start..i].Trim();
                if (part.Length == 0)
                {
                    return null;
                }

                if (part[0] == '[')
                {
                    if (part[^1] != ']')
                    {
                        return null;
                    }

                    part = part[1..^1].Trim();
                }

                if (part.Length == 0)
                {
                    return null;
                }

                result.Add(part);
                start = i + 1;
            }
        }

        // An unclosed bracket hides the final comma, so the last argument was never added and the
        // list must not be used.
        return depth == 0 ? result : null;
    }
}
