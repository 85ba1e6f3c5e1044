namespace Maltrove.FilteredLogger.Config;

/// <summary>One output configuration: a filter and the sink type that takes what passes it.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Category filters; may be absent.</summary>
    List<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    /// <summary>The sink type to create; must implement <c>ILoggerOutput</c>.</summary>
    Type? OutputProviderType { get; }

    /// <summary>Whether adding this configuration removes the built-in one.</summary>
    bool DisableBuiltInOutput { get; }
}
