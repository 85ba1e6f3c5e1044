namespace Maltrove.Config;

/// <summary>Tells editing tools to offer a list of values for the field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public class SelectorAttribute : Attribute
{
    public bool DisplayLabel { get; set; } = true;

    public bool AllowEmpty { get; set; }

    public bool AllowManualInput { get; set; }

    public bool AllowSearch { get; set; } = true;

    public bool SearchCaseSensitive { get; set; }

    public string EmptyLabel { get; set; } = "<Empty>";

    public string UndefinedItemsWarning { get; set; } = "No items found";

    /// <summary>The values offered; empty in the running program.</summary>
    public virtual IReadOnlyList<string> Elements => [];
}
