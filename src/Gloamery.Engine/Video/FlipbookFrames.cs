/*
 * Turns a flipbook's image files, or the cells of one sheet image, into RGBA frames for a player.
 * Open must run first: it checks the settings, fixes size, rate and frame count, and leaves behind
 * either a sorted file list or a decoded sheet. TryGetFrame then clamps the index, looks in the
 * cache and, on a miss, decodes a file or cuts a cell, depending on whether a sheet was loaded.
 * Bad settings or an unreadable first picture fail Open, while a later unreadable file only
 * repeats an earlier frame.
 */
using StbImageSharp;

namespace Gloamery.Engine.Video;

/// <summary>Frames of a <see cref="Flipbook"/>, decoded on first use and kept.</summary>
internal sealed class FlipbookFrames : VideoFrameSource
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    private readonly Flipbook _book;
    /// <summary>
    /// Keyed by frame index. Entries are not removed, so memory can grow by Width * Height * 4
    /// bytes per frame: 100 frames of 512x512 take about 105 MB.
    /// </summary>
    private readonly Dictionary<long, byte[]> _decoded = new();
    private string[] _files = [];
    private ImageResult? _sheet;

    public FlipbookFrames(Flipbook book) => _book = book;

    public override void Open()
    {
        // NaN compares false with every number, so the first test alone would let it through.
        if (_book.FrameRate <= 0 || float.IsNaN(_book.FrameRate))
        {
            throw new VideoException($"flipbook '{_book.AssetName}' needs a frame rate above 0, not {_book.FrameRate}");
        }

        FrameRate = _book.FrameRate;
        if (!string.IsNullOrWhiteSpace(_book.Folder))
        {
            var dir = _book.Resolve(_book.Folder, out var error) ?? throw new VideoException(error);
            if (!Directory.Exists(dir))
            {
                throw new VideoException($"flipbook folder '{_book.Folder}' does not exist");
            }

            // Ordinal order compares character codes, so numbered names need leading zeros:
            // "10.png" comes before "2.png".
            _files = Directory.GetFiles(dir).Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant())).Order(StringComparer.Ordinal).ToArray();
            if (_files.Length == 0)
            {
                throw new VideoException($"flipbook folder '{_book.Folder}' holds no PNG or JPEG frames");
            }

            var first = Decode(_files[0]);
            Width = first.Width;
            Height = first.Height;
            // This entry is what ends the backward search in DecodeFrameFile.
            _decoded[0] = first.Data;
            FrameCount = _files.Length;
            return;
        }

        if (string.IsNullOrWhiteSpace(_book.Sheet))
        {
            throw new VideoException($"flipbook '{_book.AssetName}' names neither a Folder nor a Sheet");
        }

        if (_book.Columns < 1 || _book.Rows < 1)
        {
            throw new VideoException($"flipbook '{_book.AssetName}' needs at least one column and one row");
        }

        var path = _book.Resolve(_book.Sheet, out var why) ?? throw new VideoException(why);
        // The path is tried as written, then with each extension in turn, so a sheet may be named
        // without one.
        var file = File.Exists(path) ? path : Extensions.Select(e => path + e).FirstOrDefault(File.Exists)
            ?? throw new VideoException($"flipbook sheet '{_book.Sheet}' does not exist");
        _sheet = Decode(file);
        // Integer division drops the remainder: a sheet 100 pixels wide in 3 columns has cells of
        // 33, and its last pixel column is not shown.
        Width = _sheet.Width / _book.Columns;
        Height = _sheet.Height / _book.Rows;
        if (Width < 1 || Height < 1)
        {
            throw new VideoException($"flipbook sheet '{_book.Sheet}' is too small for {_book.Columns}x{_book.Rows} cells");
        }

        var cells = _book.Columns * _book.Rows;
        // For a 4x2 sheet, a FrameCount of 6 gives 6 frames, 20 is held to 8, and 0 gives 8.
        FrameCount = _book.FrameCount > 0 ? Math.Min(_book.FrameCount, cells) : cells;
    }

    public override bool TryGetFrame(long frame, out ReadOnlyMemory<byte> pixels, out long shown)
    {
        shown = Math.Clamp(frame, 0, FrameCount - 1);
        if (!_decoded.TryGetValue(shown, out var data))
        {
            data = _sheet is null ? DecodeFrameFile(shown) : Cut(shown);
            _decoded[shown] = data;
        }

        pixels = data;
        return true;
    }

    /// <summary>
    /// Four channels are forced whatever the file holds, because the copying code counts 4 bytes
    /// per pixel.
    /// </summary>
    private static ImageResult Decode(string file)
    {
        try
        {
            return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new VideoException($"frame {Path.GetFileName(file)} cannot be read: {ex.Message}", ex);
        }
    }

    private byte[] DecodeFrameFile(long index)
    {
        ImageResult image;
        try
        {
            image = Decode(_files[index]);
        }
        catch (VideoException ex)
        {
            // Frame 0 was read on opening, so an earlier picture is always there to stand in; the
            // stand-in is kept, so a damaged frame is reported once, not on every pass of a loop.
            var before = index - 1;
            while (!_decoded.ContainsKey(before))
            {
                before--;
            }

            EngineLog.Error($"Flipbook '{_book.AssetName}': {ex.Message}; frame {before} is shown in its place.");
            return _decoded[before];
        }

        if (image.Width == Width && image.Height == Height)
        {
            return image.Data;
        }

        // A frame of another size is shown in the top-left of a frame of the first frame's size.
        var fitted = new byte[Width * Height * 4];
        for (var y = 0; y < Math.Min(Height, image.Height); y++)
        {
            // Rows are copied one by one because the two widths may differ; what the image does
            // not cover stays zero, which is transparent.
            Array.Copy(image.Data, y * image.Width * 4, fitted, y * Width * 4, Math.Min(Width, image.Width) * 4);
        }

        return fitted;
    }

    private byte[] Cut(long index)
    {
        var sheet = _sheet!;
        var col = (int)(index % _book.Columns);
        var row = (int)(index / _book.Columns);
        var data = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            // The row stride is the sheet's real width, leftover pixels included. With 4 columns
            // of 32x32 cells on a sheet 128 wide, index 6 is column 2, row 1, and starts at (32 *
            // 128 + 64) * 4 = 16640.
            var from = (((row * Height) + y) * sheet.Width + (col * Width)) * 4;
            Array.Copy(sheet.Data, from, data, y * Width * 4, Width * 4);
        }

        return data;
    }
}
