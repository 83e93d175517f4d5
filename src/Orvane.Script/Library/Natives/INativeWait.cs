namespace Orvane.Script;

/// <summary>A native that waits across VM steps: it reads its arguments once, then the VM ticks it until it ends.</summary>
public interface INativeWait
{
    void Init(ExecState exec, FuncArgsInfo args);
}
