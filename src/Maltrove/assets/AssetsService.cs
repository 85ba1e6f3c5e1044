/*
 * Serves configured resources and temporary files by url from the nearest usable copy, and
 * downloads only when there is none. The public overloads funnel into a few private methods, where
 * a null variant identifier means that the default variants choose. Loads report through a request
 * object and downloads through callbacks, and both can end before the call returns when a copy is
 * already on disk. A variant's DownloadRequest is the shared mark of its running transfer: it
 * refuses a second one, gives Cancel its target and must be released at every end. Initialize has
 * to run before anything that looks up a resource.
 */
using Gloamery.Engine.Net;
using Maltrove.Assets.Config;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// The assets service: configured resources and temporary files fetched into the disk cache under the
/// persistent data directory ("AssetBundles" and "Temp", each file with a JSON sidecar), loaded as
/// textures or asset bundles. At start it prunes what the configuration no longer names and temporary
/// files unused for longer than the retention; a bad cache file never fails the start. Main thread.
/// </summary>
[RequiredServices]
public class AssetsService : CoreService, IAssetsService
{
    /// <summary>
    /// Null before Initialize and after Deinitialize. Code that needs the configuration reads
    /// Config instead, which turns that null into a clear error.
    /// </summary>
    private AssetsConfigNode? configNode;
    /// <summary>
    /// Consulted when a caller names no variant. Initialize puts a new list here, so defaults have
    /// to be added after the start.
    /// </summary>
    private List<string> defaultVariants = [];

    /// <summary>
    /// Lookups of configured resources let this exception reach the caller. The temporary methods
    /// read the timeout inside their try blocks, so there it becomes a failed request.
    /// </summary>
    private AssetsConfigNode Config => configNode ?? throw new InvalidOperationException(
        "The assets service is not started: get it through Core.GetService<IAssetsService>() once the framework has initialised.");

    /// <summary>
    /// Keeps the order of the calls and does not filter duplicates. A new default can change which
    /// variant the overloads without a variant identifier work on from then on.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list, not a copy: later additions show up in it, and Deinitialize empties
    /// it.
    /// </summary>
    public IReadOnlyList<string> GetDefaultVariants() => defaultVariants;

