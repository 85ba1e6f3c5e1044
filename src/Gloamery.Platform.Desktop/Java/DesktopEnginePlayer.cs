using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The engine's Java player class on the desktop: its "currentActivity" has a package manager that
/// knows which apps are installed. Nothing is installed on a desktop, so "getLaunchIntentForPackage"
/// answers null, except for the package ids listed in the setting "installedApps" (comma-separated),
/// which lets the house ads' installed-app filter be tried. Its window manager reports the window
/// as a phone's display (<see cref="DesktopDisplay"/>); "startActivity" opens nothing and says so.
/// </summary>
public sealed class DesktopEnginePlayer : JavaClassImplementation
{
    public const string JavaClassName = "com.gloamery.engine.EnginePlayer";

    private readonly JavaInstance activity;

    public DesktopEnginePlayer(StandInContext context)
        : base(JavaClassName)
    {
        ArgumentNullException.ThrowIfNull(context);
        var installed = (context.Settings.GetString("installedApps") ?? string.Empty)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .ToHashSet(StringComparer.Ordinal);
        Display = new DesktopDisplay(context);
        activity = new ActivityInstance(new PackageManagerInstance(installed), Display.WindowManager);
    }

    public DesktopDisplay Display { get; }

    public override object? GetStatic(string fieldName) =>
        fieldName == "currentActivity" ? activity : base.GetStatic(fieldName);

    private sealed class ActivityInstance(JavaInstance packageManager, JavaInstance windowManager) : JavaInstance("android.app.Activity")
    {
        public override object? Call(string methodName, object?[] args)
        {
            switch (methodName)
            {
                case "getPackageManager" when args.Length == 0:
                    return packageManager;
                case "getWindowManager" when args.Length == 0:
                    return windowManager;
                case "startActivity" when args.Length == 1:
                    DesktopDisplay.StartActivity(args[0] as JavaObject);
                    return null;
                default:
                    return base.Call(methodName, args);
            }
        }
    }

    private sealed class PackageManagerInstance(HashSet<string> installed) : JavaInstance("android.content.pm.PackageManager")
    {
        public override object? Call(string methodName, object?[] args) =>
            methodName == "getLaunchIntentForPackage" && args.Length == 1
                ? args[0] is string id && installed.Contains(id) ? new IntentInstance() : null
                : base.Call(methodName, args);
    }

    private sealed class IntentInstance() : JavaInstance("android.content.Intent");
}
