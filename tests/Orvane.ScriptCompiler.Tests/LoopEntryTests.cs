using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// A call whose loops run long goes on from a loop head in its function's translation: its answer, its error and the
/// error's trace are the frames' own, and a frame holding what the translation does not take goes on on frames.
/// </summary>
public class LoopEntryTests
{
    // Each program's `f` is called once, long enough to leave its frames at a loop head, then fails or answers.
    public static TheoryData<string, int> Switched =>
        new()
        {
            // A loop inside a loop, with a list and a text built along the way.
            {
                """
                    func int f(int n) {
                      []int xs = [];
                      string s = "";
                      for (var i = 0; i < n; i++) {
                        for (var k = 0; k < 3; k++) { xs.Add((i * k) % 11); }
                        if (i % 1000 == 0) { s += "x"; }
                      }
                      int t = 0;
                      foreach (var x in xs) { t += x; }
                      return t + s.Count;
                    }
                    """,
                6000
            },
            // A list made before the loop, written over in it and read after.
            {
                """
                    func int f(int n) {
                      []int xs = [1, 2, 3];
                      int acc = 0;
                      for (var i = 0; i < n; i++) {
                        if (i % 700 == 0) { xs = [i, i + 1]; }
                        acc = (acc + xs[i % xs.Count]) % 1000003;
                      }
                      return acc + xs[0];
                    }
                    """,
                9000
            },
            // A failure after the switch, in the loop inside another: the index past the list's end.
            {
                """
                    func int f(int n) {
                      []int xs = [0, 0, 0, 0];
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        for (var k = 0; k < 4; k++) { s += xs[k]; }
                        if (i == n - 10) { s += xs[i]; }
                      }
                      return s;
                    }
                    """,
                5000
            },
            // A failure in a function the loop calls, its frame above the one the call went on from.
            {
                """
                    func int pick([]int xs, int i) { return xs[i]; }
                    func int f(int n) {
                      []int xs = [5, 6, 7];
                      int s = 0;
                      for (var i = 0; i < n; i++) { s += pick(xs, i < n - 5 ? i % 3 : 9); }
                      return s;
                    }
                    """,
                5000
            },
            // Recursion from inside the loop: the translation calls its own ordinary method.
            {
                """
                    func int fib(int n) { if (n < 2) { return n; } return fib(n - 1) + fib(n - 2); }
                    func int f(int n) {
                      int s = 0;
                      for (var i = 0; i < n; i++) { s = (s + fib(i % 12)) % 100003; }
                      return s;
                    }
                    """,
                4000
            },
            // The function calls itself from inside the loop it went on from: that call starts from its top.
            {
                """
                    func int f(int n) {
                      if (n < 50) { return n * 3; }
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        s = (s + i % 7) % 100003;
                        if (i == n / 2) { s += f(n / 40); }
                      }
                      return s;
                    }
                    """,
                6000
            },
            // A function value made before the loop reads and writes the captured variable, as the loop does,
            // through the switch and after it: one cell for both.
            {
                """
                    func int f(int n) {
                      int c = 1;
                      var bump = func int(int d) { c = (c * 3 + d) % 10007; return c; };
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        s = (s + bump(i % 5)) % 100003;
                        c = c + 1;
                        if (i == n - 3) { s += c; }
                      }
                      return s * 7 + bump(1) + c;
                    }
                    """,
                6000
            },
            // The function value writes the captured variable and the loop reads it.
            {
                """
                    func int f(int n) {
                      int hits = 0;
                      var hit = func void(int v) { if (v % 3 == 0) { hits += v; } };
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        hit(i);
                        if (hits > 1000) { s += hits % 97; hits = hits % 10; }
                      }
                      return s * 100 + hits;
                    }
                    """,
                6000
            },
            // Function values made in the loop over a variable declared in it, some kept past it: each call's
            // variable has a cell of its own, made on frames before the switch and in the translation after it.
            {
                """
                    func int f(int n) {
                      []func int() fs = [];
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        int j = i % 7;
                        var g = func int() { return j * 2 + 1; };
                        s += g();
                        if (i % 1000 == 0) { fs.Add(g); }
                      }
                      foreach (var h in fs) { s = s * 3 + h(); }
                      return s;
                    }
                    """,
                6000
            },
            // A captured list written over in the loop, read past its end by the function value after the switch.
            {
                """
                    func int f(int n) {
                      []int xs = [1, 2, 3];
                      var at = func int(int i) { return xs[i]; };
                      int s = 0;
                      for (var i = 0; i < n; i++) {
                        if (i % 900 == 0) { xs = [i, i + 1, i + 2]; }
                        s = (s + at(i < n - 4 ? i % 3 : 7)) % 100003;
                      }
                      return s;
                    }
                    """,
                6000
            },
        };

