using Gloamery.Engine.Content;
using Gloamery.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, shared by all passes: content images loaded once per
/// resource path ("Sprites/ghost" finds content/Sprites/ghost.png), render targets created and
/// resized to match their <see cref="TextureRef"/>, dynamic textures re-uploaded when their
/// version moves. A missing or unreadable image is reported once and answers null afterwards, until
/// the next scene comes (<see cref="ForgetMissing"/>): its file may have been in the middle of being
/// written, or put back since.
/// Copies of handles nobody holds any more are freed by <see cref="Sweep"/>, which the host calls
/// every few seconds. When a scene changes, the content images the new scene has not drawn in its
/// first frames are released (<see cref="MarkUse"/>, <see cref="ReleaseUnmarked"/>), so a level
/// keeps only its own images in the driver. The UI may ask for images with their finest mipmap
/// levels left out (<see cref="TextureDetail"/>); an image asked for with more detail than it was
/// loaded with is loaded again. The images a scene coming in is known to show can be made ready
/// while it is read (<see cref="Preload"/>, <see cref="StepPreload"/>): decoded on two workers and
/// uploaded between frames. Lives while the window is open; main thread only.
/// </summary>
/// <remarks>
/// A render target's texture is stored bottom row first (OpenGL's order): draw it with a negative
/// source height to show it upright.
/// </remarks>
public sealed class TextureCache : IDisposable
{
    /// <summary>Images decoded side by side when a scene's images load, the main thread among them.</summary>
    private const int DecodeWorkers = 4;

    /// <summary>
    /// Workers making ready the images of a scene being read: two, so the frames the read goes on
    /// beside (a loading screen's, whose services start on the main thread) keep the other cores.
    /// </summary>
    private const int PreloadWorkers = 2;

    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly EngineRuntime _runtime;
    // Each path's texture, or null for an image that is not there; held in a class, not as a
    // nullable struct, so the table's code is the precompiled kind (a start's first frame meets it).
    private readonly Dictionary<string, PathTexture> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _dropped = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fullDetail = new(StringComparer.Ordinal);
    private readonly Dictionary<int, GpuCopy> _byHandle = new();
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    // The same paths in the order they were first drawn since MarkUse.
    private readonly List<string> _usedInOrder = new();
    private Preloading? _preload;
    private bool _marking;
    private bool _disposed;

