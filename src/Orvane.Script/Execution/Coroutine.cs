namespace Orvane.Script;

/// <summary>Marks native objects ticked in place of instructions.</summary>
public interface ICoroutine { }

/// <summary>A native object ticked in place of instructions until it finishes; pooled per class.</summary>
public abstract class Coroutine : ICoroutine
{
    public VM vm = null!;
    public object? pool;

    /// <summary>Advances; leave `SUCCESS` when done, set `RUNNING` to be ticked again, or `FAILURE`.</summary>
    public abstract void Tick(ExecState exec);

    /// <summary>Called once when the coroutine leaves service, before it returns to its pool.</summary>
    public virtual void Destruct(ExecState exec) { }
}
