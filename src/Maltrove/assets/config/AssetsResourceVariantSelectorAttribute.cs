using Maltrove.Config;

namespace Maltrove.Assets.Config;

/// <summary>Offers variant identifiers (editing tools only); the list is empty.</summary>
public sealed class AssetsResourceVariantSelectorAttribute : SelectorAttribute
{
}
