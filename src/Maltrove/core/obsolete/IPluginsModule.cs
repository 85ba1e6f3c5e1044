namespace Maltrove.Plugins;

/// <summary>Older name of <see cref="IPluginsService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IPluginsService.")]
public interface IPluginsModule : IPluginsService
{
}
