/*
 * Runs Lua programs in this process, so that the same work can be timed against the script
 * machine. The constructor registers the native bench_id and loads the built-in source and the Lua
 * text of the check classes as a single chunk, which defines the global functions. Call and
 * LevelChecks then look those functions up by name and run them through Lua's stack. One Lua state
 * serves the whole object, so tables and coroutines made by one call, such as those of
 * start_spinners, are still there for the next.
 */
using KeraLua;

namespace Tirra.Bench.Script;

/// <summary>
/// The programs of <see cref="ScriptPrograms"/> written the way Lua 5.4 is written (numeric <c>for</c> loops, tables
/// with metatables for objects, coroutines for fibers), run in this process as the yardstick.
/// </summary>
sealed class LuaBaseline : IDisposable
{
    /// <summary>
    /// The functions here take one argument, as Call passes exactly one, apart from level_at_least,
    /// which LevelChecks calls with two. Some answers are easy to check by hand: lists(4) stores 0
    /// to 3 and gives 6, maps(3) gives 0 + 2 + 4 = 6, and strings(1000) gives 2000, since each pass
    /// appends an "x" and one digit. The tick functions work on what the start functions stored
    /// before them; tick_sleepers resumes a coroutine only once now reaches the wake time it
    /// yielded, and counts the others as alive.
    /// </summary>
    const string Source = """
        function level_at_least(level, min) return level >= min end

        function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end

        function arith(n)
          local acc = 0
          for i = 0, n - 1 do acc = (acc + i * 7) % 1000003 end
          return acc
        end

        function count_up(n)
          local k = 0
          for i = 0, n - 1 do k = k + 1 end
          return k
        end

        function lists(n)
          local xs = {}
          for i = 0, n - 1 do xs[#xs + 1] = i end
          local acc = 0
          for i = 1, n do acc = acc + xs[i] end
          return acc
        end

        function maps(n)
          local m = {}
          for i = 0, n - 1 do m[i * 7919] = i * 2 end
          local acc = 0
          for i = 0, n - 1 do acc = acc + m[i * 7919] end
          return acc
        end

        function strings(n)
          local s = ""
          for i = 0, n - 1 do s = s .. "x" .. tostring(i % 10) end
          return #s
        end

        local Counter = {}
        Counter.__index = Counter
        function Counter.new() return setmetatable({ total = 0 }, Counter) end
        function Counter:add(x) self.total = self.total + x return self.total end

        function methods(n)
          local c = Counter.new()
          local last = 0
          for i = 0, n - 1 do last = c:add(i) end
          return last
        end

        function natives(n)
          local acc = 0
          for i = 0, n - 1 do acc = acc + bench_id(i) end
          return acc
        end

        local spinners = {}
        function start_spinners(n)
          for k = 1, n do
            local co = coroutine.create(function() while true do coroutine.yield() end end)
            coroutine.resume(co)
            spinners[k] = co
          end
          return n
        end
        function tick_spinners(_)
          local resume = coroutine.resume
          for k = 1, #spinners do resume(spinners[k]) end
          return #spinners
        end

        local sleepers = {}
        function start_sleepers(n)
          for k = 1, n do
            local co = coroutine.create(function() coroutine.yield(2000000000) end)
            local _, wake = coroutine.resume(co)
            sleepers[k] = { co = co, wake = wake }
          end
          return n
        end
        function tick_sleepers(now)
          local alive = 0
          for k = 1, #sleepers do
            local w = sleepers[k]
            if now >= w.wake then coroutine.resume(w.co) else alive = alive + 1 end
          end
          return alive
        end
        """;

    readonly Lua lua = new();

    // Kept in a field: the delegate must outlive every call the Lua side makes into it.
    readonly LuaFunction identity = state =>
    {
        // Lua hands over a raw state pointer, which is turned back into a wrapper here. The
        // argument sits at index 1, and the returned 1 tells Lua how many pushed values are
        // results.
        var l = Lua.FromIntPtr(state);
        l.PushInteger(l.ToInteger(1));
        return 1;
    };

