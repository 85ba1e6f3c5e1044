using System.Reflection;
using System.Text;
using Gloamery.Engine.Content;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Per-runtime reading, checking, caching and linking of documents under the content folder.
/// Attaching it (<c>runtime.GetModule&lt;DocumentLibrary&gt;()</c>, done by <see cref="DocumentScenes.Use"/>)
/// lets <c>Resources.Load&lt;Template&gt;</c> and <c>Resources.Load&lt;SomeRecord&gt;</c> find documents.
/// Reading (<see cref="ReadTemplate"/>) is thread-safe; linking assets, loading records and
/// instantiating run on the main thread.
/// </summary>
public sealed class DocumentLibrary : EngineModule
{
    private const string Extension = ".json";

    // Enough workers to overlap the type loads of a level's references, few enough to leave the
    // main thread's frames their cores.
    private static readonly int ReadAheadWorkers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly object _gate = new();
    private readonly Dictionary<string, DocumentPlan> _plans = new(StringComparer.Ordinal);
    private readonly Dictionary<DocumentPlan, Template> _templates = new();
    private readonly Dictionary<string, ContentRecord> _records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentRecord> _recordsInProgress = new(StringComparer.Ordinal);
    private readonly List<string> _recordsMadeThisLoad = new();
    private readonly List<DocumentPlan> _plansLinkedThisLoad = new();

    // This runtime's assets for each plan (plans are shared by the process; main thread only). A plain
    // dictionary, not a weak table: the process keeps its plans for good, and a weak table keyed on them
    // would keep the linked assets (and through them this runtime) alive after the runtime is gone.
    private readonly Dictionary<DocumentPlan, PlanLinks> _links = new(ReferenceEqualityComparer.Instance);
    private int _loadDepth;
    private DocumentTypeSet _types = DocumentTypes.Default;
    private ResourceCatalog? _catalog;
    private string _root = "";

