using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Velmora.Brightloop;

/// <summary>Android system properties, read through the publisher's native utility library.</summary>
public static class AndroidUtils
{
    public const string UtilsClassName = "com.ostrel.nativebridge.Utils";

    /// <summary>The text of the system property <paramref name="key"/>; "" when it cannot be read.</summary>
    public static string GetProp(string key)
    {
        try
        {
            using var utils = new JavaClass(UtilsClassName);
            using var instance = utils.CallStatic<JavaObject>("instance");
            return instance?.CallStatic<string>("GetAndroidSystemProperty", key) ?? string.Empty;
        }
        catch (JavaException e)
        {
            EngineLog.Warning($"The system property '{key}' could not be read: {e.Message}");
            return string.Empty;
        }
    }
}
