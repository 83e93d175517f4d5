using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Runs a script function in frames once and then often enough to be translated, and holds the translated calls to
/// the frames' answer or error, and to the same lists, maps, function values and cells given back to the pools.
/// </summary>
static class TranslatedAgainstFrames
{
    const int Calls = 12;

    public static void Check(string source, string translated, string entry, int arg)
    {
        var frames = new ScriptRun(source);
        var expected = Outcome(frames, entry, arg);
        var run = new ScriptRun(source);
        for (var i = 0; i < Calls; i++)
            Assert.Equal(expected, Outcome(run, entry, arg));
        Assert.True(run.VM.RunsTranslated(run.Func(translated)));
        Assert.Equal(frames.VM.vlsts_pool.stack.Count, run.VM.vlsts_pool.stack.Count);
        Assert.Equal(frames.VM.vmaps_pool.stack.Count, run.VM.vmaps_pool.stack.Count);
        Assert.Equal(frames.VM.fptrs_pool.stack.Count, run.VM.fptrs_pool.stack.Count);
        Assert.Equal(frames.VM.vrefs_pool.stack.Count, run.VM.vrefs_pool.stack.Count);
    }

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
