using System.Runtime;
using Gloamery.Engine;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// Has the runtime note which methods it compiles on the way to the first menu, and, on later
/// starts, compile those on spare cores ahead of need (the runtime's multi-core compilation), so the
/// main thread finds them ready. What the precompiled images cannot hold is compiled this way: the
/// framework's generic code made for the game's own types, and code made at run time.
/// </summary>
/// <remarks>
/// The profile lives in the cache folder and may be deleted at any time; a profile from another
/// build, or a damaged one, is passed over by the runtime. Where the cache has none yet (a first
/// start), or only one older than the build's, the profile the build recorded beside the program
/// (<see cref="StartProfileRecorder"/>) is read instead. The runtime reads the profile from the file
/// it then records into, so each start records into a copy of its own and moves it into place when
/// the recording ends: starts side by side never read a half-written profile.
/// </remarks>
public sealed class StartUpCompileProfile : IDisposable
{
    /// <summary>The profile a start reads, in the cache's <see cref="FolderName"/> folder.</summary>
    public const string FileName = "start-up.jitprofile";

    /// <summary>The cache subfolder that keeps the profile.</summary>
    public const string FolderName = "compiled";

    private const string RecordingPattern = "start-up.*.recording";

    // A recording left by a start that was killed before it ended; younger ones may belong to a start still running.
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private readonly string _stable;
    private readonly string _recording;
    private readonly object _gate = new();
    private Task? _ending;

    private StartUpCompileProfile(string stable, string recording)
    {
        _stable = stable;
        _recording = recording;
    }

    /// <summary>The folder that keeps the profile.</summary>
    public string Folder => Path.GetDirectoryName(_stable)!;

    /// <summary>
    /// Starts the recording (and the compilation ahead, when a profile is there). Call it once per
    /// process; what was compiled before the call is neither compiled ahead nor recorded. Null when
    /// the cache folder cannot be written: the game starts without it.
    /// </summary>
    /// <param name="cacheFolder">The game's cache folder.</param>
    /// <param name="programFolder">Where the build's own profile is looked for; the program's folder unless given.</param>
    public static StartUpCompileProfile? Begin(string cacheFolder, string? programFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        try
        {
            var folder = Path.Combine(cacheFolder, FolderName);
            Directory.CreateDirectory(folder);
            SweepLeftovers(folder);
            var stable = Path.Combine(folder, FileName);
            var recording = Path.Combine(folder, $"start-up.{Environment.ProcessId}.recording");
            var seed = Newer(stable, Path.Combine(programFolder ?? AppContext.BaseDirectory, FileName));
            if (seed is not null)
            {
                File.Copy(seed, recording, overwrite: true);
                File.SetLastWriteTimeUtc(recording, DateTime.UtcNow);
            }
            else
            {
                File.Delete(recording);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(recording));
            return new StartUpCompileProfile(stable, recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"No start-up compile profile in {cacheFolder}: {e.Message}. The game starts without it.");
            return null;
        }
    }

    /// <summary>
    /// Ends the recording (the runtime writes it) and puts it in place for the next start. Later
    /// calls do nothing; a call after <see cref="EndAside"/> returns once that ending is done.
    /// </summary>
    public void End()
    {
        Task ending;
        lock (_gate)
        {
            if (_ending is null)
            {
                _ending = Task.CompletedTask;
                Finish();
                return;
            }

            ending = _ending;
        }

        ending.Wait();
    }

    /// <summary>Ends the recording, as <see cref="End"/> does.</summary>
    public void Dispose() => End();

    /// <summary>
    /// Ends the recording on a worker: the runtime writes the profile on the thread that ends it
    /// (about a frame's time), which the main thread need not wait for. <see cref="End"/> waits for it.
    /// </summary>
    public Task EndAside()
    {
        lock (_gate)
        {
            return _ending ??= Task.Run(Finish);
        }
    }

    private void Finish()
    {
        ProfileOptimization.StartProfile(null);
        try
        {
            if (File.Exists(_recording))
            {
                File.Move(_recording, _stable, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The start-up compile profile could not be kept in {_stable}: {e.Message}.");
        }
    }

    // The cache's own profile, unless the build's is newer (the program was built or updated since).
    private static string? Newer(string cached, string built)
    {
        var cachedTime = File.Exists(cached) ? File.GetLastWriteTimeUtc(cached) : (DateTime?)null;
        var builtTime = File.Exists(built) ? File.GetLastWriteTimeUtc(built) : (DateTime?)null;
        return builtTime > (cachedTime ?? DateTime.MinValue) ? built : cachedTime is null ? null : cached;
    }

    private static void SweepLeftovers(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, RecordingPattern))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LeftoverAge)
                {
                    File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another start's, or gone already: the next sweep tries again.
            }
        }
    }
}
