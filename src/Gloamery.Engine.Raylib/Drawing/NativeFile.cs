using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Reads a whole file into the C heap. A file of the start's size (a face, its atlas) read as a
/// managed array would sit in the large object heap, which keeps its pages until a full collection,
/// and none comes before the start screen.
/// </summary>
internal static unsafe class NativeFile
{
    /// <summary>The file's bytes, for the caller to free with <see cref="NativeMemory.Free"/>.</summary>
    public static byte* Read(string path, out int length)
    {
        using var file = File.OpenHandle(path);
        var size = RandomAccess.GetLength(file);
        if (size > Array.MaxLength)
        {
            throw new IOException($"the file is {size} bytes long, more than it can be");
        }

        length = (int)size;
        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        try
        {
            var read = 0;
            while (read < length)
            {
                var got = RandomAccess.Read(file, new Span<byte>(data + read, length - read), read);
                if (got == 0)
                {
                    throw new IOException("the file ended early (it changed while it was read)");
                }

                read += got;
            }

            return data;
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }
}
