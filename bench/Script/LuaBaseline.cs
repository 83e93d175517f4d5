using KeraLua;

namespace Tirra.Bench.Script;

/// <summary>The same five workloads as <see cref="ScriptBenchmarks"/>, written in Lua 5.4, as the yardstick.</summary>
sealed class LuaBaseline : IDisposable
{
    const string Source = """
        function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end
        function sum(n) local acc = 0 local i = 0 while i < n do i = i + 1 acc = acc + i end return acc end
        function arrays(n)
          local a = {} local i = 0
          while i < n do i = i + 1 a[#a + 1] = i end
          local acc = 0 i = 0
          while i < n do i = i + 1 acc = acc + a[i] end
          return acc
        end
        function natives(n) local i = 0 while i < n do i = i + 1 bench_id(i) end return i end
        local waiting = {}
        function start_waiters(n)
          for k = 1, n do
            local co = coroutine.create(function() coroutine.yield(math.maxinteger) end)
            local _, wake = coroutine.resume(co)
            waiting[k] = { co = co, wake = wake }
          end
        end
        function tick(now)
          local alive = false
          for k = 1, #waiting do
            local w = waiting[k]
            if now >= w.wake then coroutine.resume(w.co) else alive = true end
          end
          return alive
        end
        """;

    readonly Lua lua = new();

    // Kept in a field: the delegate must outlive every call the Lua side makes into it.
    readonly LuaFunction identity = state =>
    {
        var l = Lua.FromIntPtr(state);
        l.PushInteger(l.ToInteger(1));
        return 1;
    };

    public LuaBaseline()
    {
        lua.Register("bench_id", identity);
        if (lua.DoString(Source))
            throw new InvalidOperationException(lua.ToString(-1));
        Call("start_waiters", 1000);
    }

    public long Call(string function, long argument)
    {
        lua.GetGlobal(function);
        lua.PushInteger(argument);
        if (lua.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
        var result = lua.IsBoolean(-1) ? (lua.ToBoolean(-1) ? 1 : 0) : lua.ToInteger(-1);
        lua.Pop(1);
        return result;
    }

    public void Dispose() => lua.Dispose();
}
