namespace Gloamery.Platform.Ads;

/// <summary>The game-analytics SDK: the game only starts it. Main thread.</summary>
public interface IGameAnalyticsSdk
{
    bool IsInitialized { get; }

    void Initialize();
}
