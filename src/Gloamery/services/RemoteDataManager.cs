using System.Globalization;
using Gloamery.Engine;
using Maltrove.Firebase;

namespace Tarnwey;

/// <summary>
/// Single remote values and the awaitable fetch of remote configuration. Values are read from the
/// remote-configuration service on every access (nothing is cached); a malformed value gives the
/// built-in default and one warning per key and value. Main thread.
/// </summary>
public static class RemoteDataManager
{
    private static readonly object Gate = new();
    private static readonly HashSet<(string Key, string Value)> Warned = [];
    private static TaskCompletionSource<bool>? remoteConfigTaskCompletion;
    private static IFirebaseRemoteConfigService? subscribedService;

    /// <summary>
    /// The remote text under <paramref name="key"/>; "" when the service is missing, reports the
    /// configuration not loaded, or has no such key.
    /// </summary>
    public static string GetRemoteParameter(string key)
    {
        var service = Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null || !service.IsRemoteConfigLoaded || key is null)
        {
            return string.Empty;
        }

        return service.RemoteConfig.TryGetValue(key, out var value) ? value ?? string.Empty : string.Empty;
    }

    /// <summary>
    /// Asks for a fetch and completes when remote configuration has loaded or failed to load (the
    /// first answer decides). Without a remote-configuration service it completes at once.
    /// </summary>
    public static async Task Fetch()
    {
        var service = Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null)
        {
            EngineLog.Warning("Remote values: there is no remote-configuration service; the built-in defaults stay.");
            return;
        }

        var completion = new TaskCompletionSource<bool>();
        TaskCompletionSource<bool>? previous;
        lock (Gate)
        {
            Subscribe(service);
            previous = remoteConfigTaskCompletion;
            remoteConfigTaskCompletion = completion;
        }

        // A fetch still waiting when a newer one replaces it ends with the same answer.
        if (previous is { Task.IsCompleted: false })
        {
            _ = completion.Task.ContinueWith(t => previous.TrySetResult(t.Result), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        service.FetchRemoteConfig();
        await completion.Task;
    }

    /// <summary>The remote boolean ("true"/"false" in any letter case), else <paramref name="fallback"/>.</summary>
    internal static bool GetBool(string key, bool fallback) =>
        Parse(key, fallback, "true or false", static (string text, out bool v) => bool.TryParse(text, out v));

    /// <summary>The remote decimal integer, else <paramref name="fallback"/>.</summary>
    internal static int GetInt(string key, int fallback) =>
        Parse(key, fallback, "whole number", static (string text, out int v) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    /// <summary>The remote finite decimal number, else <paramref name="fallback"/>.</summary>
    internal static float GetFloat(string key, float fallback) =>
        Parse(key, fallback, "number", static (string text, out float v) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v));

    /// <summary>The remote text, else <paramref name="fallback"/> when it is empty.</summary>
    internal static string GetText(string key, string fallback)
    {
        var text = GetRemoteParameter(key);
        return text.Length == 0 ? fallback : text;
    }

    private static T Parse<T>(string key, T fallback, string kind, TryParser<T> parser)
    {
        var text = GetRemoteParameter(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (parser(text.Trim(), out var value))
        {
            return value;
        }

        bool first;
        lock (Gate)
        {
            first = Warned.Add((key, text));
        }

        if (first)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Remote value {0} = \"{1}\" is not a {2}; the default {3} is used.", key, LogText.Outside(text), kind, fallback));
        }

        return fallback;
    }

    /// <summary>Lets go of the world's service, its pending fetch and the warnings said in it.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            if (subscribedService is not null)
            {
                subscribedService.RemoteConfigLoadingSucceeded -= OnLoadingSucceeded;
                subscribedService.RemoteConfigLoadingFailed -= OnLoadingFailed;
                subscribedService = null;
            }

            remoteConfigTaskCompletion = null;
            Warned.Clear();
        }
    }

    // One pair of handlers per service, however often a fetch is asked for.
    private static void Subscribe(IFirebaseRemoteConfigService service)
    {
        if (ReferenceEquals(subscribedService, service))
        {
            return;
        }

        if (subscribedService is not null)
        {
            subscribedService.RemoteConfigLoadingSucceeded -= OnLoadingSucceeded;
            subscribedService.RemoteConfigLoadingFailed -= OnLoadingFailed;
        }

        service.RemoteConfigLoadingSucceeded += OnLoadingSucceeded;
        service.RemoteConfigLoadingFailed += OnLoadingFailed;
        subscribedService = service;
    }

    private static void OnLoadingSucceeded(IReadOnlyDictionary<string, string> values) => Complete(true);

    private static void OnLoadingFailed() => Complete(false);

    private static void Complete(bool loaded)
    {
        TaskCompletionSource<bool>? completion;
        lock (Gate)
        {
            completion = remoteConfigTaskCompletion;
        }

        completion?.TrySetResult(loaded);
    }

    private delegate bool TryParser<T>(string text, out T value);
}
