namespace Maltrove.Localization;

/// <summary>The localization module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Maltrove.Localization.LocalizationService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILocalizationService : ICoreService
{
    /// <summary>The text for a key in the current language.</summary>
    string GetString(string key);
}
