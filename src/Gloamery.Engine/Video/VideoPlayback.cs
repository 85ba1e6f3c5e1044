using Gloamery.Engine.Content;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Video;

/// <summary>
/// Plays a video into <see cref="TargetTexture"/> (made to the video's size when not given), which it
/// also puts on the <see cref="MeshVisual"/> of its node, if any. The source is a content
/// <see cref="Flipbook"/> (always available) or <see cref="Url"/>: a video file (a content path, an
/// absolute path or a file:// address) or an http(s) address, decoded by the system's ffmpeg.
/// Preparing runs in the background; <see cref="Prepared"/>, <see cref="PlaybackStarted"/>,
/// <see cref="FirstFrameShown"/>, <see cref="EndReached"/> and <see cref="ErrorOccurred"/> are raised
/// on the main thread during the frame update. Time runs on game time times <see cref="PlaybackSpeed"/>
/// (0 holds a still frame); it starts with the first picture, so a slow decoder never skips the start
/// or reaches the end of a video it has not shown. Nothing here throws for a bad video: it raises the
/// error event and logs it.
/// </summary>
public sealed class VideoPlayback : Component
{
    private VideoFrameSource? _source;
    private int _openId;
    private bool _opening;
    private bool _playRequested;
    private bool _startedRaised;
    private bool _firstFrameRaised;
    private bool _resumeOnEnable;
    private double _time;
    private long _shownFrame = -1;
    private int _shownVersion = -1;
    private Flipbook? _flipbook;
    private string? _url;

    /// <summary>Frames from content; setting another one drops the prepared video (the next <see cref="Play"/> prepares it).</summary>
    public Flipbook? Flipbook
    {
        get => _flipbook;
        set
        {
            if (!ReferenceEquals(_flipbook, value))
            {
                _flipbook = value;
                Unprepare(rewind: true);
            }
        }
    }

