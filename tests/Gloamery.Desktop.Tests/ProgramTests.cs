using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Gloamery.Desktop.Launch;
using Gloamery.Engine.Content;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The program's exit codes and messages for the cases that end before a window opens.</summary>
public sealed class ProgramTests : IDisposable
{
    private static readonly string[] Scrubbed = ["DISPLAY", "WAYLAND_DISPLAY", ContentRootLocator.ContentVariable];

    private readonly Dictionary<string, string?> _savedEnvironment = Scrubbed.ToDictionary(n => n, Environment.GetEnvironmentVariable);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-desktop-" + Guid.NewGuid().ToString("N")[..12]);

    public ProgramTests()
    {
        var scenes = Path.Combine(_root, "content", "Scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Loading.json"), """{ "nodes": [] }""");
        Environment.SetEnvironmentVariable(ContentRootLocator.ContentVariable, Path.Combine(_root, "content"));
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, stdout, stderr) = RunMain("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("Usage: Gloamery.Desktop", stdout, StringComparison.Ordinal);
        Assert.Equal(string.Empty, stderr);
    }

    [Fact]
    public void A_refused_command_line_names_the_reason_then_the_usage_on_stderr()
    {
        var (code, stdout, stderr) = RunMain("--fullscreen");

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.StartsWith("Gloamery: unknown option '--fullscreen'\nUsage: Gloamery.Desktop", stderr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wayland-0")]
    public void Without_an_X_display_the_program_says_so_in_one_line_and_exits_with_2(string? wayland)
    {
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);

        var (code, stdout, stderr) = RunMain("--frames", "3", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(2, code);
        Assert.Contains("Gloamery: data folder " + Path.Combine(_root, "data"), stdout, StringComparison.Ordinal);
        var line = Assert.Single(stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.Matches("^Gloamery: No (X )?display: DISPLAY is not set", line);

        // The next start with a window still reads the last real start's compile profile (or the build's).
        Assert.Empty(Directory.Exists(Path.Combine(_root, "data", "cache")) ? Directory.GetFiles(Path.Combine(_root, "data", "cache"), "*", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void An_unknown_start_scene_fails_before_any_window_opens()
    {
        var (code, _, stderr) = RunMain("--scene", "Attic", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(1, code);
        Assert.Contains("there is no scene named 'Attic'", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_mini_games_of_the_gallery()
    {
        var games = Path.Combine(_root, "content", "Levels", "MiniGames");
        Directory.CreateDirectory(games);
        File.WriteAllText(Path.Combine(games, "FightGame.json"), """{ "nodes": [] }""");
        File.WriteAllText(Path.Combine(games, "DoorCrashGame.json"), """{ "nodes": [] }""");
        File.WriteAllText(Path.Combine(games, "README.md"), "not a level");

        var (code, stdout, _) = RunMain("--help");

        Assert.Equal(0, code);
        Assert.Contains("--scene MiniGame:G", stdout, StringComparison.Ordinal);
        Assert.Contains("Mini-games: DoorCrashGame, FightGame" + Environment.NewLine, stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_mini_game_fails_before_any_window_opens_and_names_the_games()
    {
        var games = Path.Combine(_root, "content", "Levels", "MiniGames");
        Directory.CreateDirectory(games);
        File.WriteAllText(Path.Combine(games, "DoorCrashGame.json"), """{ "nodes": [] }""");

        var (code, _, stderr) = RunMain("--scene", "MiniGame:Darts", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(1, code);
        Assert.Contains("there is no mini-game named 'Darts'; the gallery has: DoorCrashGame.", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_start_on_a_data_folder_a_running_game_holds_refuses_until_that_game_dies()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = Path.Combine(_root, "data");
        using var display = SilentDisplay.Listen();
        var said = new ConcurrentQueue<string>();
        using var holder = StartHolder(display.Name, data, said);
        try
        {
            // The holder has read its log's folder by now (it keeps the run before as "-prev").
            var log = Path.Combine(data, "Logs", "gloamery.log");
            WaitUntil(() => File.Exists(log), holder, said, "the running game to open its log");

            var (refused, refusedOut, refusal) = RunMain("--scene", "Attic", "--data-dir", data);

            AssertStillRunning(holder, said, "while the second one started");
            Assert.Equal(Program.UsageOrDisplayError, refused);
            Assert.Equal(string.Empty, refusedOut);
            var line = Assert.Single(refusal.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
            Assert.Equal($"Gloamery: the data folder {data} is in use by another copy of the game; close that one first, or start this one with another --data-dir.", line);
            Assert.False(File.Exists(Path.Combine(data, "Logs", "gloamery-prev.log")), "the refused start set the running game's log aside");
        }
        finally
        {
            // Killed outright (SIGKILL), the holder leaves its lock file behind, and the system its lock free.
            holder.Kill();
            holder.WaitForExit();
        }

        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

        var (code, _, stderr) = RunMain("--scene", "Attic", "--data-dir", data);

        Assert.Equal(Program.StartError, code);
        Assert.Contains("there is no scene named 'Attic'", stderr, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var (name, value) in _savedEnvironment)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Standard output and error redirected to a full disk: the program's lines are lost, its answer is not.</summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--fullscreen")]
    [InlineData(1, "--scene", "Attic")]
    public void Console_streams_that_cannot_be_written_cost_the_lines_not_the_exit_code(int expected, params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(new FullDiskWriter());
        Console.SetError(new FullDiskWriter());
        try
        {
            Assert.Equal(expected, Program.Main([.. args, "--data-dir", Path.Combine(_root, "data")]));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>
    /// The program in a process of its own, started without a display from a shell that leaves it
    /// with its standard output or error closed, or its output a pipe already full that nobody
    /// reads: it still says what it can and ends with the refusal's exit code.
    /// </summary>
    [Theory]
    [InlineData("", "exec \"$0\" \"$@\" >&-", false, true)]
    [InlineData("", "exec \"$0\" \"$@\" 2>&-", true, false)]
    [InlineData("head -c 65536 /dev/zero; ", "exec \"$0\" \"$@\"", false, true)]
    public void Started_with_its_output_closed_or_unread_the_program_still_ends_with_its_answer(string before, string start, bool saysOnOutput, bool saysOnError)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = Path.Combine(_root, "data");
        var (code, output, error) = RunProgramProcess(before + start, data, withWindowLibrary: true);

        Assert.Equal(Program.UsageOrDisplayError, code);
        Assert.Equal(saysOnOutput, output.Contains("Gloamery: data folder " + data, StringComparison.Ordinal));
        Assert.Equal(saysOnError, error.StartsWith("Gloamery: No display: DISPLAY is not set", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_window_library_the_program_says_so_in_one_line_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The test build keeps the library only under runtimes/, where a program in this folder does not look.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "libraylib.so")));

        var (code, _, error) = RunProgramProcess("exec \"$0\" \"$@\"", Path.Combine(_root, "data"), withWindowLibrary: false);

        Assert.Equal(Program.StartError, code);
        var line = Assert.Single(error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"Gloamery: the window's library could not be loaded from {AppContext.BaseDirectory}: Unable to load shared library 'raylib'", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Under a limit the runtime and the game cannot live with (64 open files, the hard limit too so
    /// the runtime cannot raise it; 3 GB of address space; 16 threads for the user, as a user the
    /// limit holds), the program stops before it touches its data folder, in one line that names
    /// the limit, rather than failing later in a driver, an assembly's load, a thread's start or
    /// every save, or waiting for ever on work no thread is left to run.
    /// </summary>
    [Theory]
    [InlineData("ulimit -n 64 && exec \"$0\" \"$@\"", false, "Gloamery: this process may open only 64 files at once and the game needs 256; raise the limit (ulimit -n 256, its hard limit too) and start again.")]
    [InlineData("ulimit -v 3145728 && exec \"$0\" \"$@\"", false, "Gloamery: this process may map only 3072 MB of memory and the game needs 4096 MB; raise the limit (ulimit -v 4194304, or unlimited) and start again.")]
    [InlineData("exec prlimit --nproc=16 setpriv --reuid=65534 --regid=65534 --clear-groups \"$0\" \"$@\"", true, "Gloamery: this process may start only ")]
    public void Under_too_low_a_limit_the_program_says_so_and_touches_nothing(string shellCommand, bool asAnotherUser, string said)
    {
        // Only a process that may change its user can start the program as one the limit on threads holds.
        if (!OperatingSystem.IsLinux() || (asAnotherUser && (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv") || !File.Exists("/usr/bin/prlimit"))))
        {
            return;
        }

        var data = Path.Combine(_root, "data");
        var (code, output, error) = RunProgramProcess(shellCommand, data, withWindowLibrary: true);

        Assert.True(code == Program.UsageOrDisplayError, $"exit code {code}; standard error:\n{error}");
        Assert.Equal(string.Empty, output);
        var line = Assert.Single(error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.StartsWith(said, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "the refused start made its data folder");
    }

    /// <summary>The limits as the system lists them, and the threads the user's other processes hold (null: the limit does not hold this process).</summary>
    [Theory]
    [InlineData("Max open files            1024                 4096                 files     \n", 0L, null)]
    [InlineData("Max open files            unlimited            unlimited            files     \nMax address space         unlimited            unlimited            bytes     \n", 0L, null)]
    [InlineData("Max address space         4294967296           unlimited            bytes     \n", 0L, null)]
    [InlineData("Max processes             120                  120                  processes \n", 60L, "Gloamery: this process may start only 60 threads (ulimit -u 120, of which the user's other processes hold 60)")]
    [InlineData("Max processes             120                  120                  processes \n", 50L, null)]
    [InlineData("Max processes             120                  120                  processes \n", null, null)]
    [InlineData("Max processes             63                   63                   processes \n", 100L, "Gloamery: this process may start only 0 threads (ulimit -u 63, of which the user's other processes hold 100)")]
    public void A_start_is_refused_only_under_a_limit_below_what_the_game_needs(string limits, long? othersThreads, string? refusal)
    {
        var said = ProcessLimits.RefusalFor(limits, () => othersThreads);

        if (refusal is null)
        {
            Assert.Null(said);
        }
        else
        {
            Assert.StartsWith(refusal, said, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Under a limit on a file's size (`ulimit -f`, none at all here) the kernel's signal for a write
    /// past it would end the program on the spot, without a word. The game's own content plays its
    /// first frames instead, and of every file it could not write (the log, the journals, the ids,
    /// the pending notifications, the saved settings, the compile profile kept from an earlier start,
    /// the screenshot) it says so, never that it wrote it, and leaves none cut short. The runtime
    /// keeps its own compiled code in a file unless told not to, which such a limit does not let
    /// grow: that is the runtime's own need, so it is told here.
    /// </summary>
    [Fact]
    public void Under_a_small_limit_on_a_files_size_the_program_plays_on_and_says_what_it_could_not_write()
    {
        using var display = VirtualDisplay.TryStart("540x960x24");
        if (display is null)
        {
            return;
        }

        var data = Path.Combine(_root, "data");
        var profile = Path.Combine(data, "cache", StartUpCompileProfile.FolderName, StartUpCompileProfile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllBytes(profile, new byte[4096]);
        var shot = Path.Combine(_root, "shot.png");
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var (code, _, error) = RunProgramProcess(
            $"export DOTNET_EnableWriteXorExecute=0 {ContentRootLocator.ContentVariable}='{content}' && ulimit -f 0 && exec \"$0\" \"$@\"",
            data, withWindowLibrary: true, display: display.Name, frames: 60, more: ["--stepped-clock", "--screenshot", shot]);

        Assert.True(code == Program.StartError, $"exit code {code}; standard error:\n{error}");
        Assert.Contains($"error: The log file {Path.Combine(data, "Logs", "gloamery.log")} could not be written (", error, StringComparison.Ordinal);
        Assert.Contains($"error: Journal {Path.Combine(data, "journals")}", error, StringComparison.Ordinal);
        Assert.Contains($"error: The analytics instance id could not be kept in {Path.Combine(data, "analytics-instance-id")}: ", error, StringComparison.Ordinal);
        Assert.Contains($"error: The pending notifications could not be written to {Path.Combine(data, "notifications", "pending.json")} (", error, StringComparison.Ordinal);
        Assert.Contains($"error: Could not save settings to {Path.Combine(data, "saved-settings.json")}: ", error, StringComparison.Ordinal);
        Assert.Contains($"warning: No start-up compile profile in {Path.Combine(data, "cache")}: ", error, StringComparison.Ordinal);
        Assert.Contains($"Screenshot could not be written to {shot}: ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Screenshot written", error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot), "a screenshot cut short was left as the screenshot");
        Assert.DoesNotContain(Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories),
            f => Path.GetFileName(f) is "saved-settings.json" or "pending.json" or "analytics-instance-id" || f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The start screen's images are made ready behind the loading screen from what it showed the
    /// last time: a start keeps that in the cache, the next start makes them ready while the screen
    /// is read and shows the same picture, and a record that is not one is reported, passed over
    /// and written anew.
    /// </summary>
    [Fact]
    public void A_later_start_makes_the_start_screens_images_ready_behind_the_loading_screen_and_shows_the_same_picture()
    {
        using var display = VirtualDisplay.TryStart("540x960x24");
        if (display is null)
        {
            return;
        }

        var data = Path.Combine(_root, "data");
        var record = Path.Combine(data, "cache", SceneImageRecord.FileName);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        (string Said, byte[] Shot) Start(string name)
        {
            var shot = Path.Combine(_root, name + ".png");
            var (code, stdout, stderr) = RunProgramProcess(
                $"export {ContentRootLocator.ContentVariable}='{content}' GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES=1 && exec \"$0\" \"$@\"",
                data, withWindowLibrary: true, display: display.Name, frames: 120, more: ["--stepped-clock", "--screenshot", shot]);
            Assert.True(code == 0, $"the {name} start ended with exit code {code}; standard error:\n{stderr}");
            return (stdout + stderr, File.ReadAllBytes(shot));
        }

        var first = Start("first");
        var kept = SceneImageRecord.Read(record).For("GameScene");
        Assert.NotNull(kept);
        Assert.Contains(kept, i => i.Path == "Sprites/Screens/BackdropE1" && i.Whole);

        var second = Start("second");
        Assert.Contains($"Making ready {kept.Count} images the scene 'GameScene' showed last time, while it is read.", second.Said, StringComparison.Ordinal);
        Assert.Equal(first.Shot, second.Shot);

        File.WriteAllText(record, "GameScene\twhole\tSprites/Screens/BackdropE1\nGameScene\tall of it\t../../../../etc/passwd\n");
        var third = Start("third");
        Assert.Contains($"The scene image record {record} is not one (line 2 is not", third.Said, StringComparison.Ordinal);
        Assert.DoesNotContain("Making ready", third.Said, StringComparison.Ordinal);
        Assert.Equal(first.Shot, third.Shot);
        Assert.Equal(kept.Select(i => (i.Path, i.Whole)), SceneImageRecord.Read(record).For("GameScene")!.Select(i => (i.Path, i.Whole)));
    }

    /// <summary>
    /// The program in a process of its own, without a display unless given one, started by <c>sh -c</c> with
    /// <paramref name="shellCommand"/> (which execs "$0" "$@": the runtime, the program and its
    /// arguments); its standard output is read only once it has ended.
    /// </summary>
    private (int Code, string Stdout, string Stderr) RunProgramProcess(string shellCommand, string data, bool withWindowLibrary,
        string? display = null, int frames = 3, params string[] more)
    {
        var shell = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        shell.ArgumentList.Add("-c");
        shell.ArgumentList.Add(shellCommand);
        shell.ArgumentList.Add(Environment.ProcessPath!);
        shell.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloamery.Desktop.dll"));
        shell.ArgumentList.Add("--frames");
        shell.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        shell.ArgumentList.Add("--data-dir");
        shell.ArgumentList.Add(data);
        foreach (var argument in more)
        {
            shell.ArgumentList.Add(argument);
        }

        shell.Environment.Remove("DISPLAY");
        shell.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            shell.Environment["DISPLAY"] = display;
        }

        ForThisBuild(shell);
        if (!withWindowLibrary)
        {
            shell.Environment.Remove("LD_LIBRARY_PATH");
        }

        using var program = Process.Start(shell)!;
        var error = program.StandardError.ReadToEndAsync();

        // A guard against a hang, not a measure: the program ends within a second or two.
        var ended = program.WaitForExit(TimeSpan.FromMinutes(2));
        if (!ended)
        {
            program.Kill();
        }

        Assert.True(ended, "the program waited for ever on its standard output");
        program.WaitForExit();
        return (program.ExitCode, program.StandardOutput.ReadToEnd().Replace("\0", "", StringComparison.Ordinal), error.Result);
    }

    /// <summary>The program in a process of its own on <paramref name="displayName"/>, started on the default scene.</summary>
    private Process StartHolder(string displayName, string data, ConcurrentQueue<string> said)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloamery.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.Environment["DISPLAY"] = displayName;
        ForThisBuild(start);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) => said.Enqueue(line.Data ?? string.Empty);
        process.ErrorDataReceived += (_, line) => said.Enqueue(line.Data ?? string.Empty);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The program started as a process of its own finds this test's content and the window library.</summary>
    private void ForThisBuild(ProcessStartInfo start)
    {
        start.Environment[ContentRootLocator.ContentVariable] = Path.Combine(_root, "content");

        // Started from this folder, the program reads its own list of files, which expects the
        // window library beside it (the executable is built for one platform); the test build keeps
        // it with the other platforms' under runtimes/. Without it the program would die at its
        // first call into it (a holder long before its window, freeing the folder while the test
        // still counts on it).
        start.Environment["LD_LIBRARY_PATH"] = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native");
    }

    // A guard against a hang, not a measure: the holder waits at its window until it is killed.
    private static void WaitUntil(Func<bool> condition, Process holder, ConcurrentQueue<string> said, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!condition())
        {
            AssertStillRunning(holder, said, "before " + what);
            Assert.True(DateTime.UtcNow < deadline, $"waited two minutes for {what}");
            Thread.Sleep(20);
        }
    }

    private static void AssertStillRunning(Process holder, ConcurrentQueue<string> said, string when)
    {
        if (holder.HasExited)
        {
            // Once ended, its output is read to the end before it is shown.
            holder.WaitForExit();
            Assert.Fail($"the running game ended (exit code {holder.ExitCode}) {when}; it said:\n{string.Join('\n', said)}");
        }
    }

    /// <summary>
    /// An X display that takes connections and never answers them: a program opening its window
    /// there waits for ever. It listens on the abstract socket name Xlib tries first for ":N".
    /// </summary>
    private sealed class SilentDisplay : IDisposable
    {
        private readonly Socket _socket;

        private SilentDisplay(Socket socket, string name)
        {
            _socket = socket;
            Name = name;
        }

        public string Name { get; }

        public static SilentDisplay Listen()
        {
            for (var number = 4000 + (Environment.ProcessId % 1000) * 50; ; number++)
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    socket.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
                    socket.Listen(8);
                    return new SilentDisplay(socket, $":{number}");
                }
                catch (SocketException) when (number < 60000)
                {
                    // A display of someone else's: the next number.
                    socket.Dispose();
                }
            }
        }

        public void Dispose() => _socket.Dispose();
    }

    private static (int Code, string Stdout, string Stderr) RunMain(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var code = Program.Main(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");
    }
}
