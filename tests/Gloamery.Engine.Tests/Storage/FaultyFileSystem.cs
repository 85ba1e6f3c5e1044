using Gloamery.Engine.Storage;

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

    public int Replaces { get; private set; }

    public byte[]? ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public Stream Create(string path)
    {
        var stream = disk.Create(path);
        return Fault == WriteFault.MidWrite ? new CutOffStream(stream, 12) : stream;
    }

    public void FlushToDisk(Stream stream)
    {
        if (Fault == WriteFault.BeforeDiskFlush)
        {
            throw new IOException("simulated crash before the flush");
        }

        disk.FlushToDisk(stream is CutOffStream cut ? cut.Inner : stream);
    }

    public void Replace(string source, string destination)
    {
        if (Fault == WriteFault.Rename)
        {
            throw new IOException("simulated crash before the rename");
        }

        Replaces++;
        disk.Replace(source, destination);
    }

    public void Move(string source, string destination) => disk.Move(source, destination);

    public void Copy(string source, string destination) => disk.Copy(source, destination);

    public bool Exists(string path) => disk.Exists(path);

    public void Delete(string path) => disk.Delete(path);

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    /// <summary>Writes the first bytes through, then fails as a dying process would.</summary>
    private sealed class CutOffStream(Stream inner, int limit) : Stream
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
                throw new IOException("simulated crash in the middle of the write");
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
