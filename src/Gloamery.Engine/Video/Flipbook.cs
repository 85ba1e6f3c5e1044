using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;

namespace Gloamery.Engine.Video;

/// <summary>
/// A video made of still pictures shown at <see cref="FrameRate"/>: either every PNG/JPEG in a
/// content folder (in file-name order) or the cells of one sheet image, left to right and top to
/// bottom. A content record: {"type": "Flipbook", "fields": {"Folder": "Videos/Candle", "FrameRate": 12}}.
/// </summary>
public sealed class Flipbook : ContentRecord
{
    /// <summary>Content path of a folder of frame images.</summary>
    public string? Folder { get; set; }

    /// <summary>Content path of one image holding all frames in a grid (used when <see cref="Folder"/> is empty).</summary>
    public string? Sheet { get; set; }

    public int Columns { get; set; } = 1;

    public int Rows { get; set; } = 1;

    /// <summary>Cells of the sheet that hold frames (0: all of them).</summary>
    public int FrameCount { get; set; }

    public float FrameRate { get; set; } = 12f;

    /// <summary>A flipbook of the image files in a folder given as a full path (tools and tests).</summary>
    public static Flipbook FromDirectory(string directory, float frameRate) => new() { Folder = directory, FrameRate = frameRate, IsFullPath = true };

    internal bool IsFullPath { get; private init; }

    /// <summary>The full path of a content path or of the given full path; null (with the reason) when it leaves the content folder.</summary>
    internal string? Resolve(string path, out string error)
    {
        error = "";
        if (IsFullPath)
        {
            return path;
        }

        if (!ContentPath.TryNormalize(path, out var normal, out error))
        {
            return null;
        }

        var root = Resources.ContentRoot;
        var full = Path.Combine(root, normal);
        if (!ContentPath.IsInside(root, full))
        {
            error = $"'{path}' leaves the content folder";
            return null;
        }

        return full;
    }
}
