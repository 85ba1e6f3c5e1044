using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.Audio;
using Xunit;
using Xunit.Abstractions;

namespace Gloamery.Desktop.Tests;

/// <summary>What the sound library writes to standard error while the device opens.</summary>
public sealed class SoundDeviceOpeningTests(ITestOutputHelper output)
{
    private const string CardLine = "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n";
    private const string PcmLine = "ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n";
    private const string BackendWarning = "warning: AUDIO: Failed to initialize playback device\n";

    public static TheoryData<bool, string, string?, string> Openings => new()
    {
        // opened, written, the line said, what goes on to standard error
        { false, CardLine + CardLine + BackendWarning + PcmLine + CardLine,
            "No sound device opened: the game runs silent. ALSA said, in 4 lines: confmisc.c:855:(parse_card) cannot find card '0' (3 times); pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default",
            BackendWarning },
        { false, PcmLine, "No sound device opened: the game runs silent. ALSA said: pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", "" },
        { false, "", "No sound device opened: the game runs silent.", "" },

        // Another writer's text, even without its line end, goes on as it was written.
        { false, "MESA: warning\n\n" + CardLine + "half a line", "No sound device opened: the game runs silent. ALSA said: confmisc.c:855:(parse_card) cannot find card '0'", "MESA: warning\n\nhalf a line" },

        // A library's text is outside text: a character that would forge another line is escaped.
        { false, "ALSA lib card \u2028error: forged\r\n", "No sound device opened: the game runs silent. ALSA said: card \\u2028error: forged", "" },

        // A device that opened says nothing of its own, and what came meanwhile goes on as it was.
        { true, CardLine + BackendWarning, null, CardLine + BackendWarning },
        { true, "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_failed_open_gathers_the_sound_library_into_the_silent_line_and_lets_the_rest_through(bool opened, string written, string? said, string passedOn)
    {
        var writtenBack = new List<string>();

        var opening = SoundDeviceOpening.Settle(opened, written, writtenBack.Add);

        Assert.Equal(opened, opening.Opened);
        Assert.Equal(said, opening.SilentLine);
        Assert.Equal(passedOn, string.Concat(writtenBack));
    }

    [Fact]
    public void Many_different_lines_are_cut_with_their_length()
    {
        var written = string.Concat(Enumerable.Range(0, 200).Select(i => $"ALSA lib conf.c:{i}:(f) error {i}\n"));

        var line = SoundDeviceOpening.Settle(false, written, _ => { }).SilentLine!;

        Assert.StartsWith("No sound device opened: the game runs silent. ALSA said, in 200 lines: conf.c:0:(f) error 0; conf.c:1:(f) error 1; ", line, StringComparison.Ordinal);
        Assert.EndsWith(" chars)", line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1200, 1400);
    }

    [Fact]
    public void On_this_machine_a_failed_open_leaves_no_line_of_the_sound_library_on_standard_error()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // What reaches standard error from the open is caught around it.
        var (opening, leaked) = StandardErrorCapture.Run(SoundDeviceOpening.Open);
        if (opening.Opened)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            output.WriteLine("Not run: a sound device opened here.");
            return;
        }

        Assert.DoesNotContain("ALSA lib", leaked, StringComparison.Ordinal);
        Assert.StartsWith("No sound device opened: the game runs silent.", opening.SilentLine, StringComparison.Ordinal);
        output.WriteLine(opening.SilentLine);
    }
}
