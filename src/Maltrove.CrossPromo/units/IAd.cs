namespace Maltrove.CrossPromo;

/// <summary>A house ad handed out by the service for one creative. Event subscription is safe from any thread.</summary>
public interface IAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();
}