    public bool IsDownloadingResource(string resourceIdentifier) => IsDownloading(resourceIdentifier, null);

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => IsDownloading(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// Null when no transfer holds the variant. The request may come from a load or from a plain
    /// download, as both register themselves on the variant.
    /// </summary>
    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => CurrentDownload(resourceIdentifier, null);

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => CurrentDownload(resourceIdentifier, variantIdentifier);

    public void CancelDownload(string resourceIdentifier) => Cancel(resourceIdentifier, null);

    public void CancelDownload(string resourceIdentifier, string variantIdentifier) => Cancel(resourceIdentifier, variantIdentifier);

    public bool IsResourceUpToDate(string resourceIdentifier) => IsUpToDate(resourceIdentifier, null);

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => IsUpToDate(resourceIdentifier, variantIdentifier);

    public void DeleteCachedResource(string resourceIdentifier) => DeleteCached(resourceIdentifier, null);

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => DeleteCached(resourceIdentifier, variantIdentifier);

    public void DownloadResource(string resourceIdentifier) => Download(resourceIdentifier, null, null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => Download(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(resourceIdentifier, null, progressChangedTo, succeeded, failed);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>
    /// Ends in one of four ways: an empty url, an unusable cache folder, a copy that is new enough,
    /// or a transfer. The first three report progress 1 and their outcome before this method
    /// returns.
    /// </summary>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            // There is no request to hand over at this point, so the failed callback has to accept
            // null.
            failed?.Invoke(null);
            return;
        }

        AssetFileDownloadRequest request;
        bool isCached;
        try
        {
            // The base path comes from the url alone, not from the version, so a newer version of
            // the same url goes to the same place. A hit is served from the resolved data path,
            // while a transfer targets the base path.
            var basePath = AssetCache.TemporaryBasePath(url);
            var cached = AssetCache.Resolve(basePath);
            isCached = IsTemporaryUpToDate(cached, url, resourceVersion);
            if (isCached)
            {
                // Only real uses touch the file, here and in LoadTemporary; the queries for state
                // and path do not.
                AssetCache.Touch(cached.DataPath);
                request = new AssetFileDownloadRequest(url, cached.DataPath, resourceVersion, Config.timeout);
                // Ends the request without a transfer, so the caller gets the same kind of object
                // as after a real download.
                request.FinishWithoutDownload(true);
            }
            else
            {
                request = new AssetFileDownloadRequest(url, basePath, resourceVersion, Config.timeout);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A cache folder that cannot be used (a link out of the data folder, say) fails the
            // request rather than throwing at the caller, whose callbacks would then never run.
            Log.ErrorFormat("Cannot download resource \"{0}\": {1}", WebAddress.ForLog(url), e.Message);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }

        // The callbacks run outside the try on purpose: an exception from the caller's own
        // succeeded handler would otherwise be taken for a cache failure and call failed as well.
        if (isCached)
        {
            progressChangedTo?.Invoke(1f);
            succeeded?.Invoke(request);
            return;
        }

        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", WebAddress.ForLog(url));
        // From here the request owns the callbacks. No variant stands behind a url, so this method
        // does not refuse a second call with AlreadyDownloading.
        request.StartDownload(progressChangedTo, succeeded, failed);
    }

    /// <summary>
    /// An empty url is simply not up to date. An exception from the cache lookup reaches the caller
    /// here, unlike in DownloadTemporaryResource.
    /// </summary>
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) =>
        !string.IsNullOrEmpty(url) && IsTemporaryUpToDate(AssetCache.Resolve(AssetCache.TemporaryBasePath(url)), url, resourceVersion);

    public void DeleteTemporaryResource(string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            AssetCache.Delete(AssetCache.Resolve(AssetCache.TemporaryBasePath(url)), true);
        }
    }

    public string GetCachedResourcePath(string resourceIdentifier) => CachedPath(resourceIdentifier, null);

    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => CachedPath(resourceIdentifier, variantIdentifier);

