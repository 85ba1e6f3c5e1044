/*
 * Turns static logging calls into calls on a shared Logger, or into engine console lines while
 * there is none. The public Info, Warning and Error overloads only fill in a severity, a priority
 * and a context flag; plain messages and builders then go through Write, and format strings
 * through WriteFormat, which pick the destination. The logger reference is the shared state:
 * CreateLogger sets it and ResetForTests clears it under one lock, while message calls read it
 * without locking. Configurations can be added or removed only after CreateLogger, because those
 * calls do nothing while the reference is null.
 */
using Gloamery.Engine;
using Maltrove.Engine;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;

namespace Maltrove;

/// <summary>
/// The framework's logging facade. Every call forwards to the one <see cref="FilteredLogger.Logger"/>;
/// until that is built (<see cref="CreateLogger()"/>, once the configuration is loaded) messages go
/// straight to the engine's console at the same severity.
/// </summary>
public static class Log
{
    /// <summary>
    /// Serialises building and forgetting the logger. Message calls don't take it, so logging never
    /// waits for a logger under construction.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Assigned only under Gate, and only after the outputs are loaded. Being volatile, it lets a
    /// thread that sees the reference without the lock also see the configured object behind it.
    /// </summary>
    private static volatile Logger? logger;
    /// <summary>
    /// Written only under Gate; volatile because IsConstructing reads it without the lock.
    /// </summary>
    private static volatile bool isConstructing;

    /// <summary>The logger, or nothing before <see cref="CreateLogger()"/>.</summary>
    public static Logger? Logger => logger;

    /// <summary>False until the logger is built (and while it is being built).</summary>
    public static bool IsCreated => logger is not null;

    /// <summary>True only while the logger is being built.</summary>
    public static bool IsConstructing => isConstructing;

    /// <summary>
    /// The two accessors differ while there is no logger: a read answers true and a write is
    /// dropped, not remembered. Setting false before CreateLogger therefore still reads back as
    /// true.
    /// </summary>
    public static bool AutogenerateCategories
    {
        get => logger?.AutogenerateCategories ?? true;
        set
        {
            // The field is read once into a local, so a concurrent ResetForTests can't turn it
            // into null between the test and the assignment.
            if (logger is { } current)
            {
                current.AutogenerateCategories = value;
            }
        }
    }

    /// <summary>
    /// Builds the logger once: the built-in engine configuration, then the configurations of the
    /// loaders found among the program's assemblies. Later calls return the same logger.
    /// </summary>
    public static Logger CreateLogger() => CreateLogger(null);

    /// <summary>Builds the logger with the given loaders instead of discovering them.</summary>
    public static Logger CreateLogger(IEnumerable<ILoggerOutputConfigLoader>? loaders)
    {
        // A second thread arriving during construction waits here, then finds the finished logger
        // in the check below instead of building another.
        lock (Gate)
        {
            // When a logger exists, the loaders argument is ignored: nothing more is loaded, even
            // if the caller passed a different set.
            if (logger is { } existing)
            {
                return existing;
            }

            // The logger field stays null while the flag is set, so anything logged by the loading
            // code goes to the engine console, and IsCreated still answers false.
            isConstructing = true;
            try
            {
                var created = new Logger();
                var initializer = new LoggerOutputInitializer(created);
                // Only null asks for discovery. An empty sequence is taken as given and goes to
                // the overload with explicit loaders.
                if (loaders is null)
                {
                    initializer.LoadOutputsConfigs();
                }
                else
                {
                    initializer.LoadOutputsConfigs(loaders);
                }

                // Publishing comes last, so other threads never log through a half-configured
                // logger. If loading throws, this line is skipped, the field stays null and a
                // later call starts again from nothing.
                logger = created;
                return created;
            }
            finally
            {
                // Runs on failure too; otherwise IsConstructing would stay true after an exception
                // from a loader.
                isConstructing = false;
            }
        }
    }

    /// <summary>Forgets the logger (tests build a fresh one per case).</summary>
    internal static void ResetForTests()
    {
        // Only the reference is dropped. A thread that has already copied the old logger into a
        // local finishes its message there.
        lock (Gate)
        {
            logger = null;
        }
    }

    /// <summary>
    /// Without a logger the configuration is discarded silently and isn't queued for CreateLogger,
    /// so call this only after the build.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => logger?.AddConfig(config);

