namespace Maltrove.Utility;

/// <summary>The base directory a relative file path is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>The path is used as given.</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,

    /// <summary>The temporary cache path.</summary>
    Cache = 3,
    StreamingAssets = 4,
}
