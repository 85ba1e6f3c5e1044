using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Output;
using Maltrove.Utility;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>The logger settings of one build kind: sink type, severity filter, category autogeneration.</summary>
public class BuildFilterSettings
{
    public const string DefaultOutputType = "Maltrove.FilteredLogger.Output.EngineOutput";

    public string outputType = DefaultOutputType;
    public Severity typeFilter = (Severity)int.MaxValue;
    public bool autogenerateCategories = true;

    public BuildFilterSettings()
    {
    }

    public BuildFilterSettings(Severity typeFilter)
    {
        this.typeFilter = typeFilter;
    }

    /// <summary>The sink type named by <see cref="outputType"/>; nothing when it names no log output.</summary>
    public Type? OutputProviderType => ReflectionUtility.GetTypeIncludingFormerNames(outputType, typeof(ILoggerOutput));
}
