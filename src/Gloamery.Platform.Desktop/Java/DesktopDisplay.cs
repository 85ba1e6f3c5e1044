using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The device's display as the activity's window manager reports it on the desktop: the window is a
/// phone's screen, so the metrics give its size in pixels and a density that makes its diagonal
/// "display.diagonalInches" (6.1 by default, a phone; 7 or more makes the game see a tablet).
/// Also the two Android classes the calls construct: "android.util.DisplayMetrics" and "android.content.Intent".
/// </summary>
public sealed class DesktopDisplay
{
    public const string MetricsClassName = "android.util.DisplayMetrics";
    public const string IntentClassName = "android.content.Intent";
    public const double DefaultDiagonalInches = 6.1;

    private readonly StandInContext context;

    public DesktopDisplay(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        WindowManager = new WindowManagerInstance(new DisplayInstance(this));
    }

    /// <summary>What the activity's "getWindowManager" answers.</summary>
    public JavaInstance WindowManager { get; }

    /// <summary>The diagonal the metrics describe, inches.</summary>
    public double DiagonalInches => Math.Max(0.1, context.Settings.GetDouble("display.diagonalInches", DefaultDiagonalInches));

    /// <summary>The classes to register.</summary>
    public static IEnumerable<JavaClassImplementation> Classes() => [new MetricsClass(), new IntentClass()];

    /// <summary>"startActivity" of the activity: the desktop has no system screens to open, which the log says.</summary>
    public static void StartActivity(JavaObject? intent)
    {
        var action = intent?.Instance is IntentObject i ? i.Action : "(none)";
        EngineLog.Info($"The desktop has no system screen for '{action}'; nothing opens.");
    }

    private void Fill(MetricsObject metrics)
    {
        var screen = context.Runtime.Screen;
        var width = Math.Max(1, screen.WindowWidth);
        var height = Math.Max(1, screen.WindowHeight);
        var dpi = (float)(Math.Sqrt(((double)width * width) + ((double)height * height)) / DiagonalInches);
        metrics.Values["widthPixels"] = width;
        metrics.Values["heightPixels"] = height;
        metrics.Values["xdpi"] = dpi;
        metrics.Values["ydpi"] = dpi;
        metrics.Values["density"] = dpi / 160f;
    }

    private sealed class WindowManagerInstance(JavaInstance display) : JavaInstance("android.view.WindowManager")
    {
        public override object? Call(string methodName, object?[] args) =>
            methodName == "getDefaultDisplay" && args.Length == 0 ? display : base.Call(methodName, args);
    }

    private sealed class DisplayInstance(DesktopDisplay owner) : JavaInstance("android.view.Display")
    {
        public override object? Call(string methodName, object?[] args)
        {
            if (methodName == "getMetrics" && args.Length == 1 && args[0] is JavaObject { Instance: MetricsObject metrics })
            {
                owner.Fill(metrics);
                return null;
            }

            return base.Call(methodName, args);
        }
    }

    private sealed class MetricsObject() : JavaInstance(MetricsClassName)
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        public override object? Get(string fieldName) => Values.TryGetValue(fieldName, out var v) ? v : base.Get(fieldName);
    }

    private sealed class IntentObject(string action) : JavaInstance(IntentClassName)
    {
        public string Action { get; } = action;
    }

    private sealed class MetricsClass() : JavaClassImplementation(MetricsClassName)
    {
        public override JavaInstance Construct(object?[] args) => new MetricsObject();
    }

    private sealed class IntentClass() : JavaClassImplementation(IntentClassName)
    {
        public override JavaInstance Construct(object?[] args) => new IntentObject(JavaArgs.Text(args, 0) ?? string.Empty);
    }
}
