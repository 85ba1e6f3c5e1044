using System.Diagnostics;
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
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-build-step-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void The_step_records_the_profile_beside_a_program_whose_folder_the_shell_would_misread()
    {
        var project = Path.Combine(_root, "My Games ü $HOME");
        var output = Path.Combine(project, "bin");
        Directory.CreateDirectory(output);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(output, Path.GetFileName(file)));
        }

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

        var (code, said) = Build(project);

        Assert.True(code == 0, said);
        Assert.DoesNotContain("no start-up compile profile recorded", said, StringComparison.Ordinal);
        Assert.True(new FileInfo(Path.Combine(output, StartUpCompileProfile.FileName)).Length > 0, said);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Said) Build(string project)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = project,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "msbuild", "probe.proj", "-t:Build;RecordStartProfile", "-nologo", "-nodeReuse:false", "-v:d" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[ContentRootLocator.ContentVariable] = Path.Combine(AppContext.BaseDirectory, "content");
        using var process = Process.Start(start)!;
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
