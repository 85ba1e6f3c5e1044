namespace Maltrove.CrossPromo;

/// <summary>One link of the click chain; targets run by descending priority until one answers true.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info);
}
