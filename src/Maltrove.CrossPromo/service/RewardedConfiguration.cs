/*
 * Gives AdUnitConfiguration a distinct subtype, adding no members of its own.
 */
namespace Maltrove.CrossPromo;

public class RewardedConfiguration : AdUnitConfiguration
{
}
