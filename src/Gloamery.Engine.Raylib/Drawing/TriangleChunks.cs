using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Has a software GL driver draw the frame's meshes a few thousand triangles at a time. Such a
/// driver bins every triangle it is given (its edges and inputs, once per screen tile it touches)
/// and draws nothing until the frame is shown, so a room of a hundred rounded shapes, drawn from
/// both sides, held 30 MB of binned triangles at the end of every frame. Waiting for the driver to
/// finish (<c>glFinish</c>) every <see cref="TrianglesPerChunk"/> triangles lets it draw and free
/// them: it would only start drawing at the end of the frame otherwise, so little is lost, and the
/// picture is the same (GL keeps the order of the calls). A graphics card keeps its work in its own
/// memory and would only stall, so nothing is done there, nor where the GL library cannot be asked.
/// </summary>
internal sealed class TriangleChunks
{
    /// <summary>Triangles drawn between two waits (about 3 MB of a software driver's binned triangles).</summary>
    public const int TrianglesPerChunk = 4096;

    // GL_RENDERER, as glGetString takes it.
    private const uint GlRenderer = 0x1F01;

    // What the software drivers call themselves in GL_RENDERER.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer", "SwiftShader", "swrast"];

    private readonly Action? _finish;
    private int _pending;

    /// <summary>Waits with <paramref name="finish"/> every <see cref="TrianglesPerChunk"/> triangles; null waits never.</summary>
    public TriangleChunks(Action? finish) => _finish = finish;

    /// <summary>Whether a chunk's end waits for the driver (a software driver).</summary>
    public bool Waits => _finish is not null;

    /// <summary>Triangles drawn since the last wait.</summary>
    public int Pending => _pending;

    /// <summary>
    /// For the window's current GL context (call it with the context current): waits on a
    /// software driver, never on a graphics card or where the GL library cannot be asked.
    /// </summary>
    public static TriangleChunks ForCurrentContext()
    {
        var renderer = GlLibrary.Renderer();
        if (renderer is null || !IsSoftware(renderer))
        {
            return new TriangleChunks(null);
        }

        EngineLog.Info($"The GL driver ({renderer}) draws in software: the world's meshes are drawn {TrianglesPerChunk} triangles at a time.");
        return new TriangleChunks(GlLibrary.Finish);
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

    /// <summary>Counts <paramref name="triangles"/> just drawn; waits for the driver once a chunk is full.</summary>
    public void Drew(int triangles)
    {
        if (_finish is null)
        {
            return;
        }

        _pending += Math.Max(triangles, 0);
        if (_pending >= TrianglesPerChunk)
        {
            _pending = 0;
            _finish();
        }
    }

    /// <summary>A new frame: what the last one left is drawn when it is shown, so the count starts again.</summary>
    public void NewFrame() => _pending = 0;

    private static unsafe class GlLibrary
    {
        // glFinish and glGetString, looked up once; zero where the library lacks them.
        private static readonly (IntPtr Finish, IntPtr GetString) Calls = Resolve();

        public static void Finish()
        {
            if (Calls.Finish != IntPtr.Zero)
            {
                ((delegate* unmanaged<void>)Calls.Finish)();
            }
        }

        public static string? Renderer()
        {
            if (Calls.GetString == IntPtr.Zero || Calls.Finish == IntPtr.Zero)
            {
                return null;
            }

            var text = ((delegate* unmanaged<uint, byte*>)Calls.GetString)(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }

        private static (IntPtr Finish, IntPtr GetString) Resolve()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var library)
                    && NativeLibrary.TryGetExport(library, "glFinish", out var finish)
                    && NativeLibrary.TryGetExport(library, "glGetString", out var getString))
                {
                    return (finish, getString);
                }
            }

            EngineLog.Warning($"The GL library ({string.Join(", ", names)}) could not be asked which driver draws; the world's meshes are drawn as one batch a frame.");
            return (IntPtr.Zero, IntPtr.Zero);
        }
    }
}
