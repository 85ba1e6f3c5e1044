namespace Gloamery.Engine.Raylib;

/// <summary>What a call into the window backend throws when its native library (or one it needs) is not there.</summary>
public static class BackendLibrary
{
    /// <summary>
    /// Whether <paramref name="failure"/> says the backend's library could not be loaded: its
    /// loading, a function it lacks or a library built for another platform (also when several
    /// workers' failures come back together).
    /// </summary>
    public static bool IsMissing(Exception failure) =>
        failure is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
        || (failure is AggregateException all && all.InnerExceptions.Count > 0 && all.InnerExceptions.All(IsMissing));
}
