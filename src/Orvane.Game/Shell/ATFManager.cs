using Orvane.Core;
using Orvane.Game.Scripting.TestBot;
using Orvane.Game.Shell.Errors;
using Orvane.Script;

namespace Orvane.Game.Shell;

/// <summary>The game's side of the test bot: one step a frame, and the end of the run with the game layer.</summary>
public interface IATFManager
{
    void Tick();

    void Shutdown();
}

/// <summary>
/// Connects the test bot to the game: gives it the game's VM, the build's identity and the host's input driver,
/// routes fatal errors into its status instead of the remote crash log, and starts the run the command file names.
/// Only a run with a command file makes one (see <see cref="StartIfCommanded"/>); a regular run has no test bot.
/// </summary>
public sealed class ATFManager : IATFManager, ITestBot
{
    private static readonly TaggedLogger _log = new("ATF", true);
    private static bool _requested;

    public ATFManager(IVMProvider trelk)
    {
        _log.Info("ATF BOT Init");
        ATFBot.Init(() => trelk.VM, Settings.VERSION, Settings.VERSION_BRANCH, Settings.VERSION_REV_HASH);
        ATFBot.Input.SetDriver(InputSimulation.PickDriver());
        ExceptionHandling.SendRemoteCrashLog = false;
        ExceptionHandling.OnFatalException -= OnExceptionATF;
        ExceptionHandling.OnFatalException += OnExceptionATF;
        ATFCmd? command;
        try
        {
            command = ATFCmd.TryLoad();
        }
        catch (InvalidDataException e)
        {
            ATFBot.Post(ATFCode.Exception, e.Message);
            return;
        }
        if (command is not null)
            ATFBot.Run(command);
        else
            _log.Info("No ATF command");
    }

    /// <summary>
    /// Switches the bot on for the first game layer of a process started with a command file; a later layer (after
    /// a restart) has none, so a run never starts twice in one process.
    /// </summary>
    public static void StartIfCommanded(IFactory factory)
    {
        if (_requested || !File.Exists(ATFCmd.FilePath))
            return;
        _requested = true;
        factory.Get<IATFManager>();
    }

    public void Tick() => ATFBot.Tick();

    public void Shutdown() => ATFBot.Stop();

    public void Post(ATFCode code, string message) => ATFBot.Post(code, message);

    public void Fail(string message) => ATFBot.Fail(message);

    /// <summary>A fatal error ends the run: its text, the build and the stack become the run's last entries.</summary>
    public static void OnExceptionATF(string log, string stack)
    {
        ATFBot.Stop();
        var message =
            log
            + "\n"
            + "Version: "
            + Settings.VERSION
            + "("
            + Settings.VERSION_REV_HASH
            + ")\n"
            + "\n-\n"
            + stack
            + "\n-\n";
        ATFBot.FatalStopOnException(message);
    }

    /// <summary>Lets the next game layer start a run again; for tests.</summary>
    public static void ResetForTests() => _requested = false;
}
