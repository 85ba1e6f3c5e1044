using System.Buffers.Binary;
using NVorbis;

namespace Gloamery.Engine.Audio;

/// <summary>
/// A sound file from content/Sounds (WAV with 8/16/24/32-bit PCM or float samples, or Ogg Vorbis):
/// its path and what the engine needs to run sources without a sound device (length, rate, channels).
/// The backend decodes and plays the file itself.
/// </summary>
public sealed class SoundClip
{
    private const int SilentRate = 22050;

    public SoundClip(string name, string? filePath, int sampleRate, int channels, long frames)
    {
        if (sampleRate <= 0 || channels <= 0 || frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound '{name}': a rate, channel count and length above zero are needed ({sampleRate} Hz, {channels} channels, {frames} frames).");
        }

        Name = name;
        FilePath = filePath;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    /// <summary>The asset name (file name without extension).</summary>
    public string Name { get; }

    /// <summary>The file the backend plays; null for a clip made in code (silent).</summary>
    public string? FilePath { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => Frames / (double)SampleRate;

    /// <summary>Reads a WAV or Ogg file's header. Null (logged) when the file is missing or not a sound this engine reads.</summary>
    public static SoundClip? Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var vorbis = new VorbisReader(path);
                return new SoundClip(name, path, vorbis.SampleRate, vorbis.Channels, vorbis.TotalSamples);
            }

            using var stream = File.OpenRead(path);
            return ReadWav(name, path, stream) ?? Refuse(path, "not a RIFF/WAVE file with a PCM or float format and a data chunk");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or InvalidOperationException or NotSupportedException)
        {
            return Refuse(path, ex.Message);
        }
    }

    /// <summary>
    /// The content loader's reading of a sound file: a file that is damaged or not a sound this
    /// engine reads is logged (by <see cref="Load"/>) and stands as a silent clip of no length, so
    /// one broken sound does not take the scene or level that names it down with it.
    /// </summary>
    public static SoundClip LoadOrSilence(string path) =>
        Load(path) ?? new SoundClip(Path.GetFileNameWithoutExtension(path), null, SilentRate, 1, 0);

    public override string ToString() => $"SoundClip '{Name}' {Length:0.###} s";

    private static SoundClip? Refuse(string path, string why)
    {
        EngineLog.Error($"Sound {path} cannot be used: {why}.");
        return null;
    }

    private static SoundClip? ReadWav(string name, string path, Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int channels = 0, rate = 0, bits = 0, format = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    return null;
                }

                s.ReadExactly(fmt);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // 1 = PCM, 3 = float, 0xFFFE = extensible (PCM or float inside).
                if ((format is not (1 or 3 or 0xFFFE)) || channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32))
                {
                    return null;
                }

                var available = Math.Min(size, (uint)Math.Max(0, s.Length - s.Position));
                return new SoundClip(name, path, rate, channels, available / (channels * (bits / 8)));
            }
            else
            {
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        return null;
    }
}
