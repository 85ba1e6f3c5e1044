/*
 * Banner settings, all inherited: placement "default" and one download step per queue unless
 * configured.
 */
namespace Maltrove.CrossPromo;

public class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
