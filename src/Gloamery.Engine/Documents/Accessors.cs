using System.Collections.Concurrent;
using System.Reflection;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Cached delegates for what documents do by name: create an object, set a member, call a method.
/// Made once per member; a class's property setters and methods become typed delegates (no code is
/// compiled for them, so the start does not wait for a compiler of expressions).
/// </summary>
internal static class Accessors
{
    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();
    private static readonly ConcurrentDictionary<MemberInfo, Action<object, object?>> Setters = new();
    private static readonly ConcurrentDictionary<MethodInfo, Action<object, object?>> Invokers = new();
    private static readonly ConcurrentDictionary<(Type, string), (MemberInfo? Member, Type? MemberType)> Members = new();
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo[]> Methods = new();
    private static readonly ConcurrentDictionary<Type, RequiredMember[]> Required = new();

    /// <summary>The public instance field or settable property named exactly <paramref name="name"/>, or null.</summary>
    public static (MemberInfo? Member, Type? MemberType) FindMember(Type type, string name) =>
        Members.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    /// <summary>Public instance methods named exactly <paramref name="name"/> with <paramref name="arity"/> plain parameters.</summary>
    public static MethodInfo[] FindMethods(Type type, string name, int arity) =>
        // Looked up by name: the runtime then lists only the methods of that name, not all of the type's.
        Methods.GetOrAdd((type, name, arity), static key => key.Item1.GetMember(key.Item2, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public)
            .Cast<MethodInfo>()
            .Where(m => !m.IsGenericMethodDefinition && !m.IsSpecialName)
            .Where(m =>
            {
                var ps = m.GetParameters();
                return ps.Length == key.Item3 && ps.All(p => !p.ParameterType.IsByRef);
            })
            .ToArray());

    /// <summary>
    /// The members a document must set on <paramref name="type"/>: those marked
    /// <see cref="RequiredLinkAttribute"/>, and plain record members whose record has required members
    /// and that may not be null (left out, its links would stay unset).
    /// </summary>
    public static RequiredMember[] RequiredMembers(Type type) =>
        Required.GetOrAdd(type, static t => FindRequired(t, new HashSet<Type>()));

    public static bool IsRequired(Type type, string name) => Array.Exists(RequiredMembers(type), r => r.Name == name);

    public static bool HasDefaultConstructor(Type type) =>
        type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Creates instances with the runtime's cached constructor call: about as fast as compiled code
    /// and without compiling one per type, which the first load of a level would wait for.
    /// </summary>
    public static Func<object> Factory(Type type) => Factories.GetOrAdd(type, static t => () => Activator.CreateInstance(t)!);

    public static Action<object, object?> Setter(MemberInfo member) => Setters.GetOrAdd(member, static m =>
    {
        // Fields are set by reflection (a boxed struct is then changed in place, not a copy);
        // a class's property setter becomes a typed delegate, with no code compiled for it.
        if (m is FieldInfo field)
        {
            return field.SetValue;
        }

        var property = (PropertyInfo)m;
        var declaring = property.DeclaringType!;
        return declaring.IsValueType
            ? property.SetValue
            : (Action<object, object?>)Typed(nameof(PropertySetter), [declaring, property.PropertyType], property.SetMethod!);
    });

    /// <summary>Calls <paramref name="method"/> on a target with zero or one argument; a result is dropped.</summary>
    public static Action<object, object?> Invoker(MethodInfo method) => Invokers.GetOrAdd(method, static m =>
    {
        var declaring = m.DeclaringType!;
        var parameters = m.GetParameters();
        if (declaring.IsValueType)
        {
            return parameters.Length == 0
                ? (target, _) => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null)
                : (target, argument) => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [argument], null);
        }

