using System.Diagnostics;
using Gloamery.Engine.Video;

namespace Gloamery.EngineKit;

/// <summary>Short real video files made by the system's ffmpeg, for tests that play videos as the game does.</summary>
public static class TestVideo
{
    /// <summary>Whether ffmpeg and ffprobe are installed (the videos can be made and played).</summary>
    public static bool Available => FfmpegTools.Find("ffmpeg") is not null && FfmpegTools.Find("ffprobe") is not null;

    /// <summary>Writes an MP4 of one colour ("red", "#3060C0"...) at 10 frames a second and answers its path.</summary>
    public static string Write(string path, string colour = "red", double seconds = 0.5, int width = 32, int height = 32)
    {
        var ffmpeg = FfmpegTools.Find("ffmpeg") ?? throw new InvalidOperationException("ffmpeg is not installed: check TestVideo.Available first.");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var make = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, UseShellExecute = false };
        var source = FormattableString.Invariant($"color=c={colour}:s={width}x{height}:r=10:d={seconds}");
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", source, "-c:v", "mpeg4", "-q:v", "2", path })
        {
            make.ArgumentList.Add(a);
        }

        using var p = Process.Start(make) ?? throw new InvalidOperationException("ffmpeg could not be started.");
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
        }

        return path;
    }
}
