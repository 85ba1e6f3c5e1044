using Gloamery.Platform.Java;
using Gloamery.Engine;

namespace Maltrove.Firebase.Android;

/// <summary>
/// The remote-configuration bridge to the publisher's device-side library. Initialisation returns at
/// once; the library answers later through <see cref="AndroidFirebaseRemoteConfigNativeProxy"/>, whose
/// answers reach this service on the main thread, so the map is only written and the events only
/// raised there.
/// </summary>
[RequiredServices(typeof(IFirebaseService))]
public class AndroidFirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    public const string FirebaseRemoteConfigJavaClass = "com.velmora.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";

    /// <summary>Seconds the library waits between fetches from the back end.</summary>
    public const int MinimumFetchInterval = 3600;

    private readonly Dictionary<string, string> remoteConfig = new(StringComparer.Ordinal);
    private JavaObject? remoteConfigJava;
    private AndroidFirebaseRemoteConfigNativeProxy? proxy;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }

    public bool IsRemoteConfigLoaded => remoteConfig.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => remoteConfig;

    public void FetchRemoteConfig()
    {
        LogStep(nameof(FetchRemoteConfig));
        if (remoteConfigJava is null)
        {
            // Every fetch ends in one of the two loading events, also one asked for while stopped.
            Log.WarningFormat("{0} cannot fetch: the service is not started. The fetch fails.", GetType().Name);
            OnFirebaseRemoteConfigFetchFailed();
            return;
        }

        try
        {
            remoteConfigJava.Call("fetch");
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("{0} could not ask for a fetch: {1}", GetType().Name, e.Message);
            OnFirebaseRemoteConfigFetchFailed();
        }
    }

    /// <summary>The library finished initialising (main thread).</summary>
    internal void OnFirebaseRemoteConfigInitializedSuccessful()
    {
        IsRemoteConfigInitialized = true;
        LogStep(nameof(OnFirebaseRemoteConfigInitializedSuccessful));
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    /// <summary>A fetch succeeded (main thread): the values are read in full, then announced.</summary>
    internal void OnFetchSucceeded()
    {
        LogStep(nameof(OnFetchSucceeded));
        var values = GetRemoteConfigData();
        if (values is null)
        {
            OnFirebaseRemoteConfigFetchFailed();
            return;
        }

        // Replaced in one go: a reader never sees a half-filled map.
        remoteConfig.Clear();
        foreach (var (key, value) in values)
        {
            remoteConfig[key] = value;
        }

        LogStep("OnFirebaseRemoteConfigFetchedSuccessful");
        RemoteConfigLoadingSucceeded?.Invoke(remoteConfig);
    }

    /// <summary>A fetch failed (main thread); the previous values stay.</summary>
    internal void OnFirebaseRemoteConfigFetchFailed()
    {
        LogStep(nameof(OnFirebaseRemoteConfigFetchFailed));
        RemoteConfigLoadingFailed?.Invoke();
    }

    protected override void Initialize()
    {
        using (var javaClass = new JavaClass(FirebaseRemoteConfigJavaClass))
        {
            remoteConfigJava = javaClass.CallStatic<JavaObject>("getInstance")
                ?? throw new JavaException($"{FirebaseRemoteConfigJavaClass}.getInstance answered nothing.");
        }

        proxy = new AndroidFirebaseRemoteConfigNativeProxy { Service = this };
        remoteConfigJava.Call("setEngineProxyListener", proxy);
        remoteConfigJava.Call("initialize", MinimumFetchInterval);
    }

    protected override void Deinitialize()
    {
        IsRemoteConfigInitialized = false;
        if (proxy is not null)
        {
            // Answers still on their way are not for a stopped service.
            proxy.Service = null;
            proxy = null;
        }

        remoteConfigJava?.Dispose();
        remoteConfigJava = null;
    }

    // Reads the fetched list into a new map. A key listed twice keeps its last value (with a
    // warning); a list that cannot be read gives nothing, so the fetch counts as failed.
    private Dictionary<string, string>? GetRemoteConfigData()
    {
        LogStep(nameof(GetRemoteConfigData));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var list = remoteConfigJava?.Call<JavaObject>("getRemoteConfigs")
                ?? throw new JavaException("getRemoteConfigs answered nothing.");
            var size = list.Call<int>("size");
            for (var i = 0; i < size; i++)
            {
                using var entry = list.Call<JavaObject>("get", i)
                    ?? throw new JavaException($"Entry {i} of the remote configuration is missing.");
                var key = entry.Get<string>("key");
                if (string.IsNullOrEmpty(key))
                {
                    Log.WarningFormat("{0}: entry {1} of the remote configuration has no key; it is left out.", GetType().Name, i);
                    continue;
                }

                if (values.ContainsKey(key))
                {
                    Log.WarningFormat("{0}: the remote configuration lists the key '{1}' more than once; the last value is used.", GetType().Name, LogText.Outside(key));
                }

                values[key] = entry.Get<string>("value") ?? string.Empty;
            }
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("{0}: the fetched remote configuration could not be read ({1}); the previous values stay.", GetType().Name, LogText.MessageOf(e));
            return null;
        }

        return values;
    }

    private void LogStep(string step) => Log.InfoFormat("{0} {1}.", GetType().Name, step);
}
