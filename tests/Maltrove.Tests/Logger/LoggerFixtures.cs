/*
 * Supplies the sinks, configs, loaders and callers that LoggerTests plugs into the logger. A
 * FixedLoader hands a TestOutputConfig to the logger, the config names RecordingOutput as its sink
 * type, and that sink stores each message in a static queue for the test to read. The static state
 * must be cleared with Reset between tests. The classes in the Maltrove.Assets and
 * Maltrove.Privacy namespaces exist to log from a known type and method.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Gloamery.Engine;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;

namespace Maltrove.Tests.Logger
{
    /// <summary>A sink that remembers what it was handed.</summary>
    public sealed class RecordingOutput : ILoggerOutput
    {
        /// <summary>
        /// Static because the logger builds the sink from its type, which leaves the test without
        /// an instance to ask.
        /// </summary>
        public static readonly ConcurrentQueue<(string Text, uint Priority, Severity Severity, bool WithContext)> Received = new();

        /// <summary>
        /// Counts constructions, so a test can tell whether two configs share one sink.
        /// </summary>
        public static int Created;

        public RecordingOutput() => Interlocked.Increment(ref Created);

        public static void Reset()
        {
            Received.Clear();
            Created = 0;
        }

        /// <summary>
        /// The last element records which overload was called, not whether a context was given; it
        /// is true for a null context too.
        /// </summary>
        public void Log(object? message, uint priority, Severity severity, SceneNode? context) =>
            Received.Enqueue((message?.ToString() ?? "null", priority, severity, true));

        public void Log(object? message, uint priority, Severity severity) =>
            Received.Enqueue((message?.ToString() ?? "null", priority, severity, false));
    }

    public sealed class TestOutputConfig : ILoggerOutputConfig
    {
        public List<CategoryConfig>? Categories { get; set; }

        /// <summary>
        /// All 31 non-negative bits are set, so any ordinary severity passes unless a test narrows
        /// it.
        /// </summary>
        public Severity TypeFilter { get; set; } = (Severity)int.MaxValue;

        public Type? OutputProviderType { get; set; } = typeof(RecordingOutput);

        public bool DisableBuiltInOutput { get; set; } = true;
    }

    public sealed class FixedLoader(ILoggerOutputConfig? config, bool autogenerate = true) : ILoggerOutputConfigLoader
    {
        public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

        public bool AutogenerateCategories => autogenerate;

        public ILoggerOutputConfig? Load() => config;

        /// <summary>
        /// Passes the same object as both arguments, as when a config was edited in place.
        /// </summary>
        public void RaiseChanged() => LoggerOutputConfigChangedFrom?.Invoke(config, config);
    }

    /// <summary>
    /// The required constructor argument means this sink can't be created from its type alone.
    /// </summary>
    public sealed class NoParameterlessOutput(int unused) : ILoggerOutput
    {
        public int Unused => unused;

        public void Log(object? message, uint priority, Severity severity, SceneNode? context)
        {
        }

        public void Log(object? message, uint priority, Severity severity)
        {
        }
    }
}

namespace Maltrove.Assets
{
    public static class Cache
    {
        /// <summary>
        /// If this were inlined, its stack frame would vanish and the message could be filed under
        /// the calling test instead.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Warn(string text) => Maltrove.Log.Warning(text);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Info(string text, uint priority) => Maltrove.Log.Info(text, priority);
    }
}

namespace Maltrove.Privacy
{
    public static class ConsentLogSample
    {
        /// <summary>
        /// Goes through the format call, so that path has to find the right caller as well.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Warn(string text) => Maltrove.Log.WarningFormat("{0}", text);
    }
}
