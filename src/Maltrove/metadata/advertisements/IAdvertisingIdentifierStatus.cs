namespace Maltrove.Advertisements;

/// <summary>
/// The device's advertising identifier as the platform answered it. Use the identifier only when the
/// record is supported and carries no error text.
/// </summary>
public interface IAdvertisingIdentifierStatus
{
    bool IsSupported { get; }

    string? AdvertisingIdentifier { get; }

    string? ErrorMessage { get; }
}
