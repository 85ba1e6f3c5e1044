using System.Text.Json.Nodes;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The social network's audience-network ad settings class on the desktop: "setDataProcessingOptions"
/// (an array of option texts, country, state) is a JSON line in "journals/social.jsonl".
/// </summary>
public sealed class DesktopAudienceNetworkSettings(DesktopSocialSdk social) : JavaClassImplementation(JavaClassName)
{
    public const string JavaClassName = "com.facebook.ads.AdSettings";

    /// <summary>The options of the latest call (null before one); the array's length, as the desktop keeps no texts in it.</summary>
    public int? LastOptionCount { get; private set; }

    public override object? CallStatic(string methodName, object?[] args)
    {
        if (methodName == "setDataProcessingOptions" && args.Length == 3 && args[0] is JavaObject { Instance: DesktopJavaReflection.JavaArrayInstance array } && args[1] is int country && args[2] is int state)
        {
            LastOptionCount = array.Length;
            social.Journal.Append("call", new JsonObject
            {
                ["call"] = "audienceNetwork.setDataProcessingOptions",
                ["optionCount"] = array.Length,
                ["country"] = country,
                ["state"] = state,
            });
            return null;
        }

        throw NoSuchMethod(methodName, args);
    }
}
