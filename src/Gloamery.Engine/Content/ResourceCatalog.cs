using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloamery.Engine.Content;

/// <summary>
/// Per-runtime resource loading behind <see cref="Resources"/>: the content root, the built-in
/// kinds (text, JSON, bytes) and the loaders that later layers register (textures, sounds, ...).
/// </summary>
public sealed class ResourceCatalog : EngineModule
{
    /// <summary>Extensions tried, in this order, for a text resource named without one.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt", ".plist", ".xml", ".csv", ".html"];

    private static readonly IReadOnlyList<string> JsonExtensions = [".json"];

    private static readonly JsonDocumentOptions ContentJsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<Type, LoaderEntry> loaders = [];
    private readonly Dictionary<Type, FamilyEntry> familyLoaders = [];
    private readonly Dictionary<(Type, string), object> cache = [];
    private string? root;

    /// <summary>The content folder (absolute).</summary>
    public string Root => root ?? throw new InvalidOperationException(
        "ResourceCatalog is not attached: get it with runtime.GetModule<ResourceCatalog>().");

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        root = runtime.GetModule<AppEnvironmentModule>().Paths.ContentRoot;
        var contentRoot = root;
        // What stands in for an unreadable file (an image of no size, a silent clip) is not kept: the
        // file may be in the middle of being written, and the next load reads it again.
        RegisterWholeOnly(file => Rendering.ImageFileHeader.LoadContentImage(contentRoot, file), image => image.Width > 0, ".png", ".jpg", ".jpeg", ".bmp");
        RegisterWholeOnly(file => new Rendering.Sprite(Rendering.ImageFileHeader.LoadContentImage(contentRoot, file)), sprite => sprite.Texture.Width > 0, ".png", ".jpg", ".jpeg", ".bmp");
        RegisterWholeOnly(Audio.SoundClip.LoadOrSilence, clip => clip.FilePath is not null, ".wav", ".ogg");
        if (!Directory.Exists(root))
        {
            EngineLog.Warning($"The content folder {root} does not exist; every resource will be missing. " +
                $"Set EngineOptions.ContentRoot or {ContentRootLocator.ContentVariable}.");
        }
    }

    /// <inheritdoc />
    protected internal override void Detach()
    {
        foreach (var item in cache.Values)
        {
            (item as IDisposable)?.Dispose();
        }

        cache.Clear();
    }

    /// <summary>
    /// Registers how resources of type <typeparamref name="T"/> are made from a file. The loader
    /// gets the full path of an existing file inside the content folder and answers null when it
    /// cannot make the resource (it should log why).
    /// </summary>
    /// <param name="load">Makes the resource from a full file path.</param>
    /// <param name="cacheResults">Keep each loaded resource and hand out the same instance again (for immutable assets).</param>
    /// <param name="extensions">The file extensions it accepts (".png"), tried in order for a path named without one.</param>
    public void RegisterLoader<T>(Func<string, T?> load, bool cacheResults, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(extensions);
        if (IsBuiltIn(typeof(T)))
        {
            throw new InvalidOperationException(
                $"{typeof(T).Name} resources are built in; register loaders only for other types.");
        }

        if (extensions.Length == 0 || extensions.Any(e => string.IsNullOrEmpty(e) || e[0] != '.'))
        {
            throw new ArgumentException(
                $"Give the file extensions the {typeof(T).Name} loader accepts, each with its dot (\".png\").", nameof(extensions));
        }

        loaders[typeof(T)] = new LoaderEntry(path => load(path), extensions, cacheResults);
    }

    /// <summary>A cached loader whose stand-ins for a file it could not read (<paramref name="whole"/> false) are made again at each load.</summary>
    private void RegisterWholeOnly<T>(Func<string, T> load, Func<T, bool> whole, params string[] extensions) where T : class
    {
        RegisterLoader(load, cacheResults: true, extensions);
        loaders[typeof(T)] = loaders[typeof(T)] with { Keep = made => whole((T)made) };
    }

    /// <summary>
    /// Registers how resources of <paramref name="baseType"/> and every type derived from it are
    /// made (content records of any kind, for instance). A loader registered for the exact type wins;
    /// otherwise the nearest registered base type answers. The loader gets the full file path and the
    /// type asked for.
    /// </summary>
    public void RegisterFamilyLoader(Type baseType, Func<string, Type, object?> load, bool cacheResults, params string[] extensions)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(extensions);
        if (IsBuiltIn(baseType) || baseType.IsValueType || baseType == typeof(object))
        {
            throw new InvalidOperationException($"Family loaders are for class types of the game's own; {baseType.Name} is not one.");
        }

        if (extensions.Length == 0 || extensions.Any(e => string.IsNullOrEmpty(e) || e[0] != '.'))
        {
            throw new ArgumentException(
                $"Give the file extensions the {baseType.Name} loader accepts, each with its dot (\".json\").", nameof(extensions));
        }

        familyLoaders[baseType] = new FamilyEntry(load, extensions, cacheResults);
    }

    /// <summary>Loads a resource; null when it is missing, refused or unreadable (refusals and read errors are logged).</summary>
    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>
    /// Loads a resource of <paramref name="type"/> (a class), for a caller that knows the type only
    /// at run time (a document's reference); as <see cref="Load{T}(string)"/> otherwise.
    /// </summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(string))
        {
            return Find(path, TextExtensions) is { } textFile ? ReadText(textFile) : null;
        }

        if (type == typeof(byte[]))
        {
            return Find(path, null) is { } bytesFile ? ReadBytes(bytesFile) : null;
        }

        if (type == typeof(JsonNode))
        {
            return Find(path, JsonExtensions) is { } jsonFile ? ReadJson(jsonFile) : null;
        }

        if (!loaders.TryGetValue(type, out var entry) && !TryFamily(type, out entry))
        {
            throw new InvalidOperationException(
                $"No resource loader for {type.Name}: register one with Resources.RegisterLoader<{type.Name}>(...) at start-up, " +
                "or load it as string, byte[] or JsonNode.");
        }

        if (Find(path, entry.Extensions) is not { } file)
        {
            return null;
        }

        if (entry.Cache && cache.TryGetValue((type, file), out var kept))
        {
            return kept;
        }

        object? made;
        try
        {
            made = entry.Load(file);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"Loading {type.Name} from {file}");
            return null;
        }

        if (made is not null && !type.IsInstanceOfType(made))
        {
            made = null;
        }

        if (made is not null && entry.Cache && (entry.Keep is null || entry.Keep(made)))
        {
            cache[(type, file)] = made;
        }

        return made;
    }

    /// <summary>Whether <paramref name="resource"/> stands in for a file that could not be read (an image of no size, a silent clip): a later load reads the file again.</summary>
    internal bool IsStandIn(object resource) =>
        loaders.TryGetValue(resource.GetType(), out var entry) && entry.Keep is { } keep && !keep(resource);

    /// <summary>Whether a file exists at the path, as named or with any extension.</summary>
    public bool Exists(string path) => Find(path, null, logRefusal: false) is not null;

    /// <summary>
    /// The full path of the file a resource path names, or null. Without an extension in the
    /// name, the given extensions are tried in order; with none given, any extension is accepted.
    /// </summary>
    public string? Find(string path, IReadOnlyList<string>? extensions, bool logRefusal = true)
    {
        if (!ContentPath.TryNormalize(path, out var normalized, out var error))
        {
            if (logRefusal)
            {
                EngineLog.Error($"Resource path \"{path}\" refused: {error}.");
            }

            return null;
        }

        var rootDir = Root;
        var exact = Path.Combine(rootDir, normalized);
        if (File.Exists(exact))
        {
            return Checked(rootDir, exact, path, logRefusal);
        }

        if (extensions is not null)
        {
            foreach (var extension in extensions)
            {
                var candidate = exact + extension;
                if (File.Exists(candidate))
                {
                    return Checked(rootDir, candidate, path, logRefusal);
                }
            }

            return null;
        }

        var dir = Path.GetDirectoryName(exact);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        var name = Path.GetFileName(exact);
        if (name.AsSpan().IndexOfAny('*', '?') >= 0)
        {
            // Not a file-name pattern: "Levels/*" names no resource.
            return null;
        }

        string? first = null;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, name + ".*"))
            {
                // Only "name.ext", not "name.part.ext" or "name.ext.meta".
                var rest = Path.GetFileName(file).AsSpan(name.Length + 1);
                if (rest.Length > 0 && !rest.Contains('.') &&
                    (first is null || string.CompareOrdinal(file, first) < 0))
                {
                    first = file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not list {dir}: {e.Message}");
            return null;
        }

        return first is null ? null : Checked(rootDir, first, path, logRefusal);
    }

    private static string? Checked(string rootDir, string file, string path, bool logRefusal)
    {
        if (ContentPath.IsInside(rootDir, file))
        {
            return file;
        }

        if (logRefusal)
        {
            EngineLog.Error($"Resource path \"{path}\" refused: it leads outside the content folder through a link.");
        }

        return null;
    }

    private bool TryFamily(Type type, out LoaderEntry entry)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (familyLoaders.TryGetValue(t, out var family))
            {
                entry = new LoaderEntry(path => family.Load(path, type), family.Extensions, family.Cache);
                return true;
            }
        }

        entry = null!;
        return false;
    }

    private static bool IsBuiltIn(Type type) => type == typeof(string) || type == typeof(byte[]) || type == typeof(JsonNode);

    private static string? ReadText(string file)
    {
        var bytes = ReadBytes(file);
        if (bytes is null)
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, true).GetString(StripBom(bytes));
        }
        catch (DecoderFallbackException)
        {
            EngineLog.Error($"{file} is not UTF-8 text.");
            return null;
        }
    }

    private static JsonNode? ReadJson(string file)
    {
        var bytes = ReadBytes(file);
        if (bytes is null)
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(StripBom(bytes), documentOptions: ContentJsonOptions);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"{file} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {LogText.MessageOf(e)}");
            return null;
        }
    }

    private static byte[]? ReadBytes(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not read {file}: {e.Message}");
            return null;
        }
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private sealed record FamilyEntry(Func<string, Type, object?> Load, IReadOnlyList<string> Extensions, bool Cache);

    private sealed record LoaderEntry(Func<string, object?> Load, IReadOnlyList<string> Extensions, bool Cache)
    {
        /// <summary>Whether a made resource may be kept (null: every one); one refused is made again at the next load.</summary>
        public Func<object, bool>? Keep { get; init; }
    }
}