        var returns = m.ReturnType != typeof(void);
        return (parameters.Length, returns) switch
        {
            (0, false) => (Action<object, object?>)Typed(nameof(CallNone), [declaring], m),
            (0, true) => (Action<object, object?>)Typed(nameof(CallNoneDropResult), [declaring, m.ReturnType], m),
            (_, false) => (Action<object, object?>)Typed(nameof(CallOne), [declaring, parameters[0].ParameterType], m),
            _ => (Action<object, object?>)Typed(nameof(CallOneDropResult), [declaring, parameters[0].ParameterType, m.ReturnType], m),
        };
    });

    // The helper is called through a delegate, not MethodInfo.Invoke: the runtime's reflection call
    // emits and compiles a calling stub for a method it is asked to invoke again, which cost a
    // level's first read more than the accessors themselves.
    private static object Typed(string helper, Type[] types, MethodInfo method) =>
        typeof(Accessors).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types)
            .CreateDelegate<Func<MethodInfo, Action<object, object?>>>()(method);

    private static Action<object, object?> PropertySetter<TTarget, TValue>(MethodInfo set)
    {
        var typed = set.CreateDelegate<Action<TTarget, TValue>>();
        return (target, value) => typed((TTarget)target, (TValue)value!);
    }

    private static Action<object, object?> CallNone<TTarget>(MethodInfo method)
    {
        var typed = method.CreateDelegate<Action<TTarget>>();
        return (target, _) => typed((TTarget)target);
    }

    private static Action<object, object?> CallNoneDropResult<TTarget, TResult>(MethodInfo method)
    {
        var typed = method.CreateDelegate<Func<TTarget, TResult>>();
        return (target, _) => typed((TTarget)target);
    }

    private static Action<object, object?> CallOne<TTarget, TArgument>(MethodInfo method)
    {
        var typed = method.CreateDelegate<Action<TTarget, TArgument>>();
        return (target, argument) => typed((TTarget)target, (TArgument)argument!);
    }

    private static Action<object, object?> CallOneDropResult<TTarget, TArgument, TResult>(MethodInfo method)
    {
        var typed = method.CreateDelegate<Func<TTarget, TArgument, TResult>>();
        return (target, argument) => typed((TTarget)target, (TArgument)argument!);
    }

    private static RequiredMember[] FindRequired(Type type, HashSet<Type> visiting)
    {
        if (!visiting.Add(type))
        {
            return [];
        }

        var found = new List<RequiredMember>();
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        var members = type.GetFields(Public).Where(f => !f.IsInitOnly && !f.IsLiteral).Select(f => ((MemberInfo)f, f.FieldType))
            .Concat(type.GetProperties(Public).Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                .Select(p => ((MemberInfo)p, p.PropertyType)));
        foreach (var (member, memberType) in members)
        {
            if (found.Exists(r => r.Name == member.Name))
            {
                continue;
            }

            if (member.IsDefined(typeof(RequiredLinkAttribute), inherit: true))
            {
                found.Add(new RequiredMember(member.Name, null));
            }
            else if (PlainRecord(memberType) is { } record && !MayBeNull(member) && FindRequired(record, visiting).Length > 0)
            {
                found.Add(new RequiredMember(member.Name, record));
            }
        }

        visiting.Remove(type);
        return found.ToArray();
    }

    /// <summary>Whether the member is declared to hold null (run-time state such as "whose turn it is").</summary>
    private static bool MayBeNull(MemberInfo member)
    {
        var context = new NullabilityInfoContext();
        var info = member is FieldInfo f ? context.Create(f) : context.Create((PropertyInfo)member);
        return Nullable.GetUnderlyingType(info.Type) is not null || info.WriteState == NullabilityState.Nullable;
    }

    /// <summary>The record type a member holds inline, or null for links, assets, scalars and collections.</summary>
    private static Type? PlainRecord(Type memberType)
    {
        var t = Nullable.GetUnderlyingType(memberType) ?? memberType;
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsAbstract || t.IsInterface || t.IsGenericType || t.Assembly == typeof(object).Assembly ||
            typeof(Component).IsAssignableFrom(t) || t == typeof(SceneNode) || t == typeof(NodeTransform) || t == typeof(Template) ||
            typeof(ContentRecord).IsAssignableFrom(t) || typeof(EventBinding).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t))
        {
            return null;
        }

        return t;
    }

    private static (MemberInfo?, Type?) Lookup(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is not null && !field.IsInitOnly && !field.IsLiteral)
        {
            return (field, field.FieldType);
        }

        // The most derived settable property wins when a base declares one of the same name.
        PropertyInfo? best = null;
        foreach (var p in type.GetMember(name, MemberTypes.Property, BindingFlags.Instance | BindingFlags.Public).Cast<PropertyInfo>())
        {
            if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true })
            {
                continue;
            }

            if (best is null || best.DeclaringType!.IsAssignableFrom(p.DeclaringType))
            {
                best = p;
            }
        }

        return best is null ? (null, null) : (best, best.PropertyType);
    }
}

/// <summary>A member a document must set; <see cref="NestedRecord"/> names the record type when the requirement comes from inside it.</summary>
internal sealed record RequiredMember(string Name, Type? NestedRecord);
