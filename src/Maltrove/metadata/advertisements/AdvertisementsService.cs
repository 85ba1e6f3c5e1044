/*
 * Finds a provider type by reflection in the constructor, creates it and passes later requests to
 * it. If no provider could be made, the service still exists, logs an error on each request and
 * answers null.
 */
using Maltrove.Utility;

namespace Maltrove.Advertisements;

/// <summary>
/// Answers requests for the advertising identifier through the platform's
/// <see cref="AdvertisingIdentifierStatusProvider"/>, made once with the service.
/// </summary>
public class AdvertisementsService : CoreService, IAdvertisementsService
{
    private readonly AdvertisingIdentifierStatusProvider? advertisingIdentifierStatusProvider;

    public AdvertisementsService()
    {
        // Takes the first type found, so with several implementations the lookup order decides.
        var type = ReflectionUtility.GetInheritingTypes(typeof(AdvertisingIdentifierStatusProvider)).FirstOrDefault();
        if (type is null)
        {
            Log.Error("Unable to create AdvertisingIdentifierStatusProvider. Implementation not found.");
            return;
        }

        // Null when creation yields nothing or an object of another type; requests then answer
        // null.
        advertisingIdentifierStatusProvider = ReflectionUtility.CreateInstance(type) as AdvertisingIdentifierStatusProvider;
        if (advertisingIdentifierStatusProvider is null)
        {
            Log.ErrorFormat("Failed to create AdvertisingIdentifierStatusProvider. Could not create instance of type {0}.", type);
        }
    }

    public Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        if (advertisingIdentifierStatusProvider is not { } provider)
        {
            Log.Error("Cannot perform GetAdvertisingIdentifierStatusAsync. Advertising identifier status provider does not exist.");
            return Task.FromResult<IAdvertisingIdentifierStatus?>(null);
        }

        // The provider keeps its pending request in plain fields without locks, so the call is run
        // through the main-thread context.
        return MainThreadContext.Run<IAdvertisingIdentifierStatus?>(async () => await provider.GetAdvertisingIdentifierStatusAsync());
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
