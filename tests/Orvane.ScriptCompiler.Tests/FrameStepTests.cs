/*
 * Compares script programs with C# delegates that compute the same number, covering operators,
 * booleans, texts and calls on interpreted frames. Programs supplies rows of a label, a script
 * defining f(int n) and the delegate; the theory builds one ScriptRun per row, turns translation
 * off and compares f(N) with the delegate's result three times. A script and its delegate have to
 * be changed together, because the expected number is computed by the delegate and written down
 * nowhere.
 */
using Orvane.Script;
using Xunit;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Steps the scalar loop runs in place, on a machine that translates nothing: each program loops long enough to stay
/// in the loop and gives the answer the same work gives in C#.
/// </summary>
public class FrameStepTests
{
    /// <summary>
    /// Each program's main loop runs this many times per call. The program with calls also sums a
    /// list that grows by one element each time round, so there it reads 1 + 2 + ... + 300 = 45,150
    /// elements.
    /// </summary>
    const int N = 300;

    public static TheoryData<string, string, Func<int, long>> Programs() =>
        new()
        {
            {
                "bitwise operators and negation",
                """
                    func int f(int n) {
                        int s = 0;
                        for (var i = 0; i < n; i++) {
                            s = ((((s << 1) | (i & 5)) & 1023) + ((~i) & 7) + ((-i) >> 2) % 1000) % 100000;
                        }
                        return s;
                    }
                    """,
                n =>
                {
                    // From 0, s goes to 7, then 20, then 44: at i = 1 it is (14 | 1) + 6 + (-1 >>
                    // 2) = 15 + 6 - 1. The right shift keeps the sign and rounds down, so the
                    // script must do the same for -i. With n = 300, s stays between -75 and 1030,
                    // and neither remainder changes a value.
                    int s = 0;
                    for (var i = 0; i < n; i++)
                        s = ((((s << 1) | (i & 5)) & 1023) + ((~i) & 7) + ((-i) >> 2) % 1000) % 100000;
                    return s;
                }
            },
            {
                "booleans combined and negated",
                """
                    func int f(int n) {
                        int c = 0;
                        for (var i = 0; i < n; i++) {
                            bool a = i % 3 == 0;
                            bool b = i % 5 == 0;
                            bool both = a && b;
                            bool either = a || b;
                            if (both) { c += 100; }
                            if (either && !b) { c += 1; }
                            if (!either) { c -= 1; }
                        }
                        return c;
                    }
                    """,
                n =>
                {
                    // For n = 300 the 20 multiples of 15 add 100 each, the 80 other multiples of 3
                    // add 1 each and the 160 numbers divisible by neither take 1 away, which gives
                    // 1920. The script keeps the combined conditions in bool variables, while here
                    // they are worked out inside each if.
                    int c = 0;
                    for (var i = 0; i < n; i++)
                    {
                        bool a = i % 3 == 0,
                            b = i % 5 == 0;
                        if (a && b)
                            c += 100;
                        if ((a || b) && !b)
                            c += 1;
                        if (!(a || b))
                            c -= 1;
                    }
                    return c;
                }
            },
            {
                "texts compared",
                """
                    func int f(int n) {
                        []string names = ["shell", "stone", "shell", "wood"];
                        int k = 0;
                        for (var i = 0; i < n; i++) {
                            string t = names[i % 4] + "s";
                            if (t == "shells") { k += 1; }
                            if (t == names[(i + 1) % 4] + "s") { k += 10; } else { k += 100; }
                            bool same = t == names[(i + 2) % 4] + "s";
                            if (same) { k += 1000; }
                        }
                        return k;
                    }
                    """,
                n =>
                {
                    // The script adds "s" to both sides of each comparison, so it compares freshly
                    // joined texts by content; leaving the "s" out here changes no outcome. Four
                    // steps add 1101 + 100 + 1101 + 100 = 2402, and 75 such rounds give 180,150.
                    string[] names = ["shell", "stone", "shell", "wood"];
                    int k = 0;
                    for (var i = 0; i < n; i++)
                    {
                        var t = names[i % 4];
                        if (t == "shell")
                            k += 1;
                        k += t == names[(i + 1) % 4] ? 10 : 100;
                        if (t == names[(i + 2) % 4])
                            k += 1000;
                    }
                    return k;
                }
            },
            {
                "calls, returns and calls through function values",
                """
                    func int sum([]int xs, int upto) {
                        int t = 0;
                        for (var i = 0; i < upto; i++) { t += xs[i]; }
                        return t;
                    }
                    func int depth(int d) { if (d == 0) { return 0; } return depth(d - 1) + 1; }
                    func int f(int n) {
                        []int xs = [];
                        int seen = 0;
                        var add = func int(int a, int b) { seen++; return a + b; };
                        var twice = func int(int x) { return add(x, x); };
                        int acc = 0;
                        for (var i = 0; i < n; i++) {
                            xs.Add(i % 7);
                            acc = (acc + twice(i) + sum(xs, xs.Count) + depth(i % 5)) % 1000003;
                        }
                        return acc * 1000 + seen % 1000;
                    }
                    """,
                n =>
                {
                    // The calls are replaced by what they return: twice(i) is 2 * i, sum is the
                    // list's total and depth(i % 5) is i % 5. The captured counter seen goes up
                    // once per step through add, so it ends at n, which is why n % 1000 stands in
                    // for it below.
                    var xs = new List<int>();
                    long acc = 0;
                    for (var i = 0; i < n; i++)
                    {
                        xs.Add(i % 7);
                        acc = (acc + 2 * i + xs.Sum() + i % 5) % 1000003;
                    }
                    return acc * 1000 + n % 1000;
                }
            },
        };

    [Theory]
    [MemberData(nameof(Programs))]
    public void The_loop_gives_what_the_same_work_gives(string what, string source, Func<int, long> expected)
    {
        // One run serves the three calls, so anything left behind by one call would disturb the
        // next. The label sits in both compared tuples so that a failure names its program.
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        // Called several times, as a frame is entered again and again in play.
        for (var call = 0; call < 3; call++)
            Assert.Equal((what, expected(N)), (what, (long)frames.Num("f", Val.NewInt(N))));
    }
}
