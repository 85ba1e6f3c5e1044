using Gloamery.Engine;
using Tmds.DBus.Protocol;

namespace Gloamery.Platform.Desktop.Notifications;

/// <summary>
/// Shows notifications through the freedesktop notification service ("org.freedesktop.Notifications")
/// on the session bus. The connection is made on first use, off the main thread; without a session
/// bus, or when the service does not answer, nothing shows and one line says why. Thread-safe.
/// </summary>
public sealed class FreedesktopNotificationPopup : INotificationPopup, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly object gate = new();
    private readonly Lazy<string?> address;
    private Task<DBusConnection?>? connecting;
    private bool toldUnavailable;

    /// <param name="address">The session bus address; null reads it from the environment (on first use: the bus
    /// library is loaded only once a notification is shown).</param>
    public FreedesktopNotificationPopup(string? address = null) =>
        this.address = address is null ? new Lazy<string?>(SessionAddress) : new Lazy<string?>(address);

    /// <summary>Whether there is a session bus to try (its service may still be missing).</summary>
    public bool HasSessionBus => !string.IsNullOrEmpty(address.Value);

    public void Show(string appName, string title, string text, string iconPath)
    {
        if (!HasSessionBus)
        {
            TellUnavailable("there is no session bus");
            return;
        }

        _ = ShowAsync(appName, title, text, iconPath);
    }

    public void Dispose()
    {
        Task<DBusConnection?>? pending;
        lock (gate)
        {
            pending = connecting;
            connecting = null;
        }

        if (pending is { IsCompletedSuccessfully: true, Result: { } connection })
        {
            connection.Dispose();
        }
    }

    private async Task ShowAsync(string appName, string title, string text, string iconPath)
    {
        try
        {
            var connection = await Connect().ConfigureAwait(false);
            if (connection is null)
            {
                return;
            }

            var id = await connection.CallMethodAsync(Notify(connection, appName, title, text, iconPath), (message, _) => message.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            EngineLog.Info($"Notification \"{title}\" shown by the desktop's notification service (id {id}).");
        }
#pragma warning disable CA1031 // a notification that cannot be shown must never reach the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            TellUnavailable(e.Message);
        }
    }

    // Kept out of the constructor, so that making the popup does not load the bus library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? SessionAddress() => DBusAddress.Session;

    private static MessageBuffer Notify(DBusConnection connection, string appName, string title, string text, string iconPath)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(iconPath);
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private Task<DBusConnection?> Connect()
    {
        lock (gate)
        {
            return connecting ??= ConnectAsync();
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        var connection = new DBusConnection(address.Value!);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
#pragma warning disable CA1031 // no bus is an ordinary desktop (a container, a CI machine)
        catch (Exception e)
#pragma warning restore CA1031
        {
            connection.Dispose();
            TellUnavailable(e.Message);
            return null;
        }
    }

    private void TellUnavailable(string why)
    {
        lock (gate)
        {
            if (toldUnavailable)
            {
                return;
            }

            toldUnavailable = true;
        }

        EngineLog.Info($"Desktop notifications are not shown: {why}. They are still journaled.");
    }
}
