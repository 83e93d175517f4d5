namespace Orvane.Script;

/// <summary>What an armed step waits for.</summary>
public enum StepMode
{
    None = 0,
    Into = 1,
    Over = 2,
    Out = 3,
}

/// <summary>Where and why the VM stopped for the debugger.</summary>
public readonly record struct BreakpointHit(ExecState exec, Module module, int ip, string reason);
