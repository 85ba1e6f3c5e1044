using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The advertising-identifier reader on the desktop: there is no advertising identifier, so every
/// "determineAdvertisingInfo" answers, on a later frame, an empty identifier with the error text
/// <see cref="NotSupportedMessage"/> and the limit-tracking switch of <see cref="LimitTracking"/>
/// ("advertisingIdentifier.limitTracking", on unless set). The answer goes to the listener that was
/// set when the request was made, even if another listener was set meanwhile.
/// "advertisingIdentifier.neverAnswers" makes it swallow every request (to see that nothing waits
/// for it forever).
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
        ArgumentNullException.ThrowIfNull(context);
        LimitTracking = context.Settings.GetBool("advertisingIdentifier.limitTracking", true);
        NeverAnswers = context.Settings.GetBool("advertisingIdentifier.neverAnswers");
        instance = new SharedInstance(context, this);
    }

    /// <summary>The device's limit-ad-tracking switch as the next answers report it.</summary>
    public bool LimitTracking { get; set; }

    /// <summary>When set, requests are taken and never answered.</summary>
    public bool NeverAnswers { get; set; }

    /// <summary>Requests taken so far.</summary>
    public int Requests { get; private set; }

    public override object? CallStatic(string methodName, object?[] args) =>
        methodName == "getInstance" && args.Length == 0 ? instance : throw NoSuchMethod(methodName, args);

    private sealed class SharedInstance(StandInContext context, DesktopAdvertisingIdentifier owner) : JavaInstance(JavaClassName)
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
                    owner.Requests++;
                    if (!owner.NeverAnswers)
                    {
                        context.Answers.Answer("determineAdvertisingInfo", () =>
                            asked.Invoke("onAdvertisingIdentifierStatusReceived", string.Empty, NotSupportedMessage, owner.LimitTracking));
                    }

                    return null;
                default:
                    return base.Call(methodName, args);
            }
        }
    }
}
