namespace Maltrove.CrossPromo;

/// <summary>
/// Fetches one file into the temporary asset cache: exactly one of the callbacks follows, on the main
/// thread, possibly inside the call when the file is cached already.
/// </summary>
/// <param name="url">The file's URL.</param>
/// <param name="succeeded">Gets the URL asked for and the absolute path of the cached file.</param>
/// <param name="failed">Gets the URL asked for.</param>
public delegate void TemporaryResourceFetch(string url, Action<string, string> succeeded, Action<string> failed);
