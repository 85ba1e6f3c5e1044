namespace Gloamery.Engine.Documents;

/// <summary>A document fetched for a node's "include": its bytes, the path shown in errors and its resource path.</summary>
internal readonly record struct IncludedDocument(ReadOnlyMemory<byte> Utf8, string DocumentPath, string ResourcePath);
