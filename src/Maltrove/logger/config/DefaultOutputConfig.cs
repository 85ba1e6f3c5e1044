using Maltrove.FilteredLogger.Output;

namespace Maltrove.FilteredLogger.Config;

/// <summary>The built-in configuration: every severity to the engine console, no categories.</summary>
public class DefaultOutputConfig : ILoggerOutputConfig
{
    public Type outputProviderType = typeof(EngineOutput);
    public Severity typeFilter = (Severity)int.MaxValue;

    public List<CategoryConfig>? Categories => null;

    public Severity TypeFilter => typeFilter;

    public Type? OutputProviderType => outputProviderType;

    public bool DisableBuiltInOutput => false;
}
