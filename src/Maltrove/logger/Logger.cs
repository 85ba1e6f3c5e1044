/*
 * Keeps an ordered list of output configurations and sends each message through it. AddConfig and
 * RemoveConfig copy the list, change the copy and hand it to Publish, which swaps in a new array,
 * so a message loop already running finishes on the old one. Log and LogFormat visit the entries
 * in order, ask CanDisplayLog about each, and only then make the text and pass it to the sink.
 * ProcessConfig prepares an entry by finding or creating its sink and sorting its category
 * filters, and the filter check relies on that order.
 */
using System.Diagnostics;
using System.Reflection;
using Gloamery.Engine;
using Maltrove.Engine;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;

namespace Maltrove.FilteredLogger;

/// <summary>
/// Hands each message to every sink whose output configuration admits it: severity mask first,
/// then, when the configuration has category filters, the categories of the calling method.
/// </summary>
public class Logger
{
    /// <summary>
    /// GenerateCategories compares these with Type.FullName to skip the logger's own frames.
    /// Renaming or moving either class without changing its string would make the logger appear as
    /// the caller; a new wrapper class around Log would do the same.
    /// </summary>
    public readonly string logClassName = "Maltrove.Log";
    public readonly string loggerClassName = "Maltrove.FilteredLogger.Logger";

    /// <summary>
    /// Held apart from the list so that RemoveConfig can put the same entry, with its sink, back
    /// after it was disabled.
    /// </summary>
    private readonly OutputConfiguration builtInOutputConfiguration;

    // Changed on the main thread only; readers on other threads take a snapshot.
    private volatile OutputConfiguration[] outputConfigurations = [];

    public Logger()
    {
        // The list is still empty, so the already-loaded check can't fire and the result isn't
        // null.
        builtInOutputConfiguration = ProcessConfig(new DefaultOutputConfig(), outputConfigurations)!;
        outputConfigurations = [builtInOutputConfiguration];
    }

    /// <summary>The configuration that facade-level questions are answered against.</summary>
    public OutputConfiguration? DefaultOutputConfiguration { get; private set; }

    /// <summary>Whether categories are taken from the call stack.</summary>
    public bool AutogenerateCategories { get; set; }

    /// <summary>The active configurations, in the order messages visit them.</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Runs while the built-in entry may still be listed, so a configuration that is about to
        // disable it can still share its sink.
        OutputConfiguration? created = ProcessConfig(config, outputConfigurations);
        if (created is null)
        {
            return;
        }

        // Copy, change and publish aren't one atomic step: two threads doing this at once could
        // lose one change, hence the main-thread rule.
        var list = outputConfigurations.ToList();
        if (config.DisableBuiltInOutput)
        {
            list.Remove(builtInOutputConfiguration);
        }

        list.Add(created);
        Publish(list);
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        var list = outputConfigurations.ToList();
        // Matches by reference; an unknown or null configuration gives -1 and leaves the list
        // alone.
        int index = list.FindIndex(e => ReferenceEquals(e.config, config));
        if (index < 0)
        {
            return;
        }

        list.RemoveAt(index);
        // The built-in output returns only when no remaining entry disables it. With two such
        // configurations, removing the first changes nothing and removing the second brings it
        // back, now at the end of the order.
        if (config.DisableBuiltInOutput && !list.Any(e => e.config.DisableBuiltInOutput))
        {
            list.Add(builtInOutputConfiguration);
        }

