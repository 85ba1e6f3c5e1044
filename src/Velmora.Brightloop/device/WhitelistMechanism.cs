using Gloamery.Platform.Java;

namespace Velmora.Brightloop;

/// <summary>Whether apps are installed, asked of the current Android activity's package manager.</summary>
public sealed class WhitelistMechanism : Gloamery.Engine.Component
{
    /// <summary>The engine's Java player class, whose static "currentActivity" is the running activity.</summary>
    public const string EnginePlayerClassName = "com.gloamery.engine.EnginePlayer";

    /// <summary>The social network's Android apps, in the order they are asked.</summary>
    public static readonly IReadOnlyList<string> SocialApps = ["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.facebook.katana"];

    /// <summary>The registered instance.</summary>
    public static WhitelistMechanism? instance;

    /// <summary>True when the package manager has a launch intent for <paramref name="packageName"/>; false on any Java error.</summary>
    public static bool HasApp(string packageName)
    {
        try
        {
            using var player = new JavaClass(EnginePlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var packageManager = activity?.Call<JavaObject>("getPackageManager");
            using var intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", packageName);
            return intent is not null;
        }
        catch (JavaException)
        {
            return false;
        }
    }

    /// <summary>Whether any of the social network's apps is installed.</summary>
    public static bool IsFbInstalled() => SocialApps.Any(HasApp);
}
