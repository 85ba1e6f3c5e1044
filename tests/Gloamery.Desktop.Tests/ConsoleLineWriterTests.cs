using System.Runtime.InteropServices;
using System.Text;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The program's standard output and error never hold the game up, and never throw.</summary>
public sealed partial class ConsoleLineWriterTests
{
    // A guard against a writer that waits for the reader, not a measure: the writes take milliseconds.
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(1);

    [Fact]
    public void A_pipe_nobody_reads_drops_whole_lines_and_the_next_line_out_says_how_many()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (readEnd, writeEnd) = OpenPipe();
        try
        {
            const int Lines = 3000;
            var writer = new ConsoleLineWriter(writeEnd);
            var writing = Task.Run(() =>
            {
                for (var n = 0; n < Lines; n++)
                {
                    writer.WriteLine(LineNumber(n));
                }
            });
            Assert.True(writing.Wait(Hang), "the writer waited for a reader that never came");

            var arrived = ReadWaiting(readEnd).Split('\n');
            Assert.Equal(string.Empty, arrived[^1]);
            var lines = arrived[..^1];
            Assert.InRange(lines.Length, 1, Lines - 1);
            Assert.Equal(Enumerable.Range(0, lines.Length).Select(LineNumber), lines);
            Assert.Equal(Lines - lines.Length, writer.DroppedLines);

            writer.Write("after ");
            writer.WriteLine("the pipe was read");
            Assert.Equal(
                $"({Lines - lines.Length} lines not written here: nothing read them in time; the log file has them.)\nafter the pipe was read\n",
                ReadWaiting(readEnd));
            Assert.Equal(0, writer.DroppedLines);
            writer.Dispose();
        }
        finally
        {
            _ = Close(readEnd);
        }
    }

    [Fact]
    public void A_line_cut_by_a_full_pipe_is_ended_before_the_next_text_goes_out()
    {
        // Longer than the pipe holds: the first part goes out, the rest finds the pipe full.
        var longLine = new string('x', 200_000);
        OnPipeNobodyReads(
            writer => writer.WriteLine(longLine),
            (readEnd, writer) =>
            {
                var cut = ReadWaiting(readEnd);
                Assert.InRange(cut.Length, 1, longLine.Length - 1);
                Assert.DoesNotContain('\n', cut);

                writer.WriteLine("the next line");
                Assert.Equal(
                    "\n(1 line not written here: nothing read them in time; the log file has them.)\nthe next line\n",
                    ReadWaiting(readEnd));
            });
    }

    [Fact]
    public void Lines_written_together_and_cut_by_a_full_pipe_are_counted_each()
    {
        // One write of many lines (a failure's stack trace), more than the pipe holds.
        const int Lines = 3000;
        var text = string.Concat(Enumerable.Range(0, Lines).Select(n => LineNumber(n) + "\n"));
        OnPipeNobodyReads(
            writer => writer.Write(text),
            (readEnd, writer) =>
            {
                var whole = ReadWaiting(readEnd).Split('\n')[..^1];
                Assert.InRange(whole.Length, 1, Lines - 1);
                Assert.Equal(Enumerable.Range(0, whole.Length).Select(LineNumber), whole);
                Assert.Equal(Lines - whole.Length, writer.DroppedLines);
            });
    }

    [Fact]
    public void A_descriptor_closed_or_left_by_its_reader_costs_the_text_and_never_throws()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Started without it: the number is free when the writer is made, and a file opened later takes it.
        var (readEnd, writeEnd) = OpenPipe();
        _ = Close(readEnd);
        _ = Close(writeEnd);
        using var closed = ConsoleLineWriter.OnCopyOf(writeEnd);
        var later = Path.Combine(Path.GetTempPath(), "gloamery-console-" + Guid.NewGuid().ToString("N"));
        using var laterFile = new FileStream(later, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
        Assert.Equal(writeEnd, CopyOnto((int)laterFile.SafeFileHandle.DangerousGetHandle(), writeEnd));

        // Its reader gone (a pipe into a program that ended).
        var (gone, readerLeft) = OpenPipe();
        _ = Close(gone);
        using var leftAlone = new ConsoleLineWriter(readerLeft);

        foreach (var writer in new TextWriter[] { closed, leftAlone })
        {
            writer.WriteLine("lost");
            writer.Write("lost too");
            writer.Flush();
        }

        _ = Close(writeEnd);
        Assert.Equal(0, new FileInfo(later).Length);
    }

    // Runs write on a writer into a pipe nobody reads (it must come back by itself), then check with the pipe's read end.
    private static void OnPipeNobodyReads(Action<ConsoleLineWriter> write, Action<int, ConsoleLineWriter> check)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (readEnd, writeEnd) = OpenPipe();
        try
        {
            using var writer = new ConsoleLineWriter(writeEnd);
            Assert.True(Task.Run(() => write(writer)).Wait(Hang), "the writer waited for a reader that never came");
            check(readEnd, writer);
        }
        finally
        {
            _ = Close(readEnd);
        }
    }

    private static string LineNumber(int n) => $"line {n:D5} " + new string('.', 90);

    // Both ends blocking as a pipe is made; the test's own end, the reading one, is then set not to wait.
    private static (int Read, int Write) OpenPipe()
    {
        var ends = new int[2];
        Assert.Equal(0, Pipe(ends));
        Assert.NotEqual(-1, SetFlags(ends[0], SetStatusFlags, NonBlocking));
        return (ends[0], ends[1]);
    }

    private static unsafe string ReadWaiting(int descriptor)
    {
        var text = new MemoryStream();
        var buffer = new byte[4096];
        fixed (byte* start = buffer)
        {
            nint read;
            while ((read = Read(descriptor, start, (nuint)buffer.Length)) > 0)
            {
                text.Write(buffer, 0, (int)read);
            }
        }

        return Encoding.UTF8.GetString(text.ToArray());
    }

    private const int SetStatusFlags = 4;
    private const int NonBlocking = 0x800;

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int Pipe([Out] int[] ends);

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int SetFlags(int fd, int command, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int CopyOnto(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
