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

    /// <summary>The public instance field or settable property named exactly <paramref name="name"/>, or null.</summary>
    public static (MemberInfo? Member, Type? MemberType) FindMember(Type type, string name) =>
        Members.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    /// <summary>Public instance methods named exactly <paramref name="name"/> with <paramref name="arity"/> plain parameters.</summary>
    public static MethodInfo[] FindMethods(Type type, string name, int arity) =>
        Methods.GetOrAdd((type, name, arity), static key => key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && !m.IsSpecialName)
            .Where(m =>
            {
                var ps = m.GetParameters();
                return ps.Length == key.Item3 && ps.All(p => !p.ParameterType.IsByRef);
            })
            .ToArray());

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

    private static object Typed(string helper, Type[] types, MethodInfo method) =>
        typeof(Accessors).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types).Invoke(null, [method])!;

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

    private static (MemberInfo?, Type?) Lookup(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is not null && !field.IsInitOnly && !field.IsLiteral)
        {
            return (field, field.FieldType);
        }

        // The most derived settable property wins when a base declares one of the same name.
        PropertyInfo? best = null;
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.Name != name || p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true })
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
