/*
 * Wires output configurations into one logger at start-up. Types found by reflection are
 * instantiated as loaders, kept in a shared list and asked in turn for a configuration, which is
 * added to the logger. The initializer also listens to the loaders, so a later change swaps the
 * configuration in the logger and works out the autogeneration switch again. A loader that fails
 * to load is reported and passed over, and the rest still load.
 */
using System.Reflection;
using Maltrove.FilteredLogger.Config;
using Maltrove.Utility;

namespace Maltrove.FilteredLogger;

/// <summary>Finds the output-configuration loaders and feeds their configurations to the logger.</summary>
public class LoggerOutputInitializer(Logger logger)
{
    private readonly List<ILoggerOutputConfigLoader> loaders = [];
    private readonly Logger logger = logger ?? throw new ArgumentNullException(nameof(logger));

    public IReadOnlyList<ILoggerOutputConfigLoader> Loaders => loaders;

    /// <summary>Discovers the loaders among the program's own assemblies, then loads them.</summary>
    public void LoadOutputsConfigs() => LoadOutputsConfigs(DiscoverLoaders());

    /// <summary>Loads the given loaders in order; none at all turns category autogeneration on.</summary>
    public void LoadOutputsConfigs(IEnumerable<ILoggerOutputConfigLoader> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        loaders.AddRange(found);
        if (loaders.Count == 0)
        {
            logger.AutogenerateCategories = true;
            return;
        }

        bool autogenerate = false;
        foreach (ILoggerOutputConfigLoader loader in loaders)
        {
            // Subscribed before Load, so a loader that fails or returns null now can still deliver
            // a configuration later through the event.
            loader.LoggerOutputConfigChangedFrom += OnLoggerOutputConfigChangedFrom;
            ILoggerOutputConfig? config;
            try
            {
                config = loader.Load();
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidJsonFormatException or IOException or ArgumentException)
            {
                // One broken source must not leave the process without a logger.
                Maltrove.Engine.EngineConsole.Error($"Log output config loader {loader.GetType().FullName} failed: {Gloamery.Engine.LogText.MessageOf(e)}");
                continue;
            }

            if (config is not null)
            {
                logger.AddConfig(config);
                // One loader asking for it is enough: false then true gives true. A loader without
                // a configuration has no say here.
                autogenerate |= loader.AutogenerateCategories;
            }
        }

        logger.AutogenerateCategories = autogenerate;
    }

    private static List<ILoggerOutputConfigLoader> DiscoverLoaders()
    {
        var found = new List<ILoggerOutputConfigLoader>();
        var byAssembly = ReflectionUtility.GetAllTypes().GroupBy(t => t.Assembly);
        foreach (IGrouping<Assembly, Type> assembly in byAssembly)
        {
            try
            {
                foreach (Type type in assembly)
                {
                    // Interfaces, abstract types and open generics can't be instantiated, so they
                    // are ruled out before CreateInstance. A non-public parameterless constructor
                    // will do; having none throws and ends the scan of this assembly, though
                    // loaders already found stay.
                    if (!type.IsInterface && !type.IsAbstract && !type.ContainsGenericParameters && typeof(ILoggerOutputConfigLoader).IsAssignableFrom(type)
                        && Activator.CreateInstance(type, nonPublic: true) is ILoggerOutputConfigLoader loader)
                    {
                        found.Add(loader);
                    }
                }
            }
            catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or TypeLoadException)
            {
                // A loader that can't be made skips the rest of its assembly, as before.
            }
        }

        return found;
    }

    private void OnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        // Removal comes first because both arguments may be the same object, as when a node is
        // updated in place; adding first would end with it removed.
        if (oldConfig is not null)
        {
            logger.RemoveConfig(oldConfig);
        }

        if (newConfig is not null)
        {
            logger.AddConfig(newConfig);
        }

        logger.AutogenerateCategories = loaders.Aggregate(false, (any, l) => any | l.AutogenerateCategories);
    }
}
