/*
 * Turns the calls a Java library makes on its listener, matched by method name and arguments, into
 * strings in Calls that tests compare in order. The interface name given to the constructor
 * decides which library accepts the listener.
 */
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>A listener for any of the libraries' interfaces that records each call it receives.</summary>
internal sealed class RecordingListener(string javaInterface) : JavaListener(javaInterface)
{
    public List<string> Calls { get; } = [];

    public void AppInstanceIdReceived(string id) => Calls.Add("AppInstanceIdReceived:" + id);

    public void OnInitializeSucceeded() => Calls.Add("OnInitializeSucceeded");

    public void OnFetchSucceeded() => Calls.Add("OnFetchSucceeded");

    public void OnFetchFailed() => Calls.Add("OnFetchFailed");

    /// <summary>
    /// The flag is formatted by .NET, so it is recorded as True or False with a capital.
    /// </summary>
    public void onAdvertisingIdentifierStatusReceived(string adId, string errorMessage, bool isLimitTrackingEnabled) =>
        Calls.Add($"status:{adId}|{errorMessage}|{isLimitTrackingEnabled}");

    /// <summary>
    /// The event is written first, unlike the parameter order: adId r1, eventId shown and data true
    /// become "shown:r1:true".
    /// </summary>
    public void OnAdEventReceived(string adId, string eventId, string data) => Calls.Add($"{eventId}:{adId}:{data}");
}
