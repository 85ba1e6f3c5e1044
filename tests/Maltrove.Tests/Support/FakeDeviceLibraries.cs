/*
 * Stands in for three device libraries so that tests can see what the program sends over the Java
 * bridge and play the device's part. Constructing the object registers one recording class per
 * library; a static "getInstance" then hands out the instance object whose calls go to the same
 * list as the static ones, keeping their order. Listeners that the program installs are kept for
 * the test to call back. Remote configuration entries travel as a Java-like list of entry objects,
 * read from RemoteEntries at the moment of each call.
 */
using System.Globalization;
using Gloamery.Platform.Java;

namespace Maltrove.Tests.Support;

/// <summary>
/// Device-side classes of the analytics, remote-configuration and crash-report libraries that record
/// every call ("method(arg, arg)", bundles as "{key=value}") and answer only when the test says so.
/// Registered on the current runtime's Java bridge.
/// </summary>
public sealed class FakeDeviceLibraries
{
    public const string AnalyticsClass = "com.velmora.sdk.firebase.core.Analytics";
    public const string RemoteConfigClass = "com.velmora.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";
    public const string CrashReportsClass = "com.velmora.sdk.firebase.FCrashlytics";

    public FakeDeviceLibraries()
    {
        // Class and instance share the Analytics list, so "getInstance()" and the calls on its
        // result appear in one sequence. The lambda is how the nested instance reaches the private
        // setter of AnalyticsListener.
        JavaBridge.Register(new RecordingClass(AnalyticsClass, Analytics, new ListenerInstance(AnalyticsClass, Analytics, l => AnalyticsListener = l)));
        JavaBridge.Register(new RecordingClass(RemoteConfigClass, RemoteConfig, new RemoteConfigInstance(this)));
        // With no instance, "getInstance" answers null too; static calls are recorded all the
        // same.
        JavaBridge.Register(new RecordingClass(CrashReportsClass, CrashReports, null));
    }

    public List<string> Analytics { get; } = [];

    public List<string> RemoteConfig { get; } = [];

    public List<string> CrashReports { get; } = [];

    /// <summary>
    /// Null until the program calls "setEngineProxyListener" on the instance; a later call replaces
    /// it.
    /// </summary>
    public JavaListener? AnalyticsListener { get; private set; }

    public JavaListener? RemoteConfigListener { get; private set; }

    /// <summary>What "getRemoteConfigs" lists (keys and values; a null value is sent as such).</summary>
    public List<(string? Key, string? Value)> RemoteEntries { get; } = [];

    /// <summary>When set, reading entry number N of the list fails on the device side.</summary>
    public int? BrokenEntry { get; set; }

    /// <summary>The analytics calls other than the listener set-up, for example "logEvent(level_start, {level=L01})".</summary>
    public List<string> AnalyticsSent => Analytics.Where(c => !c.StartsWith("getInstance", StringComparison.Ordinal) && !c.StartsWith("setEngineProxyListener", StringComparison.Ordinal) && !c.StartsWith("getAppInstanceId", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives one line per call, for example "set(null, True, 1.5)" for the arguments null, true and
    /// 1.5, and "getInstance()" for none. Tests compare these strings exactly, so a change of
    /// format breaks them.
    /// </summary>
    private static string Describe(string method, object?[] args) =>
        method + "(" + string.Join(", ", args.Select(Text)) + ")";

    /// <summary>
    /// The first matching arm wins. Bundles call this method again for each value, so nested ones
    /// come out as nested braces. Numbers use the invariant culture, which keeps 1.5 from becoming
    /// "1,5" on some machines. Strings are not quoted, so the text "null" and a real null look
    /// alike.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "null",
        JavaObject { Instance: JavaBundle b } => "{" + string.Join(", ", b.Entries.Select(e => e.Key + "=" + Text(e.Value))) + "}",
        JavaListener => "listener",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        Exception e => e.GetType().Name + ": " + e.Message,
        _ => value.ToString() ?? string.Empty,
    };

    private sealed class RecordingClass(string name, List<string> calls, JavaInstance? instance) : JavaClassImplementation(name)
    {
        public override object? CallStatic(string methodName, object?[] args)
        {
            // Recorded before the answer is chosen, so a call answered with null still shows up.
            calls.Add(Describe(methodName, args));
            return methodName == "getInstance" && instance is not null ? instance : null;
        }
    }

    private sealed class ListenerInstance(string name, List<string> calls, Action<JavaListener> keep) : JavaInstance(name)
    {
        public override object? Call(string methodName, object?[] args)
        {
            calls.Add(Describe(methodName, args));
            // The pattern needs exactly one argument and it must be a JavaListener; with anything
            // else the call is recorded but the listener kept so far stays.
            if (methodName == "setEngineProxyListener" && args is [JavaListener listener])
            {
                keep(listener);
            }

            return null;
        }
    }

    private sealed class RemoteConfigInstance(FakeDeviceLibraries owner) : JavaInstance(RemoteConfigClass)
    {
        public override object? Call(string methodName, object?[] args)
        {
            // Recording comes before the switch, so calls without a case of their own are listed
            // as well.
            owner.RemoteConfig.Add(Describe(methodName, args));
            switch (methodName)
            {
                case "setEngineProxyListener" when args is [JavaListener listener]:
                    owner.RemoteConfigListener = listener;
                    return null;
                case "getRemoteConfigs":
                    // A new list object per call, but it holds no entries itself: it reads the
                    // owner's RemoteEntries, so entries added after this call are still seen.
                    return new ListInstance(owner);
                default:
                    return null;
            }
        }
    }

    private sealed class ListInstance(FakeDeviceLibraries owner) : JavaInstance("java.util.List")
    {
        /// <summary>
        /// The broken entry is tested before the normal read, so it throws in place of returning.
        /// While BrokenEntry is null the comparison is false for every index. Indexes start at 0:
        /// with BrokenEntry = 1 and three entries, "size" gives 3, entries 0 and 2 can be read and
        /// entry 1 throws.
        /// </summary>
        public override object? Call(string methodName, object?[] args) => methodName switch
        {
            "size" => owner.RemoteEntries.Count,
            "get" when args is [int i] && i == owner.BrokenEntry => throw new JavaException("java.lang.IllegalStateException: entry " + i),
            "get" when args is [int i] => new EntryInstance(owner.RemoteEntries[i]),
            _ => base.Call(methodName, args),
        };
    }

    /// <summary>
    /// Holds a copy of the key and value taken when "get" was called, since the tuple is a value
    /// type. They are exposed as fields through Get, not as methods, and either may be null.
    /// </summary>
    private sealed class EntryInstance((string? Key, string? Value) entry) : JavaInstance("com.velmora.sdk.firebaseremoteconfig.RemoteConfigEntry")
    {
        public override object? Get(string fieldName) => fieldName switch
        {
            "key" => entry.Key,
            "value" => entry.Value,
            _ => base.Get(fieldName),
        };
    }
}
