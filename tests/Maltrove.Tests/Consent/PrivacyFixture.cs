using Gloamery.Engine.Storage;
using Maltrove.Advertisements;
using Maltrove.Metadata;
using Maltrove.Privacy;
using Maltrove.Tests.CoreServices;
using Maltrove.Utility;

namespace Maltrove.Tests.Consent;

/// <summary>
/// The framework's privacy services started through the real container over a test "consent" node,
/// with the device's advertising-identifier library and privacy pop-up scripted by the test.
/// </summary>
internal sealed class PrivacyFixture : IDisposable
{
    public const string ShippedViews = """
        "consentTypeViewConfigurations": [
          {"consentType": 23, "consentViewTypeName": "Maltrove.Privacy.PrivacyPolicyView", "askForConsentAutomatically": true},
          {"consentType": 8, "consentViewTypeName": "Maltrove.Privacy.AdvertisingIdentifierConsentView", "askForConsentAutomatically": true}
        ],
        """;

    public PrivacyFixture(string consentNode, string otherNodes = "")
    {
        Core = new CoreFixture("{" + (otherNodes.Length > 0 ? otherNodes + "," : string.Empty) + "\"consent\": {" + consentNode + "}}");
        ThreadUtility.SetMainThreadId();
        SystemLocaleProvider.ResetForTests();
        ViewJournal.Reset();
        Library = ScriptedAdvertisingLibrary.Install();
        Popup = ScriptedPrivacyPopup.Install();
    }

    public CoreFixture Core { get; }

    public ScriptedAdvertisingLibrary Library { get; }

    public ScriptedPrivacyPopup Popup { get; }

    public ConsentService Service => (ConsentService)global::Core.GetService<IConsentService>()!;

    /// <summary>Every status change the service reported, as "Type=Status".</summary>
    public List<string> Changes { get; } = [];

    /// <summary>Starts the metadata, advertisements and consent services; records the service's events.</summary>
    public ConsentService Start(params Type[] moreServices)
    {
        global::Core.InitializationSucceeded += () => Service.ConsentStatusChanged += (t, s) => Changes.Add($"{t}={s}");
        var results = Core.Start([typeof(ApplicationMetadataService), typeof(AdvertisementsService), typeof(ConsentService), .. moreServices]);
        Xunit.Assert.Equal([true], results);
        return Service;
    }

    /// <summary>Steps frames until the task is done (never blocks the main thread), then answers its result.</summary>
    public T Await<T>(Task<T> task)
    {
        Core.Engine.Host.StepUntil(() => task.IsCompleted, limitSeconds: 20);
        return task.Result;
    }

    /// <summary>
    /// Starts the services and lets the device answer every request with limit tracking off, as a
    /// device does (each wait asks again); forgets the changes that start-up made.
    /// </summary>
    public ConsentService StartAnswered(params Type[] moreServices)
    {
        Library.AutoAnswer = false;
        var service = Start(moreServices);
        Library.Answer(limitTracking: false);
        Library.AutoAnswer = true;
        Core.Engine.Host.Step();
        Changes.Clear();
        return service;
    }

    public static int Saved(ConsentType type) => SavedSettings.GetInt("consent_status_" + type, -1);

    public void Dispose()
    {
        SystemLocaleProvider.ResetForTests();
        Core.Dispose();
    }
}
