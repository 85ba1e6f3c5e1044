using System.Text;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Raylib;

/// <summary>An image a scene showed in its first frames, and whether it was shown whole (every detail level).</summary>
public sealed class RecordedImage(string path, bool whole)
{
    public string Path { get; } = path;

    public bool Whole { get; } = whole;
}

/// <summary>
/// Which content images each scene showed in its first frames, kept in the cache
/// (<see cref="FileName"/>), so that the next time the scene is read in the background (the start
/// screen behind the loading screen) its images are decoded and uploaded while it is read, not on
/// its first frame. A record is a hint and no more: an image it names that is gone, or that the
/// scene no longer shows, costs one decode and is freed with the scene's leftovers; a file that
/// cannot be read as one is passed over with a warning and written anew.
/// </summary>
/// <remarks>
/// One line per image, in the order the scene first drew them: the scene's name, "whole" or
/// "reduced", the image's content path, separated by tabs. Lines starting with "#" are comments.
/// </remarks>
public sealed class SceneImageRecord
{
    /// <summary>The record's file name, in the cache and beside the program (the build's own, for a first start).</summary>
    public const string FileName = "scene-images.tsv";

    /// <summary>Scenes kept; a record naming more is not one this game wrote.</summary>
    public const int MostScenes = 32;

    /// <summary>Images kept for one scene.</summary>
    public const int MostImagesPerScene = 64;

    /// <summary>Largest file read.</summary>
    public const int MostBytes = 64 * 1024;

    private const string Header = "# The images each scene showed in its first frames; they are made ready while the scene is read next time.";
    private const string WholeWord = "whole";
    private const string ReducedWord = "reduced";

    private readonly Dictionary<string, List<RecordedImage>> _scenes = new(StringComparer.Ordinal);
    // Scene names in the order they were first recorded, so the file's text does not depend on hashing.
    private readonly List<string> _order = new();

    /// <summary>The images recorded for <paramref name="scene"/>, or null when it has none.</summary>
    public IReadOnlyList<RecordedImage>? For(string scene) => _scenes.TryGetValue(scene, out var images) ? images : null;

    /// <summary>Scenes recorded.</summary>
    public int SceneCount => _scenes.Count;

    /// <summary>Records what <paramref name="scene"/> showed; true when that differs from what was recorded.</summary>
    public bool Set(string scene, IReadOnlyList<RecordedImage> images)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        ArgumentNullException.ThrowIfNull(images);
        if (!IsName(scene))
        {
            return false;
        }

        var kept = new List<RecordedImage>(Math.Min(images.Count, MostImagesPerScene));
        for (var i = 0; i < images.Count && kept.Count < MostImagesPerScene; i++)
        {
            if (IsName(images[i].Path))
            {
                kept.Add(images[i]);
            }
        }

        if (_scenes.TryGetValue(scene, out var known) && Same(known, kept))
        {
            return false;
        }

        if (known is null)
        {
            if (_scenes.Count >= MostScenes)
            {
                return false;
            }

            _order.Add(scene);
        }

        _scenes[scene] = kept;
        return true;
    }

    /// <summary>The file's text.</summary>
    public string Text()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var scene in _order)
        {
            foreach (var image in _scenes[scene])
            {
                text.Append(scene).Append('\t').Append(image.Whole ? WholeWord : ReducedWord).Append('\t').Append(image.Path).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The file's bytes: what <see cref="Write"/> writes (taken on one thread, written on another).</summary>
    public byte[] Encoded() => Encoding.UTF8.GetBytes(Text());

    /// <summary>Writes the record whole to <paramref name="file"/> (the old one stays on a failure, which is thrown).</summary>
    public void Write(string file) => AtomicFile.Write(file, Encoded());

    /// <summary>
    /// The record in <paramref name="file"/>, or else in <paramref name="seed"/> (the one shipped
    /// with the program), or an empty one. A file that is not a record is reported and passed over.
    /// </summary>
    public static SceneImageRecord Read(string file, string? seed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        return TryRead(file) ?? (seed is null ? null : TryRead(seed)) ?? new SceneImageRecord();
    }

    /// <summary>The record <paramref name="text"/> holds, or null (with the reason) when it is not one.</summary>
    public static SceneImageRecord? Parse(string text, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(text);
        var record = new SceneImageRecord();
        var number = 0;
        foreach (var line in text.Split('\n'))
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var fields = line.Split('\t');
            if (fields.Length != 3 || !IsName(fields[0]) || !IsName(fields[2]) || fields[1] is not (WholeWord or ReducedWord))
            {
                reason = $"line {number} is not \"scene<tab>whole|reduced<tab>image\"";
                return null;
            }

            if (!record._scenes.TryGetValue(fields[0], out var images))
            {
                if (record._scenes.Count >= MostScenes)
                {
                    reason = $"it names more than {MostScenes} scenes";
                    return null;
                }

                record._scenes[fields[0]] = images = new List<RecordedImage>();
                record._order.Add(fields[0]);
            }

            if (images.Count >= MostImagesPerScene)
            {
                reason = $"it names more than {MostImagesPerScene} images for the scene '{fields[0]}'";
                return null;
            }

            images.Add(new RecordedImage(fields[2], fields[1] == WholeWord));
        }

        reason = null;
        return record;
    }

    /// <summary>
    /// Notes the content images of one frame's UI draw list that <paramref name="into"/> does not
    /// hold yet, as a window showing the reference screen at <paramref name="windowScale"/> (window
    /// pixels per reference pixel) would load them: whole where they would be shown larger than
    /// their reduced detail. A start without a window records a scene's images this way.
    /// </summary>
    public static void Note(UiDrawList list, float windowScale, List<RecordedImage> into)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(into);
        var drop = TextureDetail.DropFor(windowScale);

        // Only the sizes of the window's triangles tell, not where the window puts them.
        var larger = TextureDetail.ShownLargerThanLoaded(list.Commands, list.Vertices, p => p * windowScale, drop, h => !Holds(into, h.ResourcePath));
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i] is { Kind: UiDrawKind.Triangles, Texture: { Kind: TextureKind.ContentImage, ResourcePath: { } path } } && !Holds(into, path))
            {
                into.Add(new RecordedImage(path, larger.Contains(path)));
            }
        }
    }

    private static bool Holds(List<RecordedImage> images, string? path) => images.Exists(i => i.Path == path);

    private static SceneImageRecord? TryRead(string file)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > MostBytes)
            {
                EngineLog.Warning($"The scene image record {file} is larger than {MostBytes / 1024} KB; it is passed over and written anew.");
                return null;
            }

            text = File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The scene image record {file} could not be read ({e.Message}); it is passed over.");
            return null;
        }

        var record = Parse(text, out var reason);
        if (record is null)
        {
            EngineLog.Warning($"The scene image record {file} is not one ({reason}); it is passed over and written anew.");
        }

        return record;
    }

    // A scene's name or a content path: one line of text with no tab and no control character.
    private static bool IsName(string text)
    {
        if (text.Length == 0 || text.Length > 512)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(List<RecordedImage> a, List<RecordedImage> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].Path != b[i].Path || a[i].Whole != b[i].Whole)
            {
                return false;
            }
        }

        return true;
    }
}
