using System.Runtime.CompilerServices;
using System.Text;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Text for the backend's C calls, encoded as zero-terminated UTF-8 into one pinned buffer that
/// grows and is reused: the backend's own string overloads copy every text into new native memory
/// on each call, which a frame that draws and measures text would pay every frame. Main thread only.
/// </summary>
internal static class Utf8Scratch
{
    private static byte[] _buffer = GC.AllocateArray<byte>(256, pinned: true);

    /// <summary>The text as a zero-terminated UTF-8 string; valid until the next call.</summary>
    public static unsafe sbyte* Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_buffer.Length < needed)
        {
            _buffer = GC.AllocateArray<byte>(Math.Max(needed, _buffer.Length * 2), pinned: true);
        }

        var length = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[length] = 0;
        return (sbyte*)Unsafe.AsPointer(ref _buffer[0]);
    }
}
