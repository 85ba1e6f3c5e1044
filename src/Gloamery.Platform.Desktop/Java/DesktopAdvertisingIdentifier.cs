using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The advertising-identifier reader on the desktop: there is no advertising identifier, so every
/// "determineAdvertisingInfo" answers, on a later frame, an empty identifier with the error text
/// <see cref="NotSupportedMessage"/> and limit tracking on. The answer goes to the listener that was
/// set when the request was made, even if another listener was set meanwhile.
/// </summary>
public sealed class DesktopAdvertisingIdentifier : JavaClassImplementation
{
    public const string JavaClassName = "com.maltrove.advertisements.NativeAdvertisements";
    public const string ListenerInterface = "com.maltrove.advertisements.EngineProxyListener";
    public const string NotSupportedMessage = "Advertising identifier is not supported on desktop.";

    private readonly SharedInstance instance;

    public DesktopAdvertisingIdentifier(StandInContext context)
        : base(JavaClassName)
    {
        instance = new SharedInstance(context);
    }

    public override object? CallStatic(string methodName, object?[] args) =>
        methodName == "getInstance" && args.Length == 0 ? instance : throw NoSuchMethod(methodName, args);

    private sealed class SharedInstance(StandInContext context) : JavaInstance(JavaClassName)
    {
        private JavaListener? listener;

        public override object? Call(string methodName, object?[] args)
        {
            switch (methodName)
            {
                case "setEngineProxyListener" when args.Length == 1:
                    listener = JavaArgs.Listener(args, 0, ListenerInterface);
                    return null;
                case "determineAdvertisingInfo" when args.Length == 0:
                    var asked = listener ?? throw new JavaException("determineAdvertisingInfo was called before setEngineProxyListener.");
                    context.Answers.Answer("determineAdvertisingInfo", () =>
                        asked.Invoke("onAdvertisingIdentifierStatusReceived", string.Empty, NotSupportedMessage, true));
                    return null;
                default:
                    return base.Call(methodName, args);
            }
        }
    }
}
