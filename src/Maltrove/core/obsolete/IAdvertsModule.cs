namespace Maltrove.Advertisements;

/// <summary>Older name of <see cref="IAdvertsService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IAdvertsService.")]
public interface IAdvertsModule : IAdvertsService
{
}