    [Theory]
    [MemberData(nameof(Switched))]
    public void A_call_going_on_in_its_translation_answers_and_fails_as_frames_do(string source, int n)
    {
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        var expected = TranslatedAgainstFrames.Outcome(frames, "f", n);
        var run = new ScriptRun(source);
        Assert.Equal(expected, TranslatedAgainstFrames.Outcome(run, "f", n));
        // The lists the call made are let go as the frames let them go.
        Assert.Equal(TranslatedAgainstFrames.Alive(frames.VM), TranslatedAgainstFrames.Alive(run.VM));
        // Translated within that one call, with the way in at the loop it went on from in its one method.
        var f = Translation(run, "f");
        Assert.NotNull(f?.loop_entry);
        Assert.Same(f!.entry, f.loop_entry);
        Assert.True(run.VM.RunsTranslated(run.Func("f")));
        // The calls after it run translated from their start, to the same end.
        Assert.Equal(expected, TranslatedAgainstFrames.Outcome(run, "f", n));
    }

    [Fact]
    public void A_call_going_on_in_its_translation_keeps_what_it_deferred_and_wrote_to_its_globals()
    {
        // The global is written before the loop and in it, the block deferred before the loop runs once at the
        // return from inside it, past a continue and an inner break: the caller reads both after the call.
        const string source = """
            int trail = 0;
            []int kept;
            func void init() { kept = []; }
            func int f(int n) {
              trail = trail % 1000 + 5;
              []int xs = [1, 2];
              defer { trail = trail * 2 + 1; kept.Add(xs[0]); }
              int s = 0;
              for (var i = 0; i < n; i++) {
                if (i % 3 == 0) { continue; }
                for (var k = 0; k < 5; k++) { if (k == 3) { break; } s = (s + k * i + trail) % 10007; }
                if (i % 500 == 1) { trail = (trail + s) % 1000; xs = [s, i]; }
                if (i == n - 7) { return s * 1000 + trail; }
              }
              return -1;
            }
            func int g(int n) { int r = f(n); return (r * 1000 + trail) * 100 + kept.Count; }
            """;
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        var run = new ScriptRun(source);
        for (var call = 0; call < 3; call++)
        {
            Assert.Equal(
                TranslatedAgainstFrames.Outcome(frames, "g", 6000),
                TranslatedAgainstFrames.Outcome(run, "g", 6000)
            );
            Assert.Equal(TranslatedAgainstFrames.Alive(frames.VM), TranslatedAgainstFrames.Alive(run.VM));
        }
        Assert.NotNull(Translation(run, "f")?.loop_entry);
    }

    // Each program's `f` makes a function value whose one call runs a long loop over the variables it captured.
    public static TheoryData<string> OwnLoops =>
        new()
        {
            // The loop reads and writes the caller's variable, which the caller writes after the call.
            """
                func int f(int n) {
                  int k = 3;
                  var g = func int(int m) {
                    int s = 0;
                    for (var i = 0; i < m; i++) { s = (s + i * k) % 10007; if (i % 1000 == 0) { k += 1; } }
                    return s;
                  };
                  int r = g(n);
                  k = k * 2;
                  return r * 100 + g(50) % 100 + k;
                }
                """,
            // An accumulator and a captured list written over in the loop, another value sharing both, and a read
            // past the list's end after the switch on the last call.
            """
                int calls = 0;
                func int f(int n) {
                  calls++;
                  int total = 0;
                  []int xs = [1, 2, 3];
                  var peek = func int() { return total % 100 + xs.Count; };
                  var run = func int(int m) {
                    for (var i = 0; i < m; i++) {
                      total = (total + xs[i % xs.Count] * i) % 100003;
                      if (i % 800 == 0) { xs = [i % 7, peek(), 1, 2]; }
                      if (calls == 3 && i == m - 5) { total += xs[9]; }
                    }
                    return peek();
                  };
                  return run(n) * 1000 + total % 1000 + peek();
                }
                """,
        };

