using Maltrove.Config;

namespace Maltrove.Assets.Config;

/// <summary>Offers the identifiers of the configured resources (editing tools only).</summary>
public sealed class AssetsResourceSelectorAttribute : SelectorAttribute
{
    public const string Path = "CoreAssets/resources";

    public const string FieldName = "identifier";
}
