/*
 * Runs scripts with the VM's translation switched off and on so that the two behaviours can be
 * compared. Print sends the same bodies through Run twice and writes both logs to disk without
 * asserting anything, while Plain leaves the comparison to TranslatedAgainstFrames.Check. Both
 * gather refusal reasons through the static NumericFunctions.Refusals hook and set it back to null
 * afterwards. The input files under /tmp/r21 must exist beforehand.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class ScratchPrint
{
    static string Run(string src, bool translates, string[] bodies)
    {
        var run = new ScriptRun(src);
        run.VM.translates = translates;
        var log = new List<string>();
        bool any = false;
        for (int round = 0; round < 16; round++)
        {
            // Each round starts new fibers on the same VM, and the body at index i gets i + 1 as
            // its argument.
            var fibers = bodies.Select((b, i) => run.Start(b, [Val.NewInt(i + 1)])).ToList();
            any |= fibers.Any(f => f.exec.coroutine is CompiledCoroutine);
            for (int t = 0; t < 200; t++)
            {
                bool more = true;
                // When Tick throws, more keeps its true value, so the round goes on ticking after
                // a script error.
                try { more = run.VM.Tick(); }
                catch (VM.Error e) { log.Add(round + "/" + t + " " + e.InnerException?.GetType().Name + ": " + e.InnerException?.Message + e.Message); }
                run.Clock += 7;
                if (!more) break;
            }
            log.Add("r" + round + " " + run.Num("result", Val.NewInt(round)));
        }
        // Shows whether a compiled coroutine was seen at all; without one, equal logs say nothing
        // about translation.
        log.Add("translated " + any);
        return string.Join("\n", log);
    }

    [Fact]
    public void Print()
    {
        var src = File.ReadAllText("/tmp/r21/src.trelk");
        var bodies = File.ReadAllText("/tmp/r21/bodies.txt").Trim().Split(' ');
        var a = Run(src, false, bodies);
        var why = new List<string>();
        NumericFunctions.Refusals = (ip, r) => { lock (why) why.Add(ip + ": " + r); };
        var b = Run(src, true, bodies);
        NumericFunctions.Refusals = null;
        File.WriteAllLines("/tmp/r21/why.txt", why.Distinct());
        File.WriteAllText("/tmp/r21/frames.txt", a);
        File.WriteAllText("/tmp/r21/trans.txt", b);
    }
}
public class ScratchPlain
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Plain(int arg)
    {
        var src = File.ReadAllText("/tmp/r21/plain.trelk");
        var why = new List<string>();
        NumericFunctions.Refusals = (ip, r) => { lock (why) why.Add(ip + ": " + r); };
        try { TranslatedAgainstFrames.Check(src, "run", "run", arg); }
        finally { NumericFunctions.Refusals = null; File.WriteAllLines("/tmp/r21/pwhy.txt", why.Distinct()); }
    }
}
