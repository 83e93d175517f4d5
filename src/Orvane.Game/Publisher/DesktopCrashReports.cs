using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Publisher;

/// <summary>
/// Crash reporting on the desktop. A fatal error is written at once into a crash file of the data folder, since the
/// game may not live to send it; at the next start each crash file becomes a record of the game's analytics pipeline,
/// with the end of the crashed game's log (kept as the previous log), and is deleted once the pipeline holds it. A
/// run without a pipeline keeps its crash files for one that has it.
/// </summary>
public sealed class DesktopCrashReports(string dataFolder, IRecordPipeline records) : IFirebaseSdk, IDisposable
{
    public const string Folder = "crashes";
    public static readonly string PreviousLog = Path.Combine("logs", "tirra.previous.log");
    public const int LogTailBytes = 4096;

    private static readonly TaggedLogger _log = new("CrashReports", true);
    private readonly CancellationTokenSource _stop = new();
    private bool _collecting;

    private string CrashFolder => Path.Combine(dataFolder, Folder);

    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            Directory.CreateDirectory(CrashFolder);
            return Task.FromResult(FirebaseDependencyStatus.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("The crash folder cannot be made: " + e.Message);
            return Task.FromResult(FirebaseDependencyStatus.UnavailablePermission);
        }
    }

    public object DefaultApp => this;

    public void EnableCrashCollection()
    {
        if (_collecting)
            return;
        _collecting = true;
        EngineLog.Problems += OnLogged;
    }

    /// <summary>Hands the crash files of earlier games to the pipeline as soon as it runs.</summary>
    public void EnableAnalyticsCollection() => SendPendingWhenReady().Forget();

    private void OnLogged(LogLevel level, string message, Exception? error)
    {
        if (level == LogLevel.Exception)
            Keep(message, error);
    }

    /// <summary>Writes one crash file; it never throws, as it runs while the game is failing.</summary>
    public void Keep(string message, Exception? error)
    {
        try
        {
            Directory.CreateDirectory(CrashFolder);
            var file = Path.Combine(CrashFolder, $"crash-{DateTime.UtcNow:yyyyMMddTHHmmssfff}-{Guid.NewGuid():N}.json");
            var crash = new CrashFile(
                DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                Settings.VERSION,
                message,
                error?.ToString() ?? message
            );
            new ReplacedFile(file, file + ".tmp").Write(
                JsonSerializer.SerializeToUtf8Bytes(crash, CrashFileJson.Default.CrashFile)
            );
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("The crash could not be kept: " + e.Message);
        }
    }

    private async Task SendPendingWhenReady()
    {
        if (Pending().Count == 0 || World.Current is not { } world)
            return;
        try
        {
            while (!_stop.IsCancellationRequested && world.IsRunning && SendPending() < 0)
                await world.Waits.DelayMilliseconds(1000).SuppressCancellation();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.Error("The crash reports of earlier games were not sent: " + e.Message);
        }
    }

    /// <summary>Hands every crash file to the pipeline; the count handed, or -1 while no pipeline takes them.</summary>
    public int SendPending()
    {
        var sent = 0;
        foreach (var file in Pending())
        {
            var report = Read(file);
            if (report is not null && !records.TrySend(report, expedite: true))
                return -1;
            File.Delete(file);
            if (report is not null)
                sent++;
        }
        return sent;
    }

    private List<string> Pending() =>
        Directory.Exists(CrashFolder) ? [.. Directory.GetFiles(CrashFolder, "crash-*.json").Order()] : [];

    // An unreadable crash file is logged and dropped: nothing can be told of it.
    private CrashReport? Read(string file)
    {
        try
        {
            var crash = JsonSerializer.Deserialize(File.ReadAllText(file), CrashFileJson.Default.CrashFile)
                ?? throw new JsonException("empty");
            return new CrashReport
            {
                crash_time = crash.Time,
                crash_client_version = crash.ClientVersion,
                message = crash.Message,
                exception = crash.Exception,
                log_tail = LogTail(),
            };
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            _log.Warn("The crash file " + Path.GetFileName(file) + " is unreadable and is dropped: " + e.Message);
            return null;
        }
    }

    private string LogTail()
    {
        var path = Path.Combine(dataFolder, PreviousLog);
        if (!File.Exists(path))
            return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(Math.Max(0, stream.Length - LogTailBytes), SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_collecting)
            EngineLog.Problems -= OnLogged;
        _collecting = false;
    }
}

/// <summary>A crash as it is kept on disk until it is reported.</summary>
public sealed record CrashFile(long Time, string ClientVersion, string Message, string Exception);

/// <summary>A crash of an earlier game as the analytics pipeline carries it.</summary>
public sealed class CrashReport : Orvane.Quillon.EventBase
{
    public long crash_time;
    public string crash_client_version = "";
    public string message = "";
    public string exception = "";
    public string log_tail = "";
}

[System.Text.Json.Serialization.JsonSerializable(typeof(CrashFile))]
internal sealed partial class CrashFileJson : System.Text.Json.Serialization.JsonSerializerContext;