    public string? GetCachedTemporaryResourcePath(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        var cached = AssetCache.Resolve(AssetCache.TemporaryBasePath(url));
        // Tests only that metadata exists, not the version or the file itself;
        // IsTemporaryResourceUpToDate answers those.
        return cached.Metadata is null ? null : AssetCache.Absolute(cached.DataPath);
    }

    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTextureOf(resourceIdentifier, null, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTextureOf(resourceIdentifier, null, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTextureOf(resourceIdentifier, null, ended, progressUpdated);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTextureOf(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) =>
        LoadTextureOf(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTextureOf(resourceIdentifier, variantIdentifier, ended, progressUpdated);

    /// <summary>
    /// The lookup comes before the request is made, so an exception from it reaches the caller
    /// instead of ending a request.
    /// </summary>
    private ITextureRequest LoadTextureOf(string resourceIdentifier, string? variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        // The handlers must be attached before the load starts: a texture that is on disk is
        // decoded at once, so its request finishes before this method returns and a later
        // subscriber would miss it.
        var request = Subscribe(new TextureRequest(), ended, progressUpdated);
        LoadResourceOrFail(request, resource, variant);
        return request;
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) => LoadTemporaryTexture(url, resourceVersion, null, null);

    /// <summary>
    /// Nothing is looked up in the configuration, so an empty url or an unusable cache ends the
    /// returned request as failed rather than throwing.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = Subscribe(new TextureRequest(), ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    /// <summary>
    /// The bundle members below share their code with the general resource members; nothing here
    /// checks that the resource really is a bundle.
    /// </summary>
    public bool IsBundleUpToDate(string resourceIdentifier) => IsUpToDate(resourceIdentifier, null);

    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsUpToDate(resourceIdentifier, variantIdentifier);

    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundleOf(resourceIdentifier, null, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundleOf(resourceIdentifier, null, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        LoadBundleOf(resourceIdentifier, null, ended, progressUpdated);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundleOf(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) =>
        LoadBundleOf(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        LoadBundleOf(resourceIdentifier, variantIdentifier, ended, progressUpdated);

    private IBundleRequest LoadBundleOf(string resourceIdentifier, string? variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        var request = Subscribe(new BundleRequest(), ended, progressUpdated);
        // Memory comes first because a bundle that is already loaded cannot be loaded from its
        // file again. The match is by resourceName only, so a loaded bundle is handed out whatever
        // version the variant requires.
        if (!AssetsResourcesLoader.TryLoadBundleFromMemory(request, variant))
        {
            LoadResourceOrFail(request, resource, variant);
        }

        return request;
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    /// <summary>
    /// Goes straight to the cache or the server: with only a url there is no resourceName to look
    /// for among the loaded bundles.
    /// </summary>
    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = Subscribe(new BundleRequest(), ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCached(resourceIdentifier, null);

    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCached(resourceIdentifier, variantIdentifier);

    public void DownloadBundle(string resourceIdentifier) => Download(resourceIdentifier, null, null, null, null);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => Download(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(resourceIdentifier, null, progressChangedTo, succeeded, failed);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>Reads the node "CoreAssets" and cleans the cache.</summary>
    protected override void Initialize()
    {
        // A missing configuration or node gives an empty default, so the service still starts.
        // Normalize comes before the download limits and the pruner, which both read the node.
        configNode = Core.Config?.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey) ?? new AssetsConfigNode();
        configNode.Normalize();
        AssetDownloadLimits.Use(configNode);
        defaultVariants = [];
        AssetCachePruner.Prune(configNode);
    }

    /// <summary>Cancels the running variant downloads and ends the bundle loads that would otherwise never end.</summary>
    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        // Reads the field rather than Config, so stopping a service that was never started does
        // not throw. Only variants are walked; temporary downloads are not registered anywhere in
        // this class.
        foreach (var variant in (configNode?.resources ?? []).SelectMany(r => r.GetVariants()))
        {
            // A request that has moved on to Loading is left alone here; the abort below ends the
            // bundle loads.
            if (variant.DownloadRequest is { State: AssetRequestState.Downloading } request)
            {
                request.CancelDownload();
            }
        }

        // Ending these loads finishes their requests while the configuration is still set, so a
        // handler that calls back into the service does not meet the error for a service that is
        // not started.
        AssetsResourcesLoader.AbortBundleLoads();
        AssetDownloadLimits.Reset();
        configNode = null;
    }

    /// <summary>
    /// T is the concrete request that the loader fills in and TView the interface that the handlers
    /// see. The same object comes back so that creating and subscribing fit in one expression.
    /// </summary>
    private static T Subscribe<T, TView>(T request, Action<TView>? ended, Action<TView>? progressUpdated)
        where T : NotifyingAssetRequest<TView>
        where TView : class, IAssetRequest
    {
        request.Finished += ended;
        request.ProgressUpdated += progressUpdated;
        return request;
    }

    /// <summary>
    /// Starts with a space because it is placed right after the quoted resource name: a variant
    /// "hd" of "map" is logged as "map" variant "hd", and an unnamed variant adds nothing.
    /// </summary>
    private static string Label(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? string.Empty : " variant \"" + variant.identifier + "\"";

    /// <summary>
    /// A shipped copy counts when its version is at least the required one: shipped 4 with 3
    /// required is used, shipped 2 is not. The file is looked for last, after the two cheap tests.
    /// </summary>
    private static bool IsStreamingCopyUpToDate(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    private static bool IsTemporaryUpToDate(CachedFile cached, string url, uint requiredVersion)
    {
        // Needs metadata, the data file and a high enough version. With 3 required, a cached 2 is
        // refused, a cached 3 is accepted, and a cached 4 is accepted with the warning below.
        if (cached.Metadata is null || !AssetCache.Exists(cached.DataPath) || cached.Metadata.fileVersion < requiredVersion)
        {
            return false;
        }

        if (cached.Metadata.fileVersion > requiredVersion)
        {
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", WebAddress.ForLog(url));
        }

        return true;
    }

    private (AssetsResource Resource, AssetsResourceVariant Variant) Find(string resourceIdentifier, string? variantIdentifier)
    {
        var resource = Config.FindResource(resourceIdentifier);
        // Only null lets the default variants choose; an empty string is looked up as a variant
        // name.
        return (resource, variantIdentifier is null ? resource.GetVariant(defaultVariants) : resource.GetVariant(variantIdentifier));
    }

    /// <summary>
    /// The choice is all or nothing: a variant with its own address uses its whole server
    /// configuration, and nothing is merged with the common one.
    /// </summary>
    private AssetsServerConfig ServerFor(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.customServerConfig.url) ? Config.serverConfig : variant.customServerConfig;

    private bool IsDownloading(string resourceIdentifier, string? variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.IsDownloading;

    private AssetRequest? CurrentDownload(string resourceIdentifier, string? variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;

    private void Cancel(string resourceIdentifier, string? variantIdentifier)
    {
        var variant = Find(resourceIdentifier, variantIdentifier).Variant;
        // Having nothing to cancel is only a warning, so callers need not ask first.
        if (variant.DownloadRequest is not { } request)
        {
            if (variantIdentifier is null)
            {
                Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
            }
            else
            {
                Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
            }

            return;
        }

        // A request that is past its transfer is left to finish, without a message.
        if (request.State == AssetRequestState.Downloading)
        {
            request.CancelDownload();
        }
    }

    /// <summary>
    /// Looks at the shipped copy and the cache path but not at the variant's former place. It can
    /// therefore answer false for a resource that a load would move into place without any
    /// transfer.
    /// </summary>
    private bool IsUpToDate(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        return IsStreamingCopyUpToDate(variant)
            || AssetCache.IsCachedVersionUpToDate(AssetCache.Resolve(AssetCache.VariantCachePath(resource, variant)), variant.requiredVersion);
    }

    /// <summary>
    /// Removes the cached copy only. A shipped copy that is new enough stays, and IsUpToDate still
    /// answers true for it.
    /// </summary>
    private void DeleteCached(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        AssetCache.Delete(AssetCache.Resolve(AssetCache.VariantCachePath(resource, variant)), true);
    }

    /// <summary>
    /// Answers where the cached copy belongs even when nothing is stored there, so a path is no
    /// proof of a file.
    /// </summary>
    private string CachedPath(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        return AssetCache.Absolute(AssetCache.Resolve(AssetCache.VariantCachePath(resource, variant)).DataPath);
    }

    /// <summary>
    /// Moves an up-to-date copy from the variant's former place to its cache path; answers whether the
    /// cache path now holds one.
    /// </summary>
    private bool TryMoveFromFormerPlace(AssetsResource resource, AssetsResourceVariant variant, string cachePath)
    {
        var formerPath = AssetCache.FormerPath(variant);
        // Without a former place, or with one equal to the cache path, there is nothing to move,
        // and the caller checks the cache path itself.
        if (formerPath is null || formerPath == cachePath)
        {
            return false;
        }

        var former = AssetCache.Resolve(formerPath);
        // A former copy that is too old stays where it is; moving it would only put an unusable
        // file at the cache path.
        if (!AssetCache.IsCachedVersionUpToDate(former, variant.requiredVersion))
        {
            return false;
        }

        Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, Label(variant));
        return AssetCache.Move(former, cachePath);
    }

    /// <summary>Loads a configured variant; a cache that cannot be used (a folder linked out of the data folder) fails the request instead of throwing.</summary>
    private void LoadResourceOrFail(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        // The filter on the catch lets an exception through once the request is done, for example
        // one from a caller's handler, because the request must not be finished twice.
        try
        {
            LoadResource(request, resource, variant);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !request.IsDone)
        {
            // The variant may already name this request if the failure came while the download was
            // starting. Without the release it would go on pointing at a request that has ended.
            AssetsResourcesLoader.Release(variant, request);
            request.StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
            request.Error = $"The resource cannot be cached: {e.Message}";
            request.State = AssetRequestState.Idle;
            request.Finish(false);
        }
    }

    /// <summary>
    /// Tries the shipped copy, then the former place, then the cache, then the server. With version
    /// 3 required, 2 shipped and 3 cached, the shipped copy is passed over and the cached one is
    /// loaded without a transfer.
    /// </summary>
    private void LoadResource(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        var label = Label(variant);
        if (IsStreamingCopyUpToDate(variant))
        {
            if (variant.versionInStreamingAssets > variant.requiredVersion)
            {
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            }

            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }

        var cachePath = AssetCache.VariantCachePath(resource, variant);
        // A successful move already means a good copy at the cache path, so the second test is
        // skipped. The former place is tried first here, whereas Download looks at the cache path
        // first.
        if (!TryMoveFromFormerPlace(resource, variant, cachePath)
            && !AssetCache.IsCachedVersionUpToDate(AssetCache.Resolve(cachePath), variant.requiredVersion))
        {
            // Asked only when no copy on disk will do, so a usable copy can be loaded while a
            // transfer of the variant is running.
            if (variant.IsDownloading)
            {
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.State = AssetRequestState.Idle;
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.Finish(false);
                return;
            }

            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            // An empty server address makes this throw before the variant is marked, and
            // LoadResourceOrFail turns that into a failed request.
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, ServerFor(variant), resource, variant, Config.timeout);
            return;
        }

        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        // The path is resolved anew because the move above may just have put a file there.
        AssetsResourcesLoader.LoadResourceFromFile(request, AssetCache.Resolve(cachePath).DataPath, AssetCache.Directory);
    }

    /// <summary>
    /// The counterpart of LoadResource for a url: no shipped copy, no former place and no variant
    /// to mark or release.
    /// </summary>
    private void LoadTemporary(AssetRequest request, string url, uint version)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            request.StatusCode = AssetsRequestStatusCode.BadWebRequest;
            request.Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.BadWebRequest);
            request.Finish(false);
            return;
        }

        // A cached texture is loaded inside this try, so its handlers run here too. The filter on
        // the catch passes their exceptions on once the request is done.
        try
        {
            var basePath = AssetCache.TemporaryBasePath(url);
            var cached = AssetCache.Resolve(basePath);
            if (IsTemporaryUpToDate(cached, url, version))
            {
                Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", WebAddress.ForLog(url), cached.DataPath);
                AssetCache.Touch(cached.DataPath);
                AssetsResourcesLoader.LoadResourceFromFile(request, cached.DataPath, AssetCache.Directory);
                return;
            }

            Log.InfoFormat("Will download resource '{0}' from remote server.", WebAddress.ForLog(url));
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, basePath, url, version, Config.timeout);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !request.IsDone)
        {
            request.StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
            request.Error = $"The resource cannot be cached: {e.Message}";
            request.State = AssetRequestState.Idle;
            request.Finish(false);
        }
    }

    /// <summary>
    /// Brings the file to disk without turning it into an object. The failed callback gets null
    /// when no request could be built, and otherwise a request that carries the status and error.
    /// Lookup errors are thrown at the caller.
    /// </summary>
    private void Download(string resourceIdentifier, string? variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        var server = ServerFor(variant);
        string cachePath;
        try
        {
            cachePath = AssetCache.VariantCachePath(resource, variant);
        }
        catch (ArgumentException e)
        {
            // The cache folder leads out of the data folder: the download fails rather than throwing at the caller.
            Log.ErrorFormat("Cannot download resource \"{0}\"{1}: {2}", resource.identifier, Label(variant), e.Message);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }

        // A copy on disk needs no server, so an empty address is accepted here and the relative
        // path alone serves as the request's url.
        var url = string.IsNullOrEmpty(server.url) ? variant.serverRelativePath : AssetsResourcesLoader.JoinUrl(server.url, variant.serverRelativePath);
        var version = variant.requiredVersion;
        // The tests run from left to right and stop at the first hit, so a former copy is moved
        // only when neither the shipped nor the cached copy will do.
        if (IsStreamingCopyUpToDate(variant)
            || AssetCache.IsCachedVersionUpToDate(AssetCache.Resolve(cachePath), version)
            || TryMoveFromFormerPlace(resource, variant, cachePath))
        {
            var cached = new AssetFileDownloadRequest(url, AssetCache.Resolve(cachePath).DataPath, version, Config.timeout);
            progressChangedTo?.Invoke(1f);
            cached.FinishWithoutDownload(true);
            succeeded?.Invoke(cached);
            return;
        }

        if (variant.IsDownloading)
        {
            // A running download is not a success for this caller, and says why.
            var refused = new AssetFileDownloadRequest(url, cachePath, version, Config.timeout);
            // Unlike the null of the other early failures, this request lets the caller recognise
            // AlreadyDownloading and wait for the running transfer.
            refused.FinishWithoutDownload(false, AssetsRequestStatusCode.AlreadyDownloading, AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.AlreadyDownloading));
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(refused);
            return;
        }

        // A real transfer does need an address: JoinUrl throws on an empty one, and since this
        // line is outside the try, the exception reaches the caller.
        url = AssetsResourcesLoader.JoinUrl(server.url, variant.serverRelativePath);
        AssetFileDownloadRequest download;
        try
        {
            download = new AssetFileDownloadRequest(url, cachePath, version, Config.timeout);
        }
        catch (ArgumentException e)
        {
            // The cache folder leads out of the data folder: this download fails, and the variant is free for the next.
            Log.ErrorFormat("Cannot download resource \"{0}\"{1}: {2}", resource.identifier, Label(variant), e.Message);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }

        // This request loads nothing; it stands for the transfer on the variant, where the
        // queries, Cancel and Deinitialize find it. Its state must be Downloading, because Cancel
        // and Deinitialize act on no other.
        var request = new AssetRequest { State = AssetRequestState.Downloading };
        // Marked before the transfer starts, so that an end reported early finds the mark and can
        // release it.
        variant.DownloadRequest = request;
        request.Cancelled = r => AssetsResourcesLoader.Release(variant, r);
        request.FileDownloadRequest = download;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, Label(variant));
        // Each report goes first to the variant's request and then to the caller's callback.
        download.StartDownload(
            progress =>
            {
                request.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            done =>
            {
                // A cancelled request has already ended, so a report that still arrives must not
                // finish it again; the caller's callback runs either way.
                if (!request.IsDone)
                {
                    request.StatusCode = AssetsRequestStatusCode.Success;
                    request.Finish(true);
                }

                // Released before the caller is told, so its callback can start the next download
                // of this variant. Release compares the request, so a late report from a cancelled
                // transfer does not clear the mark of a newer one.
                AssetsResourcesLoader.Release(variant, request);
                succeeded?.Invoke(done);
            },
            bad =>
            {
                // After a cancel the request keeps the outcome it ended with, and the transfer's
                // own status goes only to the failed callback.
                if (!request.IsDone)
                {
                    request.Error = bad.Error;
                    request.StatusCode = bad.StatusCode;
                    request.Finish(false);
                }

                AssetsResourcesLoader.Release(variant, request);
                failed?.Invoke(bad);
            });
    }
}
