/*
 * Starts MSBuild as a child process on a small probe project and judges the RecordStartProfile
 * target by its exit code, its output and the profile file in the project's bin folder. Each test
 * first lays out a copy of the program under a root folder of its own, then calls Build with a
 * verbosity and a content folder, which the child receives through an environment variable.
 * Dispose removes the root afterwards.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gloamery.Desktop.Launch;
using Gloamery.Engine.Content;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The build's step that records the first start's compile profile, run by MSBuild on a copy of
/// the program kept where a player's checkout may be: a folder whose name has a space, a letter
/// outside ASCII and a "$", which the shell that runs the step's command would read as its own.
/// </summary>
public sealed class StartProfileBuildStepTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share a root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-build-step-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void The_step_records_the_profile_beside_a_program_whose_folder_the_shell_would_misread()
    {
        var project = CopyOfTheProgram();

        var (code, said) = Build(project, "d", Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.True(code == 0, said);
        Assert.DoesNotContain("no start-up compile profile recorded", said, StringComparison.Ordinal);
        // Length throws when the file is missing, so an absent profile fails here as well as an
        // empty one.
        Assert.True(new FileInfo(Path.Combine(project, "bin", StartUpCompileProfile.FileName)).Length > 0, said);
    }

    [Fact]
    public void A_recording_that_fails_leaves_the_build_green_and_the_verbosity_it_names_shows_why()
    {
        var project = CopyOfTheProgram();
        var empty = Path.Combine(_root, "no content");
        Directory.CreateDirectory(empty);

        var (code, said) = Build(project, "m", empty);

        Assert.True(code == 0, said);
        // The verbosity is captured from the message and given to the second build, so the test
        // follows the hint itself: if it named a level too quiet to show the reason, the last
        // assertion would fail.
        var hint = Regex.Match(said, @"no start-up compile profile recorded \(exit code 1\); .* Build with -v:(\w+) to see why\.");
        Assert.True(hint.Success, said);
        Assert.False(File.Exists(Path.Combine(project, "bin", StartUpCompileProfile.FileName)));

        // The program's own line, which names the reason.
        var (_, again) = Build(project, hint.Groups[1].Value, empty);
        Assert.Contains("Gloamery: no start-up compile profile recorded: ", again, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A folder that was never made or is still in use raises an IOException, which must not
        // turn a finished test into a failure.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The program beside a project that imports the step, in a folder named as a player's may be.
    private string CopyOfTheProgram()
    {
        var project = Path.Combine(_root, "My Games ü $HOME");
        var output = Path.Combine(project, "bin");
        Directory.CreateDirectory(output);
        // GetFiles does not go into subfolders, so the content folder stays behind and its path is
        // handed to Build instead.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(output, Path.GetFileName(file)));
        }

        // With a single $ before the quotes only the braces are filled in, so MSBuild's $(...)
        // properties reach the project file as written.
        File.WriteAllText(Path.Combine(project, "probe.proj"), $"""
            <Project>
              <PropertyGroup>
                <OutDir>bin/</OutDir>
                <TargetDir>$(MSBuildProjectDirectory)/bin/</TargetDir>
                <TargetFileName>Gloamery.Desktop.dll</TargetFileName>
                <TargetPath>$(TargetDir)$(TargetFileName)</TargetPath>
              </PropertyGroup>
              <Import Project="{Path.Combine(AppContext.BaseDirectory, "StartProfile.targets")}" />
              <Target Name="Build" />
            </Project>
            """);
        return project;
    }

    private static (int Code, string Said) Build(string project, string verbosity, string content)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = project,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The targets run in the order given, the empty Build and then the recording. Without node
        // reuse no MSBuild worker process lingers after the build.
        foreach (var argument in new[] { "msbuild", "probe.proj", "-t:Build;RecordStartProfile", "-nologo", "-nodeReuse:false", $"-v:{verbosity}" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[ContentRootLocator.ContentVariable] = content;
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs; a full pipe would block the child, and
        // the wait below would last until its timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the build step did not end within three minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
