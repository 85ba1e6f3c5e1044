/*
 * Holds the fields the units' creatives share, while each subclass fixes the asset type.
 * QuibQueueAnswer.Entry copies them into a waterfall entry and turns a null into an empty string.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>One creative of any unit; <typeparamref name="TAssets"/> is the unit's asset object.</summary>
public abstract class QueueResponseElement<TAssets>
    where TAssets : class
{
    /// <summary>
    /// Becomes the entry's internalId; the app the whole answer is for is in QueueResponse.appId.
    /// </summary>
    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("app_store_product_page_id")]
    public string? appStoreProductPageId;

    [SerializeToJsonAs("alternative_click_url")]
    public string? alternativeClickUrl;

    [SerializeToJsonAs("app_name")]
    public string? appName;

    [SerializeToJsonAs("click_url")]
    public string? clickUrl;

    [SerializeToJsonAs("impression_url")]
    public string? impressionUrl;

    [SerializeToJsonAs("app_type")]
    public string? mediaType;

    /// <summary>
    /// Unlike the text fields, a null here throws during conversion, which drops this unit's whole
    /// list and stops the reading.
    /// </summary>
    [SerializeToJsonAs("assets")]
    public TAssets? assets;
}
