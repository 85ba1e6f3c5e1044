using System.Runtime;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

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
/// <para>
/// Ending a recording also drops whatever was compiled ahead and not yet called. So once the start
/// is recorded (<see cref="EndStartUpAside"/>), the build's profile, which goes on from the first
/// menu through a tap on PLAY into the first level, is read once more: the first level's reading
/// and linking are then compiled ahead while the first menu waits for the player, whether or not
/// the start's own profile reached that far. What is compiled after that point is not kept.
/// </para>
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
    private readonly string _pastFirstMenu;
    private readonly string? _built;
    private readonly object _gate = new();
    private Task? _startUpEnding;
    private bool _ended;
    private bool _pastFirstMenuRecording;

    private StartUpCompileProfile(string stable, string recording, string? built)
    {
        _stable = stable;
        _recording = recording;
        _built = built;
        _pastFirstMenu = Path.Combine(Path.GetDirectoryName(stable)!, $"start-up.{Environment.ProcessId}.past-first-menu.recording");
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
            var built = Path.Combine(programFolder ?? AppContext.BaseDirectory, FileName);
            var seed = Newer(stable, built);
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
            return new StartUpCompileProfile(stable, recording, File.Exists(built) ? built : null);
        }
        catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
        {
            EngineLog.Warning($"No start-up compile profile in {cacheFolder}: {e.Message}. The game starts without it.");
            return null;
        }
    }

    /// <summary>
    /// Ends the recording (the runtime writes it), puts it in place for the next start, and stops
    /// compiling ahead. Later calls do nothing; a call after <see cref="EndStartUpAside"/> waits for
    /// that ending, then stops what it went on with.
    /// </summary>
    public void End()
    {
        Task startUpEnding;
        bool endsStartUp;
        bool first;
        lock (_gate)
        {
            endsStartUp = _startUpEnding is null;
            startUpEnding = _startUpEnding ??= Task.CompletedTask;
            first = !_ended;
            _ended = true;
        }

        if (endsStartUp)
        {
            EndStartUp(goOn: false);
            return;
        }

        startUpEnding.Wait();
        if (first && _pastFirstMenuRecording)
        {
            ProfileOptimization.StartProfile(null);
            TryDelete(_pastFirstMenu);
        }
    }

    /// <summary>Ends the recording, as <see cref="End"/> does.</summary>
    public void Dispose() => End();

    /// <summary>
    /// Ends the recording of the start on a worker (the runtime writes the profile on the thread
    /// that ends it, about a frame's time, which the main thread need not wait for), puts it in
    /// place, and goes on compiling ahead what the build's profile holds past the first menu.
    /// <see cref="End"/> waits for it.
    /// </summary>
    public Task EndStartUpAside()
    {
        lock (_gate)
        {
            return _startUpEnding ??= Task.Run(() => EndStartUp(goOn: true));
        }
    }

    private void EndStartUp(bool goOn)
    {
        // Starting the next recording ends this one; the runtime writes it first.
        var next = goOn && SeedPastFirstMenu() ? Path.GetFileName(_pastFirstMenu) : null;
        ProfileOptimization.StartProfile(next);
        _pastFirstMenuRecording = next is not null;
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

    // The build's profile, copied to where the rest of the run records (and is then thrown away).
    private bool SeedPastFirstMenu()
    {
        if (_built is null)
        {
            return false;
        }

        try
        {
            File.Copy(_built, _pastFirstMenu, overwrite: true);
            return true;
        }
        catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
        {
            // Without it the rest of the run compiles on the threads that meet the code, as before;
            // a copy cut short (a full disk, the limit on a file's size) is not left behind.
            TryDelete(_pastFirstMenu);
            return false;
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
            if (DateTime.UtcNow - LastWritten(file) > LeftoverAge)
            {
                TryDelete(file);
            }
        }
    }

    private static DateTime LastWritten(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.UtcNow;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another start's, or gone already: the next sweep tries again.
        }
    }
}
