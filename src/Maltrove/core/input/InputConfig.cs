using Maltrove.Config;

namespace Maltrove.Input;

/// <summary>The node "inputConfig": whether the input service makes the persistent event dispatcher.</summary>
public class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";

    public bool createEventSystem = true;

    public override string Key => ConfigKey;
}
