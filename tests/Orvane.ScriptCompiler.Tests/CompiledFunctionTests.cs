/*
 * Holds the translated form of script functions to the answers, errors and traces that running
 * through frames gives. The string constants are script programs; Cases and WideIndexCases pair
 * them with the function to be translated, the entry to call and its argument, and the two
 * theories hand each row to TranslatedAgainstFrames.Check. The facts drive ScriptRun themselves,
 * since they need what such a row can't express: a text argument, a deep call after shallow ones,
 * a fiber, or a global changed between calls. Most of them warm a function up with repeated calls,
 * confirm through RunsTranslated that it was translated, and then go on in the same machine, so
 * the order of their steps matters. No test shares a machine with another.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Functions over lists and globals run translated once called often enough. Each program is run once in a fresh
/// machine, where everything goes through frames, and then again and again in another, where the named function is
/// translated: every call must give the same answer, or fail with the same error and trace, and leave the same
/// lists alive.
/// </summary>
public class CompiledFunctionTests
{
    /// <summary>
    /// Warm-up calls made by the facts that later ask RunsTranslated. It has to stay at or above
    /// the number of calls after which the machine translates a function, or those asserts fail.
    /// </summary>
    const int Calls = 12;

    /// <summary>
    /// isort writes into the caller's list and find only reads it, and find's halving needs sorted
    /// input, so a wrong sort shows up in the answer as well. Since 37 and 101 share no factor, the
    /// values are distinct for any n up to 101. Some of the numbers looked for are absent; find
    /// then gives -1, and the + 2 turns that into 1, so a miss still moves the checksum.
    /// </summary>
    const string Sorts = """
        func void isort([]int xs) {
            for (var i = 1; i < xs.Count; i++) {
                int v = xs[i];
                int j = i - 1;
                while (j >= 0 && xs[j] > v) { xs[j + 1] = xs[j]; j--; }
                xs[j + 1] = v;
            }
        }
        func int find([]int xs, int v) {
            int lo = 0;
            int hi = xs.Count - 1;
            while (lo <= hi) {
                int mid = (lo + hi) / 2;
                if (xs[mid] == v) { return mid; }
                if (xs[mid] < v) { lo = mid + 1; } else { hi = mid - 1; }
            }
            return -1;
        }
        func int f(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add((i * 37 + 11) % 101); }
            isort(xs);
            int c = 0;
            for (var i = 0; i < n; i++) { c = (c * 3 + find(xs, i) + 2) % 100003; }
            return c;
        }
        """;

    /// <summary>
    /// walk writes two globals, one whole and one float, on each call, and f resets both first so
    /// that repeated calls of f agree. The sum reads calls after walk has returned. For n = 12,
    /// walk gives 144 after 465 calls, so the first two terms make 144465; a call run twice or
    /// skipped would change the count.
    /// </summary>
    const string Walk = """
        int calls = 0;
        float weight = 0.5;
        func int walk(int n) {
            calls++;
            weight = weight * 1.5;
            if (n < 2) { return n; }
            return walk(n - 1) + walk(n - 2);
        }
        func int f(int n) { calls = 0; weight = 0.5; return walk(n) * 1000 + calls % 1000 + int(weight) % 7; }
        """;

    /// <summary>
    /// cross changes the diagonal of its caller's rows in place, so the second call starts from
    /// what the first one left. It takes m.Count as the width too, so the grid must be square. For
    /// n = 6 the first call gives 45 from the products plus 36 from the row lengths, 81; the
    /// second, on a diagonal raised by 3 more, gives 75 + 36 = 111, and f returns 192.
    /// </summary>
    const string Grid = """
        func int cross([][]int m, int k) {
            int s = 0;
            for (var i = 0; i < m.Count; i++) {
                m[i][i] = m[i][i] + k;
                s += m[i][i] * m[i][m.Count - 1 - i];
            }
            foreach (var row in m) { s += row.Count; }
            return s;
        }
        func int f(int n) {
            [][]int m = [];
            for (var y = 0; y < n; y++) {
                []int row = [];
                for (var x = 0; x < n; x++) { row.Add((x + y * 3) % 5); }
                m.Add(row);
            }
            return cross(m, 2) + cross(m, 3);
        }
        """;

    /// <summary>
    /// The list shrinks and grows while the loop's own condition reads its length. With n = 40 the
    /// last element is 5, so s = 5 and 5 is put back; next s = 5 * 7 + 5 = 40 and 40 % 13 = 1 is
    /// put back; then s = 281, which isn't a multiple of 5, and the list gets shorter. Each pass
    /// removes one and adds at most one, so the length never passes its start. f adds st.Count,
    /// which is 0 only if drain emptied the caller's own list.
    /// </summary>
    const string Stack = """
        func int drain([]int st) {
            int s = 0;
            while (st.Count > 0) {
                s = (s * 7 + st[st.Count - 1]) % 1009;
                st.RemoveAt(st.Count - 1);
                if (s % 5 == 0 && st.Count < 50) { st.Add(s % 13); }
            }
            return s;
        }
        func int f(int n) {
            []int st = [];
            for (var i = 0; i < n; i++) { st.Add(i % 17); }
            int s = drain(st);
            return s * 100 + st.Count;
        }
        """;

    // The list a loop reads is another from its eighth pass on; a list of numbers with a whole number in it.
    const string Replaced = """
        func float walk([]float a, []float b) {
            []float xs = a;
            float s = 0.0;
            for (var i = 0; i < 20; i++) {
                s += xs[i % xs.Count];
                if (i == 7) { xs = b; }
            }
            return s / float(a.Count);
        }
        func float f(int n) {
            []float a = [1.5, 2.0, 4];
            []float b = [];
            for (var i = 0; i < n; i++) { b.Add(float(i) * 0.25); }
            return walk(a, b);
        }
        """;

    // Lists made, filled, given back and let go inside translated code.
    const string Built = """
        func []int numbers(int n, int seed) {
            []int xs = [];
            int x = seed;
            for (var i = 0; i < n; i++) { x = (x * 31 + 17) % 1009; xs.Add(x + i % 3); }
            return xs;
        }
        func [][]int board(int w, int h) {
            [][]int b = [];
            for (var y = 0; y < h; y++) {
                []int row = [];
                for (var x = 0; x < w; x++) {
                    int wall = 0;
                    if ((x * x + y * 5) % 4 == 3) { wall = 1; }
                    row.Add(wall);
                }
                b.Add(row);
            }
            return b;
        }
        func int region(int w, int h) {
            var b = board(w, h);
            []int qx = [0];
            []int qy = [0];
            int head = 0;
            int size = 0;
            while (head < qx.Count) {
                int x = qx[head];
                int y = qy[head];
                head++;
                if (x < 0 || y < 0 || y >= h || x >= w) { continue; }
                if (b[y][x] != 0) { continue; }
                b[y][x] = 3;
                size++;
                qx.Add(x + 1); qy.Add(y);
                qx.Add(x); qy.Add(y + 1);
                qx.Add(x - 1); qy.Add(y);
                qx.Add(x); qy.Add(y - 1);
            }
            return size;
        }
        func int f(int n) {
            var xs = numbers(n, 7);
            int s = 0;
            foreach (var v in xs) { s = (s + v) % 10007; }
            return s * 1000 + region(n % 13 + 3, n % 7 + 3);
        }
        func int bfs(int n) {
            [][]int links = [];
            for (var i = 0; i < n; i++) { links.Add([(i * 3 + 1) % n, (i + n - 2) % n]); }
            []bool seen = [];
            for (var i = 0; i < n; i++) { seen.Add(i == 0); }
            []int frontier = [0];
            int levels = 0;
            int reached = 1;
            while (frontier.Count > 0) {
                []int later = [];
                foreach (var at in frontier) {
                    foreach (var to in links[at]) {
                        if (!seen[to]) { seen[to] = true; later.Add(to); reached++; }
                    }
                }
                frontier = later;
                levels++;
            }
            return levels * 10000 + reached;
        }
        """;

    // Text kept in locals, lists and a global, joined, compared and counted.
    const string Texts = """
        string last = "";
        func string label(int i) { return "n" + string(i % 7); }
        func int words([]string xs, int n) {
            int hits = 0;
            for (var i = 0; i < n; i++) {
                string w = label(i);
                if (w == "n3") { hits++; }
                xs.Add(w);
                if (xs.Count > 20) { xs.RemoveAt(0); }
                xs[i % xs.Count] = xs[0] + w;
                last = w;
            }
            int total = hits * 1000;
            foreach (var x in xs) { total += x.Count; }
            return total + last.Count;
        }
        func int f(int n) { []string xs = ["a", "bc"]; string s = "x"; return words(xs, n) + s.Count; }
        """;

    /// <summary>
    /// Small helpers that fail on an index outside the list, each reached through an entry that
    /// builds the list, so the trace has more than one function in it. inner adds 1 before calling
    /// at, so deep(2) reads index 3 of a three-element list two calls down. made appends first:
    /// made(2) finds the 2 it just added at index 2, while made(5) reads past the end. none reads
    /// the length of a list variable that was never given a list.
    /// </summary>
    const string Errors = """
        func int at([]int xs, int i) { return xs[i] + 1; }
        func void put([]int xs, int i) { xs[i] = 5; }
        func void cut([]int xs, int i) { xs.RemoveAt(i); }
        func int inner([]int xs, int i) { return at(xs, i + 1) * 2; }
        func int none(int n) { []int ys; return ys.Count + n; }
        func int read(int n) { []int xs = [1, 2, 3]; return at(xs, n); }
        func int write(int n) { []int xs = [1, 2, 3]; put(xs, n); return xs[0]; }
        func int remove(int n) { []int xs = [1, 2, 3]; cut(xs, n); return xs.Count; }
        func int deep(int n) { []int xs = [1, 2, 3]; return inner(xs, n); }
        func int made(int n) { []int xs = [1, 2]; xs.Add(n); return xs[n]; }
        """;

    // Functions calling each other in a ring: two by a number, three of a parser over a global list and a global
    // place in it, one of them writing; a ring of lists built from the parts' lists; a recursion passing its own
    // result on; a parse that runs off its list deep inside the ring fails as frames fail.
    const string Rings = """
        []int toks;
        int at = 0;

        func bool even(int n) { if (n == 0) { return true; } return odd(n - 1); }
        func bool odd(int n) { if (n == 0) { return false; } return even(n - 1); }

        func int expr() {
            int v = term();
            while (at < toks.Count && toks[at] == -1) { at++; v = (v + term()) % 1000003; }
            return v;
        }
        func int term() {
            int v = factor();
            while (at < toks.Count && toks[at] == -2) { at++; v = v * factor() % 1000003; }
            return v;
        }
        func int factor() {
            int t = toks[at];
            at++;
            if (t == -3) { int v = expr(); at++; return v; }
            return t;
        }

        func int chain(int s, int depth) {
            int t = (s * 75 + 74) % 65537;
            if (depth == 0 || t % 4 == 0) { return t; }
            t = chain(t, depth - 1);
            return chain(t + 1, depth - 1);
        }

        func []int outer(int n) { []int xs = [n]; if (n > 0) { foreach (var x in inner(n - 1)) { xs.Add(x * 2); } } return xs; }
        func []int inner(int n) { var xs = outer(n); xs.Add(n + 100); return xs; }

        func void tokens(int n, bool cut) {
            toks = [];
            for (var i = 0; i < n; i++) {
                toks.Add(-3); toks.Add(i % 9); toks.Add(-1); toks.Add(i % 5 + 1); toks.Add(-4);
                toks.Add(-2);
            }
            if (!cut) { toks.Add(7); }
            at = 0;
        }

        func int parse(int n) {
            int c = 0;
            for (var i = 0; i < n; i++) { if (even(i % 40)) { c++; } }
            tokens(n, false);
            int v = expr();
            int t = 0;
            foreach (var x in outer(n % 6)) { t = (t * 7 + x) % 1000003; }
            return (v * 1000 + c) % 1000003 + t + at + chain(n, 8);
        }
        func int broken(int n) { tokens(n, n > 3); return expr(); }
        """;

    // A ring whose first function gives a number read from a map, where the function it calls back was written for
    // the number it declares: the whole ring stays on frames, and gives what frames give.
    const string Refused = """
        [string]int weights;
        func int wa(int n) { if (n <= 0) { return weights["base"]; } return wb(n - 1) + 1; }
        func int wb(int n) { if (n <= 0) { return 1; } return wa(n - 1) * 2 % 1009; }
        func int sq(int x) { return x * x % 101; }
        func int f(int n) {
            weights = {"base": 3};
            int t = 0;
            for (var i = 0; i < n; i++) { t = (t + wa(i % 9) + wb(i % 7) + sq(i)) % 10007; }
            return t;
        }
        """;

    /// <summary>
    /// Each row is the program, the function that must end up translated, the entry to call, and
    /// its argument. Usually the entry builds the lists and reaches the translated function through
    /// a call; where both names are equal, the entry itself is translated. Refused names sq because
    /// wa and wb stay on frames. broken(3) keeps the closing 7 and parses to 1 * 3 * 5 * 7 = 105,
    /// while broken(6) ends on a -2 with nothing after it, so factor reads past the list. The
    /// Errors rows mix indexes that fail with ones that work.
    /// </summary>
    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Refused, "sq", "f", 30 },
            { Rings, "odd", "parse", 30 },
            { Rings, "even", "parse", 30 },
            { Rings, "term", "parse", 30 },
            { Rings, "factor", "parse", 30 },
            { Rings, "expr", "parse", 30 },
            { Rings, "inner", "parse", 30 },
            { Rings, "outer", "parse", 30 },
            { Rings, "chain", "parse", 30 },
            { Rings, "factor", "broken", 3 },
            { Rings, "expr", "broken", 6 },
            { Sorts, "isort", "f", 60 },
            { Sorts, "find", "f", 60 },
            { Walk, "walk", "f", 12 },
            { Walk, "f", "f", 12 },
            { Grid, "cross", "f", 6 },
            { Stack, "drain", "f", 40 },
            { Replaced, "walk", "f", 5 },
            { Built, "numbers", "f", 40 },
            { Built, "region", "f", 40 },
            { Built, "f", "f", 40 },
            { Built, "bfs", "bfs", 50 },
            { Texts, "words", "f", 45 },
            { Texts, "label", "f", 45 },
            { Errors, "at", "read", 1 },
            { Errors, "at", "read", 3 },
            { Errors, "at", "read", -1 },
            { Errors, "put", "write", 3 },
            { Errors, "put", "write", 1 },
            { Errors, "cut", "remove", 5 },
            { Errors, "cut", "remove", 0 },
            { Errors, "none", "none", 1 },
            { Errors, "inner", "deep", 2 },
            { Errors, "made", "made", 2 },
            { Errors, "made", "made", 5 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_calls_give_what_frames_gave(string source, string translated, string entry, int arg)
    {
        // The order of the two names matters: both are strings, so swapping translated and entry
        // would still compile.
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }

    // Indexes of whole numbers past 32 bits wrap as the machine's own conversion wraps them, and one that wraps out of
    // range fails as it does there: each kind of list, read and written, through the translation's quick check of the
    // index and past it.
    const string WideIndexes = """
        func int wide(int n) {
            int big = 65536 * 65536;
            if (n == 0) { return big + 1; }
            if (n == 1) { return 2 - big; }
            if (n == 2) { return big / 2; }
            if (n == 3) { return big * 3 + 2; }
            return 3;
        }
        func int numbers(int n) {
            []int xs = [10, 20, 30];
            int i = wide(n);
            xs[i] = xs[i] + 7;
            return xs[0] * 10000 + xs[1] * 100 + xs[2];
        }
        func int floats(int n) {
            []float xs = [1.5, 2.5, 3.5];
            int i = wide(n);
            xs[i] = xs[i] * 2.0;
            return int(xs[0] + xs[1] * 10.0 + xs[2] * 100.0);
        }
        func int texts(int n) {
            []string xs = ["a", "b", "c"];
            int i = wide(n);
            xs[i] = xs[i] + "z";
            return xs[0].Count + xs[1].Count * 10 + xs[2].Count * 100;
        }
        func int rows(int n) {
            [][]int xs = [[1], [2, 2], [3, 3, 3]];
            int i = wide(n);
            int had = xs[i].Count;
            xs[i] = [4, 4, 4, 4];
            return had * 1000 + xs[0].Count + xs[1].Count * 10 + xs[2].Count * 100;
        }
        func int calls(int n) {
            []func int(int) fs = [func int(int x) { return x + 1; }, func int(int x) { return x * 2; }, func int(int x) { return x - 3; }];
            return fs[wide(n)](10);
        }
        """;

    /// <summary>
    /// Crosses the five entries with n from 0 to 4, 25 rows. In wide, big is 2^32, so n = 0 wraps
    /// to index 1, and n = 1 and n = 3 both wrap to 2, one from below zero and one from above. n =
    /// 2 gives 2^31, which wraps to a negative index and fails; n = 4 gives plain 3, just past the
    /// end with no wrapping. For example numbers(0) changes 20 to 27 and returns 102730.
    /// </summary>
    public static TheoryData<string, int> WideIndexCases()
    {
        var cases = new TheoryData<string, int>();
        foreach (var entry in new[] { "numbers", "floats", "texts", "rows", "calls" })
            for (var n = 0; n <= 4; n++)
                cases.Add(entry, n);
        return cases;
    }

    /// <summary>
    /// The entry is passed as the translated function too, because the indexing being tested stands
    /// in the entry's own body.
    /// </summary>
    [Theory]
    [MemberData(nameof(WideIndexCases))]
    public void Indexes_past_32_bits_wrap_and_fail_as_on_frames(string entry, int n) =>
        TranslatedAgainstFrames.Check(WideIndexes, entry, entry, n);

    // The machine hands a text in as the text it is; the translated function counts its letters, not a number.
    [Fact]
    public void A_text_argument_from_the_machine_reaches_the_translated_function_as_text()
    {
        // Adds the text's length once per pass, so "abcd" and 3 give 4 * 3 = 12. A text taken for
        // a number would give another sum or fail.
        const string source = """
            func int letters(string s, int n) { int total = 0; for (var i = 0; i < n; i++) { total = total + s.Count; } return total; }
            """;
        var run = new ScriptRun(source);
        // The answer is checked on each call, so it is covered both before the switch to
        // translated code and after it.
        for (var i = 0; i < Calls; i++)
            Assert.Equal(12, run.Num("letters", Val.NewStr("abcd"), Val.NewInt(3)));
        // Without this the loop above could pass on frames alone and prove nothing about the
        // translation.
        Assert.True(run.VM.RunsTranslated(run.Func("letters")));
    }

    // The list comes from a caller that runs with frames, so a second run of the writing call would show in it.
    [Fact]
    public void A_reading_function_called_too_deep_under_a_writing_one_is_not_made_again()
    {
        // depth writes to the caller's list before it calls anything, and sq, which only reads, is
        // called at the very bottom. trail gets one entry per level, n + 1 in all, so its length
        // counts how often depth's body ran.
        const string source = """
            func int sq(int x) { return x * x; }
            func int depth([]int trail, int n) { trail.Add(n); if (n == 0) { return sq(0); } return depth(trail, n - 1) + 1; }
            func int f(int n) { string s = "x"; []int trail = []; int d = depth(trail, n); return d * 100000 + trail.Count + s.Count; }
            """;
        var run = new ScriptRun(source);
        // Depth 3 gives d = 3, four entries in trail and one letter in s: 300000 + 4 + 1.
        for (var i = 0; i < Calls; i++)
            Assert.Equal(300005, run.Num("f", 3));
        // depth must be translated before the deep call, since the case tested is translated
        // writing code with a reading call far below it.
        Assert.True(run.VM.RunsTranslated(run.Func("depth")));
        // 5000 levels give 5000 * 100000 + 5001 + 1. Had any level been run a second time after
        // its Add, trail would hold more than 5001 entries and the sum would be higher.
        Assert.Equal(500_005_002, run.Num("f", 5000));
        // The list pool must stand where it does in a machine that made only the deep call, so
        // neither the warm-up calls nor the way back from the depth may leave a list unreturned or
        // return one twice.
        Assert.Equal(frames(source).VM.vlsts_pool.stack.Count, run.VM.vlsts_pool.stack.Count);

        // Builds the machine to compare with: a new one that calls f once, with no warm-up.
        static ScriptRun frames(string source)
        {
            var run = new ScriptRun(source);
            run.Call("f", Val.NewInt(5000));
            return run;
        }
    }

    // The fiber's first calls teach the machine the function; the failing one runs translated, inside the tick.
    [Fact]
    public void A_failure_inside_a_fiber_gives_the_fiber_the_trace_frames_would_give()
    {
        // k stays 0 until pass fail_at and is 7 from then on, past the three elements, so the call
        // to at numbered fail_at + 1 is the one that fails. The loop has no yield, so all of it
        // runs within one tick; log is reached only when fail_at is 20 or more.
        const string source = """
            func int at([]int xs, int i) { return xs[i]; }
            coro func void f(int fail_at) {
                []int xs = [1, 2, 3];
                int s = 0;
                for (int i = 0; i < 20; i++) {
                    int k = 0;
                    if (i >= fail_at) { k = 7; }
                    s += at(xs, k);
                }
                log(string(s));
            }
            """;
        // Runs the fiber in a new machine until it fails and returns the error as one string, so
        // that two runs can be compared whole.
        string Failure(int fail_at)
        {
            var run = new ScriptRun(source);
            var fs = run.Func("f");
            // Starts f as a fiber at its first instruction. FuncArgsInfo(1) has to agree with the
            // single value in the argument list.
            run.VM.Start(
                new VM.FuncAddr { fs = fs, ip = fs._ip_addr },
                new FuncArgsInfo(1),
                new StackList<Val>(Val.NewInt(fail_at)),
                VM.FiberOptions.None
            );
            // The error is expected from the tick, not from Start, which stands outside the
            // assert. Assert.Throws accepts exactly VM.Error, not a type derived from it.
            var e = Assert.Throws<VM.Error>(() => run.TickAt(0));
            // Ties each run to its mode: with 0 the very first call to at fails, before it can be
            // translated; with 15 there were 15 good calls before, enough for the failing one to
            // run translated. The 10 only separates these two cases.
            Assert.Equal(fail_at > 10, run.VM.RunsTranslated(run.Func("at")));
            // After the failure the machine must report nothing left to run, so the failed fiber
            // may not stay scheduled.
            Assert.False(run.VM.Tick());
            // The inner exception's type goes in front of the message, so a failure of another
            // kind shows even under the same text. With no inner exception that part is simply
            // empty.
            return e.InnerException?.GetType().Name + e.Message;
        }
        var frames = Failure(0);
        // Checks that the trace names the calling fiber function; otherwise two messages that both
        // lacked it would still be equal.
        Assert.Contains("at f(..)", frames);
        Assert.Equal(frames, Failure(15));
    }

    [Fact]
    public void A_global_that_changes_type_sends_the_call_back_to_frames()
    {
        // g is declared any, so its type can change between calls while plus stays the same. With
        // g = 3 the answer is 3 + 2 = 5.
        const string source = """
            any g = 3;
            func int plus(int n) { return int(g) + n; }
            func void to_float() { g = 2.75; }
            """;
        var run = new ScriptRun(source);
        for (var i = 0; i < Calls; i++)
            Assert.Equal(5, run.Num("plus", 2));
        Assert.True(run.VM.RunsTranslated(run.Func("plus")));
        // Must come after the warm-up: plus has by now been translated while g held a whole
        // number, and its next call meets a float.
        run.Call("to_float");
        // The expected value comes from a second machine, where plus is called just once and after
        // the change, so the test does not fix by itself how int treats 2.75.
        var frames = new ScriptRun(source);
        frames.Call("to_float");
        var expected = frames.Call("plus", Val.NewInt(2)).Single();
        var r = run.Call("plus", Val.NewInt(2)).Single();
        Assert.Equal(expected.num, r.num);
        // The number alone could match under a wrong type, so the type is compared too, and by
        // reference: both machines must give the very same type object.
        Assert.Same(expected.type, r.type);
    }

    [Fact]
    public void Recursion_that_writes_goes_on_past_the_depth_where_reading_code_goes_back_to_frames()
    {
        // Each level adds 1 to the global before going deeper, so seen ends at n + 1, and f resets
        // it so that calls don't depend on each other. f(3) gives 3 * 10 + 4 = 34.
        const string source = """
            int seen = 0;
            func int depth(int n) { seen++; if (n == 0) { return 0; } return depth(n - 1) + 1; }
            func int f(int n) { seen = 0; return depth(n) * 10 + seen % 10; }
            """;
        var run = new ScriptRun(source);
        for (var i = 0; i < Calls; i++)
            Assert.Equal(34, run.Num("f", 3));
        Assert.True(run.VM.RunsTranslated(run.Func("depth")));
        // 5000 levels give 50000, and seen is 5001, whose last digit adds 1. A single level run
        // again would make that digit 2.
        Assert.Equal(50001, run.Num("f", 5000));
        // A shallow call after the deep one must still give the warm-up's answer, so the deep
        // recursion may leave nothing behind that changes later calls.
        Assert.Equal(34, run.Num("f", 3));
    }
}
