namespace Maltrove.CrossPromo;

/// <summary>A unit's controller: its placement queues and the ad objects it makes from them.</summary>
public interface IAdUnitController
{
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}
