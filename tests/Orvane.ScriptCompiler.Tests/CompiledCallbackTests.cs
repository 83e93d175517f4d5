using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Translated code against frames where a callee reaches back into its caller's world: a method writing a global the
/// loop reads around the call, a map given back from a table the caller mutates and reads again through the table, a
/// method replacing itself in its class while it runs, a function-value local set to null and called, and a value
/// failing in the middle of a walk over a list of maps.
/// </summary>
// Beside the object programs, as those listen for every refusal the process's translations make.
[Collection(nameof(CompiledObjectTests))]
public class CompiledCallbackTests
{
    const string Globals = """
        int hits = 0;
        int last = 0;
        func [string]func int([string]int, int) counter() {
            [string]func int([string]int, int) c = {};
            c["hit"] = func int([string]int self, int x) {
                hits = hits + x;
                last = self["id"];
                self["n"] = self["n"] + 1;
                return hits % 7;
            };
            return c;
        }
        func int run(int n) {
            hits = 0;
            var c = counter();
            [][string]int all = [];
            for (var i = 0; i < 5; i++) { [string]int o = {}; o["id"] = i; o["n"] = 0; all.Add(o); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                int before = hits;
                var o = all[i % all.Count];
                int r = c["hit"](o, i);
                total = (total * 5 + r + hits - before + last + o["n"]) % 100003;
            }
            return total + hits;
        }
        """;

    const string Aliased = """
        func [string]int get([string][string]int registry, string k) {
            if (!registry.Contains(k)) { [string]int m = {}; m["v"] = 0; registry[k] = m; }
            return registry[k];
        }
        func [string]int fresh(int v) { [string]int m = {}; m["v"] = v; m["w"] = v * 2; return m; }
        func int run(int n) {
            [string][string]int registry = {};
            []string keys = ["a", "b", "c"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                var m = get(registry, keys[i % 3]);
                m["v"] = m["v"] + i;
                var f = fresh(i);
                f["v"] = f["v"] + get(registry, keys[(i + 1) % 3])["v"];
                total = (total * 3 + f["v"] + f["w"] + registry[keys[i % 3]]["v"]) % 100003;
            }
            return total;
        }
        """;

    const string Replaced = """
        func int run(int n) {
            [string]func int([string]int, int) cls = {};
            cls["go"] = func int([string]int self, int x) {
                self["k"] = self["k"] + 1;
                if (self["k"] == 3) {
                    cls["go"] = func int([string]int s, int y) { return y * 100 + s["k"]; };
                }
                return x + self["k"];
            };
            [string]int o = {};
            o["k"] = 0;
            int total = 0;
            for (var i = 0; i < n; i++) { total = (total * 3 + cls["go"](o, i)) % 100003; }
            return total;
        }
        """;

    const string NullValues = """
        func int twice(int x) { return x * 2; }
        func int run(int n) {
            [string]func int(int) m = {};
            m["a"] = twice;
                        func int(int) f = m["a"];
            int total = 0;
            for (var i = 0; i < 10; i++) {
                if (i % 2 == 0) { f = m["a"]; } else { f = null; }
                if (f == null) { total += 1; } else { total += f(i); }
                if (i == n) { total += f(i); }
            }
            return total;
        }
        """;

    const string ThrowInWalk = """
        func int run(int n) {
            [][string]int xs = [];
            for (var i = 0; i < 6; i++) { [string]int o = {}; o["d"] = 4 - i % 4; xs.Add(o); }
            func int([string]int) div = func int([string]int o) { return 60 / o["d"]; };
            int s = 0;
            int k = 0;
            foreach (var o in xs) {
                k++;
                if (k == n) { o["d"] = 0; }
                s += div(o);
            }
            return s;
        }
        """;

    // One-shot handlers cleared from their table by a null once they fired, the dispatcher skipping a cleared one;
    // a cleared handler called without the look fails as the machine's call of null does.
    const string Cleared = """
        func int fire([string]func int(int) handlers, string name, int x) {
            var h = handlers[name];
            if (h == null) { return 0; }
            return h(x);
        }
        func int run(int n) {
            [string]func int(int) handlers = {};
            int shots = 0;
            handlers["tick"] = func int(int x) { return x % 7; };
            handlers["once"] = func int(int x) { shots++; return 100; };
            int total = 0;
            for (var i = 0; i < n; i++) {
                total += fire(handlers, "tick", i);
                total += fire(handlers, "once", i);
                if (shots > 0) { handlers["once"] = null; }
                if (i == n - 2) { handlers["tick"] = null; }
            }
            if (n > 8) { total += handlers["once"](n); }
            return total * 10 + shots + handlers.Count;
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Globals, "run", "run", 30 },
            { Aliased, "run", "run", 30 },
            { Aliased, "get", "run", 30 },
            { Replaced, "run", "run", 10 },
            { NullValues, "run", "run", 20 },
            { NullValues, "run", "run", 5 },
            { NullValues, "run", "run", 4 },
            { ThrowInWalk, "run", "run", 3 },
            { ThrowInWalk, "run", "run", 9 },
            { Cleared, "run", "run", 6 },
            { Cleared, "run", "run", 9 },
            { Cleared, "fire", "run", 6 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_callbacks_give_what_frames_gave(string source, string translated, string entry, int arg) =>
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
}
