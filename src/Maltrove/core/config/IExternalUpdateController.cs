namespace Maltrove.Config;

/// <summary>Whether the object takes live configuration updates.</summary>
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}
