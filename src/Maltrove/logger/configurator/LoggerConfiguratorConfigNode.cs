using Maltrove.Config;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using MaltroveApplication = Maltrove.Engine.Application;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>
/// The configuration node "logger": filter settings per build kind and the category filters.
/// As an output configuration it replaces the built-in one.
/// </summary>
public class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string ConfigKey = "logger";

    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories") { disableCategoriesChanges = true };
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];

    private List<CategoryConfig>? allCategories;

    public override string Key => ConfigKey;

    /// <summary>The settings of the running build kind (release unless the host says development).</summary>
    public BuildFilterSettings CurrentSettings =>
        (MaltroveApplication.IsDevelopmentBuild ? devBuildFilterSettings : releaseBuildFilterSettings) ?? new BuildFilterSettings();

    /// <summary>Predefined, custom, then grouped categories; built on first read.</summary>
    public List<CategoryConfig>? Categories => allCategories ??= CollectCategories();

    public Severity TypeFilter => CurrentSettings.typeFilter;

    public Type? OutputProviderType => CurrentSettings.OutputProviderType;

    public bool DisableBuiltInOutput => true;

    /// <summary>Replaces the short sink name of older documents by the full one.</summary>
    public override bool Validate()
    {
        foreach (BuildFilterSettings? settings in new[] { releaseBuildFilterSettings, devBuildFilterSettings, editorFilterSettings })
        {
            if (settings is not null && settings.outputType == "FilteredLogger.Output.EngineOutput")
            {
                settings.outputType = BuildFilterSettings.DefaultOutputType;
            }
        }

        return base.Validate();
    }

    // A patch may add categories; the combined list is made again from the updated fields.
    public override void OnContentExternallyUpdated() => allCategories = null;

    private List<CategoryConfig> CollectCategories()
    {
        var all = new List<CategoryConfig>();
        if (predefinedCategories?.categories is { } predefined)
        {
            all.AddRange(predefined);
        }

        if (customCategories is not null)
        {
            all.AddRange(customCategories);
        }

        foreach (CategoryGroup? group in groupedCategories ?? [])
        {
            if (group?.categories is { } grouped)
            {
                all.AddRange(grouped);
            }
        }

        all.RemoveAll(c => c is null);
        return all;
    }
}
