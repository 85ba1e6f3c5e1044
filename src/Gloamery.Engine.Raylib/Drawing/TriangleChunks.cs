using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Has a software GL driver draw the frame's meshes a few thousand triangles at a time. Such a
/// driver bins every triangle it is given (its edges and inputs, once per screen tile it touches)
/// and draws nothing until the frame is shown, so a room of a hundred rounded shapes, drawn from
/// both sides, held 30 MB of binned triangles at the end of every frame. Every
/// <see cref="TrianglesPerChunk"/> triangles the chunk is handed to the driver to draw, and the
/// chunk before it is waited for, so the driver draws one chunk while the next is binned and never
/// holds more than two. The picture is the same (GL keeps the order of the calls). A graphics card
/// keeps its work in its own memory and would only stall, so nothing is done there, nor where the
/// GL library cannot be asked.
/// </summary>
internal sealed class TriangleChunks
{
    /// <summary>Triangles in a chunk (about 3 MB of a software driver's binned triangles).</summary>
    public const int TrianglesPerChunk = 4096;

    // GL_RENDERER, as glGetString takes it.
    private const uint GlRenderer = 0x1F01;

    // What the software drivers call themselves in GL_RENDERER.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer", "SwiftShader", "swrast"];

    private readonly Action? _endChunk;
    private readonly Action? _frameShown;
    private int _pending;

    /// <summary>
    /// Ends a chunk with <paramref name="endChunk"/> every <see cref="TrianglesPerChunk"/> triangles
    /// and tells <paramref name="frameShown"/> of each new frame; a null <paramref name="endChunk"/> never ends one.
    /// </summary>
    public TriangleChunks(Action? endChunk, Action? frameShown = null)
    {
        _endChunk = endChunk;
        _frameShown = frameShown;
    }

    /// <summary>Whether the meshes are drawn in chunks (a software driver).</summary>
    public bool Chunked => _endChunk is not null;

    /// <summary>Triangles drawn since the last chunk ended.</summary>
    public int Pending => _pending;

    /// <summary>
    /// For the window's current GL context (call it with the context current, on its thread): chunks
    /// on a software driver, none on a graphics card or where the GL library cannot be asked.
    /// </summary>
    public static TriangleChunks ForCurrentContext()
    {
        var renderer = GlLibrary.Renderer();
        if (renderer is null || !IsSoftware(renderer))
        {
            return new TriangleChunks(null);
        }

        if (!GlLibrary.CanChunk)
        {
            EngineLog.Warning($"The GL driver ({renderer}) draws in software, and its library lacks the calls to hand it work in chunks: the world's meshes are drawn as one batch a frame.");
            return new TriangleChunks(null);
        }

        EngineLog.Info($"The GL driver ({renderer}) draws in software: the world's meshes are drawn {TrianglesPerChunk} triangles at a time.");
        return new TriangleChunks(GlLibrary.EndChunk, GlLibrary.EndFrame);
    }

    /// <summary>Whether a GL_RENDERER string names a software driver.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Counts <paramref name="triangles"/> just drawn; ends the chunk once it is full.</summary>
    public void Drew(int triangles)
    {
        if (_endChunk is null)
        {
            return;
        }

        _pending += Math.Max(triangles, 0);
        if (_pending >= TrianglesPerChunk)
        {
            _pending = 0;
            _endChunk();
        }
    }

    /// <summary>A new frame: what the last one left is drawn when it is shown, so the count starts again.</summary>
    public void NewFrame()
    {
        _pending = 0;
        _frameShown?.Invoke();
    }

    private static unsafe class GlLibrary
    {
        // GL_SYNC_GPU_COMMANDS_COMPLETE, GL_SYNC_FLUSH_COMMANDS_BIT, GL_TIMEOUT_IGNORED.
        private const uint SyncCommandsComplete = 0x9117;
        private const uint SyncFlushCommands = 0x1;
        private const ulong NoTimeout = ulong.MaxValue;

        private static readonly Calls Gl = Resolve();

        // The fence after the chunk handed to the driver last; zero when there is none.
        private static IntPtr _previous;

        public static bool CanChunk => Gl.Flush != IntPtr.Zero && Gl.FenceSync != IntPtr.Zero && Gl.ClientWaitSync != IntPtr.Zero && Gl.DeleteSync != IntPtr.Zero;

        public static string? Renderer()
        {
            if (Gl.GetString == IntPtr.Zero)
            {
                return null;
            }

            var text = ((delegate* unmanaged<uint, byte*>)Gl.GetString)(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }

        /// <summary>Hands the chunk just drawn to the driver, then waits for the chunk before it.</summary>
        public static void EndChunk()
        {
            var fence = ((delegate* unmanaged<uint, uint, IntPtr>)Gl.FenceSync)(SyncCommandsComplete, 0);
            ((delegate* unmanaged<void>)Gl.Flush)();
            Forget(wait: true);
            _previous = fence;
        }

        /// <summary>The last frame was shown, which drew all of it: its last fence is not waited for.</summary>
        public static void EndFrame() => Forget(wait: false);

        private static void Forget(bool wait)
        {
            if (_previous == IntPtr.Zero)
            {
                return;
            }

            if (wait)
            {
                _ = ((delegate* unmanaged<IntPtr, uint, ulong, uint>)Gl.ClientWaitSync)(_previous, SyncFlushCommands, NoTimeout);
            }

            ((delegate* unmanaged<IntPtr, void>)Gl.DeleteSync)(_previous);
            _previous = IntPtr.Zero;
        }

        private static Calls Resolve()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glGetString", out var getString))
                {
                    return new Calls(getString, Export(library, "glFlush"), Export(library, "glFenceSync"), Export(library, "glClientWaitSync"), Export(library, "glDeleteSync"));
                }
            }

            EngineLog.Warning($"The GL library ({string.Join(", ", names)}) could not be asked which driver draws; the world's meshes are drawn as one batch a frame.");
            return default;
        }

        private static IntPtr Export(IntPtr library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;

        private readonly record struct Calls(IntPtr GetString, IntPtr Flush, IntPtr FenceSync, IntPtr ClientWaitSync, IntPtr DeleteSync);
    }
}