    /// <summary>The types documents may name. Setting it drops every cached document.</summary>
    public DocumentTypeSet Types
    {
        get => _types;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _types = value;
            Clear();
        }
    }

    private ResourceCatalog Catalog => _catalog ?? throw new InvalidOperationException(
        "DocumentLibrary is not attached: get it with runtime.GetModule<DocumentLibrary>() (DocumentScenes.Use does).");

    /// <summary>Whether a document exists at the resource path (".json" implied). Any thread.</summary>
    public bool Exists(string resourcePath) =>
        TryLocate(resourcePath, out var file, out _, out _) && File.Exists(file) && ContentPath.IsInside(_root, file);

    /// <summary>Whether this library has read the document at the resource path (".json" implied) and keeps it. Any thread.</summary>
    public bool IsRead(string resourcePath)
    {
        if (!TryLocate(resourcePath, out _, out var normalized, out _))
        {
            return false;
        }

        lock (_gate)
        {
            return _plans.ContainsKey(normalized);
        }
    }

    /// <summary>
    /// Reads and checks the scene or template at <paramref name="resourcePath"/> and every document it
    /// refers to, without creating anything or loading other assets. Cached by path. Any thread.
    /// </summary>
    /// <exception cref="DocumentException">The document is missing or bad.</exception>
    public Template ReadTemplate(string resourcePath)
    {
        var plan = RequirePlan(resourcePath);
        if (plan.IsRecord)
        {
            throw new DocumentException(plan.DocumentPath, "$", $"this is a content record ({plan.RecordType!.Name}), not a scene or template");
        }

        ReadAhead(plan);
        ReadDependencies(plan, new HashSet<string>(StringComparer.Ordinal) { plan.ResourcePath });
        return TemplateFor(plan);
    }

    /// <summary>
    /// Reads and checks any document (scene, template or content record) and the documents it refers
    /// to, creating nothing and loading no other asset: the content check of the tests. Any thread.
    /// </summary>
    /// <exception cref="DocumentException">The document or one it refers to is missing or bad.</exception>
    public void Check(string resourcePath)
    {
        var plan = RequirePlan(resourcePath);
        ReadDependencies(plan, new HashSet<string>(StringComparer.Ordinal) { plan.ResourcePath });
    }

    /// <summary>Reads, checks and links a template (its assets loaded). Main thread.</summary>
    /// <exception cref="DocumentException">The document or one of its assets is missing or bad.</exception>
    public Template LoadTemplate(string resourcePath)
    {
        var template = ReadTemplate(resourcePath);
        Link(template);
        return template;
    }

    /// <summary>Reads a template from text (tests, tools); not cached. Its asset references are found under the content folder.</summary>
    public Template ParseTemplate(string json, string documentPath = "(text)")
    {
        ArgumentNullException.ThrowIfNull(json);
        return ParseTemplate(Encoding.UTF8.GetBytes(json), documentPath);
    }

    /// <summary>Reads a template from the bytes of a file (tests, tools); not cached.</summary>
    public Template ParseTemplate(ReadOnlyMemory<byte> utf8, string documentPath)
    {
        ArgumentNullException.ThrowIfNull(documentPath);
        var plan = DocumentReader.Read(utf8, documentPath, "", _types, Include);
        if (plan.IsRecord)
        {
            throw new DocumentException(documentPath, "$", $"this is a content record ({plan.RecordType!.Name}), not a scene or template");
        }

        ReadDependencies(plan, new HashSet<string>(StringComparer.Ordinal));
        return new Template(plan, this);
    }

    /// <summary>The content record at <paramref name="resourcePath"/>, created once per runtime. Main thread.</summary>
    /// <exception cref="DocumentException">The document is missing, bad, or holds another kind of record.</exception>
    public T LoadRecord<T>(string resourcePath)
        where T : ContentRecord => (T)LoadRecord(resourcePath, typeof(T));

    /// <inheritdoc cref="LoadRecord{T}(string)"/>
    public ContentRecord LoadRecord(string resourcePath, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Guarded(() => LoadRecordCore(resourcePath, type, null, "$"));
    }

    /// <summary>Drops every cached document (content changed on disk, type set replaced).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _plans.Clear();
            _templates.Clear();
        }

        _records.Clear();
        _links.Clear();
    }

    /// <summary>Whether every asset of <paramref name="plan"/> is linked in this runtime. Main thread.</summary>
    internal bool IsLinked(DocumentPlan plan) => _links.TryGetValue(plan, out var links) && links.Complete;

    /// <summary>This runtime's linked assets of <paramref name="plan"/>, by asset index. Main thread.</summary>
    internal object?[] LinksOf(DocumentPlan plan) => LinksFor(plan).Values;

    /// <summary>Loads the assets a template refers to, and those of the documents it refers to. Main thread.</summary>
    internal void Link(Template template) => Guarded(() =>
    {
        LinkPlan(template.Plan, new HashSet<DocumentPlan>());
        return true;
    });

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _catalog = runtime.GetModule<ResourceCatalog>();
        _root = _catalog.Root;
        _catalog.RegisterLoader<Template>(file => LoadTemplate(ToResourcePath(file)), cacheResults: false, Extension);
        _catalog.RegisterFamilyLoader(typeof(ContentRecord), (file, type) => LoadRecord(ToResourcePath(file), type), cacheResults: false, Extension);
    }

    private ContentRecord LoadRecordCore(string resourcePath, Type type, DocumentPlan? from, string jsonPath)
    {
        var plan = RequirePlan(resourcePath, from, jsonPath);
        if (!plan.IsRecord)
        {
            throw Mismatch(from, jsonPath, plan, "is a scene or template, not a content record");
        }

        if (!type.IsAssignableFrom(plan.RecordType))
        {
            throw Mismatch(from, jsonPath, plan, $"holds a {plan.RecordType!.Name}, not a {type.Name}");
        }

        if (_records.TryGetValue(plan.ResourcePath, out var kept))
        {
            return kept;
        }

        if (_recordsInProgress.TryGetValue(plan.ResourcePath, out var partial))
        {
            // Records referring to each other in a ring share their instances.
            return partial;
        }

        ReadDependencies(plan, new HashSet<string>(StringComparer.Ordinal) { plan.ResourcePath });
        var record = (ContentRecord)plan.RecordFactory!();
        record.ResourcePath = plan.ResourcePath;
        record.AssetName = plan.ResourcePath[(plan.ResourcePath.LastIndexOf('/') + 1)..];
        _recordsInProgress[plan.ResourcePath] = record;
        var where = "$";
        try
        {
            LinkPlan(plan, new HashSet<DocumentPlan>());
            var context = new BuildContext(0, 0, LinksOf(plan));
            foreach (var field in plan.RecordFields)
            {
                where = field.JsonPath;
                field.Set(record, field.Value.Create(context));
            }
        }
        catch (DocumentException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new DocumentException(plan.DocumentPath, where, $"setting the field failed: {ex.Message}", ex);
        }
        finally
        {
            _recordsInProgress.Remove(plan.ResourcePath);
        }

        _records[plan.ResourcePath] = record;
        _recordsMadeThisLoad.Add(plan.ResourcePath);
        return record;
    }

    private void LinkPlan(DocumentPlan plan, HashSet<DocumentPlan> visiting)
    {
        var links = LinksFor(plan);
        if (links.Complete || !visiting.Add(plan))
        {
            return;
        }

        var standIns = false;
        foreach (var asset in plan.Assets)
        {
            // Records are looked up again each time: the record cache, not the plan, decides which
            // instance is current. What stood in for a file that could not be read (it may have been
            // in the middle of being written) is loaded again, and keeps the plan to be linked again.
            var linked = links.Values[asset.Index];
            if (linked is null || asset.IsRecord || Catalog.IsStandIn(linked))
            {
                linked = links.Values[asset.Index] = Resolve(plan, asset, visiting);
            }

            standIns |= !asset.IsRecord && Catalog.IsStandIn(linked);
        }

        links.Complete = !standIns;
        _plansLinkedThisLoad.Add(plan);
    }

    /// <summary>
    /// Runs a load; when the outermost one fails, forgets the records it made and the links it set,
    /// since they may point at the record that failed half-way.
    /// </summary>
    private T Guarded<T>(Func<T> load)
    {
        var outermost = _loadDepth++ == 0;
        try
        {
            return load();
        }
        catch when (outermost)
        {
            foreach (var path in _recordsMadeThisLoad)
            {
                _records.Remove(path);
            }

            foreach (var plan in _plansLinkedThisLoad)
            {
                if (_links.TryGetValue(plan, out var links))
                {
                    links.Complete = false;
                }
            }

            throw;
        }
        finally
        {
            _loadDepth--;
            if (outermost)
            {
                _recordsMadeThisLoad.Clear();
                _plansLinkedThisLoad.Clear();
            }
        }
    }

    private object Resolve(DocumentPlan plan, AssetValue asset, HashSet<DocumentPlan> visiting)
    {
        if (asset.Type == typeof(Template))
        {
            var dependency = RequirePlan(asset.ResourcePath, plan, asset.JsonPath);
            if (dependency.IsRecord)
            {
                throw Mismatch(plan, asset.JsonPath, dependency, "is a content record, not a template");
            }

            LinkPlan(dependency, visiting);
            return TemplateFor(dependency);
        }

        if (typeof(ContentRecord).IsAssignableFrom(asset.Type))
        {
            return LoadRecordCore(asset.ResourcePath, asset.Type, plan, asset.JsonPath);
        }

        object? loaded;
        try
        {
            // Not through reflection's call: that compiles a calling stub on a start's first frame.
            loaded = Catalog.Load(asset.Type, asset.ResourcePath);
        }
#pragma warning disable CA1031 // whatever the catalog throws is this reference's problem, reported with its place
        catch (Exception ex) when (ex is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            throw new DocumentException(plan.DocumentPath, asset.JsonPath, ex.Message, ex);
        }

        return loaded ?? throw new DocumentException(plan.DocumentPath, asset.JsonPath,
            $"no {asset.Type.Name} at resource path '{asset.ResourcePath}' (looked under {_root})");
    }

    /// <summary>
    /// Reads the documents <paramref name="plan"/> refers to and this library has not read yet side
    /// by side on the thread pool: a level refers to a score of small documents (animations, sounds,
    /// records), and each one's first read mostly waits on the runtime's loading of the types it
    /// names. Nothing is reported here: <see cref="ReadDependencies"/> then checks them in order
    /// (cached by now), so the first problem is the one a plain read in order reports.
    /// </summary>
    private void ReadAhead(DocumentPlan plan)
    {
        List<string>? unread = null;
        lock (_gate)
        {
            foreach (var asset in plan.Assets)
            {
                if (asset.IsDocument && !_plans.ContainsKey(asset.ResourcePath) && !(unread ??= []).Contains(asset.ResourcePath))
                {
                    unread.Add(asset.ResourcePath);
                }
            }
        }

        if (unread is not { Count: > 1 })
        {
            return;
        }

        Parallel.ForEach(unread, new ParallelOptions { MaxDegreeOfParallelism = ReadAheadWorkers }, path =>
        {
            try
            {
                RequirePlan(path);
            }
#pragma warning disable CA1031 // whatever goes wrong is met again, and reported, by the check in order
            catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
            {
            }
        });
    }

    /// <summary>Reads every document <paramref name="plan"/> refers to, so a bad one fails here (any thread).</summary>
    private void ReadDependencies(DocumentPlan plan, HashSet<string> visited)
    {
        foreach (var asset in plan.Assets)
        {
            if (!asset.IsDocument || !visited.Add(asset.ResourcePath))
            {
                continue;
            }

            var dependency = RequirePlan(asset.ResourcePath, plan, asset.JsonPath);
            if (asset.Type == typeof(Template) && dependency.IsRecord)
            {
                throw Mismatch(plan, asset.JsonPath, dependency, "is a content record, not a template");
            }

            if (asset.Type != typeof(Template))
            {
                if (!dependency.IsRecord)
                {
                    throw Mismatch(plan, asset.JsonPath, dependency, "is a scene or template, not a content record");
                }

                if (!asset.Type.IsAssignableFrom(dependency.RecordType))
                {
                    throw Mismatch(plan, asset.JsonPath, dependency, $"holds a {dependency.RecordType!.Name}, not a {asset.Type.Name}");
                }
            }

            ReadDependencies(dependency, visited);
        }
    }

    private static DocumentException Mismatch(DocumentPlan? from, string jsonPath, DocumentPlan target, string problem) =>
        from is null
            ? new DocumentException(target.DocumentPath, "$", $"this document {problem}")
            : new DocumentException(from.DocumentPath, jsonPath, $"{target.DocumentPath} {problem}");

    private Template TemplateFor(DocumentPlan plan)
    {
        lock (_gate)
        {
            if (!_templates.TryGetValue(plan, out var template))
            {
                template = new Template(plan, this);
                _templates[plan] = template;
            }

            return template;
        }
    }

    private DocumentPlan RequirePlan(string resourcePath, DocumentPlan? from = null, string jsonPath = "$")
    {
        var types = _types;
        var version = types.Version;
        var read = new List<FileStamp>(1);
        var source = ReadSource(resourcePath, from, jsonPath, out var cached, read);
        if (cached is not null && read.Count == 0)
        {
            return cached;
        }

        // Parsed outside the lock so a long background read never stalls the main thread.
        var plan = cached ?? DocumentReader.Read(source.Utf8, source.DocumentPath, source.ResourcePath, types, path => ReadSource(path, null, "$", out _, read, useCache: false));
        if (cached is null)
        {
            ParsedDocuments.Keep(types, version, plan, read);
        }

        lock (_gate)
        {
            return _plans.TryAdd(plan.ResourcePath, plan) ? plan : _plans[plan.ResourcePath];
        }
    }

    /// <summary>The bytes of a document another one includes (never cached on its own: it becomes part of the includer).</summary>
    private IncludedDocument Include(string resourcePath) => ReadSource(resourcePath, null, "$", out _, null, useCache: false);

    /// <summary>
    /// A document's bytes, or (when <paramref name="useCache"/>) its plan when this library or (checks
    /// passed again, <paramref name="read"/> then holding the file's stamp) the process read it before.
    /// Each file read is stamped into <paramref name="read"/> first.
    /// </summary>
    private IncludedDocument ReadSource(string resourcePath, DocumentPlan? from, string jsonPath, out DocumentPlan? cached, List<FileStamp>? read, bool useCache = true)
    {
        cached = null;
        if (!TryLocate(resourcePath, out var file, out var normalized, out var problem))
        {
            throw from is null
                ? new DocumentException($"content/{resourcePath}", "$", $"the resource path is refused: {problem}")
                : new DocumentException(from.DocumentPath, jsonPath, $"the resource path \"{resourcePath}\" is refused: {problem}");
        }

        if (useCache)
        {
            lock (_gate)
            {
                if (_plans.TryGetValue(normalized, out cached))
                {
                    return default;
                }
            }
        }

        var display = DisplayPath(normalized);
        if (!File.Exists(file))
        {
            throw from is null
                ? new DocumentException(display, "$", "there is no such document")
                : new DocumentException(from.DocumentPath, jsonPath, $"there is no document '{normalized}' ({display})");
        }

        if (!ContentPath.IsInside(_root, file))
        {
            throw new DocumentException(display, "$", "refused: the file lies outside the content folder through a link");
        }

        if (useCache && ParsedDocuments.Find(_types, file) is { } parsed)
        {
            cached = parsed;
            read?.Add(FileStamp.Of(file));
            return default;
        }

        read?.Add(FileStamp.Of(file));
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(display, "$", $"could not be read: {ex.Message}", ex);
        }

        var body = bytes.AsMemory();
        if (body.Span.StartsWith("\uFEFF"u8))
        {
            body = body[3..];
        }

        return new IncludedDocument(body, display, normalized);
    }

    private bool TryLocate(string resourcePath, out string file, out string normalized, out string problem)
    {
        file = "";
        if (!ContentPath.TryNormalize(resourcePath, out normalized, out problem))
        {
            return false;
        }

        if (normalized.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
        {
            normalized = normalized[..^Extension.Length];
        }

        if (_catalog is null)
        {
            problem = "the document library is not attached to a runtime";
            return false;
        }

        file = Path.Combine(_root, normalized + Extension);
        return true;
    }

    private string ToResourcePath(string file)
    {
        var relative = Path.GetRelativePath(_root, file).Replace('\\', '/');
        return relative.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? relative[..^Extension.Length] : relative;
    }

    private static string DisplayPath(string normalized) => $"content/{normalized}{Extension}";

    private PlanLinks LinksFor(DocumentPlan plan)
    {
        if (!_links.TryGetValue(plan, out var links))
        {
            links = new PlanLinks(plan.Assets.Count);
            _links.Add(plan, links);
        }

        return links;
    }

    private sealed class PlanLinks(int count)
    {
        public object?[] Values { get; } = new object?[count];

        public bool Complete { get; set; }
    }
}
