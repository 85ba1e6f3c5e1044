namespace Maltrove.Audio;

/// <summary>Older name of <see cref="IAudioService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IAudioService.")]
public interface IAudioModule : IAudioService
{
}
