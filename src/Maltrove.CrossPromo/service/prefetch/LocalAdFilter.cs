using Gloamery.Platform.Java;

namespace Maltrove.CrossPromo;

/// <summary>
/// Hides creatives of apps that are installed on the device: the package manager of the current
/// activity is asked for the promoted app's launch intent, afresh on every call. Any failure on the
/// way counts as "not installed".
/// </summary>
public sealed class LocalAdFilter : IAdFilter
{
    /// <summary>The engine's Java player class, whose static field holds the current activity.</summary>
    public const string EnginePlayerClassName = "com.gloamery.engine.EnginePlayer";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        try
        {
            using var player = new JavaClass(EnginePlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var packageManager = activity?.Call<JavaObject>("getPackageManager");
            using var intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", args.bundleId);
            return intent is null;
        }
        catch (Exception)
        {
            return true;
        }
    }
}
