using System.Globalization;
using System.Text;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.Audio;

/// <summary>
/// Opens the backend's sound device. The sound system's library on Linux (ALSA) writes each of its
/// complaints straight to standard error, dozens of lines on a machine without a sound device, so
/// what is written during the open is caught: when no device opened, ALSA's lines become part of
/// the one line that says the game runs silent; anything else written meanwhile goes on to standard
/// error as it was, and so does everything when a device opened.
/// </summary>
internal sealed class SoundDeviceOpening
{
    private const string AlsaPrefix = "ALSA lib ";

    // Different lines are few (the same handful for each device name tried); this much of them is said.
    private const int SaidLimit = 1200;

    private SoundDeviceOpening(bool opened, string? alsaSaid = null, int alsaLines = 0)
    {
        Opened = opened;
        AlsaSaid = alsaSaid;
        AlsaLines = alsaLines;
    }

    /// <summary>Whether a sound device opened.</summary>
    public bool Opened { get; }

    /// <summary>ALSA's lines during a failed open, gathered: each different one once (null when it said nothing, or a device opened).</summary>
    public string? AlsaSaid { get; }

    /// <summary>How many lines ALSA wrote during a failed open.</summary>
    public int AlsaLines { get; }

    /// <summary>The line that says the game runs silent (with what ALSA said), or null when a device opened.</summary>
    public string? SilentLine => Opened ? null
        : AlsaSaid is null ? "No sound device opened: the game runs silent."
        : AlsaLines == 1 ? $"No sound device opened: the game runs silent. ALSA said: {AlsaSaid}"
        : string.Create(CultureInfo.InvariantCulture, $"No sound device opened: the game runs silent. ALSA said, in {AlsaLines} lines: {AlsaSaid}");

    /// <summary>Opens the device (any thread; the backend's sound calls are its own).</summary>
    public static SoundDeviceOpening Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new SoundDeviceOpening(OpenDevice());
        }

        var (opened, written) = StandardErrorCapture.Run(OpenDevice);
        return Settle(opened, written, StandardErrorCapture.WriteBack);
    }

    /// <summary>
    /// What a capture around the open comes to: on a failed open, ALSA's lines are kept and the rest
    /// goes to <paramref name="writeBack"/>; on a successful one, everything does.
    /// </summary>
    internal static SoundDeviceOpening Settle(bool opened, string written, Action<string> writeBack)
    {
        if (opened)
        {
            if (written.Length > 0)
            {
                writeBack(written);
            }

            return new SoundDeviceOpening(true);
        }

        var rest = new StringBuilder();
        var alsa = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var start = 0; start < written.Length;)
        {
            var end = written.IndexOf('\n', start);
            var next = end < 0 ? written.Length : end + 1;
            var line = written.AsSpan(start, next - start);
            start = next;
            if (!line.StartsWith(AlsaPrefix, StringComparison.Ordinal))
            {
                rest.Append(line);
                continue;
            }

            var said = line[AlsaPrefix.Length..].TrimEnd("\r\n").ToString();
            if (counts.TryGetValue(said, out var count))
            {
                counts[said] = count + 1;
            }
            else
            {
                counts[said] = 1;
                alsa.Add(said);
            }
        }

        if (rest.Length > 0)
        {
            writeBack(rest.ToString());
        }

        if (alsa.Count == 0)
        {
            return new SoundDeviceOpening(false);
        }

        var gathered = string.Join("; ", alsa.Select(s => counts[s] == 1 ? s : string.Create(CultureInfo.InvariantCulture, $"{s} ({counts[s]} times)")));
        return new SoundDeviceOpening(false, LogText.Outside(gathered, SaidLimit), counts.Values.Sum());
    }

    private static bool OpenDevice()
    {
        InitAudioDevice();
        return IsAudioDeviceReady();
    }
}
