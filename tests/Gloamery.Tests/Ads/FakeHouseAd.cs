using Velmora.Brightloop;

namespace Gloamery.Tests.Ads;

/// <summary>A house ad the test controls: it shows, fails, throws or never answers ("silent") as told, and closes with or without the reward.</summary>
internal sealed class FakeHouseAd(bool rewarded, string behaviour) : IHouseAd
{
    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public bool IsRewarded { get; } = rewarded;

    public bool GrantReward { get; private set; }

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Show()
    {
        switch (behaviour)
        {
            case "fails":
                ShowFailed?.Invoke();
                break;
            case "silent":
                break;
            case "throws":
                throw new InvalidOperationException("This ad is disposed and should no longer be used. Request new ad through the service.");
            default:
                IsShown = true;
                Shown?.Invoke();
                break;
        }
    }

    /// <summary>The player closes the ad (having watched it to the end or not).</summary>
    public void Close(bool grant)
    {
        GrantReward = grant;
        IsShown = false;
        Hidden?.Invoke();
    }

    public void Hide()
    {
        Hides++;
        if (IsShown)
        {
            IsShown = false;
            Hidden?.Invoke();
        }
    }

    public int Hides { get; private set; }

    public void Click() => Clicked?.Invoke();

    /// <summary>A destroyed ad is gone from the screen too (a banner's web view unloads it).</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }
}
