using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Natives of the host called from translated code: numbers, truth values, floats and texts passed and given back,
/// defaults left out, values of any type and lists made for the call passed, a result dropped, natives that keep
/// state between calls, and a native failing under a translated call. Each program is held to the answer, error,
/// trace and pools of a run on frames alone.
/// </summary>
[CollectionDefinition(nameof(CompiledNativeTests), DisableParallelization = true)]
[Collection(nameof(CompiledNativeTests))]
public class CompiledNativeTests
{
    sealed class Tally
    {
        public int Total;
    }

    sealed class Meter
    {
        public int Value;
        public string Name = "meter";
    }

    // Bound afresh for each run, each with a tally of its own, so frames and translation each start from nothing.
    static void Bind(Types types)
    {
        var tally = new Tally();
        var table = new NativeTable(types.ns, "host");
        table
            .Class("Meter", create: () => new Meter())
            .Field("value", Codecs.Int, m => m.Value, (m, v) => m.Value = v)
            .Getter("name", Codecs.String, m => m.Name)
            .Getter("checked", Codecs.Int, m =>
                m.Value >= 0 ? m.Value : throw new InvalidOperationException("below zero")
            )
            .Method("Add", Codecs.Int.Arg("n"), Codecs.Int.Arg("step", 1), Codecs.Int, (m, n, step) =>
                m.Value += n * step
            )
            .Method("Drain", Codecs.Int.Arg("n"), (m, n) => m.Value -= n)
            .Method("Label", Codecs.Int.Arg("n"), Codecs.String, (m, n) => m.Name + n)
            .Method("Measure", Codecs.Any.Arg("v"), Codecs.Int, (m, v) => m.Value + ((ValList)v.obj!).lst.Count)
            .End();
        table
            .Func("clampi", Codecs.Int.Arg("x"), Codecs.Int.Arg("lo"), Codecs.Int.Arg("hi"), Codecs.Int, (x, lo, hi) =>
                Math.Clamp(x, lo, hi)
            )
            .Func("bump", Codecs.Int.Arg("x"), Codecs.Int.Arg("by", 1), Codecs.Int, (x, by) => x + by)
            .Func("odd", Codecs.Int.Arg("x"), Codecs.Bool, x => x % 2 == 1)
            .Func("halve", Codecs.Float.Arg("x"), Codecs.Float, x => x / 2.5f)
            .Func("label", Codecs.String.Arg("s"), Codecs.Int.Arg("n"), Codecs.String, (s, n) => s + ":" + n)
            .Func("size", Codecs.Any.Arg("v"), Codecs.Int, v => v.obj is ValList l ? l.lst.Count
                : v.obj is string s ? s.Length
                : (int)v.num)
            .Func("first", Codecs.Any.Arg("v"), Codecs.Int, v =>
                v.obj is ValList { lst.Count: > 0 } l ? (int)l.lst[0].num : throw new InvalidOperationException("empty")
            )
            .Func("same", Codecs.Any.Arg("v"), Codecs.Any, v => v)
            .Func("note", Codecs.Int.Arg("x"), x => tally.Total += x)
            .Func("noted", Codecs.Int, () => tally.Total)
            .Func("forget", () => tally.Total = 0)
            .Func("remember", Codecs.Int.Arg("x"), Codecs.Type, x => (IType)Types.Int)
            .Func("pick", Codecs.Int.Arg("i"), Codecs.Int, i =>
                i < 6 ? i * 3 : throw new ArgumentOutOfRangeException(nameof(i), "no slot " + i)
            );
    }

    // Every kind of argument and result in a loop, with a default left out, lists made for the call and let go
    // after it, a result of a type translated code does not hold dropped at once, and state kept by the host.
    const string Mixed = """
        func int step(int i, []int xs) {
            int acc = clampi(i * 7 - 20, 0, 50) + bump(i) + bump(i, 3);
            if (odd(i)) { acc += 100; }
            acc += int(halve(float(i)) * 10.0);
            string s = label("k", i);
            acc += s.Count + size(xs) + size([i, i, i]) + size(s);
            note(i);
            remember(i);
            return acc;
        }
        func int run(int n) {
            forget();
            []int xs = [1, 2];
            int acc = 0;
            for (var i = 0; i < n; i++) {
                acc = (acc * 7 + step(i, xs)) % 1000003;
                xs.Add(i);
            }
            return acc * 1000 + noted() % 1000;
        }
        """;

    // A native failing three translated calls deep: the error and the trace are the frames'.
    const string Failing = """
        func int inner(int i) { return pick(i) + 1; }
        func int middle(int i) { return inner(i) * 2; }
        func int run(int n) {
            int acc = 0;
            for (var i = 0; i <= n; i++) { acc += middle(i); }
            return acc;
        }
        """;

