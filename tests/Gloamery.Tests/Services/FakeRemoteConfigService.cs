/*
 * Stands in for the remote-configuration service and does nothing by itself: a fetch is only
 * counted, and the test sends the answer with Succeed, Fail or AnswerInitialized. The two loading
 * events have their own accessors so that subscriptions can be counted; a count that does not
 * return to its earlier value is a leaked handler.
 */
using Maltrove.Firebase;

#pragma warning disable CA1812 // created by the container through reflection

namespace Gloamery.Tests.Services;

/// <summary>
/// A remote-configuration service whose values and answers the test gives; it counts subscriptions
/// so a leak shows.
/// </summary>
internal sealed class FakeRemoteConfigService : Maltrove.CoreService, IFirebaseRemoteConfigService
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private Action<IReadOnlyDictionary<string, string>>? succeeded;
    private Action? failed;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>
    /// The count follows the add and remove calls themselves, as a delegate offers no direct count
    /// to the test.
    /// </summary>
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded
    {
        add
        {
            succeeded += value;
            SuccessSubscribers++;
        }

        remove
        {
            succeeded -= value;
            SuccessSubscribers--;
        }
    }

    public event Action? RemoteConfigLoadingFailed
    {
        add
        {
            failed += value;
            FailureSubscribers++;
        }

        remove
        {
            failed -= value;
            FailureSubscribers--;
        }
    }

    public int SuccessSubscribers { get; private set; }

    public int FailureSubscribers { get; private set; }

    public int FetchRequests { get; private set; }

    public bool IsRemoteConfigInitialized { get; private set; }

    /// <summary>
    /// Follows the values alone: a Succeed without entries leaves this false although the event is
    /// raised.
    /// </summary>
    public bool IsRemoteConfigLoaded => values.Count > 0;

    /// <summary>
    /// The live dictionary, not a copy: whoever keeps it sees the values change with the next
    /// Succeed.
    /// </summary>
    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    public void FetchRemoteConfig() => FetchRequests++;

    /// <summary>Answers a fetch with these values (replacing the old ones).</summary>
    public void Succeed(params (string Key, string Value)[] entries)
    {
        values.Clear();
        foreach (var (key, value) in entries)
        {
            // With a key given twice, the last value wins.
            values[key] = value;
        }

        succeeded?.Invoke(values);
    }

    /// <summary>
    /// Leaves earlier values in place, so a failure after a success still counts as loaded.
    /// </summary>
    public void Fail() => failed?.Invoke();

    public void AnswerInitialized()
    {
        // Set before the event is raised, so a handler that reads it already sees true.
        IsRemoteConfigInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
