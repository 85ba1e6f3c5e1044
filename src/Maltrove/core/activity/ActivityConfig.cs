using Maltrove.Config;

namespace Maltrove;

/// <summary>The node "activityConfig": the name of the state the activity corresponds to.</summary>
public class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";

    public string activityStateKey = "activity";

    public override string Key => ConfigKey;
}
