using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Runs a script function in frames once and then often enough to be translated, and holds the translated calls to
/// the frames' answer or error, and to the same lists, maps, function values and cells left alive.
/// </summary>
static class TranslatedAgainstFrames
{
    const int Calls = 12;

    public static void Check(string source, string translated, string entry, int arg)
    {
        var frames = new ScriptRun(source);
        var expected = Outcome(frames, entry, arg);
        var once = Alive(frames.VM);
        Outcome(frames, entry, arg);
        var twice = Alive(frames.VM);
        var run = new ScriptRun(source);
        for (var i = 0; i < Calls; i++)
            Assert.Equal(expected, Outcome(run, entry, arg));
        Assert.True(run.VM.RunsTranslated(run.Func(translated)));
        // What each call of frames leaves alive (a global's table growing) the translated calls leave too.
        var per_call = twice.Zip(once, (b, a) => b - a).ToArray();
        Assert.Equal(once.Zip(per_call, (a, d) => a + (Calls - 1) * d), Alive(run.VM));
    }

    // Lists, maps, function values and cells made and not given back, which a leak raises and a double release
    // lowers; a value let go only once the machine's call ends raises what the pools hold at rest, not these.
    static int[] Alive(VM vm) =>
        [Alive(vm.vlsts_pool), Alive(vm.vmaps_pool), Alive(vm.fptrs_pool), Alive(vm.vrefs_pool)];

    static int Alive<T>(Pool<T> pool) => pool.miss - pool.stack.Count;

    // The answer as its type, its number and its object, or the error as the machine raised it.
    static string Outcome(ScriptRun run, string entry, int arg)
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