    // Objects of a bound class kept in locals, their methods called with and without a default, their fields read,
    // one made again in every turn of a loop; a getter failing once the object's value runs below zero.
    const string Objects = """
        func int use(int n) {
            var m = new Meter();
            int acc = 0;
            for (var i = 0; i < n; i++) {
                var fresh = new Meter();
                acc += m.Add(i) + m.Add(i, 2) + fresh.Add(i, 3) + m.value + m.Label(i).Count + m.name.Count;
                m.Drain(i * 5);
                acc += fresh.checked;
            }
            return acc;
        }
        func int run(int n) {
            var m = new Meter();
            int acc = use(n);
            for (var i = 0; i < n; i++) {
                m.Drain(i);
                acc += m.checked;
            }
            return acc;
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Mixed, "step", "run", 30 },
            { Mixed, "run", "run", 30 },
            { Failing, "middle", "run", 4 },
            { Failing, "inner", "run", 9 },
            { Objects, "use", "run", 0 },
            { Objects, "use", "run", 2 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_native_calls_give_what_frames_gave(string source, string translated, string entry, int arg)
    {
        TranslatedAgainstFrames.Check(Bind, source, translated, entry, arg);
    }

    // A fiber's body logging between its pauses, one through a closure over a local it keeps across them.
    [Theory]
    [InlineData(
        "int n = 0;\nfunc int probe(int t) { return n; }\nfunc int reset(int t) { n = 0; return 0; }\n"
            + "coro func void f() { int k = 3; var add = func int(int x) { return x + k; }; yield; log(string(add(1))); "
            + "for (var i = 0; i < 4; i++) { k += i; log(\"step \" + string(add(i))); n += k; yield; } }"
    )]
    // Fibers started in place from a loop, each a closure over the turn's own locals, the starter waiting for them
    // all after the loop: what the loop's cells held goes on in the fibers that captured them.
    [InlineData(
        "int n = 0;\nint done = 0;\nfunc int probe(int t) { return n * 100 + done; }\n"
            + "func int reset(int t) { n = 0; done = 0; return 0; }\n"
            + "coro func void f() { for (var i = 0; i < 5; i++) { int id = i; int left = 2 + i % 3; "
            + "start(coro func void() { for (var k = 0; k < left; k++) { n = (n * 7 + id + k) % 1009; yield; } done++; }); } "
            + "while (done < 5) { log(string(done)); yield; } }"
    )]
    public void Fibers_calling_natives_between_pauses_log_what_frames_logged(string source)
    {
        TranslatedAgainstFrames.CheckFibers(source, ["f"], every: true);
    }

    // Lists made for the call alone, a literal and one a call gives back, passed to a native function or method
    // taking any value: the native sees each whole, and each is let go once it returns or fails (`first` of the
    // empty list made in the tenth turn).
    const string ListsMade = """
        func []int upto(int n) {
            []int r = [];
            for (var k = 0; k < n; k++) { r.Add(k); }
            return r;
        }
        func int count(int n) {
            var m = new Meter();
            int acc = 0;
            for (var i = 0; i < n; i++) {
                acc += size([i, i, i]) * 100 + size(upto(i % 4)) + size([i, i][0]) + m.Measure([i, i]) * 1000;
                acc += first(upto(9 - i)) + first([i + 1, 0]);
            }
            return acc;
        }
        """;

    [Theory]
    [InlineData(9, 9 * 300 + 12 + 36 + 9 * 2000 + 45)]
    [InlineData(10, -1)]
    public void Lists_made_for_a_native_taking_any_value_arrive_whole(int n, int expected)
    {
        var frames = new ScriptRun([new ScriptSource("main", "main.trelk", ListsMade)], Bind);
        frames.VM.translates = false;
        // 3 for each literal, 0+1+2+3 over each four turns of the list given back, the number read from a list, two
        // for each list the method measures, and the first of each list made.
        if (expected >= 0)
            Assert.Equal(expected, frames.Num("count", Val.NewInt(n)));
        else
            Assert.Contains("empty", Assert.ThrowsAny<Exception>(() => frames.Call("count", Val.NewInt(n))).ToString());
        var lists = frames.VM.vlsts_pool;
        Assert.Equal(0, lists.miss - lists.stack.Count);
        TranslatedAgainstFrames.Check(Bind, ListsMade, "count", "count", n);
    }

    // A native giving back the value of any type it was passed: a list made for the call and a list a local keeps,
    // each still whole after the call, and each let go once, by its last holder.
    const string GivenBack = """
        func int back(int n) {
            int acc = 0;
            []int kept = [7, 8];
            for (var i = 0; i < n; i++) {
                acc += size(same([i, i, i])) * 10 + first(same(kept)) + size(same(kept));
            }
            return acc + size(kept);
        }
        """;

    [Fact]
    public void A_value_of_any_type_a_native_gives_back_has_a_count_of_its_own()
    {
        foreach (var translates in new[] { false, true })
        {
            var run = new ScriptRun([new ScriptSource("main", "main.trelk", GivenBack)], Bind);
            run.VM.translates = translates;
            for (var call = 0; call < 12; call++)
                Assert.Equal(5 * (30 + 7 + 2) + 2, run.Num("back", Val.NewInt(5)));
            var lists = run.VM.vlsts_pool;
            Assert.Equal(0, lists.miss - lists.stack.Count);
        }
    }

    [Theory]
    [InlineData(Mixed, "run")]
    [InlineData(Objects, "use")]
    public void Functions_calling_natives_are_translated_whole(string source, string entry)
    {
        var why = TranslatedAgainstFrames.RefusalsOf(() =>
        {
            var run = new ScriptRun([new ScriptSource("main", "main.trelk", source)], Bind);
            for (var i = 0; i < 12; i++)
                run.Call(entry, Val.NewInt(20));
        });
        Assert.True(why.Count == 0, string.Join("; ", why));
    }
}
