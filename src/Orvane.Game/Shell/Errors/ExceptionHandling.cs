using System.Text;
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Shell.Errors;

/// <summary>
/// Keeps a failing game from limping on: the first exception that reaches the engine's log is printed, reported and
/// announced, and failures nobody awaited are sent there too. Also the one way to send a non-fatal error report.
/// </summary>
public static class ExceptionHandling
{
    private const string WindowsHolder = "windows";
    private static readonly DateTime ProcessStart = DateTime.UtcNow;
    private static IFactory? _factory;

    /// <summary>When off, a fatal exception is printed and announced but not reported remotely.</summary>
    public static bool SendRemoteCrashLog { get; set; } = true;

    /// <summary>Whether the play state shows the fatal error popup.</summary>
    public static bool ShowFatalErrorUI { get; set; } = true;

    /// <summary>Raised once, for the first exception, with its message and stack text.</summary>
    public static event Action<string, string>? OnFatalException;

    public static void Configure()
    {
        EngineLog.Problems -= HandleEngineLog;
        EngineLog.Problems += HandleEngineLog;
        Failures.Unobserved -= HandleAsyncMethodCallException;
        Failures.Unobserved += HandleAsyncMethodCallException;
        RemoteErrorLog.Init(
            Settings.REMOTE_ERROR_LOG_ENDPOINT,
            Settings.REMOTE_ERROR_LOG_USER,
            Settings.REMOTE_ERROR_LOG_PASS,
            Settings.VERSION
        );
    }

    public static void Shutdown()
    {
        EngineLog.Problems -= HandleEngineLog;
        Failures.Unobserved -= HandleAsyncMethodCallException;
    }

    public static void SetFactory(IFactory? factory) => _factory = factory;

    /// <summary>Sends a non-fatal error report with the usual extras; the send is not awaited.</summary>
    public static void SendRemoteErrorMessage(string msg, string stack, bool silent)
    {
        if (!silent)
            Log.Error(msg);
        Quietly(RemoteErrorLog.LogError(msg, stack, RemoteErrorLogBuildExtras()));
    }

    /// <summary>Sends a report of a failure that ends the start, with the usual extras; the send is not awaited.</summary>
    public static void SendRemoteCrashMessage(string msg)
    {
        if (SendRemoteCrashLog)
            Quietly(RemoteErrorLog.LogCrash(msg, "", RemoteErrorLogBuildExtras()));
    }

    public static void PrintException(string log, string stack)
    {
        Log.Error("====== [EXCEPTION] ======");
        Log.Error("log: " + log);
        Log.Error("stack: " + stack);
        Log.Error("=========================");
    }

    /// <summary>Pausing the game on a logged error is an editor feature; the game has none.</summary>
    public static void EditorDisableErrorPause() { }

    /// <summary>Restores the process-wide switches and forgets the subscribers, as a new process would have them.</summary>
    public static void ResetForTests()
    {
        Shutdown();
        OnFatalException = null;
        SendRemoteCrashLog = true;
        ShowFatalErrorUI = true;
        _factory = null;
    }

    public static void HandleEngineLog(LogLevel level, string message, Exception? error)
    {
        if (level != LogLevel.Exception)
            return;
        var log = error is null ? message : Describe(error);
        var stack = error is null ? "" : StackOf(error);
        PrintException(log, stack);
        if (SendRemoteCrashLog)
            Quietly(RemoteErrorLog.LogCrash(log, stack, RemoteErrorLogBuildExtras()));
        // Only the first exception is treated: whatever follows it is a consequence.
        EngineLog.Problems -= HandleEngineLog;
        OnFatalException?.Invoke(log, stack);
    }

