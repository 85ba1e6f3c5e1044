namespace Maltrove.Config;

/// <summary>Full type names of the configured service implementations; empty uses the interface's default.</summary>
public class ServicesConfig
{
    public string assetsServiceType = string.Empty;
    public string advertsServiceType = string.Empty;
    public string audioServiceType = string.Empty;
    public string dataServiceType = string.Empty;
    public string localizationServiceType = string.Empty;
    public string loggerConfiguratorServiceType = string.Empty;
    public string pluginsServiceType = string.Empty;
    public string stateServiceType = string.Empty;
    public string dateTimeServiceType = string.Empty;
}
