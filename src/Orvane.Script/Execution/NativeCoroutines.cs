namespace Orvane.Script;

/// <summary>Keeps its fiber suspended until the fiber is stopped.</summary>
public sealed class CoroutineSuspend : Coroutine
{
    public override void Tick(ExecState exec) => exec.status = ExecStatus.RUNNING;
}

/// <summary>Gives up exactly one tick.</summary>
public sealed class CoroutineYield : Coroutine
{
    public bool first_time = true;

    public override void Tick(ExecState exec)
    {
        if (!first_time)
            return;
        first_time = false;
        exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec) => first_time = true;
}

/// <summary>Waits until the machine's millisecond clock reaches the end stamp set on its first tick.</summary>
public sealed class CoroutineWait : Coroutine
{
    // A 64-bit stamp and a separate flag: no wrap-around, and no stamp value doubles as "not read".
    public long end_stamp;
    public bool started;

    public override void Tick(ExecState exec)
    {
        if (!started)
        {
            var ms = exec.stack.PopRelease();
            end_stamp = Num.ToInt32(ms.num) + vm.clock();
            started = true;
        }
        if (vm.clock() < end_stamp)
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec)
    {
        started = false;
        end_stamp = 0;
    }
}
