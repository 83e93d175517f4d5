using System.Diagnostics;
using Orvane.Testing;

namespace Orvane.Game.Tests.Shell;

/// <summary>The game's program started from a shell with a bad argument: one line naming it, and exit code 2.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--screenshot=")]
    [InlineData("--tour=")]
    [InlineData("--data-dir=")]
    [InlineData("--settings=")]
    [InlineData("--screenshot", "")]
    public void An_option_given_an_empty_value_is_refused_by_name_before_anything_starts(params string[] args)
    {
        var (code, error) = Run(args);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{args[0].TrimEnd('=')}'", line);
    }

    // No display: a run that got past its command line would stop at the window, with another code and message.
    private static (int Code, string Error) Run(string[] args)
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var program = RepoFolder.Path("src", "Tirra", "bin", configuration, "net10.0", "Tirra.dll");
        Assert.True(File.Exists(program), "build the game first: " + program + " is missing");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not stop");
        return (process.ExitCode, error.Result);
    }
}
