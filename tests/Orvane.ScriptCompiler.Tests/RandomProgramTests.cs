using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Programs nobody wrote by hand, each run on frames alone and then often enough to be translated, held to the
/// frames' answers, errors and the values they leave alive. Set TRELK_RANDOM_SEEDS to a count for a longer run.
/// Some hear the translator's refusals, which every machine of the process reports: they run with no other test beside.
/// </summary>
[Collection(nameof(NumericFunctionTests))]
public class RandomProgramTests
{
    const int Calls = 12;

    [Fact]
    public void Random_programs_give_on_translation_what_frames_gave()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("TRELK_RANDOM_SEEDS"), out var n) ? n : 150;
        var failures = new List<string>();
        for (var seed = 1; seed <= count && failures.Count < 3; seed++)
        {
            var source = RandomPrograms.Write(seed);
            if (Divergence(source, seed % 5) is { } why)
                failures.Add($"seed {seed}: {why}\n{source}");
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    // What the random programs found, cut down to the fault.
    [Theory]
    // A list literal whose element fails to read, the list it was filling let go with the error.
    [InlineData(
        "func int hop([]int xs, int a) { xs = [xs[4], a]; return 1; }\nfunc int run(int n) { []int v = [1, 2, 3]; return hop(v, n); }",
        "hop"
    )]
    // A function value a call gave back, let go when reading what it is called with fails.
    [InlineData(
        "func func int(int) maker(int k) { return func int(int x) { return x * k; }; }\nfunc int run(int n) { [int]string m = {}; int t = 0; for (var i = 0; i < 3; i++) { t += maker(n)(i < 2 ? i : m[i].Count); } return t; }",
        "run"
    )]
    // Numbers read from a map, a missing key's of no type among them, written out in a list of numbers.
    [InlineData(
        "func int run(int n) { [string]int m = {}; m[\"a\"] = n; []int xs = [m[\"a\"], m[\"b\"], 3]; []any ys = [xs[1], m[\"b\"]]; return xs[0] + xs[1] + xs.Count + (ys[1] is int ? 10 : 20); }",
        "run"
    )]
    public void Reduced_programs_give_on_translation_what_frames_gave(string source, string translated)
    {
        TranslatedAgainstFrames.Check(source, translated, "run", 1);
    }

    // A null, or a number of no type read from a map, passed in: the function takes it as its declared list's null,
    // or a function value as the number it is, without sending the call to frames.
    [Theory]
    [InlineData(
        "func int count([]int xs) { return xs == null ? -1 : xs.Count; }\nfunc int size([string]int m) { return m == null ? -2 : m.Count; }\nfunc int run(int n) { [string][]int m = {}; m[\"a\"] = [n, 1]; return count(null) * 100 + count(m[\"b\"]) * 10 + count(m[\"a\"]) + size(null) + size({\"k\": n}); }",
        "count"
    )]
    // Read through the null, the translation raises what frames raise.
    [InlineData(
        "func int first([]int xs, int i) { return xs[i]; }\nfunc int run(int n) { int t = 0; for (var i = 0; i < 9; i++) { t += first([i, n], 1); } return t + first(null, 0); }",
        "first"
    )]
    [InlineData(
        "func int apply(func int(int) f, int x) { return f(x) + 1; }\nfunc int run(int n) { [string]int m = {}; m[\"a\"] = n; var f = func int(int x) { return x * 2 + 1; }; int t = 0; for (var i = 0; i < 10; i++) { t += f(m[\"b\"] + i) + apply(f, m[\"c\"]); } return t; }",
        "run"
    )]
    // A function value's list of no type is not a number: refused for it, it is translated for the lists it takes.
    [InlineData(
        "func int run(int n) { [string][]int lists = {}; lists[\"a\"] = [n]; var g = func int([]int xs) { return xs == null ? 0 : xs.Count; }; int t = 0; for (var i = 0; i < 10; i++) { t += g(lists[\"z\"]) + g(lists[\"a\"]); } return t; }",
        "run"
    )]
    public void Arguments_of_no_type_are_taken_on_translation(string source, string translated)
    {
        var why = new List<string>();
        NumericFunctions.Refusals = (_, reason) =>
        {
            lock (why)
                why.Add(reason);
        };
        try
        {
            TranslatedAgainstFrames.Check(source, translated, "run", 1);
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        Assert.DoesNotContain(why, w => w.StartsWith("an argument of a type not taken", StringComparison.Ordinal));
    }

    // A function value only ever given a list of no type: each translation guessed at a number is refused, and after
    // a few it stays on frames rather than being translated again every few calls.
    [Fact]
    public void A_function_value_refused_for_a_guessed_argument_is_looked_at_a_few_times_only()
    {
        const string source =
            "func int run(int n) { [string][]int lists = {}; var g = func int([]int xs) { return xs == null ? n : xs.Count; }; int t = 0; for (var i = 0; i < 400; i++) { t += g(lists[\"z\"]); } return t; }";
        var why = new List<string>();
        NumericFunctions.Refusals = (_, reason) =>
        {
            lock (why)
                why.Add(reason);
        };
        try
        {
            TranslatedAgainstFrames.Check(source, "run", "run", 1);
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        Assert.InRange(why.Count, 1, 2 * NumericFunction.MostGuesses);
    }

    static string? Divergence(string source, int arg)
    {
        ScriptRun frames;
        try
        {
            frames = new ScriptRun(source);
        }
        catch (Exception e) when (e.GetType().Name == "CompileError")
        {
            return "does not compile: " + e.Message;
        }
        frames.VM.translates = false;
        var run = new ScriptRun(source);
        for (var i = 0; i < Calls; i++)
        {
            var expected = Outcome(frames, arg);
            var got = Outcome(run, arg);
            if (expected != got)
                return $"call {i}: frames gave {expected}, translated gave {got}";
        }
        var (a, b) = (Alive(frames.VM), Alive(run.VM));
        return a.SequenceEqual(b)
            ? null
            : $"alive after: frames {string.Join(",", a)}, translated {string.Join(",", b)}";
    }

    static int[] Alive(VM vm) =>
        [Alive(vm.vlsts_pool), Alive(vm.vmaps_pool), Alive(vm.fptrs_pool), Alive(vm.vrefs_pool)];

    static int Alive<T>(Pool<T> pool) => pool.miss - pool.stack.Count;

    static string Outcome(ScriptRun run, int arg)
    {
        try
        {
            var r = run.Call("run", Val.NewInt(arg)).Single();
            return r.type?.GetName() + " " + r.num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (VM.Error e)
        {
            return e.InnerException?.GetType().Name + ": " + e.InnerException?.Message + e.Message;
        }
    }
}
