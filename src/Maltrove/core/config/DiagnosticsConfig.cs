namespace Maltrove.Config;

/// <summary>The node "diagnostics": whether misuse errors are raised (see <see cref="Exceptions"/>).</summary>
public class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";

    public bool throwExceptions = true;

    public override string Key => ConfigKey;
}
