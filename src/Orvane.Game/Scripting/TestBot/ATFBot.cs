using System.Diagnostics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Scripting.TestBot;

/// <summary>
/// The automated test bot: runs the script function a harness names as a fiber on the game's VM and keeps a status
/// file beside the command, a rolling log of numbered, time-stamped entries the harness reads back. Its state is the
/// process's: a rebuild of the game layer keeps the log and its numbering.
/// </summary>
public static class ATFBot
{
    public const string StatusFileName = "atf_status.js";

    /// <summary>Seconds of real time between two heartbeats.</summary>
    public const double AliveInterval = 30;

    public const string RunPrefix = "=== RUN ";
    public const string DoneEntry = "=== DONE ===";
    public const string StopEntry = "=== STOP ===";
    public const string FatalEntry = "=== FATAL ===";
    public const string AliveEntry = "[ALIVE]";

    private static readonly Stopwatch SinceLoad = Stopwatch.StartNew();

    private static Func<VM>? GetVM;
    private static string version = "";
    private static string branch = "";
    private static string revision = "";
    private static double last_alive_time;
    private static World? _lowMemorySource;
    private static bool _failed;

    /// <summary>The bot's own task list; its tick runs the test fiber.</summary>
    public static ScriptTasks Tasks { get; private set; } = new(false);

    /// <summary>Hears every post, with its code and message.</summary>
    public static Action<ATFCode, string>? OnPost { get; set; }

    public static ATFCmd? ActiveCmd { get; private set; }

    public static VM.Fiber? fiber { get; private set; }

    public static InputSimulation Input { get; private set; } = new();

    public static ATFStatus status { get; } = new();

    public static int IdSeq { get; private set; }

    /// <summary>Real seconds since the process started, unscaled; tests set their own clock.</summary>
    public static Func<double> RealTime { get; set; } = SecondsSinceStart;

    /// <summary>The device's model, as the run's first entry and the low-memory line give it.</summary>
    public static Func<string> DeviceModel { get; set; } = DefaultDeviceModel;

    // A run started before the host installed the device facts still names the system it runs on.
    private static string DefaultDeviceModel() => DeviceInfo.Installed?.DeviceModel ?? Environment.OSVersion.ToString();

    // The world's real clock, which runs from the launch; before a world exists, the time since the bot was loaded.
    private static double SecondsSinceStart() =>
        World.Current?.Time.RealTimeSinceStart ?? SinceLoad.Elapsed.TotalSeconds;

    public static string StatusFile => Path.Combine(Platform.PersistentDataPath, StatusFileName);

    public static bool IsRunning => ActiveCmd is not null;

    public static void Init(Func<VM> getVM, string version, string branch, string revision)
    {
        GetVM = getVM;
        ATFBot.version = version;
        ATFBot.branch = branch;
        ATFBot.revision = revision;
    }

    public static bool Run(ATFCmd cmd) =>
        Run((GetVM ?? throw new InvalidOperationException("The test bot was not initialised"))(), cmd);

    /// <summary>Starts the command's function as a fiber, ending a run already going first; false when it cannot start.</summary>
    public static bool Run(VM vm, ATFCmd cmd)
    {
        if (ActiveCmd is not null)
            Stop();
        if (!StartFiber(vm, cmd))
        {
            Post(ATFCode.Exception, string.Format("Failed to start fiber: {0}", cmd));
            return false;
        }
        ActiveCmd = cmd;
        _failed = false;
        if (World.Current is { } world)
        {
            world.RunInBackground = true;
            world.LowMemory += OnLowMemory;
            _lowMemorySource = world;
        }
        IdSeq = 0;
        try
        {
            File.Delete(StatusFile);
        }
        catch (IOException e)
        {
            Log.Error("[ATF] The old status file stays: " + e.Message);
        }
        Post(
            ATFCode.Message,
            RunPrefix
                + cmd.module
                + ":"
                + cmd.func
                + "("
                + cmd.args.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ");"
                + version
                + ";"
                + branch
                + ";"
                + revision
                + ";"
                + DeviceModel()
                + " ==="
        );
        return true;
    }

