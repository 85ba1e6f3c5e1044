using System.Collections;
using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Platform.Ads;
using Maltrove.Firebase;

namespace Velmora.Brightloop;

/// <summary>
/// The attribution wrapper: starts the attribution SDK with the consent it holds, ties attribution
/// to the analytics app instance id (as soon as that id is known), sends the SDK's version data,
/// turns the install's conversion data into the user properties "ad_network" and "campaign" and the
/// saved "BLSDK_ad_source", and reports that conversion data was received — on data, on failure, or
/// after 10 seconds of real time without either. Child object "AppsFlyerProvider" of the SDK object.
/// </summary>
public sealed class AppsFlyerProvider : Component, IAttributionListener
{
    public const string AdSourceKey = "BLSDK_ad_source";
    public const float ConversionTimeoutSeconds = 10f;
    public const string ProviderTag = "AL";

    /// <summary>The Analytics consent as the SDK facade gave it; passed to the attribution SDK.</summary>
    public bool hasGdprConsent;

    private IAttributionSdk? sdk;
    private bool subscribedToCore;

    public event Action? ReceivedConversionData;

    /// <summary>The conversion-data report happened (data, failure or time-out).</summary>
    public bool HasConversionData { get; private set; }

    /// <summary>The conversion data of the latest success, each value as its text; none before one.</summary>
    public IReadOnlyDictionary<string, string>? ConversionData { get; private set; }

    public void Initialize(string appId, string devKey)
    {
        EngineLog.Info("START APPS FLYER INITIALIZE ");
        sdk = Node.Runtime.TryGetModule<VendorSdks>(out var vendors) ? vendors!.Attribution : null;
        if (sdk is null)
        {
            EngineLog.Warning("There is no attribution SDK on this platform: no conversion data will arrive.");
        }
        else
        {
            sdk.Initialize(devKey ?? string.Empty, appId ?? string.Empty, this);
            sdk.SetConsent(hasGdprConsent);
            var appInstanceId = global::Core.GetService<IFirebaseService>()?.AppInstanceId;
            if (!string.IsNullOrEmpty(appInstanceId))
            {
                sdk.SetCustomerUserId(appInstanceId);
            }
            else
            {
                StartRoutine(SetCustomerUserIdWhenKnown());
            }

            sdk.Start();
            sdk.StartAdRevenue();
        }

        StartRoutine(GetConversionTimeout());
        if (global::Core.IsInitialized)
        {
            SendAdditionalData();
        }

        if (!subscribedToCore)
        {
            subscribedToCore = true;
            global::Core.InitializationSucceeded += OnCoreInitializationSucceeded;
        }

        EngineLog.Info("END APPS FLYER INITIALIZE ");
    }

    public void SetConsent(bool hasConsent) => ChangeConsent(hasConsent);

    public void ChangeConsent(bool changeConsent)
    {
        hasGdprConsent = changeConsent;
        sdk?.SetConsent(changeConsent);
    }

    /// <summary>Hands the attribution SDK the versions of the SDK, the cross-promotion modules, the ads module and the mediation SDK.</summary>
    public void SendAdditionalData()
    {
        try
        {
            var mediation = Node.Runtime.GetModule<VendorSdks>().Mediation;
            var data = new Dictionary<string, string>
            {
                ["blsdk"] = BLSDKVersion.Version + " " + ProviderTag,
                ["cp"] = BLCoreModules.VersionOf("decoreator_cross_promotion") + "," + BLCoreModules.VersionOf("cross_promo_quib"),
                ["ads"] = BLCoreModules.VersionOf("advertisements"),
                ["med"] = mediation?.Version ?? string.Empty,
            };
            sdk?.SetAdditionalData(data);
        }
        catch (Exception e)
        {
            Maltrove.Log.Error("AppsFlyerProvider :: SendAdditionalData Problem with ");
            Maltrove.Log.ErrorFormat("Error while sending AppsFlyer Additional Metadata.\n{0}\n{1}", e.Message, e.StackTrace ?? string.Empty);
        }
    }

    public void onConversionDataSuccess(string conversionData)
    {
        try
        {
            var data = Parse(conversionData);
            ConversionData = data;
            if (data.TryGetValue("af_status", out var status))
            {
                var source = status == "Non-organic" && data.TryGetValue("media_source", out var media) ? media : "organic";
                SetProperty("ad_network", source);
                SavedSettings.SetString(AdSourceKey, source);
            }

            if (data.TryGetValue("campaign", out var campaign))
            {
                SetProperty("campaign", campaign);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.Warning("AppsFlyerProvider :: onConversionDataSuccess :: " + LogText.MessageOf(e));
        }

        HasConversionData = true;
        OnReceivedConversionData();
    }

    public void onConversionDataFail(string error)
    {
        SetProperty("ad_network", "unknown");
        HasConversionData = true;
        OnReceivedConversionData();
    }

    public void onAppOpenAttribution(string attributionData)
    {
        EngineLog.Info("onAppOpenAttribution: " + LogText.Outside(attributionData));
        try
        {
            _ = Parse(attributionData);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // The data is only logged; a malformed text changes nothing.
        }
    }

    public void onAppOpenAttributionFailure(string error) => EngineLog.Info("onAppOpenAttributionFailure: " + LogText.Outside(error));

    public void onInviteLinkGenerated(string link) => EngineLog.Info("onInviteLinkGenerated: " + LogText.Outside(link));

    public void onInviteLinkGeneratedFailure(string error) => EngineLog.Info("onInviteLinkGeneratedFailure: " + LogText.Outside(error));

    public void onOpenStoreLinkGenerated(string link) => EngineLog.Info("onOpenStoreLinkGenerated: " + LogText.Outside(link));

    public void SetUninstallToken(string token) => sdk?.UpdateServerUninstallToken(token);

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters) =>
        sdk?.AttributeAndOpenStore(appId, campaign, parameters);

    public void SetupUninstall()
    {
    }

    public void OnReceivedConversionData() => ReceivedConversionData?.Invoke();

    protected override void OnDestroy() => global::Core.InitializationSucceeded -= OnCoreInitializationSucceeded;

    /// <summary>A JSON object's members, each value as its text (strings as they are, other values as written); JSON null members are left out.</summary>
    private static Dictionary<string, string> Parse(string text)
    {
        using var document = JsonDocument.Parse(text ?? string.Empty);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the conversion data is not a JSON object");
        }

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Null or JsonValueKind.Undefined:
                    break;
                case JsonValueKind.String:
                    map[member.Name] = member.Value.GetString() ?? string.Empty;
                    break;
                default:
                    map[member.Name] = member.Value.GetRawText();
                    break;
            }
        }

        return map;
    }

    private static void SetProperty(string name, string value) =>
        global::Core.GetService<IFirebaseService>()?.SetUserPropertyString(name, value);

    private void OnCoreInitializationSucceeded() => SendAdditionalData();

    private IEnumerator GetConversionTimeout()
    {
        yield return new WaitRealSeconds(ConversionTimeoutSeconds);
        if (!HasConversionData)
        {
            onConversionDataFail("timeout");
        }
    }

    // The analytics app instance id arrives from the device side some frames after start; attribution
    // is tied to it as soon as it is known.
    private IEnumerator SetCustomerUserIdWhenKnown()
    {
        string? id = null;
        yield return new WaitUntil(() => !string.IsNullOrEmpty(id = global::Core.GetService<IFirebaseService>()?.AppInstanceId));
        sdk?.SetCustomerUserId(id!);
    }
}
