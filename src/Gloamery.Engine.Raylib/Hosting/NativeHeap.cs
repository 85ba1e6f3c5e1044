using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The C heap the backend and the GL driver allocate from (glibc's malloc on Linux). Left alone it
/// keeps what they free: an arena per busy thread (the software rasteriser starts one thread per
/// core), and the pages of decoded images and freed textures stay in the process after a scene
/// change. <see cref="Configure"/> caps the arenas and sends large blocks straight to the kernel;
/// <see cref="Trim"/> hands free pages back. Elsewhere (another C library, another system) both do
/// nothing; a call that cannot be made is logged once and not tried again.
/// </summary>
public static partial class NativeHeap
{
    // glibc's mallopt parameters (malloc.h).
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Arenas for all threads: the main thread's and one for the driver's threads to share.</summary>
    public const int Arenas = 2;

    /// <summary>Blocks from this size on are mapped on their own and unmapped when freed (glibc's start value, kept fixed).</summary>
    public const int LargeBlockBytes = 128 * 1024;

    private static bool _unavailable;

    /// <summary>
    /// Caps the arenas and fixes the large-block size. Call it as early as the process can (the
    /// executable does, first thing): the cap only holds back arenas not made yet, and every thread
    /// that allocated before it (workers decoding images or rasterising the font, the driver's
    /// threads) keeps one of its own. The window host calls it again before the window opens.
    /// </summary>
    /// <returns>True when the C library took both settings.</returns>
    public static bool Configure()
    {
        if (!Usable())
        {
            return false;
        }

        try
        {
            return Mallopt(ArenaMax, Arenas) == 1 & Mallopt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GiveUp(ex);
            return false;
        }
    }

    /// <summary>Returns the heap's free pages to the system (after a scene's images and meshes were freed).</summary>
    /// <returns>True when the C library released memory.</returns>
    public static bool Trim()
    {
        if (!Usable())
        {
            return false;
        }

        try
        {
            return MallocTrim(0) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GiveUp(ex);
            return false;
        }
    }

    private static bool Usable() => OperatingSystem.IsLinux() && !_unavailable;

    private static void GiveUp(Exception ex)
    {
        _unavailable = true;
        EngineLog.Warning($"The C heap cannot be tuned here ({ex.GetType().Name}: {ex.Message}); freed native memory stays with the process.");
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
