using Gloamery.Engine.Storage;
using Gloamery.EngineKit;

namespace Gloamery.Engine.Tests.Storage;

/// <summary>Where a simulated crash hits a settings write.</summary>
public enum WriteFault
{
    None,
    MidWrite,
    BeforeDiskFlush,
    Rename,
}

/// <summary>The real disk, except that an armed fault throws at one step of a write.</summary>
internal sealed class FaultyFileSystem : ISavedSettingsFileSystem
{
    private readonly ISavedSettingsFileSystem disk = DiskFileSystem.Instance;

    public WriteFault Fault { get; set; }

    /// <summary>While set, every file written fails with "No space left on device" past this many bytes (a full disk).</summary>
    public int? DiskFullAfterBytes { get; set; }

    /// <summary>While set, reading a file that exists fails.</summary>
    public bool FailReads { get; set; }

    /// <summary>While set, renaming a file to a free name fails.</summary>
    public bool FailMoves { get; set; }

    public int Replaces { get; private set; }

    /// <summary>While set, a rename waits until it is released (a slow disk).</summary>
    public ManualResetEventSlim? HoldRenames { get; set; }

    /// <summary>Whether only the next rename waits on <see cref="HoldRenames"/> (the hold is dropped as it starts).</summary>
    public bool HoldOnce { get; set; }

    /// <summary>Signalled each time a rename starts waiting on <see cref="HoldRenames"/>.</summary>
    public SemaphoreSlim RenameWaiting { get; } = new(0);

    /// <summary>The steps of the writes so far ("create x.tmp", "flush", "replace x", "flush folder d").</summary>
    public List<string> Steps { get; } = [];

    public byte[]? ReadAllBytes(string path) =>
        FailReads && disk.Exists(path) ? throw new IOException("simulated read error") : disk.ReadAllBytes(path);

    public Stream Create(string path)
    {
        Steps.Add("create " + Path.GetFileName(path));
        var stream = disk.Create(path);
        return Fault == WriteFault.MidWrite ? new CutOffStream(stream, 12, "simulated crash in the middle of the write")
            : DiskFullAfterBytes is { } room ? new CutOffStream(stream, room, "No space left on device", DiskFullCode)
            : stream;
    }

    public void FlushToDisk(Stream stream)
    {
        if (Fault == WriteFault.BeforeDiskFlush)
        {
            throw new IOException("simulated crash before the flush");
        }

        Steps.Add("flush");
        disk.FlushToDisk(stream is CutOffStream cut ? cut.Inner : stream);
    }

    public void Replace(string source, string destination)
    {
        if (Fault == WriteFault.Rename)
        {
            throw new IOException("simulated crash before the rename");
        }

        if (HoldRenames is { } hold)
        {
            if (HoldOnce)
            {
                HoldRenames = null;
            }

            RenameWaiting.Release();
            if (!hold.Wait(HostWaits.Limit))
            {
                throw new IOException("the held rename was never released");
            }
        }

        Replaces++;
        Steps.Add("replace " + Path.GetFileName(destination));
        disk.Replace(source, destination);
    }

    public bool FlushDirectory(string path)
    {
        Steps.Add("flush folder " + path);
        return disk.FlushDirectory(path);
    }

    public void Move(string source, string destination)
    {
        if (FailMoves)
        {
            throw new IOException("simulated refusal to rename");
        }

        Steps.Add("move " + Path.GetFileName(source) + " to " + Path.GetFileName(destination));
        disk.Move(source, destination);
    }


    public bool Exists(string path) => disk.Exists(path);

    public void Delete(string path) => disk.Delete(path);

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    /// <summary>The platform's code for a full disk (ENOSPC on Linux).</summary>
    private const int DiskFullCode = 28;

    /// <summary>Writes the first bytes through, then fails as a dying process or a full disk would.</summary>
    private sealed class CutOffStream(Stream inner, int limit, string failure, int code = 0) : Stream
    {
        private int written;

        public Stream Inner => inner;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, limit - written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            inner.Flush();
            written += Math.Min(room, buffer.Length);
            if (buffer.Length > room)
            {
                throw new IOException(failure, code);
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
