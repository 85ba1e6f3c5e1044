namespace Maltrove.CrossPromo;

/// <summary>The creative an ad object shows: what the impression and click chains receive.</summary>
public readonly record struct DisplayedAdInfo(
    string placementIdentifier,
    string creationId,
    string promotedAppId,
    string promotedAppName,
    string clickTrackingUrl,
    string impressionTrackingUrl,
    string promotedMediaType,
    string appStoreProductPageId,
    string alternativeClickUrl);
