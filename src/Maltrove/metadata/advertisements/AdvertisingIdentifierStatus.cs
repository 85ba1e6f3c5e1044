/*
 * Carries the identifier, an error text and a support flag as one value, compared by content. A
 * request that fails or times out yields a record with no identifier, the reason as error text and
 * the flag set to false.
 */
namespace Maltrove.Advertisements;

/// <summary>One answer of the platform about the advertising identifier.</summary>
[Serializable]
public struct AdvertisingIdentifierStatus : IAdvertisingIdentifierStatus, IEquatable<AdvertisingIdentifierStatus>
{
    public string? advertisingIdentifier;
    public string? errorMessage;
    /// <summary>
    /// The device listener sets this to true even when it passes an error text, so read
    /// errorMessage as well.
    /// </summary>
    public bool isSupported;

    public AdvertisingIdentifierStatus(string? advertisingIdentifier, string? errorMessage, bool isSupported)
    {
        this.advertisingIdentifier = advertisingIdentifier;
        this.errorMessage = errorMessage;
        this.isSupported = isSupported;
    }

    public readonly bool IsSupported => isSupported;

    public readonly string? AdvertisingIdentifier => advertisingIdentifier;

    public readonly string? ErrorMessage => errorMessage;

    public static bool operator ==(AdvertisingIdentifierStatus left, AdvertisingIdentifierStatus right) => left.Equals(right);

    public static bool operator !=(AdvertisingIdentifierStatus left, AdvertisingIdentifierStatus right) => !left.Equals(right);

    public readonly bool Equals(AdvertisingIdentifierStatus other) =>
        advertisingIdentifier == other.advertisingIdentifier && errorMessage == other.errorMessage && isSupported == other.isSupported;

    /// <summary>
    /// Lets boxed records compare by content; == on two interface references would compare the
    /// objects instead.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is AdvertisingIdentifierStatus other && Equals(other);

    /// <summary>
    /// Uses the same three fields as Equals, so equal records share a hash code.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(advertisingIdentifier, errorMessage, isSupported);

    public override readonly string ToString() => $"supported {isSupported}, identifier '{advertisingIdentifier}', error '{errorMessage}'";
}
