namespace Maltrove.Localization;

/// <summary>Older name of <see cref="ILocalizationService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use ILocalizationService.")]
public interface ILocaleModule : ILocalizationService
{
}
