namespace Orvane.Script;

/// <summary>The status of an execution state, a coroutine or a behaviour-tree node.</summary>
public enum ExecStatus
{
    NONE = 0,
    SUCCESS = 1,
    FAILURE = 2,
    RUNNING = 3,
}

/// <summary>Consulted before every instruction while a debugger is attached.</summary>
public interface IVMDebugger
{
    void TryFire(ExecState exec, int ip);
}
