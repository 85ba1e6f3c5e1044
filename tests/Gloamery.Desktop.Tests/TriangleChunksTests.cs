using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The world's meshes drawn a chunk of triangles at a time on a software GL driver: a chunk ended
/// each time it fills, never on a graphics card, and the count starting again with each frame.
/// </summary>
public sealed class TriangleChunksTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("LLVMPIPE", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void Only_a_software_driver_is_drawn_in_chunks(string renderer, bool software) =>
        Assert.Equal(software, TriangleChunks.IsSoftware(renderer));

    public static TheoryData<int[], int> Draws => new()
    {
        // A sphere is 768 triangles: five of them fill no chunk, six do once.
        { [768, 768, 768, 768, 768], 0 },
        { [768, 768, 768, 768, 768, 768], 1 },
        { [TriangleChunks.TrianglesPerChunk - 1], 0 },
        { [TriangleChunks.TrianglesPerChunk], 1 },
        { [TriangleChunks.TrianglesPerChunk - 1, 1, TriangleChunks.TrianglesPerChunk - 1, 1], 2 },
        { [3 * TriangleChunks.TrianglesPerChunk], 1 }, // one large mesh is one draw: the driver has it whole
        { [12, 0, -5, 12], 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_chunk_ends_each_time_it_fills(int[] triangles, int chunksEnded)
    {
        var ended = 0;
        var chunks = new TriangleChunks(() => ended++);
        foreach (var count in triangles)
        {
            chunks.Drew(count);
        }

        Assert.Equal(chunksEnded, ended);
        Assert.InRange(chunks.Pending, 0, TriangleChunks.TrianglesPerChunk - 1);
    }

    [Fact]
    public void A_new_frame_starts_the_count_again()
    {
        var ended = 0;
        var frames = 0;
        var chunks = new TriangleChunks(() => ended++, () => frames++);
        chunks.Drew(TriangleChunks.TrianglesPerChunk - 10);
        chunks.NewFrame();
        chunks.Drew(20);

        Assert.Equal(0, ended);
        Assert.Equal(1, frames); // the last frame's chunk is shown with it: nothing is left to wait for
        Assert.Equal(20, chunks.Pending);
    }

    [Fact]
    public void A_graphics_card_draws_its_frame_whole()
    {
        var chunks = new TriangleChunks(null);
        chunks.Drew(10 * TriangleChunks.TrianglesPerChunk);

        Assert.False(chunks.Chunked);
        Assert.Equal(0, chunks.Pending);
    }
}