    /// <summary>
    /// The logger finds the entry by reference, so pass the same instance that was added; an equal
    /// copy removes nothing.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => logger?.RemoveConfig(config);

    /// <summary>
    /// Asks with priority 0, the lowest a uint can hold. A matching category filter with a minimum
    /// priority of 1 answers no here, though it would admit the same severity at priority 1.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(0u, severity);

    /// <summary>
    /// Answers for the logger's default configuration alone, so a no doesn't prove that every other
    /// sink would drop the message. Without a logger the answer is yes, in line with the unfiltered
    /// engine console.
    /// </summary>
    public static bool CanDisplayLog(uint priority, Severity severity)
    {
        // Starts as null so that the logger walks the call stack only if a category filter needs
        // it. The list isn't kept, so repeated questions repeat the walk.
        List<string>? categories = null;
        return logger?.CanDisplayLog(priority, severity, ref categories) ?? true;
    }

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) => CanDisplayLog(outputConfig, 0u, severity);

    /// <summary>
    /// Asks about one configuration, found by reference. One that the logger doesn't hold gets yes,
    /// the same answer as when there is no logger.
    /// </summary>
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        List<string>? categories = null;
        return logger?.CanDisplayLog(outputConfig, priority, severity, ref categories) ?? true;
    }

    /// <summary>
    /// In these overloads a missing priority becomes 0, and the last argument records whether the
    /// caller chose a form with a context.
    /// </summary>
    public static void Info(object? message) => Write(message, 0u, Severity.Info, null, false);
    public static void Info(object? message, uint priority) => Write(message, priority, Severity.Info, null, false);
    /// <summary>
    /// The flag is true even when context is null, so the sink's context overload is still the one
    /// called. Deriving the flag from context would send null contexts to the other overload.
    /// </summary>
    public static void Info(object? message, SceneNode? context) => Write(message, 0u, Severity.Info, context, true);
    public static void Info(object? message, uint priority, SceneNode? context) => Write(message, priority, Severity.Info, context, true);
    /// <summary>
    /// With a logger, the builder runs only after a configuration has admitted the message, which
    /// suits text that is costly to make. A bare null literal also binds here, since Func is more
    /// specific than object; Write then treats it as a plain null message.
    /// </summary>
    public static void Info(Func<string> messageBuilder) => Write(messageBuilder, 0u, Severity.Info, null, false);
    public static void Info(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Info, null, false);
    public static void Info(Func<string> messageBuilder, SceneNode? context) => Write(messageBuilder, 0u, Severity.Info, context, true);
    public static void Info(Func<string> messageBuilder, uint priority, SceneNode? context) => Write(messageBuilder, priority, Severity.Info, context, true);

    /// <summary>
    /// Takes calls with no arguments or with more than three, and calls that pass an object array
    /// directly; one to three separate arguments bind to the fixed overloads below.
    /// </summary>
    public static void InfoFormat(string format, params object?[] args)
    {
        // A bare null after the format binds to the array itself, so args can be null here despite
        // params. Null and empty both use the constructor that takes only the format.
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Info, null, false);
    }

    /// <summary>
    /// The fixed forms for one to three arguments spare the call site a params array. An array cast
    /// to object also lands here and counts as one argument, not as a list of them.
    /// </summary>
    public static void InfoFormat(string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Info, null, false);
    }

    public static void InfoFormat(string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Info, null, false);
    }

    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Info, null, false);
    }

    /// <summary>
    /// The priority must come before the format. In InfoFormat("n={0}", 3u) the 3u is a format
    /// argument and the priority stays 0; InfoFormat(3u, "n={0}", x) sets the priority to 3.
    /// </summary>
    public static void InfoFormat(uint priority, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Info, null, false);
    }

    public static void InfoFormat(uint priority, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Info, null, false);
    }

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Info, null, false);
    }

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Info, null, false);
    }

    /// <summary>
    /// The context comes before the format here, whereas the plain Info overloads take it last. A
    /// node passed after the format becomes a format argument and the message has no context.
    /// </summary>
    public static void InfoFormat(SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Info, context, true);
    }

    public static void InfoFormat(SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Info, context, true);
    }

    public static void InfoFormat(SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Info, context, true);
    }

    public static void InfoFormat(SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Info, context, true);
    }

    /// <summary>
    /// With both extras the order is priority, context, format. Swapping the first two matches no
    /// overload meant for them.
    /// </summary>
    public static void InfoFormat(uint priority, SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Info, context, true);
    }

    public static void InfoFormat(uint priority, SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Info, context, true);
    }

    public static void InfoFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Info, context, true);
    }

    public static void InfoFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Info, context, true);
    }

    /// <summary>
    /// The Warning family differs from Info only in the severity it passes, so a change to one
    /// family's overloads or defaults has to be repeated in the other two.
    /// </summary>
    public static void Warning(object? message) => Write(message, 0u, Severity.Warning, null, false);
    /// <summary>
    /// Logger itself reports a configuration loaded twice through this overload. During
    /// CreateLogger that report reaches the engine console, because the logger isn't published yet.
    /// </summary>
    public static void Warning(object? message, uint priority) => Write(message, priority, Severity.Warning, null, false);
    public static void Warning(object? message, SceneNode? context) => Write(message, 0u, Severity.Warning, context, true);
    public static void Warning(object? message, uint priority, SceneNode? context) => Write(message, priority, Severity.Warning, context, true);
    public static void Warning(Func<string> messageBuilder) => Write(messageBuilder, 0u, Severity.Warning, null, false);
    /// <summary>
    /// Logger uses this form to report duplicate categories, so the list of names is put together
    /// only if the warning is shown.
    /// </summary>
    public static void Warning(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Warning, null, false);
    public static void Warning(Func<string> messageBuilder, SceneNode? context) => Write(messageBuilder, 0u, Severity.Warning, context, true);
    public static void Warning(Func<string> messageBuilder, uint priority, SceneNode? context) => Write(messageBuilder, priority, Severity.Warning, context, true);

    /// <summary>
    /// The format and its arguments travel unformatted. GetMessage is called only when a
    /// configuration admits the message, or at once when there is no logger.
    /// </summary>
    public static void WarningFormat(string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Warning, null, false);
    }

    public static void WarningFormat(string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Warning, null, false);
    }

    public static void WarningFormat(string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Warning, null, false);
    }

    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Warning, null, false);
    }

    /// <summary>
    /// The priority matters only where a category filter matches the caller: it must reach that
    /// filter's minimum. Without a matching filter, severity alone decides.
    /// </summary>
    public static void WarningFormat(uint priority, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Warning, null, false);
    }

    public static void WarningFormat(uint priority, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Warning, null, false);
    }

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Warning, null, false);
    }

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Warning, null, false);
    }

    /// <summary>
    /// The context is handed on to the sink and plays no part in filtering, so naming a node can't
    /// make a message pass or fail.
    /// </summary>
    public static void WarningFormat(SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Warning, context, true);
    }

    public static void WarningFormat(SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Warning, context, true);
    }

    public static void WarningFormat(SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Warning, context, true);
    }

    public static void WarningFormat(SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Warning, context, true);
    }

    public static void WarningFormat(uint priority, SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Warning, context, true);
    }

    public static void WarningFormat(uint priority, SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Warning, context, true);
    }

    public static void WarningFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Warning, context, true);
    }

    public static void WarningFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Warning, context, true);
    }

    /// <summary>
    /// Errors get no exemption from filtering: a severity mask or category filter can drop them
    /// like other messages. The call only reports, so the caller's control flow goes on after it.
    /// </summary>
    public static void Error(object? message) => Write(message, 0u, Severity.Error, null, false);
    public static void Error(object? message, uint priority) => Write(message, priority, Severity.Error, null, false);
    public static void Error(object? message, SceneNode? context) => Write(message, 0u, Severity.Error, context, true);
    public static void Error(object? message, uint priority, SceneNode? context) => Write(message, priority, Severity.Error, context, true);
    /// <summary>
    /// An exception thrown by the builder isn't caught here or in the logger, so it reaches the
    /// code that logged.
    /// </summary>
    public static void Error(Func<string> messageBuilder) => Write(messageBuilder, 0u, Severity.Error, null, false);
    public static void Error(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Error, null, false);
    public static void Error(Func<string> messageBuilder, SceneNode? context) => Write(messageBuilder, 0u, Severity.Error, context, true);
    public static void Error(Func<string> messageBuilder, uint priority, SceneNode? context) => Write(messageBuilder, priority, Severity.Error, context, true);

    /// <summary>
    /// Null or missing arguments are handled as in the other two families, so a format without
    /// arguments is accepted.
    /// </summary>
    public static void ErrorFormat(string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Error, null, false);
    }

    public static void ErrorFormat(string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Error, null, false);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Error, null, false);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Error, null, false);
    }

    public static void ErrorFormat(uint priority, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Error, null, false);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Error, null, false);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Error, null, false);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Error, null, false);
    }

    /// <summary>
    /// A null context is allowed and is still passed on as a context, unlike in the overloads
    /// without that parameter.
    /// </summary>
    public static void ErrorFormat(SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, 0u, Severity.Error, context, true);
    }

    public static void ErrorFormat(SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, 0u, Severity.Error, context, true);
    }

    public static void ErrorFormat(SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, 0u, Severity.Error, context, true);
    }

    public static void ErrorFormat(SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, 0u, Severity.Error, context, true);
    }

    public static void ErrorFormat(uint priority, SceneNode? context, string format, params object?[] args)
    {
        var m = args is null || args.Length == 0 ? new MessageArgs(format) : new MessageArgs(format, args);
        WriteFormat(ref m, priority, Severity.Error, context, true);
    }

    public static void ErrorFormat(uint priority, SceneNode? context, string format, object? arg1)
    {
        var m = new MessageArgs(format, arg1);
        WriteFormat(ref m, priority, Severity.Error, context, true);
    }

    public static void ErrorFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2)
    {
        var m = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref m, priority, Severity.Error, context, true);
    }

    public static void ErrorFormat(uint priority, SceneNode? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var m = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref m, priority, Severity.Error, context, true);
    }

    /// <summary>
    /// Common end of the plain and builder overloads. Builders arrive typed as object and are
    /// recognised at run time, so a Func of string held in an object variable is also run rather
    /// than printed as a type name.
    /// </summary>
    private static void Write(object? message, uint priority, Severity severity, SceneNode? context, bool withContext)
    {
        // One read serves the whole call; reading the field again after the null test could hit a
        // reset in between.
        Logger? current = logger;
        if (current is null)
        {
            // There is no filter on this path, so the builder always runs, once.
            ToEngineConsole(message is Func<string> builder ? builder() : message, severity);
        }
        else if (message is Func<string> builder)
        {
            // The typed local selects the logger's builder overloads, which delay the call until a
            // configuration admits the message.
            if (withContext)
            {
                current.Log(builder, priority, severity, context);
            }
            else
            {
                current.Log(builder, priority, severity);
            }
        }
        else if (withContext)
        {
            current.Log(message, priority, severity, context);
        }
        else
        {
            current.Log(message, priority, severity);
        }
    }

    /// <summary>
    /// Common end of the format overloads. The arguments go by reference down to the logger's loop,
    /// so each GetMessage call works on the caller's one variable and not on a copy.
    /// </summary>
    private static void WriteFormat(ref MessageArgs args, uint priority, Severity severity, SceneNode? context, bool withContext)
    {
        Logger? current = logger;
        if (current is null)
        {
            // The text is made at once here, since the console path has nothing that could reject
            // it.
            ToEngineConsole(args.GetMessage(), severity);
        }
        else if (withContext)
        {
            current.LogFormat(ref args, priority, severity, context);
        }
        else
        {
            current.LogFormat(ref args, priority, severity);
        }
    }

    /// <summary>
    /// Used only while there is no logger; priority and context are lost, because the console calls
    /// take just the text.
    /// </summary>
    private static void ToEngineConsole(object? message, Severity severity)
    {
        // A null message, a builder that returned null and a ToString that returns null all print
        // the word null, so the line still appears.
        string text = message?.ToString() ?? "null";
        // Each severity is matched exactly, not as a mask: a combination of flags would match no
        // case and print nothing. The facade passes only these three values.
        switch (severity)
        {
            case Severity.Info:
                EngineConsole.Info(text);
                break;
            case Severity.Warning:
                EngineConsole.Warning(text);
                break;
            case Severity.Error:
                EngineConsole.Error(text);
                break;
        }
    }
}