    public static void Stop() => DoStop(ATFCode.Message, StopEntry);

    /// <summary>The fatal error as an exception entry, then the end of the run.</summary>
    public static void FatalStopOnException(string message)
    {
        Post(ATFCode.Exception, message);
        DoStop(ATFCode.Exception, FatalEntry);
    }

    /// <summary>
    /// A test script's failed check: the reason as an exception entry; the fiber waits where it is and the run ends
    /// with "=== STOP ===" at the next tick, so nothing after the failed check runs.
    /// </summary>
    public static void Fail(string message)
    {
        Post(ATFCode.Exception, message);
        _failed = true;
    }

    public static bool HasFailed => _failed;

    public static void Post(ATFCode code, string message)
    {
        OnPost?.Invoke(code, message);
        if (code == ATFCode.Exception)
            Log.Error("[ATF] " + message);
        else
            Log.Info("[ATF] " + message);
        var time = (float)Math.Round(RealTime(), 2, MidpointRounding.ToEven);
        status.Add(new ATFStatusEntry(++IdSeq, time, (int)code, message));
        WriteStatus();
    }

    public static void Tick()
    {
        var now = RealTime();
        if (now - last_alive_time > AliveInterval)
        {
            Post(ATFCode.Message, AliveEntry);
            last_alive_time = now;
        }
        Tasks.Tick();
        if (_failed && ActiveCmd is not null)
            Stop();
        else if (fiber is { } running && running.IsStopped())
        {
            Post(ATFCode.Done, DoneEntry);
            Clean();
        }
    }

    /// <summary>Forgets everything, as a new process would start; for tests.</summary>
    public static void ResetForTests()
    {
        Clean();
        Tasks = new ScriptTasks(false);
        Input = new InputSimulation();
        GetVM = null;
        OnPost = null;
        version = branch = revision = "";
        last_alive_time = 0;
        IdSeq = 0;
        status.entries.Clear();
        _failed = false;
        RealTime = SecondsSinceStart;
        DeviceModel = DefaultDeviceModel;
    }

    private static bool StartFiber(VM vm, ATFCmd cmd)
    {
        try
        {
            if (!vm.LoadModule(cmd.module, out var module) || module is null)
                throw new InvalidOperationException("Could not load module: '" + cmd.module + "'");
            if (module.ResolveNamedByPath(new NamePath(cmd.func)) is not FuncSymbolScript fs)
                throw new InvalidOperationException("Module '" + cmd.module + "' has no function '" + cmd.func + "'");
            var args = ValList.New(vm);
            foreach (var arg in cmd.args)
                args.Add(Val.NewStr(arg));
            var list = Val.NewObj(args, Types.Array);
            var started = vm.Start(fs, new StackList<Val>(list), VM.FiberOptions.Detach);
            fiber = started;
            Tasks.Add(new ScriptTask(started));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static void DoStop(ATFCode code, string reason)
    {
        Post(code, reason);
        try
        {
            Tasks.Stop();
        }
        finally
        {
            Clean();
        }
    }

    private static void Clean()
    {
        if (fiber is { } running && !running.IsStopped())
            running.Stop(with_children: true);
        ActiveCmd = null;
        fiber = null;
        _failed = false;
        if (_lowMemorySource is { } world)
            world.LowMemory -= OnLowMemory;
        _lowMemorySource = null;
    }

    private static void OnLowMemory() =>
        Post(
            ATFCode.Message,
            "[STAT] {table: \"event_value\", event: \"low_mem\", version: \""
                + version
                + "\", revHash: \""
                + revision
                + "\", branch: \""
                + branch
                + "\", deviceModel: \""
                + DeviceModel()
                + "\" }"
        );

    private static void WriteStatus()
    {
        try
        {
            var path = StatusFile;
            // Written beside and moved over, so a harness reading it never sees half a file.
            var temp = path + ".tmp";
            File.WriteAllText(temp, status.ToJson());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ATF] The status file cannot be written: " + e.Message);
        }
    }
}
