/*
 * Makes the abstract html and video pair constructible for rewarded creatives.
 */
namespace Maltrove.CrossPromo.Quib;

public sealed class RewardedAssetCollection : HtmlVideoAssetCollection
{
}
