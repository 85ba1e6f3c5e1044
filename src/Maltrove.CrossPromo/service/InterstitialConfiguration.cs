/*
 * Interstitial settings with no additions to the base, so its defaults apply unless the node
 * overrides them.
 */
namespace Maltrove.CrossPromo;

public class InterstitialConfiguration : AdUnitConfiguration
{
}
