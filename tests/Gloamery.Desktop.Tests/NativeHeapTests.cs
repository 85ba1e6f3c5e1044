using System.Runtime.InteropServices;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The window host's hold on the C heap: the C library takes its settings, and freed blocks that
/// the heap would keep (a live block above them pins its top) go back to the system when trimmed.
/// </summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void The_c_library_takes_the_arena_cap_and_the_large_block_size()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.True(NativeHeap.Configure());
    }

    [Fact]
    public unsafe void Trimming_returns_freed_blocks_the_heap_would_keep()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Blocks under the large-block size come from the heap itself, not from mappings of their own.
        const int blockBytes = 32 * 1024;
        const int blocks = 1024;
        var held = new IntPtr[blocks];
        for (var i = 0; i < blocks; i++)
        {
            var block = (byte*)NativeMemory.Alloc(blockBytes);
            new Span<byte>(block, blockBytes).Fill(1);
            held[i] = (IntPtr)block;
        }

        // All but the last: the last keeps the freed space below the heap's top, where free() leaves it.
        for (var i = 0; i < blocks - 1; i++)
        {
            NativeMemory.Free((void*)held[i]);
        }

        var before = ResidentKilobytes();
        var trimmed = NativeHeap.Trim();
        var after = ResidentKilobytes();
        NativeMemory.Free((void*)held[blocks - 1]);

        Assert.True(trimmed);

        // 32 MB were freed; other tests running beside this one allocate too, so half of it is asked.
        Assert.True(before - after >= 16 * 1024, $"resident set {before} kB before the trim, {after} kB after");
    }

    private static long ResidentKilobytes()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
