/*
 * Plays a game world, disposes it, then searches the objects behind the static fields of the
 * listed assemblies for per-world objects that can still be reached. StaticFields picks the
 * fields, PathToPerWorldObject reads one, and PathTo walks breadth first through Children while
 * IsLeaf cuts branches off. Before the disposal PlantInEmptySlots fills null slots, so a reset
 * that leaves one out is noticed. The second test runs the search over hand-built graphs, because
 * the first passes on an empty result and would also pass if the search saw nothing.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Gloamery.Engine;
using Gloamery.Platform.Java;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.World;

/// <summary>
/// Every static of the program's assemblies lets go of its world when the world is disposed: a
/// static that still reaches a runtime, scene object, component, engine module, framework service or
/// device-side class after disposal is one the reset does not cover.
/// </summary>
public sealed class WorldStaticsTests
{
    /// <summary>
    /// Simple names handed to Assembly.Load, so each must be loadable from the test's output.
    /// Statics of an assembly that is not listed are not searched.
    /// </summary>
    private static readonly string[] ProgramAssemblies =
        ["Gloamery.Engine", "Gloamery.Platform", "Gloamery.Platform.Desktop", "Maltrove", "Maltrove.CrossPromo", "Velmora.Brightloop", "Gloamery"];

    /// <summary>
    /// Matched with IsAssignableFrom, so subclasses count too. The same list decides which empty
    /// slots get planted.
    /// </summary>
    private static readonly Type[] PerWorldTypes =
        [typeof(EngineRuntime), typeof(SceneNode), typeof(Component), typeof(EngineModule), typeof(Maltrove.CoreService), typeof(JavaClassImplementation)];

    [Fact]
    public void After_a_played_world_is_disposed_no_static_field_reaches_anything_of_it()
    {
        PlayAndDispose();

        var held = StaticFields()
            .Select(f => (Field: f, Path: PathToPerWorldObject(f)))
            .Where(x => x.Path is not null)
            .Select(x => $"{x.Field.DeclaringType!.FullName}.{x.Field.Name}{x.Path}")
            .ToList();
        Assert.True(held.Count == 0, "static fields that keep a disposed world:\n" + string.Join("\n", held));
    }

    [Fact]
    public void The_search_sees_a_world_object_behind_lists_arrays_and_delegates_and_nothing_in_plain_values()
    {
        using var world = new GameTestWorld();
        var runtime = world.Runtime;
        // The lambda captures the runtime, so the way to it leads from the list through the array,
        // the delegate and its closure object.
        Action handler = () => GC.KeepAlive(runtime);
        Assert.NotNull(PathTo(new List<object> { 1, "text", new[] { handler } }));
        Assert.NotNull(PathTo(new Dictionary<string, object> { ["scene"] = runtime.PersistentScene }));
        // A Type ends its branch even when it names a per-world type, and the double array is
        // entered but yields no elements.
        Assert.Null(PathTo(new List<object> { 1, "text", typeof(EngineRuntime), new[] { 2.5 } }));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PlayAndDispose()
    {
        using var world = new GameTestWorld();
        world.LoadScene("Loading");
        world.StepUntil(() => world.Runtime.ActiveScene.Name == "GameScene", 30);
        world.StartLevel();
        world.Step(60);
        // Comes last, while the world still lives: the played game has filled its own slots by
        // now, and the disposal that follows must clear the planted ones.
        PlantInEmptySlots();
    }

    // A slot the content leaves empty (a manager no scene has yet) is filled with an object of its own
    // type, so the reset must cover it whatever the scenes hold. The object is never woken or used.
    private static void PlantInEmptySlots()
    {
        // Readonly fields can't be set and abstract types can't be instantiated. The field's
        // declared type must itself be per-world: a slot typed SceneNode qualifies, one typed
        // object does not.
        foreach (var field in StaticFields().Where(f => !f.IsInitOnly && f.FieldType.IsClass && !f.FieldType.IsAbstract && PerWorldTypes.Any(t => t.IsAssignableFrom(f.FieldType))))
        {
            if (field.GetValue(null) is null)
            {
                field.SetValue(null, RuntimeHelpers.GetUninitializedObject(field.FieldType));
            }
        }
    }

    /// <summary>
    /// Open generic types are skipped because their statics have no value until type arguments are
    /// given. Struct-typed fields stay in, since a struct can hold references.
    /// </summary>
    private static IEnumerable<FieldInfo> StaticFields() =>
        ProgramAssemblies
            .Select(name => Assembly.Load(new AssemblyName(name)))
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !f.FieldType.IsPointer);

    private static string? PathToPerWorldObject(FieldInfo field)
    {
        object? value;
        try
        {
            value = field.GetValue(null);
        }
        catch (TargetInvocationException)
        {
            return null;
        }

        return value is null ? null : Describe(PathTo(value));
    }

    /// <summary>
    /// For example, the steps "_items", "[0]" and "SceneNode" become " -&gt; _items -&gt; [0] -&gt;
    /// SceneNode".
    /// </summary>
    private static string? Describe(List<string>? path) => path is null ? null : string.Concat(path.Select(p => " -> " + p));

    // Breadth first over instance fields and array elements; reflection types, texts and numbers end a branch.
    private static List<string>? PathTo(object root)
    {
        // Comparing by reference ends cycles and keeps equal but distinct objects apart, without
        // running their own Equals or GetHashCode.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { root };
        var queue = new Queue<(object Value, List<string> Path)>();
        queue.Enqueue((root, []));
        while (queue.Count > 0 && seen.Count < 2_000_000)
        {
            var (value, path) = queue.Dequeue();
            var type = value.GetType();
            // Tested on leaving the queue, so the root itself counts and the path found is a
            // shortest one.
            if (PerWorldTypes.Any(t => t.IsAssignableFrom(type)))
            {
                return [.. path, type.Name];
            }

            foreach (var (name, child) in Children(value, type))
            {
                // The runtime type is checked again here, because a field declared as object can
                // hold a string or a boxed number.
                if (child is not null && !IsLeaf(child.GetType()) && seen.Add(child))
                {
                    queue.Enqueue((child, [.. path, name]));
                }
            }
        }

        return null;
    }

    private static IEnumerable<(string Name, object? Value)> Children(object value, Type type)
    {
        if (value is Array array)
        {
            if (IsLeaf(type.GetElementType()!))
            {
                yield break;
            }

            var i = 0;
            // The index is a flat count, so in a 2 by 3 array the element at 1,0 is named "[3]".
            foreach (var item in array)
            {
                yield return ($"[{i++}]", item);
            }

            yield break;
        }

        // Climbs the base types because GetFields on a derived type leaves out the private fields
        // of its bases.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsPointer && !IsLeaf(f.FieldType) && f.FieldType != typeof(IntPtr))
                {
                    yield return (f.Name, f.GetValue(value));
                }
            }
        }
    }

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)
        || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type) || typeof(Module).IsAssignableFrom(type)
        || type.IsByRefLike;
}
