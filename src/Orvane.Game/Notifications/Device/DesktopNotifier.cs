using System.Diagnostics;
using Orvane.Core;

namespace Orvane.Game.Notifications.Device;

/// <summary>The desktop's notification service as the game posts to it.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows the notification now; answers the service's id for it, or null when it gave none.</summary>
    Task<string?> Post(string title, string body);

    /// <summary>Takes a notification the game posted off the screen.</summary>
    Task Close(string id);
}

/// <summary>
/// The desktop notification service of a Linux session, reached through its command-line tools: notify-send posts,
/// gdbus closes. There is none without a session bus or without notify-send.
/// </summary>
public sealed class SessionBusNotifier(string notifySend, string? gdbus) : IDesktopNotifier
{
    public const string AppName = "Tirra";
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>The service of this session, or null when it has none the game can reach.</summary>
    public static SessionBusNotifier? Find()
    {
        if (!OperatingSystem.IsLinux() || !HasSessionBus())
            return null;
        return OnPath("notify-send") is { } notifySend ? new SessionBusNotifier(notifySend, OnPath("gdbus")) : null;
    }

    public async Task<string?> Post(string title, string body)
    {
        var output = await Run(notifySend, ["--app-name=" + AppName, "--print-id", "--", title, body]);
        var id = output?.Trim();
        return id is { Length: > 0 } && id.All(char.IsAsciiDigit) ? id : null;
    }

    public async Task Close(string id)
    {
        if (gdbus is null)
            return;
        await Run(
            gdbus,
            [
                "call",
                "--session",
                "--dest",
                "org.freedesktop.Notifications",
                "--object-path",
                "/org/freedesktop/Notifications",
                "--method",
                "org.freedesktop.Notifications.CloseNotification",
                id,
            ]
        );
    }

    // Arguments go to the tool one by one, never through a shell, so a notification's text is only ever text.
    private static async Task<string?> Run(string tool, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        using var limit = new CancellationTokenSource(TimeLimit);
        var output = process.StandardOutput.ReadToEndAsync(limit.Token);
        var error = process.StandardError.ReadToEndAsync(limit.Token);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException(Path.GetFileName(tool) + " did not answer in time");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException(Path.GetFileName(tool) + ": " + (await error).Trim());
        return await output;
    }

    private static bool HasSessionBus() =>
        Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 }
        || Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && File.Exists(Path.Combine(runtime, "bus"));

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool))
            .FirstOrDefault(File.Exists);
}
