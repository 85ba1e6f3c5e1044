namespace Maltrove.Logging;

/// <summary>Older name of <see cref="ILoggerConfiguratorService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use ILoggerConfiguratorService.")]
public interface ILoggerConfiguratorModule : ILoggerConfiguratorService
{
}
