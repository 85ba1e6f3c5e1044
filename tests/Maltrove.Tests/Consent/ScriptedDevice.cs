using Gloamery.Platform.Java;
using Maltrove.Privacy;

namespace Maltrove.Tests.Consent;

/// <summary>
/// The device side of the advertising-identifier library, answered by the test: every request keeps
/// the listener that was set when it was made, and <see cref="Answer"/> calls it as the device would.
/// </summary>
internal sealed class ScriptedAdvertisingLibrary : JavaClassImplementation
{
    private readonly Instance instance;

    public ScriptedAdvertisingLibrary()
        : base(AndroidAdvertisingIdentifierStatusData.JavaClassName)
    {
        instance = new Instance(this);
    }

    /// <summary>Requests not answered yet, oldest first.</summary>
    public List<JavaListener> Pending { get; } = [];

    public int Requests { get; private set; }

    /// <summary>When set, each request is answered at once with limit tracking off (a device answers every request).</summary>
    public bool AutoAnswer { get; set; }

    public static ScriptedAdvertisingLibrary Install()
    {
        var library = new ScriptedAdvertisingLibrary();
        JavaBridge.Register(library);
        return library;
    }

    /// <summary>Answers every pending request.</summary>
    public void Answer(bool limitTracking, string adId = "", string error = "")
    {
        var asked = Pending.ToList();
        Pending.Clear();
        foreach (var listener in asked)
        {
            listener.Invoke("onAdvertisingIdentifierStatusReceived", adId, error, limitTracking);
        }
    }

    /// <summary>Answers the oldest pending request only.</summary>
    public void AnswerOldest(bool limitTracking)
    {
        var listener = Pending[0];
        Pending.RemoveAt(0);
        listener.Invoke("onAdvertisingIdentifierStatusReceived", string.Empty, string.Empty, limitTracking);
    }

    public override object? CallStatic(string methodName, object?[] args) =>
        methodName == "getInstance" ? instance : throw NoSuchMethod(methodName, args);

    private sealed class Instance(ScriptedAdvertisingLibrary owner) : JavaInstance(AndroidAdvertisingIdentifierStatusData.JavaClassName)
    {
        private JavaListener? listener;

        public override object? Call(string methodName, object?[] args)
        {
            switch (methodName)
            {
                case "setEngineProxyListener":
                    listener = (JavaListener)args[0]!;
                    return null;
                case "determineAdvertisingInfo":
                    owner.Requests++;
                    if (owner.AutoAnswer)
                    {
                        listener!.Invoke("onAdvertisingIdentifierStatusReceived", string.Empty, string.Empty, false);
                    }
                    else
                    {
                        owner.Pending.Add(listener!);
                    }

                    return null;
                default:
                    return base.Call(methodName, args);
            }
        }
    }
}

/// <summary>
/// The device side of the privacy pop-up, closed by the test: it records what it was asked to show
/// and, on <see cref="Close"/>, sends the closing message the device library sends.
/// </summary>
internal sealed class ScriptedPrivacyPopup : JavaClassImplementation
{
    public ScriptedPrivacyPopup()
        : base(PrivacyPolicyView.PopupJavaClassName)
    {
    }

    public List<bool> Configured { get; } = [];

    /// <summary>The eight texts of each show call, in the library's order.</summary>
    public List<string[]> Shown { get; } = [];

    public static ScriptedPrivacyPopup Install()
    {
        var popup = new ScriptedPrivacyPopup();
        JavaBridge.Register(popup);
        return popup;
    }

    public static void Close() => JavaBridge.SendMessage(PrivacyPolicyView.ReceiverName, "NativePopupClosed", "closed");

    public override object? CallStatic(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "ConfigureTosAndPrivacyPolicyPopup":
                Configured.Add((bool)args[0]!);
                return null;
            case "ShowTosAndPrivacyPolicyPopup" when args.Length == 8:
                Shown.Add(args.Select(a => (string)a!).ToArray());
                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }
}
