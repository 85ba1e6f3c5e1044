namespace Maltrove.Assets.Config;

/// <summary>A configured resource: one default variant, or a list of variants chosen by identifier.</summary>
public class AssetsResource
{
    [AssetsResourceSelector]
    public string identifier = string.Empty;

    /// <summary>Used when <see cref="variants"/> is empty.</summary>
    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = [];

    public bool HasVariants => variants is { Count: > 0 };

    /// <summary>
    /// The default variant when there are no variants; otherwise the first variant whose identifier the
    /// assets service lists as a default variant.
    /// </summary>
    /// <exception cref="ArgumentException">There are variants and none of them is a default one.</exception>
    public AssetsResourceVariant GetVariant() => GetVariant(Core.Assets?.GetDefaultVariants() ?? []);

    /// <summary>The variant with exactly this identifier.</summary>
    /// <exception cref="ArgumentException">There is no such variant.</exception>
    public AssetsResourceVariant GetVariant(string variantIdentifier)
    {
        foreach (var variant in GetVariants())
        {
            if (string.Equals(variant.identifier, variantIdentifier, StringComparison.Ordinal))
            {
                return variant;
            }
        }

        throw new ArgumentException($"Variant with identifier \"{variantIdentifier}\" does not exist in \"{identifier}\" resource.");
    }

    /// <summary>The variants, or the default variant alone when there are none.</summary>
    public IEnumerable<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];

    /// <summary>The variant choice of <see cref="GetVariant()"/> against this default-variant list.</summary>
    internal AssetsResourceVariant GetVariant(IReadOnlyList<string> defaultVariants)
    {
        if (!HasVariants)
        {
            return defaultVariant;
        }

        foreach (var variant in variants)
        {
            if (defaultVariants.Contains(variant.identifier, StringComparer.Ordinal))
            {
                return variant;
            }
        }

        throw new ArgumentException(
            "Resource with identifier \"" + identifier + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }
}
