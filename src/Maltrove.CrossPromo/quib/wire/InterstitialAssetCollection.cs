/*
 * Makes the abstract html and video pair constructible for interstitial creatives.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class InterstitialAssetCollection : HtmlVideoAssetCollection
{
}
