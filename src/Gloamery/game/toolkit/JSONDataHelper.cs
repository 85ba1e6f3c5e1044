using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace BraskTools;

/// <summary>Records kept as JSON text in saved settings.</summary>
public class JSONDataHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The record saved under <paramref name="settingKey"/>; none when the key is missing or its text is not a record.</summary>
    public static T? LoadData<T>(string settingKey)
        where T : class
    {
        if (!SavedSettings.HasKey(settingKey))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(SavedSettings.GetString(settingKey), Options);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"The saved record '{settingKey}' could not be read as {typeof(T).Name} ({LogText.MessageOf(e)}); it is ignored.");
            return null;
        }
    }

    public static void SaveData<T>(T data, string settingKey) => SavedSettings.SetString(settingKey, JsonSerializer.Serialize(data, Options));
}
