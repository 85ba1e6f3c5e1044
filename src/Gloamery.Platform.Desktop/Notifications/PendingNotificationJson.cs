using System.Text.Json.Serialization;

namespace Gloamery.Platform.Desktop.Notifications;

/// <summary>
/// The pending file's reader and writer, made at build time: no reflection or generated code at run
/// time (the list is written on the way to the start screen).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<PendingNotification>))]
internal sealed partial class PendingNotificationJson : JsonSerializerContext;
