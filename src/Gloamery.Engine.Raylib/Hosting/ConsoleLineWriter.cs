using System.Runtime.InteropServices;
using System.Text;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The program's standard output or error as a writer that never stops the game: text goes out a
/// whole line at a time, and only as far as the descriptor takes it without waiting. Lines that find
/// it full (a pipe nobody reads, a terminal whose output is held) are dropped, and the next line
/// that goes out is preceded by one that says how many; a descriptor that is closed, or gone with
/// its terminal, costs the text and never throws. The log file keeps every line. Linux only.
/// </summary>
internal sealed partial class ConsoleLineWriter : TextWriter
{
    // No more than this at once: a pipe with room for one write of up to PIPE_BUF takes it whole,
    // and a terminal that has room for some output takes this much without holding the writer.
    private const int Chunk = 512;

    private const short PollOut = 0x004;
    private const int Interrupted = 4;
    private const int DuplicateCloseOnExec = 1030;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly StringBuilder _held = new();
    private readonly int _descriptor;
    private long _droppedLines;

    // A line that went out only in part (the descriptor filled in its middle): what goes out next
    // starts on a line of its own.
    private bool _cut;

    /// <param name="descriptor">An open descriptor this writer owns (or -1: every line is lost).</param>
    public ConsoleLineWriter(int descriptor)
    {
        _descriptor = descriptor;
        NewLine = "\n";
    }

    public override Encoding Encoding => Utf8;

    /// <summary>Lines dropped since the last line that went out.</summary>
    public long DroppedLines
    {
        get
        {
            lock (_gate)
            {
                return _droppedLines;
            }
        }
    }

    /// <summary>
    /// A writer on a copy of <paramref name="descriptor"/> as it is now, numbered past the standard
    /// three and closed in child processes: a file opened later under a closed descriptor's number
    /// is never written.
    /// </summary>
    public static ConsoleLineWriter OnCopyOf(int descriptor) => new(CopyDescriptor(descriptor, DuplicateCloseOnExec, 3));

    public override void Write(char value)
    {
        lock (_gate)
        {
            _held.Append(value);
            if (value == '\n')
            {
                SendHeld();
            }
        }
    }

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        lock (_gate)
        {
            _held.Append(buffer);
            if (buffer.Contains('\n'))
            {
                SendHeld();
            }
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            _held.Append(value).Append('\n');
            SendHeld();
        }
    }

    /// <summary>Sends what is held, a line not yet ended included.</summary>
    public override void Flush()
    {
        lock (_gate)
        {
            if (_held.Length > 0)
            {
                Send(_held.ToString());
                _held.Clear();
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _descriptor >= 0)
        {
            Flush();
            _ = Descriptors.Close(_descriptor);
        }

        base.Dispose(disposing);
    }

    // Under the gate: every ended line held goes; the rest of the text waits for its end.
    private void SendHeld()
    {
        var text = _held.ToString();
        var end = text.LastIndexOf('\n') + 1;
        Send(text[..end]);
        _held.Remove(0, end);
    }

    private void Send(string text)
    {
        if (_descriptor < 0 || text.Length == 0)
        {
            return;
        }

        if (!Writable())
        {
            _droppedLines += LinesIn(text);
            return;
        }

        if (_cut)
        {
            if (!SendAll("\n"u8.ToArray()))
            {
                _droppedLines += LinesIn(text);
                return;
            }

            _cut = false;
        }

        if (_droppedLines > 0)
        {
            var dropped = _droppedLines;
            _droppedLines = 0;
            if (!SendAll(Utf8.GetBytes($"({dropped} line{(dropped == 1 ? "" : "s")} not written here: nothing read them in time; the log file has them.)\n")))
            {
                _droppedLines = dropped + LinesIn(text);
                return;
            }
        }

        // Text of several lines counts each line that did not go out whole, the one cut included.
        var bytes = Utf8.GetBytes(text);
        if (!SendAll(bytes, out var done))
        {
            _droppedLines += Math.Max(1, bytes.AsSpan(done).Count((byte)'\n'));
        }
    }

    private static long LinesIn(string text) => Math.Max(1, text.Count(c => c == '\n'));

    private bool SendAll(byte[] bytes) => SendAll(bytes, out _);

    // Whether all of it went out; it stops at the first piece the descriptor would have to wait for.
    private unsafe bool SendAll(byte[] bytes, out int done)
    {
        done = 0;
        fixed (byte* start = bytes)
        {
            while (done < bytes.Length)
            {
                if (done > 0 && !Writable())
                {
                    _cut |= start[done - 1] != (byte)'\n';
                    return false;
                }

                var wrote = Descriptors.Write(_descriptor, start + done, (nuint)Math.Min(Chunk, bytes.Length - done));
                if (wrote < 0 && Marshal.GetLastPInvokeError() == Interrupted)
                {
                    continue;
                }

                if (wrote <= 0)
                {
                    _cut |= done > 0 && start[done - 1] != (byte)'\n';
                    return false;
                }

                done += (int)wrote;
            }
        }

        return true;
    }

    private unsafe bool Writable()
    {
        var entry = new PollEntry { Descriptor = _descriptor, Events = PollOut };
        int ready;
        do
        {
            ready = Poll(&entry, 1, 0);
        }
        while (ready < 0 && Marshal.GetLastPInvokeError() == Interrupted);

        return ready > 0 && (entry.Returned & PollOut) != 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollEntry
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static unsafe partial int Poll(PollEntry* entries, nuint count, int timeoutMilliseconds);

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int CopyDescriptor(int fd, int command, int lowest);
}
