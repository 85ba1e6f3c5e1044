using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

/// <summary>
/// A per-stage pose checkpoint: the level saves the object's world position and rotation at every
/// stage start and restores them when the level resumes at that stage. Keys name the object, the
/// episode, the level and the stage; the values are JSON vectors ({"x","y","z"}) and quaternions.
/// </summary>
public class SaveableObjectController : Component
{
    public const string PositionPrefix = "SavedPosition_";
    public const string RotationPrefix = "SavedRotation_";

    /// <summary>Unique per object within a level.</summary>
    public string objectId = string.Empty;

    public string PositionKey => PositionPrefix + KeySuffix;

    public string RotationKey => RotationPrefix + KeySuffix;

    private string KeySuffix
    {
        get
        {
            var episode = LevelManager.Instance?.currentEpisode;
            var ids = episode is null
                ? "0_0_0"
                : string.Create(CultureInfo.InvariantCulture, $"{episode.episodeId}_{episode.CurrentLevel}_{episode.CurrentStage}");
            return objectId + "_" + ids;
        }
    }

    public virtual void Save()
    {
        SavedSettings.SetString(PositionKey, VectorJson(Transform.Position));
        SavedSettings.SetString(RotationKey, QuaternionJson(Transform.Rotation));
    }

    /// <summary>Restores the saved pose; a stage never saved (or an unreadable value) leaves the object where it is.</summary>
    public virtual void Load()
    {
        var position = ReadVector(SavedSettings.GetString(PositionKey, VectorJson(Transform.Position)), PositionKey) ?? Transform.Position;
        var rotation = ReadQuaternion(SavedSettings.GetString(RotationKey, QuaternionJson(Transform.Rotation)), RotationKey) ?? Transform.Rotation;
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public static string VectorJson(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{v.X:R},\"y\":{v.Y:R},\"z\":{v.Z:R}}}");

    public static string QuaternionJson(Quaternion q) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{q.X:R},\"y\":{q.Y:R},\"z\":{q.Z:R},\"w\":{q.W:R}}}");

    private static Vector3? ReadVector(string json, string key)
    {
        var values = ReadFloats(json, key, "x", "y", "z");
        return values is null ? null : new Vector3(values[0], values[1], values[2]);
    }

    private static Quaternion? ReadQuaternion(string json, string key)
    {
        var values = ReadFloats(json, key, "x", "y", "z", "w");
        if (values is null)
        {
            return null;
        }

        var q = new Quaternion(values[0], values[1], values[2], values[3]);
        if (q.LengthSquared() < 1e-8f)
        {
            EngineLog.Error($"The saved rotation '{key}' is not a rotation; the object keeps its own.");
            return null;
        }

        return Quaternion.Normalize(q);
    }

    private static float[]? ReadFloats(string json, string key, params string[] names)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var result = new float[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                if (!doc.RootElement.TryGetProperty(names[i], out var e) || !e.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
                {
                    EngineLog.Error($"The saved pose '{key}' has no number '{names[i]}'; the object keeps its own.");
                    return null;
                }
            }

            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.Error($"The saved pose '{key}' could not be read ({LogText.MessageOf(e)}); the object keeps its own.");
            return null;
        }
    }
}
