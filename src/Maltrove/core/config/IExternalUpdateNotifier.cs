namespace Maltrove.Config;

/// <summary>Told after a live configuration update changed the object.</summary>
public interface IExternalUpdateNotifier
{
    void UpdatedExternally();
}