    /// <summary>
    /// A video file or address; wins over <see cref="Flipbook"/> when set. Setting another one drops
    /// the prepared video (the next <see cref="Play"/> prepares the new one).
    /// </summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (!string.Equals(_url, value, StringComparison.Ordinal))
            {
                _url = value;
                Unprepare(rewind: true);
            }
        }
    }

    /// <summary>
    /// When set, frames of a video file are decoded at the size of <see cref="TargetTexture"/> (fitted
    /// inside it, keeping the picture's shape, on a transparent border) and the texture keeps its size;
    /// otherwise the texture takes the video's size. Flipbooks always show at their own size.
    /// </summary>
    public bool KeepTargetSize { get; set; }

    public bool PlayOnWake { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Rate of play: 1 normal, 0 a still frame, 2 twice as fast (negative counts as 0).</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Where the frames go; a dynamic texture of the video's size is made when none is set.</summary>
    public TextureRef? TargetTexture { get; set; }

    public bool IsPrepared { get; private set; }

    /// <summary>Asked to play and not paused, stopped or at its end (a still frame at speed 0 counts as playing).</summary>
    public bool IsPlaying { get; private set; }

    public int Width => _source?.Width ?? 0;

    public int Height => _source?.Height ?? 0;

    public double FrameRate => _source?.FrameRate ?? 0;

    public long FrameCount => _source?.FrameCount ?? 0;

    /// <summary>Length in seconds (0 before preparing).</summary>
    public double Length => _source is null ? 0 : (_source as FfmpegFrames)?.Duration ?? (_source.FrameCount / _source.FrameRate);

    /// <summary>Position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, Length > 0 ? Length : double.MaxValue);
    }

    /// <summary>The frame at <see cref="Time"/>; setting it seeks to that frame's start.</summary>
    public long Frame
    {
        get => FrameRate > 0 ? Math.Clamp((long)Math.Floor((_time * FrameRate) + 1e-6), 0, Math.Max(0, FrameCount - 1)) : 0;
        set => Time = FrameRate > 0 ? Math.Max(0, value) / FrameRate : 0;
    }

    /// <summary>The frame last put into the texture (-1 before the first).</summary>
    public long ShownFrame => _shownFrame;

    /// <summary>Uses game time unless set (then real time).</summary>
    public bool UseUnscaledTime { get; set; }

    public event Action<VideoPlayback>? Prepared;

    /// <summary>Raised when playback first starts after preparing (and again after <see cref="Stop"/>).</summary>
    public event Action<VideoPlayback>? PlaybackStarted;

    /// <summary>
    /// Raised when the first picture is in the texture after preparing (and again after <see cref="Stop"/>
    /// or a new source): the moment the video is really seen. A file that cannot be decoded never raises
    /// it; a video hidden and shown again goes on without raising it again.
    /// </summary>
    public event Action<VideoPlayback>? FirstFrameShown;

    /// <summary>Raised each time the end is reached (every loop when looping).</summary>
    public event Action<VideoPlayback>? EndReached;

    public event Action<VideoPlayback, string>? ErrorOccurred;

    /// <summary>Opens the source in the background; <see cref="Prepared"/> or <see cref="ErrorOccurred"/> follows on a later frame.</summary>
    public void Prepare()
    {
        if (IsPrepared || _opening)
        {
            return;
        }

        _opening = true;
        var id = ++_openId;
        VideoFrameSource source;
        try
        {
            source = MakeSource();
        }
        catch (VideoException ex)
        {
            PostFailure(id, ex.Message);
            return;
        }

        var runtime = Node.Runtime;
        var isFlipbook = source is FlipbookFrames;
        void OpenIt()
        {
            try
            {
                source.Open();
                runtime.MainThread.Post(() => Opened(id, source));
            }
            catch (Exception ex) when (ex is VideoException or IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                source.Dispose();
                runtime.MainThread.Post(() => Fail(id, ex.Message));
            }
        }

        if (isFlipbook || runtime.IsClockStepped)
        {
            // Content frames are small; opening them now keeps tests and start-up deterministic (and
            // a stepped host opens every video now, so it is ready on a fixed frame).
            OpenIt();
        }
        else
        {
            _ = Task.Run(OpenIt);
        }
    }

    /// <summary>Plays (preparing first when needed).</summary>
    public void Play()
    {
        _playRequested = true;
        if (IsPrepared)
        {
            BeginPlaying();
        }
        else
        {
            Prepare();
        }
    }

    /// <summary>Holds the picture where it is.</summary>
    public void Pause()
    {
        _playRequested = false;
        IsPlaying = false;
    }

    /// <summary>
    /// Stops and goes back to the start; the next <see cref="Play"/> raises <see cref="PlaybackStarted"/>
    /// and, with the first picture, <see cref="FirstFrameShown"/> again.
    /// </summary>
    public void Stop()
    {
        _playRequested = false;
        IsPlaying = false;
        _startedRaised = false;
        _firstFrameRaised = false;
        _shownFrame = -1;
        _time = 0;
    }

    /// <summary>Runs on wake: prepares and plays when <see cref="PlayOnWake"/>.</summary>
    protected internal override void OnWake()
    {
        if (PlayOnWake)
        {
            Play();
        }
    }

    /// <summary>Every frame (game time unless <see cref="UseUnscaledTime"/>): advances, shows the frame, raises the end.</summary>
    protected internal override void OnUpdate()
    {
        if (!IsPrepared || _source is null)
        {
            return;
        }

        if (_source.TakeError() is { } streamError)
        {
            Fail(_openId, streamError);
            return;
        }

        // The clock waits for the first picture of this start.
        if (IsPlaying && _firstFrameRaised)
        {
            var dt = UseUnscaledTime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime;
            _time += dt * Math.Max(0f, PlaybackSpeed);
            var length = Length;
            if (length > 0 && _time >= length)
            {
                if (IsLooping)
                {
                    _time %= length;
                }
                else
                {
                    _time = length;
                    IsPlaying = false;
                    _playRequested = false;
                }

                Raise(EndReached, "end reached");
            }
        }

        ShowFrame();
    }

    protected internal override void OnDestroy() => Release();

    /// <summary>
    /// Runs when the node is hidden or the player switched off: decoding stops. A video that was
    /// playing goes on from where it was when the node shows again (without announcing its start or
    /// first picture again); any other needs a new <see cref="Play"/>.
    /// </summary>
    protected internal override void OnDisable()
    {
        var resume = _playRequested || IsPlaying;
        var firstFrameRaised = _firstFrameRaised;
        var startedRaised = _startedRaised;
        Unprepare(rewind: false);
        _resumeOnEnable = resume;
        if (resume)
        {
            _firstFrameRaised = firstFrameRaised;
            _startedRaised = startedRaised;
        }
    }

    /// <summary>Runs when the node shows again (or the player is switched on): a video hidden while playing plays on.</summary>
    protected internal override void OnEnable()
    {
        if (_resumeOnEnable)
        {
            _resumeOnEnable = false;
            Play();
        }
    }

    private VideoFrameSource MakeSource()
    {
        if (!string.IsNullOrWhiteSpace(Url))
        {
            var url = Url.Trim();
            if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                return new FfmpegFrames(url, network: true, OutputSize(), Node.Runtime.Options.FfmpegFolder);
            }

            string path;
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : throw new VideoException($"'{url}' is not a valid file address");
            }
            else if (Path.IsPathRooted(url))
            {
                path = url;
            }
            else if (url.Contains(':', StringComparison.Ordinal))
            {
                throw new VideoException($"'{url}' is not a file path or an http(s) address");
            }
            else
            {
                path = Resources.FindFile(url) ?? throw new VideoException($"there is no video at content path '{url}'");
            }

            if (!File.Exists(path))
            {
                throw new VideoException($"the video file '{path}' does not exist");
            }

            return new FfmpegFrames(Path.GetFullPath(path), network: false, OutputSize(), Node.Runtime.Options.FfmpegFolder);
        }

        return Flipbook is null ? throw new VideoException("no source: set a Flipbook or a Url") : new FlipbookFrames(Flipbook);
    }

    private (int Width, int Height)? OutputSize() =>
        KeepTargetSize && TargetTexture is { Kind: TextureKind.Dynamic } target ? (target.Width, target.Height) : null;

    private void Opened(int id, VideoFrameSource source)
    {
        if (id != _openId || IsDestroyed)
        {
            source.Dispose();
            return;
        }

        _opening = false;
        _source?.Dispose();
        _source = source;
        if (TargetTexture is null || TargetTexture.Kind != TextureKind.Dynamic)
        {
            TargetTexture = TextureRef.CreateDynamic(source.Width, source.Height, Node.Name + " video");
        }
        else if (TargetTexture.Width != source.Width || TargetTexture.Height != source.Height)
        {
            TargetTexture.Resize(source.Width, source.Height);
        }

        if (Node.GetComponent<MeshVisual>() is { } screen)
        {
            screen.Material.Texture = TargetTexture;
        }

        IsPrepared = true;
        _shownFrame = -1;
        Raise(Prepared, "prepared");
        ShowFrame();
        if (_playRequested)
        {
            BeginPlaying();
        }
    }

    private void BeginPlaying()
    {
        IsPlaying = true;
        if (!_startedRaised)
        {
            _startedRaised = true;
            Raise(PlaybackStarted, "started");
        }
    }

    private void ShowFrame()
    {
        if (_source is null || TargetTexture is null)
        {
            return;
        }

        var wanted = Frame;
        if (wanted == _shownFrame && _shownVersion == TargetTexture.Version)
        {
            return;
        }

        if (_source.TryGetFrame(wanted, out var pixels, out var shown) && (shown != _shownFrame || _shownVersion != TargetTexture.Version))
        {
            TargetTexture.SetPixels(pixels.Span);
            _shownFrame = shown;
            _shownVersion = TargetTexture.Version;
            if (!_firstFrameRaised)
            {
                _firstFrameRaised = true;
                Raise(FirstFrameShown, "first frame");
            }
        }
    }

    private void PostFailure(int id, string message) => Node.Runtime.MainThread.Post(() => Fail(id, message));

    private void Fail(int id, string message)
    {
        if (id != _openId || IsDestroyed)
        {
            return;
        }

        _opening = false;
        Release();
        IsPrepared = false;
        IsPlaying = false;
        _playRequested = false;
        EngineLog.Error($"Video on '{Node.Name}': {LogText.Outside(message, LogText.MessageLimit)}");
        try
        {
            ErrorOccurred?.Invoke(this, message);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"A video error handler on '{Node.Name}' failed");
        }
    }

    private void Raise(Action<VideoPlayback>? handler, string what)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"A video {what} handler on '{Node.Name}' failed");
        }
    }

    /// <summary>Forgets the prepared (or opening) video: the next <see cref="Play"/> prepares it again (from the start when rewound).</summary>
    private void Unprepare(bool rewind)
    {
        _resumeOnEnable = false;
        _openId++;
        _opening = false;
        Release();
        IsPrepared = false;
        IsPlaying = false;
        _startedRaised = false;
        _firstFrameRaised = false;
        _shownFrame = -1;
        if (rewind)
        {
            _time = 0;
        }
    }

    private void Release()
    {
        _source?.Dispose();
        _source = null;
    }
}
