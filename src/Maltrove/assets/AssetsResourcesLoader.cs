using System.Collections;
using Gloamery.Engine.Content;
using Gloamery.Engine.Rendering;
using Maltrove.Assets.Config;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// Turns a cached or shipped file into a texture (at once) or an asset bundle (over several frames,
/// on the engine host object), and chains a server download before the load when needed. Main thread.
/// </summary>
public static class AssetsResourcesLoader
{
    private const string TextureLoadFailed = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
    private const string BundleLoadFailed = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    private static readonly List<RunningBundleLoad> RunningBundleLoads = [];

    /// <summary>
    /// Loads a file into a texture or bundle request: the attached download's file when there is one,
    /// else <paramref name="relativePath"/> in <paramref name="targetDirectory"/>.
    /// </summary>
    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(relativePath);
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundleRequest:
                StartBundleLoad(bundleRequest, FilePath(request, relativePath, targetDirectory));
                return;
            case TextureRequest textureRequest:
                LoadTexture(textureRequest, FilePath(request, relativePath, targetDirectory));
                return;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                return;
        }
    }

    /// <summary>Downloads a temporary resource to its save path, then loads it.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout)
    {
        ArgumentNullException.ThrowIfNull(request);
        DownloadAndLoad(request, new AssetFileDownloadRequest(url, relativeSavePath, version, timeout), null);
    }

    /// <summary>Downloads a configured variant from its server to the variant cache path, then loads it.</summary>
    /// <exception cref="ArgumentException">The server address is empty.</exception>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(serverConfig);
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        var url = JoinUrl(serverConfig.url, variant.serverRelativePath);
        var download = new AssetFileDownloadRequest(url, AssetCache.VariantCachePath(resource, variant), variant.requiredVersion, timeout);
        variant.DownloadRequest = request;
        DownloadAndLoad(request, download, variant);
    }

    /// <summary>The server address and a path joined with exactly one "/".</summary>
    /// <exception cref="ArgumentException">The server address is empty.</exception>
    public static string JoinUrl(string? baseUrl, string? relativePath)
    {
        if (string.IsNullOrEmpty(baseUrl))
        {
            throw new ArgumentException("Server url cannot be empty.");
        }

        return baseUrl.TrimEnd('/') + "/" + (relativePath ?? string.Empty).TrimStart('/');
    }

    /// <summary>
    /// Gives a bundle request the loaded bundle named by the variant's <c>resourceName</c>; false when
    /// there is no such bundle in memory.
    /// </summary>
    internal static bool TryLoadBundleFromMemory(BundleRequest request, AssetsResourceVariant variant)
    {
        if (string.IsNullOrEmpty(variant.resourceName)
            || AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == variant.resourceName) is not { } bundle)
        {
            return false;
        }

        Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", variant.resourceName);
        request.Bundle = bundle;
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
        return true;
    }

    /// <summary>Ends every bundle load still running: the host's routines stop with the services, so nothing else would.</summary>
    internal static void AbortBundleLoads()
    {
        foreach (var running in RunningBundleLoads.ToList())
        {
            Core.EngineBehaviourHost?.StopRoutine(running.Routine);
            Abort(running);
        }
    }

    private static void DownloadAndLoad(AssetRequest request, AssetFileDownloadRequest download, AssetsResourceVariant? variant)
    {
        request.State = AssetRequestState.Downloading;
        request.FileDownloadRequest = download;
        if (variant is not null)
        {
            // A cancel lets the variant go at once, so a later load can start; its new download then
            // waits in the path's queue until the cancelled transfer has wound down.
            request.Cancelled = r => Release(variant, r);
        }

        download.StartDownload(
            progress => request.Progress = progress,
            done =>
            {
                if (!request.IsDone)
                {
                    LoadResourceFromFile(request, done.DownloadedFileLocation ?? string.Empty, AssetCache.Directory);
                }

                Release(variant, request);
            },
            failed =>
            {
                Release(variant, request);
                if (request.IsDone)
                {
                    // A cancelled request has ended already; the transfer's own cancel report is not a second end.
                    return;
                }

                request.Error = failed.Error;
                request.StatusCode = failed.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    /// <summary>The variant lets go of the request, if it is still the one downloading it.</summary>
    internal static void Release(AssetsResourceVariant? variant, AssetRequest request)
    {
        if (variant is not null && ReferenceEquals(variant.DownloadRequest, request))
        {
            variant.DownloadRequest = null;
        }
    }

    private static string FilePath(AssetRequest request, string relativePath, TargetDirectory targetDirectory) =>
        request.FileDownloadRequest?.DestinationPath ?? FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);

    private static void LoadTexture(TextureRequest request, string path)
    {
        byte[]? bytes = FileUtility.ReadBinaryFile(path, TargetDirectory.Global);
        var texture = TextureRef.CreateDynamic(2, 2, Path.GetFileName(path));
        if (bytes is not null && texture.LoadImage(bytes))
        {
            request.LoadedTexture = texture;
            Log.InfoFormat("Loaded Texture from path {0}.", path);
            request.StatusCode = AssetsRequestStatusCode.Success;
            request.Finish(true);
            return;
        }

        // An error page saved as a picture would otherwise be served from the cache for ever.
        if (bytes is not null)
        {
            AssetCache.DeleteUnusable(path);
        }

        request.Error = TextureLoadFailed;
        request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        request.Finish(false);
    }

    private static void StartBundleLoad(BundleRequest request, string path)
    {
        var running = new RunningBundleLoad(request, path);
        running.Routine = BundleRoutine(running);
        if (Core.EngineBehaviourHost?.StartRoutine(running.Routine) is not { IsRunning: true } && !request.IsDone)
        {
            Log.Error("Asset bundles load on the engine host object, and it is not running.");
            request.Error = BundleLoadFailed;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
        }
    }

    private static IEnumerator BundleRoutine(RunningBundleLoad running)
    {
        var request = running.Request;
        running.Load = AssetBundle.LoadFromFileAsync(running.Path);
        RunningBundleLoads.Add(running);
        while (true)
        {
            if (running.Load.IsDone)
            {
                RunningBundleLoads.Remove(running);
                request.Bundle = running.Load.AssetBundle;
                if (request.Bundle is null)
                {
                    request.Error = BundleLoadFailed;
                    request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                }
                else
                {
                    request.StatusCode = AssetsRequestStatusCode.Success;
                }

                request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
                yield break;
            }

            if (Core.IsShuttingDown)
            {
                Abort(running);
                yield break;
            }

            request.Progress = running.Load.Progress;
            yield return null;
        }
    }

    // A load given up at shutdown is no success: it ends with "Client closed the request.".
    private static void Abort(RunningBundleLoad running)
    {
        RunningBundleLoads.Remove(running);
        running.Load?.Abandon();
        var request = running.Request;
        request.Progress = 0f;
        request.Bundle = null;
        request.StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        request.Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest);
        request.Finish(false);
    }

    private sealed class RunningBundleLoad(BundleRequest request, string path)
    {
        public BundleRequest Request { get; } = request;

        public string Path { get; } = path;

        public IEnumerator Routine { get; set; } = Enumerable.Empty<object>().GetEnumerator();

        public AssetBundleLoad? Load { get; set; }
    }
}
