/*
 * Runs the consent service on a status store that keeps its values in the data module, once with
 * FakeDataService configured and once with no data module. In the first test the service holds
 * back its automatic question until the default local container has loaded, then writes and saves
 * the answers there. The second test pins the behaviour without the module: reads give Unknown,
 * writes are dropped and errors are logged.
 */
using Maltrove.Data;
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Consent;

public sealed class DataServiceStoreTests
{
    /// <summary>
    /// Members for the inside of the fixture's "consent" node, so there are no outer braces and no
    /// trailing comma.
    /// </summary>
    private const string Views = """
        "consentTypeViewConfigurations": [{"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView", "askForConsentAutomatically": true}],
        "consentStatusDataTypeName": "Maltrove.Privacy.Data.DataServiceConsentStatusData"
        """;

    [Fact]
    public void Statuses_live_in_the_default_local_container_once_it_has_loaded()
    {
        using var f = new PrivacyFixture(Views, "\"servicesFacade\": {\"servicesConfig\": {\"dataServiceType\": \"Maltrove.Tests.Consent.FakeDataService\"}}");
        var service = f.StartAnswered(typeof(IDataService));
        var data = (FakeDataService)global::Core.GetService<IDataService>()!;

        // Start-up has finished, but no question may appear yet, because the stored statuses can't
        // be read before the container loads.
        Assert.Empty(ViewJournal.Shown);
        // Loading a different container raises the same event, so this proves that the waiting
        // code checks the container key.
        data.Load("other");
        f.Core.Engine.Host.Step();
        Assert.Empty(ViewJournal.Shown);
        data.Load("local");
        f.Core.Engine.Host.Step(2);

        Assert.Equal(["PolicyAndAnalyticsView:PrivacyPolicy=Unknown,Analytics=Unknown"], ViewJournal.Shown);
        // Granted is stored as the integer 1 under "consent_status_" plus the type name.
        Assert.Equal(1, data.Properties[("local", "consent_status_Analytics")]);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        // Two types were answered, yet the container is saved once.
        Assert.Equal(["local"], data.Saved);
        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        Assert.Empty(f.Core.Errors);
    }

    [Fact]
    public void Without_the_data_module_reads_are_Unknown_and_writes_do_nothing()
    {
        using var f = new PrivacyFixture(Views, "\"diagnostics\": {\"throwExceptions\": false}");
        var service = f.StartAnswered();

        service.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Analytics));
        Assert.Contains(f.Core.Errors, e => e.Contains("DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'.", StringComparison.Ordinal));
        Assert.Contains("IDataService not found. Make sure Data module is installed when using 'DataServiceConsentStatusData'.", f.Core.Errors);
        // Saved gives -1 when the key is absent, so the write did not end up in the saved settings
        // instead.
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.Analytics));

        // A save that cannot happen says so.
        var store = new Maltrove.Privacy.Data.DataServiceConsentStatusData();
        var saved = store.SaveConsentStatuses();
        Assert.True(saved.IsCompletedSuccessfully);
        Assert.False(saved.Result);
    }
}

/// <summary>A data module with in-memory containers that load when the test says.</summary>
[RequiredServices]
internal sealed class FakeDataService : CoreService, IDataService
{
    /// <summary>
    /// Filled only by Load, so a container counts as uninitialized until the test says otherwise.
    /// </summary>
    private readonly HashSet<string> loaded = [];

    public event Action<string>? ContainerInitializationSucceeded;

    public string DefaultLocalContainerKey => "local";

    /// <summary>
    /// Keyed by container and property together, so equal property names in two containers stay
    /// apart. Reads and writes work whether or not the container is loaded.
    /// </summary>
    public Dictionary<(string Container, string Property), int> Properties { get; } = [];

    public List<string> Saved { get; } = [];

    /// <summary>
    /// The key is added before the event is raised, so a handler that calls IsContainerInitialized
    /// already gets true.
    /// </summary>
    public void Load(string container)
    {
        loaded.Add(container);
        ContainerInitializationSucceeded?.Invoke(container);
    }

    public bool IsContainerInitialized(string containerKey) => loaded.Contains(containerKey);

    public int GetIntProperty(string containerKey, string propertyName, int defaultValue) =>
        Properties.GetValueOrDefault((containerKey, propertyName), defaultValue);

    public void SetIntProperty(string containerKey, string propertyName, int value) => Properties[(containerKey, propertyName)] = value;

    /// <summary>
    /// Reports success through the callback before returning, so the caller needs no extra frame
    /// for the save itself.
    /// </summary>
    public void SaveContainer(string containerKey, Action<bool> callback)
    {
        Saved.Add(containerKey);
        callback(true);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
