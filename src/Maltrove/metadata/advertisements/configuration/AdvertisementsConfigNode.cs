using Maltrove.Config;

namespace Maltrove.Advertisements.Configuration;

/// <summary>The node "ads": what the editor answers for the advertising identifier, and how long any wait for the device's answer lasts.</summary>
public class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "ads";

    /// <summary>Used when nothing sensible is configured.</summary>
    public const float DefaultAnswerTimeLimit = 5f;

    /// <summary>The editor's stand-in answer: a new random identifier, no error, supported.</summary>
    public AdvertisingIdentifierStatus editorAdvertisementIdentifierStatus = new(Guid.NewGuid().ToString(), string.Empty, true);

    /// <summary>
    /// Real-time seconds any wait for the device's advertising-identifier answer lasts before it gives
    /// up (a device library that never answers must not hold the start).
    /// </summary>
    public float advertisingIdentifierAnswerTimeLimit = DefaultAnswerTimeLimit;

    public override string Key => ConfigKey;

    /// <summary>The configured time limit, or the default (with a warning) when it is not a positive number.</summary>
    public static float ReadAnswerTimeLimit()
    {
        var node = global::Core.Config?.GetDeserializedPropertyTree<AdvertisementsConfigNode>(ConfigKey);
        var limit = node?.advertisingIdentifierAnswerTimeLimit ?? DefaultAnswerTimeLimit;
        if (float.IsFinite(limit) && limit > 0)
        {
            return limit;
        }

        Log.WarningFormat("'{0}' in '{1}' must be a positive number of seconds; {2} s is used.", "advertisingIdentifierAnswerTimeLimit", ConfigKey, DefaultAnswerTimeLimit);
        return DefaultAnswerTimeLimit;
    }
}
