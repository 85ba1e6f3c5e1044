using System.Reflection;

namespace Gloamery.Engine.Documents;

/// <summary>
/// The assemblies whose types documents may name, shared by every runtime unless a
/// <see cref="DocumentLibrary"/> is given a set of its own. The engine's assembly is registered from
/// the start; the game registers its own at start-up.
/// </summary>
public static class DocumentTypes
{
    /// <summary>The set new document libraries use.</summary>
    public static DocumentTypeSet Default { get; } = new();

    /// <summary>Lets documents name the types of <paramref name="assembly"/>. Registering twice is harmless.</summary>
    public static void Register(Assembly assembly) => Default.Register(assembly);
}
