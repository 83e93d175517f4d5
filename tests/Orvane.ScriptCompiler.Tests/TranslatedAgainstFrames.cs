using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Runs a script function in frames once and then often enough to be translated, and holds the translated calls to
/// the frames' answer or error, and to the same lists, maps, function values and cells left alive.
/// </summary>
static class TranslatedAgainstFrames
{
    const int Calls = 12;

    public static void Check(string source, string translated, string entry, int arg, params ScriptSource[] others) =>
        Check(() => new ScriptRun(source, others), translated, entry, arg);

    /// <summary>As <see cref="Check(string, string, string, int, ScriptSource[])"/>, with natives of the test's own bound.</summary>
    public static void Check(Action<Types> bindings, string source, string translated, string entry, int arg) =>
        Check(() => new ScriptRun([new ScriptSource("main", "main.trelk", source)], bindings), translated, entry, arg);

    static void Check(Func<ScriptRun> make, string translated, string entry, int arg)
    {
        // The answer, and what stays alive, of frames alone: a function the entry calls often enough would be
        // translated within the first call, and a fault of its translation would be taken for the frames' own.
        var frames = make();
        frames.VM.translates = false;
        var expected = Outcome(frames, entry, arg);
        var once = Alive(frames.VM);
        Outcome(frames, entry, arg);
        var twice = Alive(frames.VM);
        var run = make();
        for (var i = 0; i < Calls; i++)
            Assert.Equal(expected, Outcome(run, entry, arg));
        Assert.True(run.VM.RunsTranslated(run.Func(translated)));
        // What each call of frames leaves alive (a global's table growing) the translated calls leave too.
        var per_call = twice.Zip(once, (b, a) => b - a).ToArray();
        Assert.Equal(once.Zip(per_call, (a, d) => a + (Calls - 1) * d), Alive(run.VM));
    }

    /// <summary>The reasons translations were refused for while <paramref name="run"/> ran.</summary>
    public static List<string> RefusalsOf(Action run)
    {
        var why = new List<string>();
        NumericFunctions.Refusals = (_, reason) =>
        {
            lock (why)
                why.Add(reason);
        };
        try
        {
            run();
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        return why;
    }

    /// <summary>
    /// Starts a fiber of each of <paramref name="bodies"/>, ticks them to their end (or stops them all after
    /// <paramref name="stop_after"/> ticks), reading the program's <c>probe</c> after every tick, and calls its
    /// <c>reset</c>; first on frames and then in rounds that run the bodies translated: every round must read, log
    /// and fail the same on every tick and end on the same one, and leave the same lists, maps, function values and
    /// cells alive.
    /// </summary>
    /// <remarks>
    /// A body may be passed arguments: <paramref name="args"/> gives each body's, by its place, made in the run
    /// that starts it. A fiber a body
    /// starts running translated counts as a body running translated; with <paramref name="every"/>, every body of
    /// the last round must run translated itself. <paramref name="bindings"/> binds natives of the test's own.
    /// </remarks>
    public static void CheckFibers(
        string source,
        string[] bodies,
        int stop_after = int.MaxValue,
        Func<ScriptRun, int, Val[]>? args = null,
        bool every = false,
        Action<Types>? bindings = null
    )
    {
        args ??= (_, _) => [];
        ScriptRun Make() => new([new ScriptSource("main", "main.trelk", source)], bindings);
        var frames = Make();
        frames.VM.translates = false;
        var expected = Round(frames, bodies, stop_after, args, out _, out _);
        var once = Alive(frames.VM);
        Round(frames, bodies, stop_after, args, out _, out _);
        var twice = Alive(frames.VM);
        var run = Make();
        bool translated = false;
        bool last = false;
        for (var i = 0; i < Calls; i++)
        {
            Assert.Equal(expected, Round(run, bodies, stop_after, args, out bool all, out last));
            translated |= all;
        }
        Assert.True(translated, "no body ever ran translated");
        Assert.True(last || !every, "a body of the last round ran on frames");
        var per_round = twice.Zip(once, (b, a) => b - a).ToArray();
        Assert.Equal(once.Zip(per_round, (a, d) => a + (Calls - 1) * d), Alive(run.VM));
    }

    // What a round read, logged and raised, tick by tick.
    static string Round(
        ScriptRun run,
        string[] bodies,
        int stop_after,
        Func<ScriptRun, int, Val[]> args,
        out bool translated,
        out bool every
    )
    {
        var fibers = bodies.Select((body, i) => run.Start(body, args(run, i))).ToList();
        translated = fibers.Any(f => f.exec.coroutine is CompiledCoroutine);
        every = fibers.All(f => f.exec.coroutine is CompiledCoroutine);
        var seen = new List<string>();
        for (var tick = 0; tick < 10_000; tick++)
        {
            translated |= fibers.Any(f => f.children.Any(c => c.Get()?.exec.coroutine is CompiledCoroutine));
            if (tick == stop_after)
            {
                run.VM.Stop();
                seen.Add("stopped");
                break;
            }
            bool more;
            try
            {
                more = run.VM.Tick();
            }
            catch (VM.Error e)
            {
                seen.Add(tick + ": " + e.InnerException?.GetType().Name + ": " + e.InnerException?.Message + e.Message);
                more = true;
            }
            seen.Add(tick + ": " + Outcome(run, "probe", tick) + " " + string.Join(" ", run.Log));
            run.Log.Clear();
            if (!more)
            {
                seen.Add("ended at " + tick);
                break;
            }
            run.Clock += 7;
        }
        seen.Add(Outcome(run, "reset", 0));
        return string.Join("\n", seen);
    }

    // Lists, maps, function values and cells made and not given back, which a leak raises and a double release
    // lowers; a value let go only once the machine's call ends raises what the pools hold at rest, not these.
    internal static int[] Alive(VM vm) =>
        [Alive(vm.vlsts_pool), Alive(vm.vmaps_pool), Alive(vm.fptrs_pool), Alive(vm.vrefs_pool)];

    static int Alive<T>(Pool<T> pool) => pool.miss - pool.stack.Count;

    // The answer as its type, its number and its object, or the error as the machine raised it.
    internal static string Outcome(ScriptRun run, string entry, int arg)
    {
        try
        {
            var r = run.Call(entry, Val.NewInt(arg)).Single();
            return r.type?.GetName() + " " + r.num.ToString(System.Globalization.CultureInfo.InvariantCulture) + r.obj;
        }
        catch (VM.Error e)
        {
            return e.InnerException?.GetType().Name + ": " + e.InnerException?.Message + e.Message;
        }
    }
}
