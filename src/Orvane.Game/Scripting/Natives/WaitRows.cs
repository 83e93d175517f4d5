using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>Waiting natives whose trailing arguments may be left out; the wait fills them in as it reads them.</summary>
public static class WaitRows
{
    public static void Define<T>(
        Namespace ns,
        Origin origin,
        string name,
        ProxyType result,
        int defaults,
        params FuncArgSymbol[] args
    )
        where T : Coroutine, INativeWait, new() =>
        ns.Define(
            new FuncSymbolNative(
                origin,
                name,
                FuncAttrib.Coro,
                result,
                defaults,
                (exec, info) =>
                {
                    var wait = CoroutinePool.New<T>(exec.vm);
                    wait.Init(exec, info);
                    return wait;
                },
                args
            )
        );
}
