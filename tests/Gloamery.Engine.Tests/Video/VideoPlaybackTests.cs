/*
 * Tests video playback from two kinds of source: flipbooks of PNG files, which follow the stepped
 * clock exactly, and video files decoded by a real ffmpeg process, which need waits in real time.
 * Each test builds a player whose events are appended to one shared list, so the order of events
 * can be asserted along with the shown frame and its pixels. Fixture files live in a temporary
 * folder made for each test. Tests that need ffmpeg return early, and so pass, where it is not
 * installed.
 */
using System.Diagnostics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Video;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Video;

public sealed class VideoPlaybackTests : IDisposable
{
    /// <summary>
    /// The index is the frame number, and the colours all differ, so one pixel tells which frame is
    /// shown.
    /// </summary>
    private static readonly (byte, byte, byte)[] Colours = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (0, 255, 255), (255, 0, 255)];
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and tests cannot see
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gloamery-video-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly List<string> _events = new();

    public VideoPlaybackTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The host is shut down before the folder is deleted, so that nothing it runs still holds
        // files there. A folder that cannot be deleted because of an I/O error is left behind
        // rather than failing the test.
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_flipbook_prepares_starts_plays_its_frames_and_reaches_its_end_once()
    {
        var player = MakePlayer(MakeFlipbook(10f));
        player.Play();
        // Play only requests the start; events come with the next step.
        Assert.Empty(_events);

        _host.Step();
        Assert.Equal(["prepared", "first frame", "started"], _events);
        Assert.Equal((8, 6), (player.TargetTexture!.Width, player.TargetTexture.Height));
        Assert.Equal(Colours[0], PixelOf(player));

        // 0.35 s at 10 frames a second is position 3.5, which shows frame 3 and stays clear of a
        // frame boundary.
        _host.StepSeconds(0.35);
        Assert.Equal(3, player.ShownFrame);
        Assert.Equal(Colours[3], PixelOf(player));

        // The six frames last 0.6 s, so this runs well past the end; the last frame stays on show
        // and "end" comes once.
        _host.StepSeconds(1);
        Assert.Equal(["prepared", "first frame", "started", "end"], _events);
        Assert.False(player.IsPlaying);
        Assert.Equal(5, player.ShownFrame);
    }

    [Fact]
    public void Speed_zero_holds_a_still_frame_that_seeking_changes()
    {
        var player = MakePlayer(MakeFlipbook(10f));
        player.PlaybackSpeed = 0f;
        player.Play();
        _host.StepSeconds(1);
        Assert.Equal(0, player.ShownFrame);
        // Speed zero is not a pause: the player still counts as playing while its clock stands
        // still.
        Assert.True(player.IsPlaying);

        player.Frame = 4;
        _host.Step();
        Assert.Equal(Colours[4], PixelOf(player));

        // 0.25 s × 10 = 2.5, so frame 2 is shown.
        player.Time = 0.25;
        _host.Step();
        Assert.Equal(2, player.ShownFrame);

        player.PlaybackSpeed = 1f;
        // Playback goes on from the time that was set: 0.25 + 0.2 = 0.45 s, which is frame 4.
        // Neither the seeks nor the change of speed raise an event again.
        _host.StepSeconds(0.2);
        Assert.Equal(4, player.ShownFrame);
        Assert.Equal(["prepared", "first frame", "started"], _events);
    }

    [Fact]
    public void A_looping_flipbook_reaches_its_end_every_round_and_shows_on_its_screen()
    {
        var player = MakePlayer(MakeFlipbook(20f));
        var screen = player.Node.AddComponent<MeshVisual>();
        screen.Shape = PrimitiveShape.Quad;
        player.IsLooping = true;
        player.Play();

        // Six frames at 20 a second make a round of 0.3 s, so 1.05 s is three and a half rounds
        // and gives three "end" events.
        _host.StepSeconds(1.05);

        Assert.Equal(["prepared", "first frame", "started", "end", "end", "end"], _events);
        Assert.True(player.IsPlaying);
        // The player puts its texture on the mesh of its own node; the test never assigns it.
        Assert.Same(player.TargetTexture, screen.Material.Texture);
    }

    [Fact]
    public void A_damaged_frame_of_a_looping_flipbook_is_reported_once_and_the_frame_before_stands_in()
    {
        var book = MakeFlipbook(20f);
        // The file keeps its name and its place in the sequence, so only its content is bad when
        // the player comes to it.
        File.WriteAllText(Path.Combine(_dir, "frames", "frame03.png"), "not a picture");
        using var log = new LogCapture();
        var player = MakePlayer(book);
        player.IsLooping = true;
        player.Play();

        _host.StepSeconds(1.05);
        // Stopping the clock first keeps the next step from moving past the frame under test.
        player.PlaybackSpeed = 0f;
        player.Frame = 3;
        _host.Step();

        Assert.Equal(["prepared", "first frame", "started", "end", "end", "end"], _events);
        Assert.True(player.IsPlaying);
        // Frame 3 cannot be read, so the picture of frame 2 is still there. The log holds one
        // error although the frame came up in several rounds.
        Assert.Equal(Colours[2], PixelOf(player));
        Assert.Contains("frame03.png", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_picture_is_announced_once_per_start_and_again_after_stop()
    {
        var player = MakePlayer(MakeFlipbook(10f));
        player.Play();
        _host.Step();
        Assert.Equal(["prepared", "first frame", "started"], _events);

        _host.StepSeconds(0.3);
        player.Stop();
        player.Play();
        _host.Step();

        // Stop keeps the video prepared, so the second start has no "prepared", and "started" now
        // comes before "first frame".
        Assert.Equal(["prepared", "first frame", "started", "started", "first frame"], _events);
        Assert.Equal(0, player.ShownFrame);
    }

    [Fact]
    public void Another_source_drops_the_prepared_video_and_the_next_play_prepares_it_from_the_start()
    {
        var player = MakePlayer(MakeFlipbook(10f));
        player.Play();
        _host.StepSeconds(0.35);
        Assert.Equal(3, player.ShownFrame);

        var other = Path.Combine(_dir, "other");
        Directory.CreateDirectory(other);
        PngFile.Write(Path.Combine(other, "only.png"), 4, 4, (10, 20, 30));
        player.Flipbook = Flipbook.FromDirectory(other, 10f);
        // Assigning the source clears the prepared state at once, without a step.
        Assert.False(player.IsPrepared);
        player.Play();
        _host.Step();

        // The target takes the new picture's size, 4 × 4 instead of 8 × 6.
        Assert.Equal((4, 4), (player.TargetTexture!.Width, player.TargetTexture.Height));
        Assert.Equal(((byte)10, (byte)20, (byte)30), PixelOf(player));
        Assert.Equal(2, _events.Count(e => e == "prepared"));
    }

    [Fact]
    public void A_video_hidden_while_it_plays_goes_on_from_where_it_was_when_shown_again()
    {
        var player = MakePlayer(MakeFlipbook(10f));
        player.Play();
        _host.StepSeconds(0.25);
        var shownAt = player.ShownFrame;

        player.Node.SetActive(false);
        // This second would carry the video past its 0.6 s end if its clock ran while the node is
        // inactive.
        _host.StepSeconds(1);
        player.Node.SetActive(true);
        _host.Step(2);

        Assert.True(player.IsPlaying);
        // The two steps after showing it again may cross one frame boundary, so one frame more is
        // allowed.
        Assert.InRange(player.ShownFrame, shownAt, shownAt + 1);
        // Showing it again prepares the source anew but resumes without a second "started".
        Assert.Equal(["prepared", "first frame", "started", "prepared"], _events);

        // One that was not playing stays still.
        player.Pause();
        player.Node.SetActive(false);
        player.Node.SetActive(true);
        _host.Step(2);
        Assert.False(player.IsPlaying);
    }

    public static TheoryData<string> BadSources => new()
    {
        "missing folder",
        "empty folder",
        "missing file",
        "odd scheme",
        "no ffmpeg",
        "not a video",
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_video_that_cannot_play_raises_the_error_event_and_nothing_else(string how)
    {
        // The capture has to exist before playback starts, so that it sees the error logged along
        // with the event.
        using var log = new LogCapture();
        var player = MakePlayer(null);
        switch (how)
        {
            case "missing folder":
                player.Flipbook = Flipbook.FromDirectory(Path.Combine(_dir, "nope"), 10f);
                break;
            case "empty folder":
                // The test folder exists but is still empty, because this test makes no flipbook.
                player.Flipbook = Flipbook.FromDirectory(_dir, 10f);
                break;
            case "missing file":
                player.Url = Path.Combine(_dir, "missing.mp4");
                break;
            case "odd scheme":
                player.Url = "concat:/etc/passwd";
                break;
            case "no ffmpeg":
                // The tool folder points to a place without ffmpeg, while the clip itself does
                // exist, so the missing tool is what fails.
                _host.Runtime.Options.FfmpegFolder = _dir;
                player.Url = WriteBytes("clip.mp4", [0, 0, 0, 24, 102, 116, 121, 112]);
                break;
            default:
                if (FfmpegTools.Find("ffmpeg") is null)
                {
                    return;
                }

                // The cast keeps the low byte, so i = 7 gives 259 - 256 = 3; the noise is the same
                // in every run.
                player.Url = WriteBytes("noise.mp4", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
                break;
        }

        player.Play();
        WaitReal(() => _events.Count > 0, player);

        // A single event also shows that neither "prepared" nor "started" came before the error.
        Assert.Single(_events);
        Assert.StartsWith(how == "no ffmpeg" ? "error: ffmpeg is not installed" : "error:", _events[0], StringComparison.Ordinal);
        Assert.False(player.IsPrepared);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_small_video_file_plays_through_ffmpeg()
    {
        if (FfmpegTools.Find("ffmpeg") is null || FfmpegTools.Find("ffprobe") is null)
        {
            return;
        }

        var file = MakeRedThenBlue("tiny.mp4");
        var player = MakePlayer(null);
        player.Url = file;
        // Set before Play so the first picture holds still while it is examined, however long
        // ffmpeg takes.
        player.PlaybackSpeed = 0f;
        player.Play();
        WaitReal(() => player.ShownFrame >= 0, player);

        // Unlike a flipbook, a file reports "started" before its first picture, which arrives
        // later from the decoder.
        Assert.Equal(["prepared", "started", "first frame"], _events);
        Assert.Equal((32, 24), (player.Width, player.Height));
        Assert.Equal(10, player.FrameRate, 3);
        Assert.InRange(player.Length, 0.95, 1.05);
        var (r, _, b) = PixelOf(player);
        // The encoding is lossy, so colours are checked against limits rather than exact values.
        Assert.True(r > 200 && b < 60, $"first frame should be red, was {r},{b}");

        // Frames 0 to 4 are red and 5 to 9 blue, so frame 8 lies well inside the blue half.
        player.Frame = 8;
        WaitReal(() => player.ShownFrame == 8, player);
        (r, _, b) = PixelOf(player);
        Assert.True(b > 200 && r < 60, $"frame 8 should be blue, was {r},{b}");

        player.PlaybackSpeed = 1f;
        WaitReal(() => _events.Contains("end"), player);
        Assert.Equal(["prepared", "started", "first frame", "end"], _events);

        // Scrubbing back over decoded frames shows them at once.
        player.Frame = 1;
        _host.Step();
        Assert.Equal(1, player.ShownFrame);
        Assert.True(PixelOf(player).Item1 > 200);
    }

    [Fact]
    public void A_video_file_starts_its_clock_with_its_first_picture_and_can_keep_the_target_size()
    {
        if (FfmpegTools.Find("ffmpeg") is null || FfmpegTools.Find("ffprobe") is null)
        {
            return;
        }

        var file = MakeRedThenBlue("clock.mp4");
        var player = MakePlayer(null);
        player.TargetTexture = TextureRef.CreateDynamic(64, 64, "square");
        player.KeepTargetSize = true;
        player.Url = file;
        player.Play();

        // Frames are stepped as fast as they go while ffmpeg starts; the video must not run ahead of it.
        var clock = Stopwatch.StartNew();
        // No pause between steps: the stepped clock runs far ahead of real time, and frame 0 must
        // still be the first one shown.
        while (player.ShownFrame < 0)
        {
            Assert.True(clock.Elapsed < HostWaits.Limit, string.Join(", ", _events));
            _host.Step();
        }

        Assert.Equal(0, player.ShownFrame);
        Assert.Equal(["prepared", "started", "first frame"], _events);
        Assert.Equal((64, 64), (player.TargetTexture.Width, player.TargetTexture.Height));
        var px = player.TargetTexture.Pixels!.Value.Span;
        // A 32 × 24 picture does not fill a square target without distortion; the alpha of 0 in
        // the first pixel shows that the corner is left transparent.
        Assert.Equal(0, px[3]);
        // Byte offset of the pixel at row 32, column 32, with 64 pixels a row and 4 bytes a pixel:
        // 8320.
        var centre = ((32 * 64) + 32) * 4;
        Assert.True(px[centre] > 200 && px[centre + 2] < 60 && px[centre + 3] == 255, "the centre shows the red picture");
    }

    private string MakeRedThenBlue(string name)
    {
        // One second of 10 frames: red for half a second, then blue.
        var file = Path.Combine(_dir, name);
        var make = new ProcessStartInfo(FfmpegTools.Find("ffmpeg")!) { RedirectStandardError = true, UseShellExecute = false };
        // Each colour source gives 0.5 s × 10 = 5 frames, and the filter joins them in order.
        // Passing the arguments one by one avoids any quoting of the filter text or the path.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=32x24:r=10:d=0.5", "-f", "lavfi", "-i", "color=c=blue:s=32x24:r=10:d=0.5",
            "-filter_complex", "[0:v][1:v]concat=n=2:v=1[v]", "-map", "[v]", "-c:v", "mpeg4", "-q:v", "2", file })
        {
            make.ArgumentList.Add(a);
        }

        using var p = Process.Start(make)!;
        // The error output is read to its end before waiting, because ffmpeg would block on a full
        // pipe and the wait would never return.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return file;
    }

    /// <summary>
    /// Reads only the first pixel, which is enough because the pictures it is used on have one
    /// colour. It needs a target texture with pixels, so a frame must have been shown.
    /// </summary>
    private static (byte, byte, byte) PixelOf(VideoPlayback player)
    {
        var px = player.TargetTexture!.Pixels!.Value.Span;
        return (px[0], px[1], px[2]);
    }

    private Flipbook MakeFlipbook(float fps)
    {
        var dir = Path.Combine(_dir, "frames");
        Directory.CreateDirectory(dir);
        for (var i = 0; i < Colours.Length; i++)
        {
            // Two-digit numbers make the order by name the same as the order by number.
            PngFile.Write(Path.Combine(dir, $"frame{i:00}.png"), 8, 6, Colours[i]);
        }

        return Flipbook.FromDirectory(dir, fps);
    }

    /// <summary>
    /// The handlers are attached before any test calls Play, so no event is missed. A null book
    /// leaves the source for the test to set.
    /// </summary>
    private VideoPlayback MakePlayer(Flipbook? book)
    {
        var player = new SceneNode("Screen").AddComponent<VideoPlayback>();
        player.Flipbook = book;
        player.Prepared += _ => _events.Add("prepared");
        player.PlaybackStarted += _ => _events.Add("started");
        player.FirstFrameShown += _ => _events.Add("first frame");
        player.EndReached += _ => _events.Add("end");
        player.ErrorOccurred += (_, m) => _events.Add("error: " + m);
        return player;
    }

    private string WriteBytes(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // ffmpeg runs as a real process in real time, so these waits cannot be stepped: frames are
    // stepped one at a time with short real pauses until the condition holds.
    private void WaitReal(Func<bool> condition, VideoPlayback player)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before each step, so nothing is stepped when it already holds.
        // At the limit the test fails with the events so far, which shows how far playback got.
        while (!condition())
        {
            Assert.True(clock.Elapsed < HostWaits.Limit, $"gave up waiting; events so far: {string.Join(", ", _events)}; frame {player.ShownFrame}");
            _host.Step();
            Thread.Sleep(5);
        }
    }
}
