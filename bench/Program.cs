/*
 * Picks a benchmark from the first argument and returns its exit code. The tests run in order and
 * the first match returns. Patterns ending in a slice accept further arguments, while the others
 * need an exact count, so a mode given too many or too few falls through to BenchmarkDotNet at the
 * end. With no arguments, a set of ratio and growth reports runs instead.
 */
using BenchmarkDotNet.Running;

if (args is ["script-vs-lua", .. var workloads])
    return Tirra.Bench.Script.ScriptVersusLua.Run(workloads);
if (args is ["records", ..])
    return Tirra.Bench.Records.RecordsRatios.Run();
// The single bar doesn't short-circuit: the second run happens even when the first returns a
// nonzero code, and either one makes the result nonzero.
if (args is ["analytics", ..])
    return Tirra.Bench.Analytics.PipelineWrites.Run() | Tirra.Bench.Analytics.DamagedScans.Run();
if (args is ["server", ..])
    return Tirra.Bench.Server.ServerLoad.Run();
if (args is ["list-scroll", ..])
    return Tirra.Bench.Lists.ListScrollRatio.Run();
if (args is ["launch", ..])
    return Tirra.Bench.Game.LaunchTimes.Run();
if (args is ["board", ..])
    return Tirra.Bench.Game.GameFigures.RunBoardAlone();
if (args is ["game", ..])
    return Tirra.Bench.Game.GameFigures.Run();
if (args is ["board-fill", ..])
    return Tirra.Bench.Game.GameFigures.RunFillAlone();
if (args is ["window", ..])
    return Tirra.Bench.Rendering.WindowComparison.Run();
if (args is [Tirra.Bench.Game.LaunchTimes.FirstRunMode, var firstData])
    return Tirra.Bench.Game.LaunchTimes.RunLobby(firstData, returning: false);
if (args is [Tirra.Bench.Game.LaunchTimes.LobbyMode, var data])
    return Tirra.Bench.Game.LaunchTimes.RunLobby(data, returning: true);
if (args is [Tirra.Bench.Game.LaunchTimes.EmptyMode])
    return Tirra.Bench.Game.LaunchTimes.RunEmpty();
if (args is [Tirra.Bench.Game.IdleAllocations.Mode, .. var idleFrames])
    return Tirra.Bench.Game.IdleAllocations.Run(idleFrames);
if (args is [Tirra.Bench.Game.GameFigures.BoardMode])
    return Tirra.Bench.Game.GameFigures.RunBoard();
if (args is [Tirra.Bench.Game.GameFigures.LessonBoardMode])
    return Tirra.Bench.Game.GameFigures.RunLessonBoard();
// The argument must be a whole number, or int.Parse throws.
if (args is [Tirra.Bench.Game.HeapTypes.Mode, var pid])
    return Tirra.Bench.Game.HeapTypes.Run(int.Parse(pid));
if (args is [Tirra.Bench.Game.WindowMemory.Mode])
    return Tirra.Bench.Game.WindowMemory.Run();
if (args is [])
{
    Tirra.Bench.Script.ScriptVersusLua.Run([]);
    Console.WriteLine();
    // Only this run's code becomes the exit code; the reports before and after it just print.
    var code = Tirra.Bench.Game.GameFigures.Run();
    // The save's rows beside the board's cells and the scripts' fibers and modules, so that one run shows every growth.
    Console.WriteLine();
    Tirra.Bench.Records.RecordsRatios.Growth();
    return code;
}
// RatioRun serves only to locate this assembly, and the arguments pass on unchanged as
// BenchmarkDotNet's own options.
BenchmarkSwitcher.FromAssembly(typeof(Tirra.Bench.RatioRun).Assembly).Run(args);
return 0;
