namespace Gloamery.Engine.Documents;

/// <summary>
/// A document could not be read, checked or instantiated. The message names the document
/// ("content/Scenes/Foo.json"), the JSON path inside it ("$.nodes[2].components[0].fields.speed")
/// and the problem. Nothing of a failing document is left half-created.
/// </summary>
public sealed class DocumentException : Exception
{
    public DocumentException()
        : this("a document", "$", "could not be loaded")
    {
    }

    public DocumentException(string message)
        : base(message)
    {
        DocumentPath = "";
        JsonPath = "";
        Problem = message;
    }

    public DocumentException(string message, Exception innerException)
        : base(message, innerException)
    {
        DocumentPath = "";
        JsonPath = "";
        Problem = message;
    }

    public DocumentException(string documentPath, string jsonPath, string problem, Exception? innerException = null)
        : base($"{documentPath} at {jsonPath}: {problem}", innerException)
    {
        DocumentPath = documentPath;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The document as the player's copy names it ("content/Scenes/Loading.json").</summary>
    public string DocumentPath { get; }

    /// <summary>Where in the document the problem is ("$.nodes[0].components[1].fields.speed").</summary>
    public string JsonPath { get; }

    /// <summary>The problem alone, without the places.</summary>
    public string Problem { get; }
}
