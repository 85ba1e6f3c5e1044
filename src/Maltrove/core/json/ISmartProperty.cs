namespace Maltrove;

/// <summary>An observable value seen without its type.</summary>
public interface ISmartProperty
{
    object? Value { get; set; }

    /// <summary>Raised with the holder after its value changed.</summary>
    event Action<ISmartProperty>? ValueChanged;
}