    /// <summary>
    /// Any text that fails to compile or run stops construction, so an instance that exists has
    /// loaded every program.
    /// </summary>
    public LuaBaseline()
    {
        // Makes the delegate the global bench_id, which natives looks up each time it calls it.
        lua.Register("bench_id", identity);
        // DoString returns true on failure and leaves the message on top of the stack. The line
        // breaks between the texts are needed, because a raw string has none at its end and a
        // closing "end" would run into the next word. As all of it is one chunk, top-level locals
        // count together towards Lua's limit of 200 per function, and a global function defined
        // twice keeps the later body.
        if (
            lua.DoString(
                Source
                    + "\n"
                    + ScriptSuite.Lua
                    + "\n"
                    + ScriptChecks.Lua
                    + "\n"
                    + ScriptTableChecks.Lua
                    + "\n"
                    + ScriptShapeChecks.Lua
                    + "\n"
                    + ScriptEverydayChecks.Lua
                    + "\n"
                    + ScriptOrdinaryChecks.Lua
                    + "\n"
                    + ScriptResultChecks.Lua
                    + "\n"
                    + ScriptScripterChecks.Lua
                    + "\n"
                    + ScriptHandwrittenChecks.Lua
                    + "\n"
                    + ScriptWideChecks.Lua
                    + "\n"
                    + ScriptCallChecks.Lua
                    + "\n"
                    + ScriptFieldChecks.Lua
                    + "\n"
                    + ScriptFreshChecks.Lua
                    + "\n"
                    + ScriptUnseenChecks.Lua
                    + "\n"
                    + ScriptLateChecks.Lua
                    + "\n"
                    + ScriptPlainChecks.Lua
                    + "\n"
                    + ScriptCraftChecks.Lua
                    + "\n"
                    + ScriptDailyChecks.Lua
                    + "\n"
                    + ScriptBranchChecks.Lua
                    + "\n"
                    + ScriptTurnChecks.Lua
                    + "\n"
                    + ScriptTextChecks.Lua
                    + "\n"
                    + ScriptGameplayChecks.Lua
                    + "\n"
                    + ScriptOutsideChecks.Lua
                    + "\n"
                    + ScriptNewChecks.Lua
                    + "\n"
                    + ScriptClosureChecks.Lua
            )
        )
            throw new InvalidOperationException(lua.ToString(-1));
    }

    /// <summary>The game's condition called from the host as many times, as the game calls ours.</summary>
    public long LevelChecks(int calls)
    {
        // Levels cycle through 0 to 19 against a minimum of 10, so half of each full cycle says
        // yes: 40 calls give 20, while 25 calls give 10, as the last five levels are 0 to 4.
        long yes = 0;
        for (var i = 0; i < calls; i++)
        {
            // The function goes on the stack first and its arguments after it, in order. PCall
            // takes all three off and leaves one result, or the error message when it fails.
            lua.GetGlobal("level_at_least");
            lua.PushInteger(i % 20);
            lua.PushInteger(10);
            if (lua.PCall(2, 1, 0) != LuaStatus.OK)
                throw new InvalidOperationException(lua.ToString(-1));
            yes += lua.ToBoolean(-1) ? 1 : 0;
            // Takes the result off again, so the stack doesn't grow with the number of calls.
            lua.Pop(1);
        }
        return yes;
    }

    /// <summary>
    /// Runs a global function that takes one integer and returns one. An unknown name pushes nil,
    /// which PCall reports as an error, and that becomes the exception.
    /// </summary>
    public long Call(string function, long argument)
    {
        lua.GetGlobal(function);
        lua.PushInteger(argument);
        if (lua.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
        // The result is read before the pop, as its index is counted from the top of the stack.
        var result = lua.ToInteger(-1);
        lua.Pop(1);
        return result;
    }

    /// <summary>
    /// Closes the Lua state along with the tables and coroutines in it, so no call may follow.
    /// </summary>
    public void Dispose() => lua.Dispose();
}
