namespace Maltrove.Privacy;

/// <summary>
/// What a consent view or an ask answers: either the states the user gave (<see cref="ConsentsStates"/>)
/// or an error text (<see cref="Error"/>), never both. A result is a failure when the error is not empty.
/// </summary>
public readonly struct ConsentViewResult : IEquatable<ConsentViewResult>
{
    /// <summary>A success with these states (copied); the error stays absent.</summary>
    public ConsentViewResult(IEnumerable<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        ConsentsStates = consentsStates.ToArray();
        Error = null;
    }

    /// <summary>A failure with this error text; the list stays absent.</summary>
    public ConsentViewResult(string error)
    {
        Error = error;
        ConsentsStates = null;
    }

    public string? Error { get; }

    public IReadOnlyList<ConsentState>? ConsentsStates { get; }

    public bool IsFailure => !string.IsNullOrEmpty(Error);

    public static bool operator ==(ConsentViewResult left, ConsentViewResult right) => left.Equals(right);

    public static bool operator !=(ConsentViewResult left, ConsentViewResult right) => !left.Equals(right);

    public bool Equals(ConsentViewResult other) =>
        Error == other.Error && (ConsentsStates ?? []).SequenceEqual(other.ConsentsStates ?? []) && ((ConsentsStates is null) == (other.ConsentsStates is null));

    public override bool Equals(object? obj) => obj is ConsentViewResult other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Error, ConsentsStates?.Count ?? -1);

    public override string ToString() =>
        IsFailure ? $"error '{Error}'" : string.Join(", ", (ConsentsStates ?? []).Select(s => $"{s.ConsentType} : {s.ConsentStatus}"));
}
