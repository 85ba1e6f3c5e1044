/*
 * Serves decoded video frames by number to a caller that polls. Open must run first, since it
 * finds both programs and fills in the size, rate and frame count that the rest relies on.
 * TryGetFrame then looks in the cache, next in the queue, and calls Restart when there is no
 * stream or the wanted frame is out of its reach; it never waits for a frame to be decoded. Each
 * Restart gives its reader thread a process, queue and cancel token of its own, so late frames
 * from an old reader cannot enter the new queue. Failures while decoding wait in _error until
 * TakeError collects them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gloamery.Engine.Video;

/// <summary>
/// A video file or stream decoded by the system's ffmpeg: ffprobe reads size, rate and length, then
/// an ffmpeg process writes raw RGBA frames that a background thread reads into a short queue; the
/// main thread takes them in order. Seeking (or falling far behind) starts the process over at the
/// wanted time. Arguments go to the programs as a list, never through a shell.
/// </summary>
internal sealed class FfmpegFrames : VideoFrameSource
{
    /// <summary>
    /// Bounds memory and decoding ahead: once this many frames wait, the reader blocks, and ffmpeg
    /// in turn blocks on its full pipe.
    /// </summary>
    private const int QueueLength = 4;

    // Decoded frames are kept (up to this many bytes) so scrubbing back and forth does not restart ffmpeg.
    private const long CacheBytes = 192L * 1024 * 1024;
    /// <summary>
    /// The least time between two restarts, so dragging a seek bar does not start a new process on
    /// each call.
    /// </summary>
    private static readonly TimeSpan RestartPause = TimeSpan.FromMilliseconds(150);
    private const int MaxSide = 4096;
    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(20);

    private readonly string _input;
    private readonly string _protocols;
    private readonly (int Width, int Height)? _output;
    private readonly string? _toolsFolder;
    private readonly object _gate = new();
    private string _ffmpeg = "";
    private Stream? _stream;
    private Process? _process;
    private BlockingCollection<(long Index, byte[] Pixels)>? _queue;
    private CancellationTokenSource? _cancel;
    /// <summary>
    /// The frame number the running process was started at; it stands in for the position until the
    /// first frame has been taken.
    /// </summary>
    private long _streamStart;
    /// <summary>
    /// The last frame taken from the queue. It stays on show while the queue is empty, including
    /// after the stream has ended.
    /// </summary>
    private (long Index, byte[] Pixels)? _current;
    /// <summary>
    /// Written by the reader thread and by Restart, taken by the caller; volatile makes the write
    /// visible across threads.
    /// </summary>
    private volatile string? _error;
    /// <summary>
    /// Goes up with each started stream, so a reader can tell that a newer one has replaced it.
    /// </summary>
    private int _generation;
    private readonly Dictionary<long, byte[]> _cache = new();
    private long _cachedBytes;
    private long? _restartedAt;

    /// <param name="input">An absolute file path or an http(s) address.</param>
    /// <param name="network">Whether <paramref name="input"/> is an address.</param>
    /// <param name="output">A size to decode at (the picture fitted inside, keeping its shape); null: the video's own size.</param>
    /// <param name="toolsFolder">Where ffmpeg and ffprobe are (<see cref="EngineOptions.FfmpegFolder"/>); null: on the PATH.</param>
    public FfmpegFrames(string input, bool network, (int Width, int Height)? output = null, string? toolsFolder = null)
    {
        _toolsFolder = toolsFolder;
        // The file: prefix makes ffmpeg take the rest as a path, even when the name holds a colon
        // or begins with a dash.
        _input = network ? input : "file:" + input;
        // Passed to both programs as the only protocols they may open, which also covers addresses
        // named inside a playlist.
        _protocols = network ? "http,https,tcp,tls,crypto" : "file";
        if (output is { } o && (o.Width is <= 0 or > MaxSide || o.Height is <= 0 or > MaxSide))
        {
            throw new VideoException($"a video cannot be decoded at {o.Width}x{o.Height}; give a size between 1x1 and {MaxSide}x{MaxSide}");
        }

        _output = output;
    }

    public double Duration { get; private set; }

    public override void Open()
    {
        var probe = FfmpegTools.Find("ffprobe", _toolsFolder);
        _ffmpeg = FfmpegTools.Find("ffmpeg", _toolsFolder) ?? "";
        if (probe is null || _ffmpeg.Length == 0)
        {
            throw new VideoException("ffmpeg is not installed (ffmpeg and ffprobe must be on the PATH) so video files cannot be played");
        }

        var info = new ProcessStartInfo(probe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-protocol_whitelist", _protocols, "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration", "-of", "json", _input })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new VideoException("ffprobe could not be started");
        // Both pipes are read while the program runs; if one filled up unread, ffprobe would block
        // and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProbeLimit))
        {
            Kill(p);
            throw new VideoException("ffprobe did not answer in time");
        }

        var text = stdout.GetAwaiter().GetResult();
        if (p.ExitCode != 0)
        {
            throw new VideoException("the video cannot be read: " + FirstLine(stderr.GetAwaiter().GetResult()));
        }

        ReadProbe(text);
    }

    public override bool TryGetFrame(long frame, out ReadOnlyMemory<byte> pixels, out long shown)
    {
        // The inner Max keeps the upper bound at 0 or more, since Clamp throws when its maximum is
        // below its minimum.
        frame = Math.Clamp(frame, 0, Math.Max(0, FrameCount - 1));
        // A cached frame is returned without touching the stream, so the stream's position can
        // differ from what was last shown.
        if (_cache.TryGetValue(frame, out var cached))
        {
            pixels = cached;
            shown = frame;
            return true;
        }

        var queue = _queue;
        var behind = _current is { } c ? frame < c.Index : frame < _streamStart;
        // A short way ahead is reached by reading on, which avoids a restart. At 25 frames a
        // second the limit is 50: from frame 100, frame 150 is read up to and frame 151 restarts.
        // The floor of 8 serves very low rates.
        var ahead = frame > (_current?.Index ?? _streamStart) + Math.Max(8, FrameRate * 2);
        // With no queue yet the stream starts at once; otherwise a jump made within the pause
        // keeps using the old stream for now.
        if (queue is null || ((behind || ahead) && (_restartedAt is not { } at || GameClock.WallClock.GetElapsedTime(at) >= RestartPause)))
        {
            Restart(frame);
            queue = _queue!;
        }

        // Drops through queued frames until the wanted one, caching those passed over. TryTake
        // returns at once when the queue is empty, so the frame on hand may still be an earlier
        // one.
        while ((_current is null || _current.Value.Index < frame) && queue.TryTake(out var next))
        {
            _current = next;
            Keep(next.Index, next.Pixels);
        }

        // This may not be the wanted frame; shown tells the caller which one it got.
        if (_current is { } now)
        {
            pixels = now.Pixels;
            shown = now.Index;
            return true;
        }

        // Still waiting for a restarted stream: show the nearest frame decoded before, if any.
        long? nearest = null;
        foreach (var k in _cache.Keys)
        {
            if (nearest is null || Math.Abs(k - frame) < Math.Abs(nearest.Value - frame))
            {
                nearest = k;
            }
        }

        if (nearest is { } n)
        {
            pixels = _cache[n];
            shown = n;
            return true;
        }

        pixels = default;
        shown = -1;
        return false;
    }

    /// <summary>
    /// Nothing is evicted: when the next frame would pass the limit it is simply not kept. At
    /// 1920x1080 a frame takes 8,294,400 bytes, so 24 fit. The array is shared with _current and
    /// with the memory handed to callers, so its contents must not be changed.
    /// </summary>
    private void Keep(long index, byte[] frame)
    {
        if (_cachedBytes + frame.Length <= CacheBytes && _cache.TryAdd(index, frame))
        {
            _cachedBytes += frame.Length;
        }
    }

    /// <summary>
    /// Hands over an error once; the next call returns null unless a new one has been set.
    /// </summary>
    public override string? TakeError()
    {
        var e = _error;
        _error = null;
        return e;
    }

    public override void Dispose() => StopProcess();

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? "ffmpeg gave no reason" : line;
    }

    /// <summary>
    /// The process can exit between the check and the kill, so the exceptions that causes are
    /// swallowed.
    /// </summary>
    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    /// <summary>
    /// Reads a fraction or a plain number, with 0 meaning unknown. "30000/1001" gives about 29.97;
    /// "0/0" fails the divisor check, then fails as a plain number, and gives 0.
    /// </summary>
    private static double ParseRate(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0)
        {
            return n / d;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>
    /// Gives numbers as text too, so callers parse both forms alike. A default element, as left
    /// when "format" is missing, is not an object and gives null.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString()) : null;

    private void ReadProbe(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
            {
                throw new VideoException("the file holds no video stream");
            }

            var s = streams[0];
            Width = int.TryParse(Str(s, "width"), CultureInfo.InvariantCulture, out var w) ? w : 0;
            Height = int.TryParse(Str(s, "height"), CultureInfo.InvariantCulture, out var h) ? h : 0;
            if (Width <= 0 || Height <= 0 || Width > MaxSide || Height > MaxSide)
            {
                throw new VideoException($"the video's size {Width}x{Height} is not between 1x1 and {MaxSide}x{MaxSide}");
            }

            // From here Width and Height mean the decoded picture with its border, which is what
            // sizes the frame buffers. The check above was on the video's own size.
            if (_output is { } o)
            {
                (Width, Height) = o;
            }

            var rate = ParseRate(Str(s, "avg_frame_rate"));
            if (rate <= 0)
            {
                rate = ParseRate(Str(s, "r_frame_rate"));
            }

            // Frame numbers are turned into times by dividing by this, so it must be above zero;
            // an unknown or extreme rate becomes 25.
            FrameRate = rate is > 0 and < 1000 ? rate : 25;
            root.TryGetProperty("format", out var format);
            var duration = double.TryParse(Str(s, "duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var sd) ? sd
                : double.TryParse(Str(format, "duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var fd) ? fd : 0;
            var frames = long.TryParse(Str(s, "nb_frames"), CultureInfo.InvariantCulture, out var nf) ? nf : 0;
            // Without a stated count it is worked out: 4 seconds at 25 gives 100. With no length
            // either it is 1, and Duration below becomes one frame's time.
            FrameCount = frames > 0 ? frames : Math.Max(1, (long)Math.Round(duration * FrameRate));
            Duration = duration > 0 ? duration : FrameCount / FrameRate;
        }
        catch (JsonException ex)
        {
            throw new VideoException("ffprobe's answer could not be read", ex);
        }
    }

    private void Restart(long frame)
    {
        StopProcess();
        var info = new ProcessStartInfo(_ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        var args = new List<string> { "-v", "error", "-nostdin", "-protocol_whitelist", _protocols };
        if (frame > 0)
        {
            // Placed before -i, this seeks in the input instead of decoding and discarding
            // everything earlier. Frame 75 at 25 gives "3"; the invariant culture keeps the
            // decimal mark a point.
            args.AddRange(["-ss", (frame / FrameRate).ToString("0.######", CultureInfo.InvariantCulture)]);
        }

        args.AddRange(["-i", _input, "-an"]);
        if (_output is { } o)
        {
            // Fit inside the wanted size, keep the shape, and leave the border transparent.
            args.AddRange(["-vf", FormattableString.Invariant($"scale={o.Width}:{o.Height}:force_original_aspect_ratio=decrease,format=rgba,pad={o.Width}:{o.Height}:(ow-iw)/2:(oh-ih)/2:color=0x00000000")]);
        }
        else
        {
            // Forces the output to the size the reader expects, since raw video carries no headers
            // and frames are told apart by byte count alone.
            args.AddRange(["-s", $"{Width}x{Height}"]);
        }

        args.AddRange(["-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            _error = "ffmpeg could not be started: " + ex.Message;
            // Leaves TryGetFrame an empty queue to poll, so it can fall back on frames it already
            // has while the message waits in _error.
            _queue = new BlockingCollection<(long, byte[])>(QueueLength);
            _streamStart = frame;
            return;
        }

        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                // Lines beyond the limit are still read, only not stored, so the error pipe cannot
                // fill and stall ffmpeg.
                if (e.Data is not null && errors.Length < 2000)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();

        var queue = new BlockingCollection<(long Index, byte[] Pixels)>(QueueLength);
        var cancel = new CancellationTokenSource();
        var generation = Interlocked.Increment(ref _generation);
        lock (_gate)
        {
            _process = process;
            _stream = process.StandardOutput.BaseStream;
            _queue = queue;
            _cancel = cancel;
        }

        _streamStart = frame;
        // Forgets the old position, so behind and ahead are measured from the new start until a
        // frame arrives.
        _current = null;
        _restartedAt = GameClock.WallClock.GetTimestamp();
        // Four bytes a pixel; the largest allowed size, 4096x4096, gives 67,108,864, well within
        // an int.
        var frameBytes = Width * Height * 4;
        var stream = process.StandardOutput.BaseStream;
        var reader = new Thread(() => Read(process, stream, queue, cancel.Token, frame, frameBytes, errors, generation))
        {
            IsBackground = true,
            Name = "video frames",
        };
        reader.Start();
    }

    /// <summary>
    /// Runs on the reader thread. Frames are numbered by counting up from the start frame, as the
    /// pipe carries no timestamps.
    /// </summary>
    private void Read(Process process, Stream stream, BlockingCollection<(long, byte[])> queue, CancellationToken cancel, long index, int frameBytes, StringBuilder errors, int generation)
    {
        var delivered = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                // A new array for each frame, because the queue, and perhaps the cache, keeps hold
                // of it.
                var buffer = new byte[frameBytes];
                var filled = 0;
                // A pipe may return fewer bytes than asked for, so reading goes on until the frame
                // is whole; a part left at the end of the stream is dropped.
                while (filled < frameBytes)
                {
                    var n = stream.Read(buffer, filled, frameBytes - filled);
                    if (n == 0)
                    {
                        break;
                    }

                    filled += n;
                }

                if (filled < frameBytes)
                {
                    break;
                }

                // Blocks while the queue is full; cancelling the token releases it.
                queue.Add((index++, buffer), cancel);
                delivered++;
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            return;
        }

        // A stream that was stopped or replaced ends quietly, so its cut-off output is not
        // reported as a decoding failure.
        if (cancel.IsCancellationRequested || generation != _generation)
        {
            return;
        }

        process.WaitForExit(5000);
        // An end after at least one frame counts as the normal end of the video; only a stream
        // that gave none is an error.
        if (delivered == 0)
        {
            string why;
            lock (errors)
            {
                why = FirstLine(errors.ToString());
            }

            _error = "the video could not be decoded: " + why;
        }
    }

    private void StopProcess()
    {
        Process? p;
        CancellationTokenSource? c;
        // The handles are taken and cleared under the lock, then ended outside it, so a second
        // call finds null and does nothing.
        lock (_gate)
        {
            p = _process;
            c = _cancel;
            _process = null;
            _cancel = null;
            _stream = null;
        }

        // Cancelled before the kill, so that when the pipe closes the reader sees a requested
        // stop.
        c?.Cancel();
        if (p is not null)
        {
            Kill(p);
            p.Dispose();
        }

        c?.Dispose();
    }
}
