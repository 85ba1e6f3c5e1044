namespace Gloamery.EngineKit.Net;

/// <summary>What the test server saw of one request.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