        Publish(list);
    }

    public bool CanDisplayLog(uint priority, Severity severity, ref List<string>? categories) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories);

    public bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity, ref List<string>? categories)
    {
        // An unlisted configuration has no filters to apply, so the answer is yes.
        OutputConfiguration? entry = outputConfigurations.FirstOrDefault(e => ReferenceEquals(e.config, outputConfig));
        return entry is null || CanDisplayLog(entry, priority, severity, ref categories);
    }

    public void Log(object? message, uint priority, Severity severity) => Log(message, priority, severity, null, false);

    public void Log(object? message, uint priority, Severity severity, SceneNode? context) => Log(message, priority, severity, context, true);

    public void Log(Func<string> messageBuilder, uint priority, Severity severity) => Log(messageBuilder, priority, severity, null, false);

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, SceneNode? context) =>
        Log(messageBuilder, priority, severity, context, true);

    public void LogFormat(ref MessageArgs args, uint priority, Severity severity) => LogFormat(ref args, priority, severity, null, false);

    public void LogFormat(ref MessageArgs args, uint priority, Severity severity, SceneNode? context) =>
        LogFormat(ref args, priority, severity, context, true);

    private void Log(object? message, uint priority, Severity severity, SceneNode? context, bool withContext)
    {
        // Shared by the whole loop: the first entry that needs categories fills the list and later
        // entries reuse it, so the stack is walked at most once per message.
        List<string>? categories = null;
        foreach (OutputConfiguration entry in outputConfigurations)
        {
            if (CanDisplayLog(entry, priority, severity, ref categories))
            {
                // Runs once for each admitting entry: with three entries of which two admit, the
                // builder runs twice, and with none it doesn't run. Builders should therefore have
                // no side effects.
                object? shown = message is Func<string> builder ? builder() : message;
                Write(entry, shown, priority, severity, context, withContext);
            }
        }
    }

    private void LogFormat(ref MessageArgs args, uint priority, Severity severity, SceneNode? context, bool withContext)
    {
        List<string>? categories = null;
        foreach (OutputConfiguration entry in outputConfigurations)
        {
            if (CanDisplayLog(entry, priority, severity, ref categories))
            {
                // Asked for again by each admitting entry, on the same variable.
                Write(entry, args.GetMessage(), priority, severity, context, withContext);
            }
        }
    }

    private static void Write(OutputConfiguration entry, object? message, uint priority, Severity severity, SceneNode? context, bool withContext)
    {
        if (entry.output is null)
        {
            return;
        }

        if (withContext)
        {
            entry.output.Log(message, priority, severity, context);
        }
        else
        {
            entry.output.Log(message, priority, severity);
        }
    }

    private bool CanDisplayLog(OutputConfiguration? entry, uint priority, Severity severity, ref List<string>? categories)
    {
        // The default configuration is null until the first Publish, so questions asked before
        // then get yes.
        if (entry is null)
        {
            return true;
        }

        if ((severity & entry.config.TypeFilter) == 0)
        {
            return false;
        }

        List<CategoryConfig> filters = entry.sortedCategories;
        if (filters.Count == 0)
        {
            return true;
        }

        if (categories is null)
        {
            // With autogeneration off the caller is unknown, so category filters are skipped and
            // the severity mask alone decides.
            if (!AutogenerateCategories)
            {
                return true;
            }

            // An empty list, unlike null, records that the walk found nothing, so later entries
            // don't repeat it.
            categories = GenerateCategories() ?? [];
        }

        if (categories.Count == 0)
        {
            return true;
        }

        // The first match decides, and filters with more parts come first. For a caller in
        // Game.Ui.Menu, a Game.Ui filter with minimum 2 rejects priority 1 even if a Game filter
        // would allow it.
        foreach (CategoryConfig filter in filters)
        {
            if (categories.Contains(filter.category))
            {
                return (severity & filter.logTypeFilter) != 0 && priority >= filter.minimumPriority;
            }
        }

        // Filters restrict only the categories they name; callers outside them pass.
        return true;
    }

    /// <summary>
    /// The categories of the first caller outside the logger: one per dotted prefix of
    /// namespace.Type.Method, shortest first; the type name alone when it has no namespace.
    /// </summary>
    internal List<string>? GenerateCategories()
    {
        // Skips this method's own frame and leaves out file information, which isn't used.
        var trace = new StackTrace(1, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            MethodBase? method = trace.GetFrame(i)?.GetMethod();
            Type? type = method?.DeclaringType;
            // Frames without a method or declaring type can't be named and are passed over. The
            // comparison is exact, so a type nested in either class, such as one generated for a
            // closure, isn't skipped.
            if (method is null || type is null || type.FullName == logClassName || type.FullName == loggerClassName)
            {
                continue;
            }

            return CategoriesOf(type, method.Name);
        }

        return null;
    }

    internal static List<string> CategoriesOf(Type type, string methodName)
    {
        // Lambdas, iterators and async methods run in compiler-made nested types; name their source instead.
        while (type.Name.StartsWith('<') && type.DeclaringType is not null)
        {
            // In an async method the running method is MoveNext, and the source name, say
            // LoadAsync, stands in brackets in the type name, so it is taken from there before
            // stepping out to the declaring type.
            methodName = SourceName(type.Name);
            type = type.DeclaringType;
        }

        methodName = SourceName(methodName);
        string typeName = type.Name;
        // Generic type names end in a backtick and a count; cutting there lets one filter cover
        // every instantiation.
        int tick = typeName.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            typeName = typeName[..tick];
        }

        if (string.IsNullOrEmpty(type.Namespace))
        {
            return [typeName];
        }

        string path = type.Namespace + "." + typeName + "." + methodName;
        var result = new List<string>();
        // Game.Ui.Menu.Open yields Game, Game.Ui and Game.Ui.Menu here, and the full path is added
        // after the loop. A nested type contributes only its own name, not its outer type's.
        for (int dot = path.IndexOf('.', StringComparison.Ordinal); dot >= 0; dot = path.IndexOf('.', dot + 1))
        {
            result.Add(path[..dot]);
        }

        result.Add(path);
        return result;
    }

    private static string SourceName(string name)
    {
        if (!name.StartsWith('<'))
        {
            return name;
        }

        // Returns the text between the brackets, if there is any; a closing bracket at index 1
        // means there is none, and the name is returned whole.
        int close = name.IndexOf('>', StringComparison.Ordinal);
        return close > 1 ? name[1..close] : name;
    }

    /// <summary>
    /// Makes an output configuration for the list without adding it: shares the sink of a listed
    /// configuration of the same sink type, sorts categories most parts first and drops duplicates.
    /// </summary>
    private OutputConfiguration? ProcessConfig(ILoggerOutputConfig config, IReadOnlyList<OutputConfiguration> list)
    {
        if (list.Any(e => ReferenceEquals(e.config, config)))
        {
            // Fully qualified because inside this class the simple name Log means its own methods.
            Maltrove.Log.Warning("You are trying to load already loaded config.", 0u);
            return null;
        }

        Type? outputType = config.OutputProviderType;
        ILoggerOutput? output = null;
        OutputConfiguration? sameType = list.FirstOrDefault(e => e.config.OutputProviderType == outputType);
        // Entries that share a sink are still filtered separately, so a message admitted by both
        // reaches that sink twice.
        output = sameType?.output ?? CreateOutput(outputType, config);

        // Game, Game.Ui.Menu and Game.Ui become Game.Ui.Menu, Game.Ui and Game. Ties keep their
        // configured order, and a null category counts as one part.
        var sorted = (config.Categories ?? [])
            .Where(c => c is not null)
            .Select((c, i) => (c, i))
            .OrderByDescending(p => (p.c.category ?? string.Empty).Split('.').Length)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();

        var duplicates = sorted.GroupBy(c => c.category).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicates.Count > 0)
        {
            Maltrove.Log.Warning(
                () =>
                {
                    var text = new System.Text.StringBuilder();
                    text.Append("Output config '").Append(config.GetType().FullName).Append("' contains duplicate categories:").Append('\n');
                    foreach (string duplicate in duplicates)
                    {
                        text.Append(duplicate).Append('\n');
                    }

                    text.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.");
                    return text.ToString();
                },
                0u);
            // Equal names have equal part counts, so they are still in configured order and the
            // earliest one stays.
            var seen = new HashSet<string?>();
            sorted = sorted.Where(c => seen.Add(c.category)).ToList();
        }

        return new OutputConfiguration(config, output, sorted);
    }

    // A sink type that can't be built must not leave the process without a logger.
    private static ILoggerOutput CreateOutput(Type? outputType, ILoggerOutputConfig config)
    {
        if (outputType is not null && typeof(ILoggerOutput).IsAssignableFrom(outputType) && !outputType.IsAbstract && !outputType.IsInterface)
        {
            try
            {
                // Accepts a non-public parameterless constructor. A constructor that throws
                // arrives wrapped in TargetInvocationException, which is why the message below
                // prefers the inner exception.
                if (Activator.CreateInstance(outputType, nonPublic: true) is ILoggerOutput created)
                {
                    return created;
                }
            }
            catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or NotSupportedException)
            {
                // Written straight to the engine console, since this can run while the logger is
                // still being built. The substitute belongs to the entry, so later configurations
                // of the same type share it while that entry is listed.
                EngineConsole.Warning($"Log output '{outputType.FullName}' of config '{config.GetType().FullName}' can't be created ({(e.InnerException ?? e).Message}). Using the engine console instead.");
                return new EngineOutput();
            }
        }

        EngineConsole.Warning($"Log output type '{outputType?.FullName ?? "null"}' of config '{config.GetType().FullName}' is not a log output. Using the engine console instead.");
        return new EngineOutput();
    }

    private void Publish(List<OutputConfiguration> list)
    {
        // A new array is stored, never an edited one, because readers loop over the old one
        // without a lock.
        outputConfigurations = list.ToArray();
        // The first listed entry that disables the built-in output answers facade questions; if
        // none does, the built-in entry answers.
        DefaultOutputConfiguration = list.FirstOrDefault(e => e.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    /// <summary>An active configuration with its sink and its categories, sorted most parts first.</summary>
    public sealed class OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput? output, List<CategoryConfig> sortedCategories)
    {
        public readonly ILoggerOutputConfig config = config;
        public readonly ILoggerOutput? output = output;
        /// <summary>
        /// Must stay sorted with most parts first and free of duplicates, because the filter check
        /// stops at the first match.
        /// </summary>
        public readonly List<CategoryConfig> sortedCategories = sortedCategories;
    }
}
