namespace Gloamery.Tools.QuibServer;

/// <summary>One request the server saw, in arrival order.</summary>
public sealed record RecordedRequest(long Number, string Method, string Path, string Query, string Body, DateTimeOffset At);
