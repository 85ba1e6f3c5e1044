namespace Maltrove.Assets;

/// <summary>
/// Files the application does not ship, fetched and kept in a disk cache: configured resources
/// (named entries of the node "CoreAssets" with variants and versions) and temporary resources (any
/// URL with a version, kept for a number of days after their last use). A resource is named by its
/// identifier; forms without a variant use the resource's chosen variant. Unknown resources and
/// variants raise <see cref="ArgumentException"/>. Main thread; callbacks and request events arrive on it.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Maltrove.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
    /// <summary>Adds a variant identifier to the list that chooses a resource's variant.</summary>
    void AddDefaultVariant(string variantIdentifier);

    IReadOnlyList<string> GetDefaultVariants();

    bool IsDownloadingResource(string resourceIdentifier);

    bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>The request downloading the variant, or nothing.</summary>
    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier);

    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier);

    /// <summary>Cancels the variant's running download (its request ends with status 499).</summary>
    void CancelDownload(string resourceIdentifier);

    void CancelDownload(string resourceIdentifier, string variantIdentifier);

    /// <summary>Whether the shipped copy or the cached copy has at least the required version.</summary>
    bool IsResourceUpToDate(string resourceIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier);

    /// <summary>Deletes the cached copy, its sidecar and the empty folders above it.</summary>
    void DeleteCachedResource(string resourceIdentifier);

    void DeleteCachedResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>Makes sure the variant is cached: at once when it is, else by downloading it.</summary>
    void DownloadResource(string resourceIdentifier);

    void DownloadResource(string resourceIdentifier, string variantIdentifier);

    void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>
    /// Makes sure the URL's file is cached in at least this version: <paramref name="succeeded"/> at once
    /// with a cached copy, else after a download; <paramref name="failed"/> gets nothing for an empty URL.
    /// Two calls for one URL share one download.
    /// </summary>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>Whether a cached copy of the URL's file with at least this version exists.</summary>
    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    /// <summary>Deletes the URL's cached file, its sidecar and the empty folders above it.</summary>
    void DeleteTemporaryResource(string url);

    /// <summary>The absolute path of the variant's cached file, whether or not it exists.</summary>
    string GetCachedResourcePath(string resourceIdentifier);

    string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier);

    /// <summary>The absolute path of the URL's cached file when it has a sidecar, else nothing.</summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resourceIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    bool IsBundleUpToDate(string resourceIdentifier);

    bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    void DeleteCachedBundle(string resourceIdentifier);

    void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier);

    void DownloadBundle(string resourceIdentifier);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier);

    void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);
}
