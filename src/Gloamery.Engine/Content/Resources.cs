using System.Text.Json.Nodes;

namespace Gloamery.Engine.Content;

/// <summary>
/// Loads what the program ships in its content folder by resource path: "Core/config" finds
/// content/Core/config.json. Paths never leave the content folder. Main thread.
/// </summary>
public static class Resources
{
    private static ResourceCatalog Catalog => EngineRuntime.Current.GetModule<ResourceCatalog>();

    /// <summary>The content folder (absolute).</summary>
    public static string ContentRoot => Catalog.Root;

    /// <summary>
    /// Loads a resource: <see cref="string"/> (UTF-8 text; .json, .txt, .plist, .xml, .csv, .html
    /// tried for a path without extension), <see cref="byte"/>[] (any file), <see cref="JsonNode"/>
    /// (.json, comments and trailing commas allowed), or a type with a registered loader.
    /// </summary>
    /// <returns>The resource, or null when missing, refused or unreadable (the last two are logged).</returns>
    /// <exception cref="InvalidOperationException">No loader is registered for <typeparamref name="T"/>.</exception>
    public static T? Load<T>(string path) where T : class => Catalog.Load<T>(path);

    /// <summary>Loads a text resource (see <see cref="Load{T}"/>).</summary>
    public static string? LoadText(string path) => Catalog.Load<string>(path);

    /// <summary>Whether a file exists at the path, named as given or with any extension.</summary>
    public static bool Exists(string path) => Catalog.Exists(path);

    /// <summary>
    /// Registers how <typeparamref name="T"/> resources are made from files with the given
    /// extensions (".png", ".ogg"). The loader receives the full path of an existing file.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> load, params string[] extensions) where T : class =>
        Catalog.RegisterLoader(load, cacheResults: false, extensions);

    /// <summary>As <see cref="RegisterLoader{T}(Func{string, T}, string[])"/>, keeping one instance per file when <paramref name="cacheResults"/> is set.</summary>
    public static void RegisterLoader<T>(Func<string, T?> load, bool cacheResults, params string[] extensions) where T : class =>
        Catalog.RegisterLoader(load, cacheResults, extensions);

    /// <summary>The full path of the file a resource path names (any extension), or null.</summary>
    public static string? FindFile(string path) => Catalog.Find(path, null);
}
