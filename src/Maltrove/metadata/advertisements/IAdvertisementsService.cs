namespace Maltrove.Advertisements;

/// <summary>
/// Answers requests for the device's advertising identifier. Reached with
/// <c>Core.GetService&lt;IAdvertisementsService&gt;()</c>; main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    /// <summary>
    /// Asks the platform for the identifier; concurrent callers share one request and one answer.
    /// Answers nothing when there is no way to ask on this platform.
    /// </summary>
    Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync();
}
