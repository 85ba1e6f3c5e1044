using Maltrove.Data;

namespace Maltrove.Privacy.Data;

/// <summary>
/// Keeps each consent status as the property "consent_status_" plus the type's name of the data
/// module's default local container. Needs the data module, which this program does not contain:
/// without it every read answers Unknown and every write does nothing, with an error each time.
/// </summary>
public class DataServiceConsentStatusData : IConsentStatusData
{
    private readonly IDataService? dataService;

    public DataServiceConsentStatusData()
    {
        dataService = global::Core.GetService<IDataService>();
        if (dataService is null)
        {
            Exceptions.Throw(new InvalidOperationException(
                "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'."));
        }
    }

    /// <summary>Completes when the default local container has loaded.</summary>
    public Task WaitForInitialization()
    {
        if (!IsValid(out var service, out var container) || service.IsContainerInitialized(container))
        {
            return Task.CompletedTask;
        }

        var loaded = new TaskCompletionSource();
        void OnLoaded(string key)
        {
            if (key == container)
            {
                service.ContainerInitializationSucceeded -= OnLoaded;
                loaded.TrySetResult();
            }
        }

        service.ContainerInitializationSucceeded += OnLoaded;
        return loaded.Task;
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType) => IsValid(out var service, out var container)
        ? (ConsentStatus)service.GetIntProperty(container, SavedSettingsConsentStatusData.KeyOf(consentType), (int)ConsentStatus.Unknown)
        : ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (IsValid(out var service, out var container))
        {
            service.SetIntProperty(container, SavedSettingsConsentStatusData.KeyOf(consentType), (int)consentStatus);
        }
    }

    /// <summary>Asks the data module to save the container; completes with its answer.</summary>
    public Task<bool> SaveConsentStatuses()
    {
        if (!IsValid(out var service, out var container))
        {
            return Task.FromResult(false);
        }

        var saved = new TaskCompletionSource<bool>();
        service.SaveContainer(container, ok => saved.TrySetResult(ok));
        return saved.Task;
    }

    private bool IsValid([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IDataService? service, out string container)
    {
        service = dataService;
        container = string.Empty;
        if (service is null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", nameof(IDataService), nameof(DataServiceConsentStatusData));
            return false;
        }

        container = service.DefaultLocalContainerKey;
        if (string.IsNullOrEmpty(container))
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.", nameof(DataServiceConsentStatusData), "DefaultLocalContainerKey");
            return false;
        }

        return true;
    }
}