    // A wrapping failure (a script's, around the native that failed in it) keeps its reason: each inner exception's
    // class and message follow the outer one's, and their stacks follow its stack.
    private static string Describe(Exception error)
    {
        var text = new StringBuilder($"{error.GetType().FullName}: {error.Message}");
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
            text.Append(" ---> ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message);
        return text.ToString();
    }

    private static string StackOf(Exception error)
    {
        var text = new StringBuilder(error.StackTrace ?? "");
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
            text.Append("\n--- ").Append(inner.GetType().FullName).Append(":\n").Append(inner.StackTrace ?? "");
        return text.ToString();
    }

    /// <summary>A failure nobody awaited goes to the engine's log as an exception, which makes it fatal.</summary>
    public static void HandleAsyncMethodCallException(Exception e)
    {
        Log.Error(string.Format("Exception in async method call! {0}", e));
        EngineLog.Exception(e);
    }

    public static RemoteErrorLog.Extras RemoteErrorLogBuildExtras()
    {
        var extras = new RemoteErrorLog.Extras();
        extras["plr_id"] = "0";
        extras["seconds_since_start"] = (float)(DateTime.UtcNow - ProcessStart).TotalSeconds;
        // A failure before the host has installed the device facts is reported too.
        extras["device"] = DeviceInfo.Installed?.DeviceModel ?? Environment.OSVersion.ToString();
        if (_factory is not { } factory)
            return extras;
        try
        {
            AddContainerExtras(factory, extras);
            if (factory.Find<UI>() is { InputEnabled: false } ui)
                extras["input_info"] = InputInfo(ui);
        }
        catch (Exception e)
        {
            var text = "Failed to add extra info: '" + e.Message + "'";
            extras["_diag"] = text;
            Log.Error(text);
        }
        return extras;
    }

    private static void AddContainerExtras(IFactory factory, RemoteErrorLog.Extras extras)
    {
        extras["version_extfiles"] = factory.Get<ConfVersion>().version;
        if (factory.Find<IAnalyticsPlayerProfile>() is { } profile)
        {
            extras["plr_id"] = profile.PlayerID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            extras["pub_id"] = profile.PublicID;
        }
        if (factory.Find<ITimeProvider>() is { } time)
            extras["client_timestamp"] = time.CurrentTimeStamp;
        if (factory.Find<IClientInfoProvider>() is { } client)
        {
            extras["country"] = client.Country;
            extras["language"] = "ru";
            extras["currency"] = client.Currency;
        }
    }

    /// <summary>Why the player cannot touch anything: the input locks in order and the windows on screen.</summary>
    private static string InputInfo(UI ui)
    {
        var text = new StringBuilder();
        text.Append("UI input enabled:").Append("False").Append('\n');
        text.Append("InputStack:\n");
        foreach (var entry in ui.EnableInputStack)
            text.Append(entry).Append('\n');
        text.Append("DebugLog:\n");
        text.Append("Windows:\n");
        if (ui.Root?.Find(WindowsHolder) is { } holder)
            foreach (var child in holder.Children)
                if (child.ActiveSelf)
                    text.Append(child).Append('\n');
        return text.ToString();
    }

    /// <summary>The call as JSON for a report, or why it could not be written.</summary>
    public static string TryGetJsonRequest(Orvane.Records.IRpc? rpc)
    {
        if (rpc is null)
            return "NULL";
        try
        {
            return JsonSerializer.Serialize<object>(rpc, JsonOptions);
        }
        catch (Exception e)
        {
            return "failed to get JSON form of IRpc: " + e.Message;
        }
    }

    public static string GetRpcErrorMessage(Orvane.Records.IRpc? rpc, string prefix)
    {
        var json = TryGetJsonRequest(rpc);
        var type = rpc?.GetType().Name ?? "NULL";
        return rpc?.GetError() is not { } error
            ? string.Format(
                "{0} Request [{1}] error (false result): something went wrong //  [{2}]",
                prefix,
                type,
                json
            )
            : string.Format(
                "{0} Request [{1}] failed (false result): error type is [{2}, {3}] //  [{4}] ",
                prefix,
                type,
                error.GetType().Name,
                error,
                json
            );
    }

    public static void LogRpcErrorMessage(Orvane.Records.IRpc? rpc, string prefix) =>
        Log.Error(GetRpcErrorMessage(rpc, prefix));

    public static void SendRpcRemoteErrorMessage(Orvane.Records.IRpc? rpc, string prefix) =>
        SendRemoteErrorMessage(GetRpcErrorMessage(rpc, prefix), "", false);

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // A report that cannot be sent must never become a failure of its own.
    private static void Quietly(Task send) =>
        send.ContinueWith(
            static t => Log.Warn("Remote report not sent: " + t.Exception?.GetBaseException().Message),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );
}