    internal TextureCache(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The texture of the image at <paramref name="resourcePath"/>, or null when there is none.</summary>
    public Texture2D? Get(string resourcePath) => Get(resourcePath, 0);

    /// <summary>
    /// The texture of the image at <paramref name="resourcePath"/>, which may lack up to
    /// <paramref name="detailDrop"/> of its finest mipmap levels; null when there is none.
    /// </summary>
    public Texture2D? Get(string resourcePath, int detailDrop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Mark(resourcePath);
        if (IsPreloading(resourcePath))
        {
            FinishPreload();
        }

        var wanted = Wanted(resourcePath, detailDrop);
        if (_byPath.TryGetValue(resourcePath, out var known))
        {
            if (known.Texture is not { } coarse || DroppedOf(resourcePath) <= wanted)
            {
                return known.Texture;
            }

            Forget(resourcePath, coarse);
        }

        var file = Find(resourcePath);
        var loaded = file is null ? null : Upload(resourcePath, file, Decode(file, wanted));
        _byPath[resourcePath] = new PathTexture(loaded);
        return loaded;
    }

    /// <summary>How many finest levels the loaded image at <paramref name="resourcePath"/> lacks (0 when not loaded).</summary>
    public int DroppedOf(string resourcePath) => _dropped.TryGetValue(resourcePath, out var dropped) ? dropped : 0;

    /// <summary>From now on the image at <paramref name="resourcePath"/> is loaded whole (it is shown larger than its reduced detail).</summary>
    public void WantFullDetail(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (_fullDetail.Add(resourcePath) && DroppedOf(resourcePath) > 0)
        {
            EngineLog.Info($"The image \"{resourcePath}\" is shown larger than its reduced detail; it is loaded whole from now on.");
        }
    }

    private int Wanted(string resourcePath, int detailDrop) =>
        _fullDetail.Contains(resourcePath) ? 0 : Math.Clamp(detailDrop, 0, TextureDetail.MaxDrop);

    private void Forget(string resourcePath, Texture2D texture)
    {
        UnloadTexture(texture);
        _byPath.Remove(resourcePath);
        _dropped.Remove(resourcePath);
    }

    /// <summary>Content paths known now (a missing image counts too: it is remembered as missing).</summary>
    public int LoadedImages => _byPath.Count;

    /// <summary>Forgets the images found missing or unreadable, so the next draw of each reads its file again (a new scene is about to be drawn).</summary>
    public void ForgetMissing()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var (path, known) in _byPath)
        {
            if (known.Texture is null)
            {
                _byPath.Remove(path);
            }
        }
    }

    /// <summary>From now on, notes which content images are drawn (a new scene has come on screen).</summary>
    public void MarkUse()
    {
        _used.Clear();
        _usedInOrder.Clear();
        _marking = true;
    }

    /// <summary>The content images drawn since <see cref="MarkUse"/>, in the order first drawn, each whole or not as it is loaded.</summary>
    public List<RecordedImage> Marked()
    {
        var marked = new List<RecordedImage>(_usedInOrder.Count);
        foreach (var path in _usedInOrder)
        {
            if (_byPath.TryGetValue(path, out var known) && known.Texture is not null)
            {
                marked.Add(new RecordedImage(path, _fullDetail.Contains(path)));
            }
        }

        return marked;
    }

    private void Mark(string path)
    {
        if (_marking && _used.Add(path))
        {
            _usedInOrder.Add(path);
        }
    }

    /// <summary>Frees the content images not drawn since <see cref="MarkUse"/> (a later draw loads them again); stops noting.</summary>
    /// <returns>How many were freed.</returns>
    public int ReleaseUnmarked()
    {
        if (!_marking)
        {
            return 0;
        }

        _marking = false;
        var freed = 0;
        foreach (var (path, known) in _byPath)
        {
            // A missing image stays remembered as missing, so it is reported once in a scene.
            if (_used.Contains(path) || known.Texture is not { } t)
            {
                continue;
            }

            Forget(path, t);
            freed++;
        }

        _used.Clear();
        _usedInOrder.Clear();
        return freed;
    }

    /// <summary>
    /// The GPU texture behind a handle: the image of a content handle (lacking up to
    /// <paramref name="detailDrop"/> finest levels), the colour buffer of a render target, the
    /// latest pixels of a dynamic texture (null until it has pixels).
    /// </summary>
    public Texture2D? Get(TextureRef texture, int detailDrop = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return texture.Kind switch
        {
            TextureKind.ContentImage => Get(texture.ResourcePath!, detailDrop),
            TextureKind.RenderTarget => GetRenderTarget(texture).Texture,
            _ => GetDynamic(texture),
        };
    }

    /// <summary>The render texture to draw into for a render-target handle; recreated when the handle is resized.</summary>
    public RenderTexture2D GetRenderTarget(TextureRef target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (target.Kind != TextureKind.RenderTarget)
        {
            throw new ArgumentException($"{target} is not a render target; create it with TextureRef.CreateRenderTarget.", nameof(target));
        }

        if (_byHandle.TryGetValue(target.Id, out var copy) && copy.Version == target.Version && copy.Target is { } existing)
        {
            return existing;
        }

        copy?.Unload();
        var made = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        _byHandle[target.Id] = new GpuCopy(new WeakReference<TextureRef>(target), target.Version, null, made);
        return made;
    }

    /// <summary>Frees the GPU copies of handles that were garbage-collected.</summary>
    public void Sweep()
    {
        // Removing while walking a dictionary is allowed and copies nothing.
        foreach (var (id, copy) in _byHandle)
        {
            if (!copy.Handle.TryGetTarget(out _))
            {
                copy.Unload();
                _byHandle.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_preload is { } preload)
        {
            // The workers' pixels are freed once they are done; nothing is uploaded any more.
            preload.Stop();
            for (var i = 0; i < preload.Items.Count; i++)
            {
                if (!preload.Taken[i] && preload.DecodedAt(i) is { } image)
                {
                    UnloadImage(image.Image);
                }
            }
        }

        _preload = null;
        foreach (var known in _byPath.Values)
        {
            if (known.Texture is { } t)
            {
                UnloadTexture(t);
            }
        }

        foreach (var copy in _byHandle.Values)
        {
            copy.Unload();
        }

        _byPath.Clear();
        _dropped.Clear();
        _byHandle.Clear();
    }

    private unsafe Texture2D? GetDynamic(TextureRef texture)
    {
        if (texture.Pixels is not { } pixels)
        {
            return null;
        }

        _byHandle.TryGetValue(texture.Id, out var copy);
        if (copy?.Texture is { } current && copy.Version == texture.Version)
        {
            return current;
        }

        Texture2D gpu;
        if (copy?.Texture is { } reuse && reuse.Width == texture.Width && reuse.Height == texture.Height)
        {
            gpu = reuse;
        }
        else
        {
            copy?.Unload();
            var blank = GenImageColor(texture.Width, texture.Height, Color.Blank);
            gpu = LoadTextureFromImage(blank);
            UnloadImage(blank);
            SetTextureFilter(gpu, TextureFilter.Bilinear);
        }

        using (var pin = pixels.Pin())
        {
            UpdateTexture(gpu, pin.Pointer);
        }

        if (copy is not null && copy.Texture is { } kept && kept.Id == gpu.Id)
        {
            // The same GPU texture with new pixels: no new record each frame of a video.
            copy.Version = texture.Version;
        }
        else
        {
            _byHandle[texture.Id] = new GpuCopy(new WeakReference<TextureRef>(texture), texture.Version, gpu, null);
        }

        return gpu;
    }

    /// <summary>Whether drawing <paramref name="handle"/> would load a content image first (it is not loaded, or with less detail).</summary>
    public bool NeedsLoading(TextureRef? handle, int detailDrop = 0) =>
        handle is { Kind: TextureKind.ContentImage, ResourcePath: { } path }
        && (!_byPath.TryGetValue(path, out var known) || (known.Texture is not null && DroppedOf(path) > Wanted(path, detailDrop)));

    /// <summary>
    /// Loads the content images of <paramref name="handles"/> that are not loaded yet, decoding them
    /// side by side on workers: a new scene's first frame draws a dozen images, and decoding each
    /// one (with its mipmaps) is most of its cost. They are decoded a few at a time, each few
    /// uploaded before the next is decoded, so a scene's pixels are never all in memory at once
    /// beside their copies in the driver. Uploading stays on the main thread; what
    /// <see cref="Get(TextureRef)"/> answers afterwards is the same as without this call.
    /// </summary>
    public void LoadAll(IEnumerable<TextureRef?> handles, int detailDrop = 0)
    {
        ArgumentNullException.ThrowIfNull(handles);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Lists of classes, not of tuples: the framework's generic code over a struct is compiled at
        // run time, and a start meets this first on its first frame.
        List<WantedImage>? wanted = null;
        foreach (var handle in handles)
        {
            if (handle?.ResourcePath is { } preloading && IsPreloading(preloading))
            {
                FinishPreload();
            }

            if (NeedsLoading(handle, detailDrop) && handle!.ResourcePath is { } path && (wanted is null || !wanted.Exists(w => w.Path == path)))
            {
                if (_byPath.TryGetValue(path, out var coarse) && coarse.Texture is { } loaded)
                {
                    Forget(path, loaded);
                }

                (wanted ??= []).Add(new WantedImage(path, Find(path), Wanted(path, detailDrop)));
            }
        }

        if (wanted is null)
        {
            return;
        }

        DecodeInBatches.Run(
            wanted.Count,
            DecodeWorkers,
            i => wanted[i].File is { } file ? Decode(file, wanted[i].Drop) : null,
            (i, image) => _byPath[wanted[i].Path] = new PathTexture(wanted[i].File is { } file && image is not null ? Upload(wanted[i].Path, file, image) : null));
    }

    /// <summary>
    /// Begins making ready the content images of <paramref name="images"/> that are not loaded yet,
    /// as a scene drawing at <paramref name="detailDrop"/> would load them (those recorded whole,
    /// whole): two workers decode them one after another, in the list's order, and each
    /// <see cref="StepPreload"/> uploads what they have decoded so far. A draw that asks for an
    /// image still being made ready stops the workers, waits for the images they are on and loads
    /// the rest itself. An image that is not there is passed over in silence (the list is a record
    /// of an earlier run). One list at a time: a new one ends the last.
    /// </summary>
    /// <returns>How many images are to be made ready.</returns>
    public int Preload(IReadOnlyList<RecordedImage> images, int detailDrop)
    {
        ArgumentNullException.ThrowIfNull(images);
        ObjectDisposedException.ThrowIf(_disposed, this);
        FinishPreload();
        List<WantedImage>? items = null;
        foreach (var image in images)
        {
            if (image.Whole)
            {
                _fullDetail.Add(image.Path);
            }

            var drop = Wanted(image.Path, detailDrop);
            if ((_byPath.TryGetValue(image.Path, out var known) && (known.Texture is null || DroppedOf(image.Path) <= drop))
                || (items is not null && items.Exists(w => w.Path == image.Path))
                || Find(image.Path, quiet: true) is not { } file)
            {
                continue;
            }

            (items ??= []).Add(new WantedImage(image.Path, file, drop));
        }

        if (items is null)
        {
            return 0;
        }

        _preload = new Preloading(items, Math.Min(PreloadWorkers, items.Count));
        return items.Count;
    }

    /// <summary>Images still being made ready (decoding, decoded and not yet uploaded, or not begun).</summary>
    public int PreloadsLeft => _preload?.Left ?? 0;

    /// <summary>Uploads what the workers have decoded of the images being made ready; call it once a frame.</summary>
    /// <returns>How many were uploaded.</returns>
    public int StepPreload()
    {
        if (_preload is not { } preload || _disposed)
        {
            return 0;
        }

        // Read before the take: once the workers have ended, this take has all they decoded.
        var ended = preload.Workers.IsCompleted;
        var uploaded = TakeDecoded(preload);
        if (ended || preload.Left == 0)
        {
            // All in, or the workers ended early (a decoding failure): the draws load what is left.
            ReportFailure(preload);
            _preload = null;
        }

        return uploaded;
    }

    private bool IsPreloading(string path)
    {
        if (_preload is not { } preload)
        {
            return false;
        }

        for (var i = 0; i < preload.Items.Count; i++)
        {
            if (!preload.Taken[i] && preload.Items[i].Path == path)
            {
                return true;
            }
        }

        return false;
    }

    // The images the workers are on are waited for and uploaded with those done; the rest are left to the draws.
    private void FinishPreload()
    {
        if (_preload is not { } preload)
        {
            return;
        }

        preload.Stop();
        TakeDecoded(preload);
        ReportFailure(preload);
        _preload = null;
    }

    private static void ReportFailure(Preloading preload)
    {
        if (preload.Workers is { IsFaulted: true } workers)
        {
            // What did decode is in; a draw reads the rest itself and reports what fails.
            EngineLog.Warning($"Images made ready ahead could not all be decoded: {workers.Exception!.GetBaseException().Message}");
        }
    }

    private int TakeDecoded(Preloading preload)
    {
        var uploaded = 0;
        for (var i = 0; i < preload.Items.Count; i++)
        {
            if (preload.Taken[i] || preload.DecodedAt(i) is not { } image)
            {
                continue;
            }

            preload.Taken[i] = true;
            preload.Left--;
            var item = preload.Items[i];
            if (_byPath.TryGetValue(item.Path, out var known) && known.Texture is { } coarse)
            {
                // Loaded before with less detail than this copy (a draw asking for an image being
                // made ready ends the making ready first, so nothing else is loaded meanwhile).
                Forget(item.Path, coarse);
            }

            _byPath[item.Path] = new PathTexture(Upload(item.Path, item.File!, image));
            Mark(item.Path);
            uploaded++;
        }

        return uploaded;
    }

    // Quiet for a list kept from an earlier run: what it names may be gone, or not a content path at all.
    private string? Find(string resourcePath, bool quiet = false)
    {
        var file = _runtime.GetModule<ResourceCatalog>().Find(resourcePath, ImageExtensions, logRefusal: !quiet);
        if (file is null && !quiet)
        {
            EngineLog.Warning($"No image at content path \"{resourcePath}\" (tried {string.Join(", ", ImageExtensions)}).");
        }

        return file;
    }

    // Any thread: the backend's decoder, scaler and mipmap maker touch no GL state.
    private static DecodedImage Decode(string file, int detailDrop)
    {
        // The mipmaps are made on the CPU and uploaded with the image: asking the GL driver for them
        // costs a first call of 100 ms and more on software renderers, on the first frame. Levels
        // left out are skipped by halving the image before the mipmaps are made from it.
        var image = LoadImage(file);
        var dropped = 0;
        if (image.Width != 0 && image.Height != 0)
        {
            dropped = TextureDetail.LevelsToDrop(image.Width, image.Height, detailDrop);
            if (dropped > 0)
            {
                ImageResize(ref image, image.Width >> dropped, image.Height >> dropped);
            }

            ImageMipmaps(ref image);
        }

        return new DecodedImage(image, dropped);
    }

    private Texture2D? Upload(string resourcePath, string file, DecodedImage decoded)
    {
        var image = decoded.Image;
        if (image.Width == 0 || image.Height == 0)
        {
            UnloadImage(image);
            EngineLog.Error($"The image {file} could not be read.");
            return null;
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        if (texture.Id == 0)
        {
            EngineLog.Error($"The image {file} could not be put on the graphics card.");
            return null;
        }

        SetTextureFilter(texture, TextureFilter.Trilinear);
        if (decoded.Dropped > 0)
        {
            _dropped[resourcePath] = decoded.Dropped;
        }

        return texture;
    }

    private sealed class PathTexture(Texture2D? texture)
    {
        public Texture2D? Texture { get; } = texture;
    }

    private sealed class WantedImage(string path, string? file, int drop)
    {
        public string Path { get; } = path;

        public string? File { get; } = file;

        public int Drop { get; } = drop;
    }

    /// <summary>
    /// A list of images being made ready: workers take the next item not begun until the list is
    /// done or they are stopped; the main thread takes each decoded item once (<see cref="Taken"/>).
    /// </summary>
    private sealed class Preloading
    {
        private readonly DecodedImage?[] _decoded;
        private int _claimed = -1;
        private volatile bool _stopping;

        public Preloading(List<WantedImage> items, int workers)
        {
            Items = items;
            _decoded = new DecodedImage?[items.Count];
            Taken = new bool[items.Count];
            Left = items.Count;
            var running = new Task[workers];
            for (var i = 0; i < workers; i++)
            {
                running[i] = Task.Run(Work);
            }

            Workers = Task.WhenAll(running);
        }

        public List<WantedImage> Items { get; }

        /// <summary>Which items the main thread has taken (uploaded, or freed).</summary>
        public bool[] Taken { get; }

        /// <summary>Items not taken yet.</summary>
        public int Left { get; set; }

        public Task Workers { get; }

        /// <summary>Item i's pixels once a worker has decoded them, else null.</summary>
        public DecodedImage? DecodedAt(int i) => Volatile.Read(ref _decoded[i]);

        /// <summary>No worker begins another item; returns once those begun are decoded.</summary>
        public void Stop()
        {
            _stopping = true;
            try
            {
                Workers.Wait();
            }
            catch (AggregateException)
            {
                // Reported by the one who takes what was decoded.
            }
        }

        private void Work()
        {
            while (!_stopping)
            {
                var i = Interlocked.Increment(ref _claimed);
                if (i >= Items.Count)
                {
                    return;
                }

                Volatile.Write(ref _decoded[i], Decode(Items[i].File!, Items[i].Drop));
            }
        }
    }

    /// <summary>An image's pixels as decoded, and the detail levels left out of them.</summary>
    private sealed class DecodedImage(Image image, int dropped)
    {
        public Image Image { get; } = image;

        public int Dropped { get; } = dropped;
    }

    private sealed class GpuCopy(WeakReference<TextureRef> handle, int version, Texture2D? texture, RenderTexture2D? target)
    {
        public WeakReference<TextureRef> Handle { get; } = handle;

        /// <summary>The handle's version the GPU copy shows; moved on in place when new pixels arrive (a video frame).</summary>
        public int Version { get; set; } = version;

        public Texture2D? Texture { get; } = texture;

        public RenderTexture2D? Target { get; } = target;

        public void Unload()
        {
            if (Texture is { } t)
            {
                UnloadTexture(t);
            }

            if (Target is { } r)
            {
                UnloadRenderTexture(r);
            }
        }
    }
}
