namespace Maltrove.CrossPromo;

/// <summary>A filter that accepts every creative (for tools; the program uses <see cref="LocalAdFilter"/>).</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