    [Theory]
    [MemberData(nameof(OwnLoops))]
    public void A_function_value_whose_own_loop_runs_long_goes_on_in_its_translation_to_the_same_end(string source)
    {
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        var run = new ScriptRun(source);
        for (var call = 0; call < 3; call++)
        {
            Assert.Equal(
                TranslatedAgainstFrames.Outcome(frames, "f", 6000),
                TranslatedAgainstFrames.Outcome(run, "f", 6000)
            );
            Assert.Equal(TranslatedAgainstFrames.Alive(frames.VM), TranslatedAgainstFrames.Alive(run.VM));
            // The value's first call went on from its loop with the cells it holds.
            if (call == 0)
                Assert.Contains(Translations(run), t => t.loop_entry != null && t.cell_locals.Length != 0);
        }
    }

    [Fact]
    public void Function_values_made_in_another_module_answer_and_fail_as_frames_do()
    {
        // A counter over its own cell, a value that captured nothing and one that fails, all made in the imported
        // module and called in the caller's loop: the failure comes early, on frames, or late, in the translation.
        var made = new ScriptSource(
            "game/made",
            "game/made.trelk",
            """
            func func int(int) counter(int first) {
              int count = first;
              return func int(int by) { count = (count + by) % 10007; return count; };
            }
            func func int(int) doubler() { return func int(int x) { return x * 2; }; }
            func func int(int) picker([]int xs) { return func int(int i) { return xs[i]; }; }
            """
        );
        const string source = """
            import "game/made";
            func int f(int n) {
              var c = counter(3);
              var d = doubler();
              var p = picker([4, 5, 6]);
              int bad = n % 2 == 0 ? 500 : n - 3;
              int s = 0;
              for (var i = 0; i < n; i++) {
                s = (s + c(i % 7) + d(i % 5) + p(i == bad ? 5 : i % 3)) % 100003;
              }
              return s;
            }
            func int g(int n) { return f(n); }
            """;
        var frames = new ScriptRun(source, made);
        frames.VM.translates = false;
        var run = new ScriptRun(source, made);
        foreach (var n in new[] { 6002, 6001, 6002, 6001 })
        {
            Assert.Equal(TranslatedAgainstFrames.Outcome(frames, "g", n), TranslatedAgainstFrames.Outcome(run, "g", n));
            Assert.Equal(TranslatedAgainstFrames.Alive(frames.VM), TranslatedAgainstFrames.Alive(run.VM));
        }
    }

    [Fact]
    public void A_fiber_whose_loop_runs_long_between_yields_keeps_to_its_frames()
    {
        const string source = """
            coro func void f(int n) {
              int s = 0;
              for (var i = 0; i < n; i++) { s = (s + i) % 1009; }
              log("" + s);
              yield;
              for (var i = 0; i < n; i++) { s = (s + i * 3) % 1009; }
              log("" + s);
            }
            """;
        string Ticks(bool translates)
        {
            var run = new ScriptRun(source);
            run.VM.translates = translates;
            run.Start("f", Val.NewInt(6000));
            return run.TickAt(0) + "|" + run.TickAt(16) + "|" + run.TickAt(32);
        }
        Assert.Equal(Ticks(false), Ticks(true));
    }

    static IEnumerable<NumericFunction> Translations(ScriptRun run)
    {
        var fs = run.Func("f");
        var compiled = fs._module!.compiled;
        var table = compiled.numeric!;
        for (var ip = 0; ip < compiled.bytecode!.Length; ip++)
            if (table.Peek(ip) is { } t)
                yield return t;
    }

    static NumericFunction? Translation(ScriptRun run, string name)
    {
        var fs = run.Func(name);
        return fs._module?.compiled.numeric?.Peek(fs._ip_addr);
    }
}
